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
    public Text? holdCue;
    public BreathCoach? coach;
    public AudioSource? pad;
    public Color cueColor = Color.White;
    /// <summary>Pad volume with the circle at rest and at its largest.</summary>
    public float padLow = 0.06f, padHigh = 0.55f;

    protected override void OnFrame()
    {
        var t = Time.TimeSinceStartPrecise;
        var now = coach?.Now ?? BreathPattern.Even.At(t);
        var u = (float)now.Into;
        var len = (float)now.Length;
        // Each cue comes in over the first moments of its phase and leaves just before the turn.
        var a = Smooth(u / 0.8f) * (1f - Smooth((u - (len - 0.7f)) / 0.7f));
        Show(inCue, now.Phase == BreathPhase.In ? a : 0f);
        Show(outCue, now.Phase == BreathPhase.Out ? a : 0f);
        Show(holdCue, now.Holding ? a : 0f);
        if (pad is not null)
        {
            var s = Smooth(now.Size / BreathPattern.Full);
            pad.Volume = padLow + (padHigh - padLow) * s;
        }
    }

    void Show(Text? cue, float alpha)
    {
        if (cue is not null) cue.Color = cueColor.WithAlpha(cueColor.a * alpha);
    }

    static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }
}
