using System.Numerics;
using Quietbox.Platform;

namespace Quietbox.Toys.BalloonPump;

/// <summary>
/// What the eye gets of a burst: when the balloon goes from full to small in one step, a puff of
/// shreds flashes where it was and fades out as it spreads. In calm mode it swells in and out
/// softly, at half strength and twice the length, so nothing flashes.
/// </summary>
public sealed class PopBurst : Component
{
    public Transform? balloon;
    public Image? burst;
    /// <summary>The balloon's picture height at scale 1 and its pivot's height in it (fraction).</summary>
    public float balloonHeight = 900f;
    public float pivotY = 0.25f;

    const float Seconds = 0.4f, CalmSeconds = 0.8f;
    /// <summary>Calm mode's peak opacity of the puff (the flash starts at full).</summary>
    public const float CalmPeak = 0.45f;
    float age = CalmSeconds;
    float seconds = Seconds;
    bool calm;

    /// <summary>The puff's opacity now (0 when none shows).</summary>
    public float Opacity => burst?.Color.a ?? 0f;
    float lastScale, lastY;

    protected override void OnStart()
    {
        if (burst is not null) burst.Color = burst.Color.WithAlpha(0f);
        lastScale = balloon?.LocalScale.Y ?? 0f;
        lastY = balloon?.LocalPosition.Y ?? 0f;
    }

    protected override void OnLateFrame()
    {
        if (balloon is null || burst is null) return;
        var scale = balloon.LocalScale.Y;
        if (lastScale >= 1.1f && scale < 0.5f)
        {
            // Centre of the balloon as it was just before, in the stage's frame.
            var parent = balloon.Parent?.LocalPosition ?? Vector3.Zero;
            var aboveY = (0.5f - pivotY) * balloonHeight * lastScale;
            burst.Transform.LocalPosition = new Vector3(parent.X + balloon.LocalPosition.X, parent.Y + lastY + aboveY, 0f);
            age = 0f;
            calm = Engine.ReducedMotion;
            seconds = calm ? CalmSeconds : Seconds;
        }
        lastScale = scale;
        lastY = balloon.LocalPosition.Y;
        if (age >= seconds) return;
        age = Math.Min(seconds, age + Time.DeltaTime);
        var t = age / seconds;
        var grow = calm ? 0.3f : 0.6f;
        burst.Transform.LocalScale = new Vector3(0.9f + grow * t, 0.9f + grow * t, 1f);
        var a = calm ? CalmPeak * MathF.Sin(MathF.PI * t) : (1f - t) * (1f - t);
        burst.Color = burst.Color.WithAlpha(t >= 1f ? 0f : a);
    }
}
