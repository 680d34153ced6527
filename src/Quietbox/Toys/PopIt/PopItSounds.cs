using Quietbox.Platform;
using Quietbox.Shared;
using Quietbox.Shared.Sounds;
using static Quietbox.Shared.Sounds.SynthKit;

namespace Quietbox.Toys.PopIt;

/// <summary>The six silicone pops of the pop-it, synthesised once per process.</summary>
internal static class PopItSounds
{
    /// <summary>Pop 1 to 6, as the toy draws them.</summary>
    public static AudioClip Pop(int which) => which switch
    {
        1 => SoundBank.Get("PopItPop1", () => Blop(51, 360, hollow: 1.3, suction: 0.25, tick: 0.15)),
        2 => SoundBank.Get("PopItPop2", () => Blop(52, 430, hollow: 1.0, suction: 0.35, tick: 0.2)),
        3 => SoundBank.Get("PopItPop3", () => Blop(53, 500, hollow: 0.85, suction: 0.2, tick: 0.3)),
        4 => SoundBank.Get("PopItPop4", () => Blop(54, 560, hollow: 1.15, suction: 0.45, tick: 0.12)),
        5 => SoundBank.Get("PopItPop5", () => Blop(55, 640, hollow: 0.7, suction: 0.3, tick: 0.25)),
        _ => SoundBank.Get("PopItPop6", () => Blop(56, 470, hollow: 1.6, suction: 0.15, tick: 0.1)),
    };

    /// <summary>
    /// A silicone dome snapping through (about 170 ms): a round "blop" whose pitch settles as the
    /// dome stops moving, a little air drawn in or pushed out, and the faint tap of the finger.
    /// </summary>
    public static float[] Blop(int seed, double hz, double hollow, double suction, double tick)
    {
        var rng = new Random(seed);
        var x = new float[Samples(0.170)];
        int at = Samples(0.003);
        var f0 = hz * Jitter(rng, 0.03);
        var decay = 0.022 * hollow;

        // The dome: a damped tone that starts sharp and falls to its own pitch as the silicone settles.
        double phase = 0;
        int attack = Samples(0.0015);
        for (int i = at; i < x.Length; i++)
        {
            int k = i - at;
            double t = (double)k / SoundRecipes.SampleRate;
            double f = f0 * (1.0 + 0.5 * Math.Exp(-t / 0.010));
            phase += TwoPi * f / SoundRecipes.SampleRate;
            double rise = k < attack ? 0.5 - 0.5 * Math.Cos(Math.PI * k / attack) : 1.0;
            double env = rise * Math.Exp(-t / decay);
            if (env < 1e-6 && k > attack) break;
            x[i] += (float)(0.8 * env * (Math.Sin(phase) + 0.18 * Math.Sin(2 * phase + 0.7)));
        }
        // The silicone's own stiffer ring, brief, and the board under it.
        AddMode(x, at, f0 * 2.7, 0.10, 0.005);
        AddMode(x, at, 150 * Jitter(rng, 0.05), 0.30, 0.016);
        // Air through the dome's rim: a dull puff.
        Mix(x, NoiseBurst(rng, 0.002, 0.007, LowPass(1100), HighPass(200)), suction, at);
        // The fingertip on the silicone.
        Mix(x, NoiseBurst(rng, 0.0003, 0.0008, BandPass(1900, 0.9), LowPass(5000)), tick, at);

        Filter(x, LowPass(5000), HighPass(60));
        FadeEdges(x, 0.001, 0.035);
        return NormalizePeak(x, 0.6);
    }
}
