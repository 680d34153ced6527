using System.Runtime.CompilerServices;
using Quietbox.Platform;
using Quietbox.Shared;
using static Quietbox.Shared.Sounds.SynthKit;

namespace Quietbox.Toys.CrackingEgg;

/// <summary>The egg's two sounds, synthesised once per process.</summary>
internal static class EggSounds
{
    const int SampleRate = Shared.Sounds.SoundRecipes.SampleRate;

    /// <summary>Length of the sizzle: from the yolk landing until the set slides away.</summary>
    public const double SizzleSeconds = 4.4;

    public static AudioClip Crack => SoundBank.Get("EggCrack", () => EggCrack(41));
    public static AudioClip Sizzle => SoundBank.Get("FryingSizzle", () => FryingSizzle(42));

    /// <summary>
    /// An egg cracked on a rim (about 0.3 s): a hollow knock of the shell, the brittle crunch of it
    /// giving way in a few quick snaps, and a soft wet slip as it opens.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] EggCrack(int seed)
    {
        var rng = new Random(seed);
        int n = Samples(0.32);
        var x = new float[n];
        int knock = Samples(0.004);

        // The knock: a short hollow body resonance, the shell ringing for a moment.
        Mix(x, NoiseBurst(rng, 0.0003, 0.0025, BandPass(2400, 1.1), LowPass(7000)), 0.9, knock);
        AddMode(x, knock, 1150 * Jitter(rng, 0.05), 0.35, 0.012);
        AddMode(x, knock, 1900 * Jitter(rng, 0.05), 0.18, 0.007);
        AddMode(x, knock, 420 * Jitter(rng, 0.05), 0.20, 0.018);

        // The crunch: a cluster of small bright snaps as the shell splits.
        int at = knock + Samples(0.012);
        for (int i = 0; i < 9; i++)
        {
            at += Samples(0.004 + 0.012 * rng.NextDouble());
            if (at >= n) break;
            double level = 0.55 * (1.0 - i / 11.0) * Jitter(rng, 0.3);
            Mix(x, NoiseBurst(rng, 0.0002, 0.0012 * Jitter(rng, 0.4), BandPass(3600 * Jitter(rng, 0.3), 1.4)), level, at);
        }

        // The slip: a soft, damp, low-passed rustle as the halves part.
        int slipAt = Samples(0.09);
        int slipLen = n - slipAt;
        var slip = FilteredNoise(rng, slipLen, BandPass(900, 0.7), LowPass(2500));
        for (int i = 0; i < slipLen; i++)
        {
            double u = (double)i / slipLen;
            slip[i] *= (float)(Math.Sin(Math.PI * Math.Min(1.0, u / 0.3) * 0.5) * Math.Exp(-u * 4.0));
        }
        Mix(x, slip, 0.16, slipAt);

        Filter(x, HighPass(120), LowPass(9000));
        FadeEdges(x, 0.002, 0.04);
        return NormalizePeak(x, 0.6);
    }

    /// <summary>
    /// An egg frying in hot oil (about 4.4 s): a bright hiss that flares as the egg meets the pan and
    /// settles into a steady sizzle, peppered with tiny spits of oil, fading out at the end.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] FryingSizzle(int seed)
    {
        var rng = new Random(seed);
        int n = Samples(SizzleSeconds);
        var hiss = FilteredNoise(rng, n, HighPass(2200), LowPass(9500), BandPass(5200, 0.6));
        var x = new float[n];

        // The hiss breathes slowly and unevenly, as the oil bubbles in patches.
        double level = 1.0, target = 1.0;
        int next = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / SampleRate;
            if (i >= next)
            {
                target = Jitter(rng, 0.25);
                next = i + Samples(0.04 + 0.08 * rng.NextDouble());
            }
            level += (target - level) * 0.0008;
            double flare = 1.0 + 1.2 * Math.Exp(-t / 0.35);
            x[i] = (float)(hiss[i] * 0.5 * level * flare);
        }

        // Spits: a few hundred tiny crackles, denser at first.
        int spits = 420;
        for (int k = 0; k < spits; k++)
        {
            double u = rng.NextDouble();
            double t = SizzleSeconds * u * u * 0.7 + SizzleSeconds * 0.3 * rng.NextDouble() * u;
            int at = Samples(t);
            if (at >= n - Samples(0.01)) continue;
            double g = 0.35 * Jitter(rng, 0.6) * (1.0 - 0.5 * t / SizzleSeconds);
            Mix(x, NoiseBurst(rng, 0.0001, 0.0004 * Jitter(rng, 0.5), BandPass(4200 * Jitter(rng, 0.4), 1.5)), g, at);
        }

        var env = Rise(n, 0, 0.04);
        int fade = Samples(0.9);
        for (int i = n - fade; i < n; i++)
        {
            double u = (double)(i - (n - fade)) / fade;
            env[i] *= (float)(0.5 + 0.5 * Math.Cos(Math.PI * u));
        }
        Multiply(x, env);
        Filter(x, HighPass(300));
        FadeEdges(x, 0.003, 0.01);
        return NormalizePeak(x, 0.45);
    }
}
