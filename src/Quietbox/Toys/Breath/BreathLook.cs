using Quietbox.Platform;

namespace Quietbox.Toys.Breath;

/// <summary>
/// What the breath looks and sounds like beyond its size: the cue of the current half fades in and
/// out gently, and the soft pad swells as the circle grows and ebbs as it shrinks.
/// </summary>
public sealed class BreathLook : Component
{
    public Text? inCue;
    public Text? outCue;
    public AudioSource? pad;
    public Color cueColor = Color.White;
    /// <summary>Pad volume with the circle at rest and at its largest.</summary>
    public float padLow = 0.06f, padHigh = 0.55f;

    protected override void OnFrame()
    {
        var t = Time.TimeSinceStartPrecise;
        var half = t % (2 * MoveScaleCircle.HalfBreath);
        if (half < 0) half += 2 * MoveScaleCircle.HalfBreath;
        var rising = half < MoveScaleCircle.HalfBreath;
        var u = (float)(rising ? half : half - MoveScaleCircle.HalfBreath);
        // Each cue comes in over the first moments of its half and leaves just before the turn.
        var a = Smooth(u / 0.8f) * (1f - Smooth((u - 4.3f) / 0.7f));
        if (inCue is not null) inCue.Color = cueColor.WithAlpha(cueColor.a * (rising ? a : 0f));
        if (outCue is not null) outCue.Color = cueColor.WithAlpha(cueColor.a * (rising ? 0f : a));
        if (pad is not null)
        {
            var s = Smooth(MoveScaleCircle.Size(t) / (float)MoveScaleCircle.HalfBreath);
            pad.Volume = padLow + (padHigh - padLow) * s;
        }
    }

    static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }
}
