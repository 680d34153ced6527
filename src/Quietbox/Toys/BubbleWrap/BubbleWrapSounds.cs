using Quietbox.Platform;
using Quietbox.Shared;
using static Quietbox.Shared.Sounds.SynthKit;

namespace Quietbox.Toys.BubbleWrap;

/// <summary>The sheet's pops, synthesised once per process: a few kinds, so a row of bubbles never sounds like one sample.</summary>
internal static class BubbleWrapSounds
{
    /// <summary>The pops, handed out to the bubbles in a scattered pattern.</summary>
    public static AudioClip Pop(int kind) => (kind % Count) switch
    {
        0 => SoundBank.Get("WrapPop1", () => Crisp(41)),
        1 => SoundBank.Get("WrapPop2", () => Fat(42)),
        2 => SoundBank.Get("WrapPop3", () => Double(43)),
        _ => SoundBank.Get("WrapPop4", () => Small(44)),
    };

    public const int Count = 4;

    /// <summary>A clean, bright pop of a mid-sized bubble (about 110 ms).</summary>
    public static float[] Crisp(int seed) => WrapPop(seed, pitch: 1.00, body: 1.0, crackle: 0.25, secondAfter: 0);

    /// <summary>A big bubble: lower and rounder, more air than snap.</summary>
    public static float[] Fat(int seed) => WrapPop(seed, pitch: 0.78, body: 1.35, crackle: 0.15, secondAfter: 0);

    /// <summary>A bubble that gives in two goes: a small pop, then the film tears open.</summary>
    public static float[] Double(int seed) => WrapPop(seed, pitch: 0.92, body: 0.9, crackle: 0.3, secondAfter: 0.009);

    /// <summary>A small tight bubble: higher and shorter, with a crinkle of film.</summary>
    public static float[] Small(int seed) => WrapPop(seed, pitch: 1.22, body: 0.75, crackle: 0.45, secondAfter: 0);

    static float[] WrapPop(int seed, double pitch, double body, double crackle, double secondAfter)
    {
        var rng = new Random(seed);
        var x = new float[Samples(0.120)];
        var p = pitch * Jitter(rng, 0.03);
        // The transient starts a little in, so the fade-in that guards the clip's start leaves it whole.
        int at = Samples(0.003);

        if (secondAfter > 0)
        {
            // The first, smaller give of the film.
            Mix(x, NoiseBurst(rng, 0.0003, 0.0015, BandPass(2300 * p, 0.9), LowPass(6000)), 0.45, at);
            AddMode(x, at, 360 * p, 0.18 * body, 0.006);
            at += Samples(secondAfter * Jitter(rng, 0.1));
        }

        // The air escaping at once: a short, bright burst, band-limited so it stays soft.
        Mix(x, NoiseBurst(rng, 0.0003, 0.0024, BandPass(2600 * p, 0.8), LowPass(6500)), 1.0, at);
        // The hollow of the bubble rings for an instant: the low "puck" under the snap.
        AddMode(x, at, 320 * p, 0.50 * body, 0.011);
        AddMode(x, at, 870 * p, 0.22, 0.005);
        // The torn film crinkles as it flattens: a few tiny ticks just after.
        for (var k = 0; k < 4; k++)
        {
            var tick = at + Samples(0.004 + 0.025 * rng.NextDouble());
            Mix(x, NoiseBurst(rng, 0.0001, 0.0005, BandPass(4200 * p * Jitter(rng, 0.2), 1.2), LowPass(7500)), crackle * Jitter(rng, 0.4), tick);
        }

        Filter(x, LowPass(7500), HighPass(80));
        FadeEdges(x, 0.001, 0.025);
        return NormalizePeak(x, 0.6);
    }
}
