using System.Numerics;
using Quietbox.Platform;

namespace Quietbox.Toys.BalloonPump;

/// <summary>
/// What the eye gets of a burst: when the balloon goes from full to small in one step, a puff of
/// shreds flashes where it was and fades out as it spreads.
/// </summary>
public sealed class PopBurst : Component
{
    public Transform? balloon;
    public Image? burst;
    /// <summary>The balloon's picture height at scale 1 and its pivot's height in it (fraction).</summary>
    public float balloonHeight = 900f;
    public float pivotY = 0.25f;

    const float Seconds = 0.4f;
    float age = Seconds;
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
        }
        lastScale = scale;
        lastY = balloon.LocalPosition.Y;
        if (age >= Seconds) return;
        age = Math.Min(Seconds, age + Time.DeltaTime);
        var t = age / Seconds;
        burst.Transform.LocalScale = new Vector3(0.9f + 0.6f * t, 0.9f + 0.6f * t, 1f);
        burst.Color = burst.Color.WithAlpha(t >= 1f ? 0f : (1f - t) * (1f - t));
    }
}
