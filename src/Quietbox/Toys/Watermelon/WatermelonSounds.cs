using Quietbox.Platform;
using Quietbox.Shared;
using Quietbox.Shared.Sounds;
using static Quietbox.Shared.Sounds.SynthKit;

namespace Quietbox.Toys.Watermelon;

/// <summary>The seeds' flicks, synthesised once per process: four kinds, handed round the slice so neighbours differ.</summary>
internal static class WatermelonSounds
{
    public const int Count = 4;

    public static AudioClip Flick(int kind) => (kind % Count) switch
    {
        0 => SoundBank.Get("SeedFlick1", () => Flick(61, 520, wet: 0.55, snap: 0.30)),
        1 => SoundBank.Get("SeedFlick2", () => Flick(62, 610, wet: 0.45, snap: 0.40)),
        2 => SoundBank.Get("SeedFlick3", () => Flick(63, 450, wet: 0.70, snap: 0.22)),
        _ => SoundBank.Get("SeedFlick4", () => Flick(64, 700, wet: 0.40, snap: 0.35)),
    };

    /// <summary>
    /// A seed squeezed out of wet flesh (about 120 ms): a small suck as it lets go, a round "pt" that
    /// rises a little as the seed springs free, and the faint flick of the fingertip.
    /// </summary>
    public static float[] Flick(int seed, double hz, double wet, double snap)
    {
        var rng = new Random(seed);
        var x = new float[Samples(0.120)];
        int at = Samples(0.004);

        // The flesh letting go: a soft, moist smack of low-passed noise.
        Mix(x, NoiseBurst(rng, 0.0015, 0.010, BandPass(900 * Jitter(rng, 0.1), 0.9), LowPass(2500)), wet, at);

        // The seed springing free: a short tone that slides up as it leaves the flesh.
        var f0 = hz * Jitter(rng, 0.04);
        double phase = 0;
        int start = at + Samples(0.004), attack = Samples(0.002);
        for (int i = start; i < x.Length; i++)
        {
            int k = i - start;
            double t = (double)k / SoundRecipes.SampleRate;
            double f = f0 * (1.0 + 0.6 * (1.0 - Math.Exp(-t / 0.012)));
            phase += TwoPi * f / SoundRecipes.SampleRate;
            double rise = k < attack ? 0.5 - 0.5 * Math.Cos(Math.PI * k / attack) : 1.0;
            double env = rise * Math.Exp(-t / 0.016);
            if (env < 1e-6 && k > attack) break;
            x[i] += (float)(0.7 * env * Math.Sin(phase));
        }

        // The fingertip: a tiny dry tick, then the flesh settling.
        Mix(x, NoiseBurst(rng, 0.0002, 0.0009, BandPass(2600 * Jitter(rng, 0.1), 1.1), LowPass(6000)), snap, at);
        AddMode(x, at, 180 * Jitter(rng, 0.05), 0.25, 0.012);

        Filter(x, LowPass(5500), HighPass(90));
        FadeEdges(x, 0.001, 0.03);
        return NormalizePeak(x, 0.55);
    }
}
