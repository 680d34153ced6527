using System.Numerics;
using Quietbox.Platform;

namespace Quietbox.Toys.CrackingEgg;

/// <summary>
/// How the egg fries: once the yolk lies in the pan its white spreads out around it, and while the
/// pan sizzles little bubbles of oil wink around the edge. Back in a whole egg, the pan is clean.
/// </summary>
public sealed class FryLook : Component
{
    public Transform? yolk;
    public Image? white;
    public Image[] bubbles = System.Array.Empty<Image>();
    public AudioSource? frying;
    /// <summary>The yolk's local y at and below which it lies in the pan.</summary>
    public float panY = -882f;

    const float SpreadSeconds = 0.35f;
    /// <summary>How fast the bubbles wink in calm mode, against their own pace.</summary>
    public const float CalmPace = 0.5f;
    /// <summary>Calm mode's fastest change of a bubble's opacity, per second.</summary>
    public const float CalmFadePerSecond = 2f;

    static float Toward(float from, float to, float most) => to > from ? MathF.Min(to, from + most) : MathF.Max(to, from - most);
    float spread;
    float fryTime;

    protected override void OnStart() => Show();

    protected override void OnFrame()
    {
        if (yolk is null) return;
        var inPan = yolk.LocalPosition.Y <= panY;
        spread = inPan ? Math.Min(1f, spread + Time.DeltaTime / SpreadSeconds) : 0f;
        var sizzling = inPan && frying is not null && frying.IsPlaying;
        fryTime = sizzling ? fryTime + Time.DeltaTime * (Engine.ReducedMotion ? CalmPace : 1f) : 0f;
        Show();
    }

    void Show()
    {
        if (white is not null)
        {
            // Eased out, as a poured egg spreads fast and then settles.
            var k = 1f - (1f - spread) * (1f - spread);
            white.Transform.LocalScale = new Vector3(0.35f + 0.65f * k, 0.35f + 0.65f * k, 1f);
            white.Color = white.Color.WithAlpha(spread > 0f ? Math.Min(1f, spread * 2f) : 0f);
        }
        for (var i = 0; i < bubbles.Length; i++)
        {
            var b = bubbles[i];
            if (b is null) continue;
            var a = 0f;
            if (fryTime > 0f)
            {
                // Each bubble winks at its own pace; the edge calms down a little as the egg sets.
                var phase = fryTime * (2.3f + 0.7f * i) + i * 1.7f;
                var s = MathF.Sin(phase);
                a = s > 0f ? s * s * (0.9f - 0.4f * Math.Min(1f, fryTime / 4.5f)) : 0f;
            }
            // Calm mode: no bubble comes or goes faster than a soft fade.
            if (Engine.ReducedMotion) a = Toward(b.Color.a, a, CalmFadePerSecond * Time.DeltaTime);
            b.Color = b.Color.WithAlpha(a);
        }
    }
}
