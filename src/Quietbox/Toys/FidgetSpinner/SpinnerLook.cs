using Quietbox.Platform;

namespace Quietbox.Toys.FidgetSpinner;

/// <summary>
/// Cross-fades the sharp spinner into its motion-blurred picture as it speeds up: a sharp body
/// turning 60° or more a frame strobes into a stutter (or looks still), a blurred disc reads as fast.
/// In calm mode the cross-fade comes at lower speeds, so the sharp body is gone well before it
/// could flicker and the blur alone carries the speed.
/// </summary>
public sealed class SpinnerLook : Component
{
    public Rigidbody2D? body;
    public SpriteRenderer? sharp;
    public SpriteRenderer? blur;
    /// <summary>Degrees per second where the blur starts to show, and where it is fully in.</summary>
    public float blurFrom = 450f, blurFull = 1600f;
    /// <summary>Degrees per second where the sharp body starts to fade, and where it is gone.</summary>
    public float sharpFrom = 800f, sharpGone = 2200f;
    /// <summary>The same four speeds in calm mode.</summary>
    public float calmBlurFrom = 200f, calmBlurFull = 700f, calmSharpFrom = 350f, calmSharpGone = 900f;

    /// <summary>How far the blur is in, 0 to 1.</summary>
    public float BlurAmount { get; private set; }

    protected override void OnStart() => Apply();

    // Late, so the spin the physics steps of this frame left is what gets drawn.
    protected override void OnLateFrame() => Apply();

    void Apply()
    {
        var speed = body is null ? 0f : MathF.Abs(body.AngularVelocity);
        var calm = Engine.ReducedMotion;
        BlurAmount = calm ? Smooth(calmBlurFrom, calmBlurFull, speed) : Smooth(blurFrom, blurFull, speed);
        if (blur is not null) blur.Color = Color.White.WithAlpha(BlurAmount);
        var gone = calm ? Smooth(calmSharpFrom, calmSharpGone, speed) : Smooth(sharpFrom, sharpGone, speed);
        if (sharp is not null) sharp.Color = Color.White.WithAlpha(1f - gone);
    }

    static float Smooth(float from, float to, float x)
    {
        if (!(to > from)) return x >= to ? 1f : 0f;
        var t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
