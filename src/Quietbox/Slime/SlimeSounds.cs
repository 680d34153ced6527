using Quietbox.Platform;
using Quietbox.Shared;
using Quietbox.Shared.Sounds;
using static Quietbox.Shared.Sounds.SynthKit;

namespace Quietbox.Slime;

/// <summary>
/// The playground's sounds, synthesised once per process: for each slime a wet squish that loops
/// without a seam and a plop for letting go; soap-bubble pips.
/// </summary>
internal static class SlimeSounds
{
    /// <summary>How a slime sounds: the squish's pitch, how wet and how thick it is, the plop's pitch.</summary>
    public readonly record struct Voice(int Seed, double Tone, double Wet, double Thick, double Plop, int Squelches);

    public static AudioClip Loop(string name, Voice v) => SoundBank.Get("SlimeLoop" + name, () => Squish(v));
    public static AudioClip Release(string name, Voice v) => SoundBank.Get("SlimePlop" + name, () => PlopSound(v));

    public const int BubblePopCount = 3;
    public static AudioClip BubblePop(int which) => (which % BubblePopCount) switch
    {
        0 => SoundBank.Get("SlimeBubblePop1", () => Pip(71, 1.0)),
        1 => SoundBank.Get("SlimeBubblePop2", () => Pip(72, 1.25)),
        _ => SoundBank.Get("SlimeBubblePop3", () => Pip(73, 0.82)),
    };

    /// <summary>Loop length: long enough that its pattern of squelches does not read as a rhythm.</summary>
    public const double LoopSeconds = 1.8;

    /// <summary>
    /// A squeezed slime (loops): a soft wet rustle under a scatter of squelches — air pockets
    /// bursting (short rising bubbles) and sticky smacks. Every event wraps around the loop's end,
    /// so the last sample flows into the first; a dip of a few milliseconds at the loop point lets
    /// the loop start from silence without a click.
    /// </summary>
    public static float[] Squish(Voice v)
    {
        var rng = new Random(v.Seed);
        int n = Samples(LoopSeconds);
        int fade = Samples(0.05);
        var x = SeamlessNoiseLoop(LoopNoiseSource(rng, n, fade), n, fade,
            BandPass(420 * v.Tone, 0.6), LowPass(1500 * v.Tone), HighPass(90));
        NormalizePeak(x, 0.10 + 0.08 * v.Wet);

        // The rustle breathes a little with the squeeze: whole cycles per loop keep it seamless.
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / n;
            x[i] *= (float)(0.75 + 0.25 * Math.Sin(TwoPi * 2 * t + 0.4) * Math.Sin(TwoPi * 3 * t + 1.1));
        }

        for (int k = 0; k < v.Squelches; k++)
        {
            int at = (int)((k + 0.15 + 0.7 * rng.NextDouble()) * n / v.Squelches);
            var ev = new float[Samples(0.16)];
            // A pocket of air bursting through the goo: a short rising tone, damped fast.
            double f = (170 + 170 * rng.NextDouble()) * v.Tone;
            double phase = 0;
            double len = 0.018 + 0.03 * v.Thick * rng.NextDouble();
            for (int i = 0; i < ev.Length; i++)
            {
                double t = (double)i / SoundRecipes.SampleRate;
                double rise = Math.Min(1.0, t / 0.002);
                double env = rise * Math.Exp(-t / len);
                phase += TwoPi * f * (1.0 + 1.6 * Math.Min(1.0, t / (len * 2))) / SoundRecipes.SampleRate;
                ev[i] = (float)(env * Math.Sin(phase));
            }
            // The sticky smack of the goo parting.
            Mix(ev, NoiseBurst(rng, 0.002, 0.010 + 0.02 * v.Thick, BandPass(900 * v.Tone * Jitter(rng, 0.25), 1.2), LowPass(3200)), 0.7 * v.Wet);
            MixWrapped(x, ev, (0.25 + 0.35 * rng.NextDouble()) * (k % 3 == 0 ? 1.0 : 0.6), at);
        }

        Filter(x, LowPass(4500), HighPass(70));
        SoftClip(x, 1.2);
        NormalizePeak(x, 0.55);
        DipAtSeam(x, Samples(0.006));
        return x;
    }

    static void MixWrapped(float[] dst, float[] src, double gain, int offset)
    {
        for (int i = 0; i < src.Length; i++) dst[(offset + i) % dst.Length] += (float)(src[i] * gain);
    }

    // The loop fades to zero over a few ms on both sides of its seam: starting it never clicks, and
    // the wrap from the last sample to the first stays smooth.
    static void DipAtSeam(float[] x, int width)
    {
        for (int i = 0; i < width; i++)
        {
            var g = (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / width));
            x[i] *= g;
            x[x.Length - 1 - i] *= g;
        }
    }

    /// <summary>Letting go (about 0.3 s): the goo drops back with a round falling "plop" and a wet little smack.</summary>
    public static float[] PlopSound(Voice v)
    {
        var rng = new Random(v.Seed + 500);
        var x = new float[Samples(0.32)];
        int at = Samples(0.004);
        double f0 = v.Plop * Jitter(rng, 0.04);
        double phase = 0;
        for (int i = at; i < x.Length; i++)
        {
            double t = (double)(i - at) / SoundRecipes.SampleRate;
            double f = f0 * (0.55 + 0.9 * Math.Exp(-t / 0.022));
            phase += TwoPi * f / SoundRecipes.SampleRate;
            double env = Math.Min(1.0, t / 0.003) * Math.Exp(-t / (0.045 + 0.03 * v.Thick));
            x[i] += (float)(0.8 * env * (Math.Sin(phase) + 0.2 * Math.Sin(2 * phase)));
        }
        Mix(x, NoiseBurst(rng, 0.001, 0.006 + 0.006 * v.Thick, BandPass(1300 * v.Tone, 1.0), LowPass(4000)), 0.45 * v.Wet, at);
        // The goo settling: a small late bubble.
        AddMode(x, at + Samples(0.06 + 0.03 * rng.NextDouble()), f0 * 1.9, 0.12 * v.Wet, 0.012);
        Filter(x, LowPass(4200), HighPass(55));
        FadeEdges(x, 0.002, 0.06);
        return NormalizePeak(x, 0.6);
    }

    /// <summary>A soap bubble bursting (about 90 ms): a thin, airy pip.</summary>
    public static float[] Pip(int seed, double pitch)
    {
        var rng = new Random(seed);
        var x = new float[Samples(0.09)];
        int at = Samples(0.003);
        Mix(x, NoiseBurst(rng, 0.0004, 0.004, BandPass(3800 * pitch, 1.1), LowPass(8000)), 0.8, at);
        AddMode(x, at, 1500 * pitch, 0.35, 0.008);
        AddMode(x, at, 2600 * pitch, 0.15, 0.004);
        Filter(x, HighPass(300), LowPass(9000));
        FadeEdges(x, 0.002, 0.03);
        return NormalizePeak(x, 0.45);
    }
}
