using Quietbox.Platform;
using Quietbox.Shared;
using static Quietbox.Shared.Sounds.SynthKit;

namespace Quietbox.Toys.Pen;

/// <summary>The pen's two clicks, synthesised once per process.</summary>
internal static class PenSounds
{
    public static AudioClip Out => SoundBank.Get("PenClickOut", () => ClickOut(41));
    public static AudioClip In => SoundBank.Get("PenClickIn", () => ClickIn(42));

    /// <summary>The refill latching out: a bright press click, then the latch seating (about 110 ms).</summary>
    public static float[] ClickOut(int seed) => PenClick(seed, 1.00, 0.026, 0.75, 0.06);

    /// <summary>The refill let back: the latch freeing a little lower, the spring pushing it home (about 110 ms).</summary>
    public static float[] ClickIn(int seed) => PenClick(seed, 0.86, 0.016, 0.55, 0.10);

    static float[] PenClick(int seed, double pitch, double latchAfter, double latchGain, double spring)
    {
        var rng = new Random(seed);
        var x = new float[Samples(0.11)];
        double p = pitch * Jitter(rng, 0.02);

        // The thumb meets the button: a tiny soft push before the click itself.
        int press = Samples(0.006);
        var push = FilteredNoise(rng, press, BandPass(900 * p, 0.7));
        Multiply(push, Rise(push.Length, 0, 0.005));
        Mix(x, push, 0.05);

        // The cam snaps over: a very short plastic tick, band-limited so it stays soft.
        Mix(x, NoiseBurst(rng, 0.00015, 0.0005, BandPass(3600 * p, 1.0), LowPass(7500)), 0.9, press);
        AddMode(x, press, 2600 * p, 0.22, 0.006);
        AddMode(x, press, 4300 * p, 0.10, 0.003);
        AddMode(x, press, 1150 * p, 0.16, 0.010);
        // The hollow barrel gives it a little body.
        AddMode(x, press, 520 * p, 0.10, 0.012);

        // The latch seats a moment later: a smaller, duller tick.
        int latch = press + Samples(latchAfter * Jitter(rng, 0.12));
        Mix(x, NoiseBurst(rng, 0.00015, 0.0004, BandPass(2900 * p, 1.1), LowPass(6500)), latchGain, latch);
        AddMode(x, latch, 2100 * p, 0.14 * latchGain, 0.005);
        // The spring rings faintly, metal inside plastic.
        AddMode(x, latch, 5600 * p, spring * 0.3, 0.018, 0.4);
        AddMode(x, latch, 3900 * p, spring * 0.2, 0.012, 1.1);

        FadeEdges(x, 0.0015, 0.02);
        return NormalizePeak(x, 0.55);
    }
}
