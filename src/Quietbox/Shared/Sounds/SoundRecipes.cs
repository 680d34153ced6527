using System.Runtime.CompilerServices;
using static Quietbox.Shared.Sounds.SynthKit;

namespace Quietbox.Shared.Sounds;

/// <summary>
/// Synthesised sound effects. Every method returns mono samples in [-1, 1] at <see cref="SampleRate"/>,
/// the same output for the same seed; one-shots that start and end at zero. Each toy keeps its own
/// recipes in its folder, built from the same <see cref="SynthKit"/> blocks.
/// </summary>
public static class SoundRecipes
{
    public const int SampleRate = 44100;

    public const double LoopSeconds = 2.0;

    /// <summary>Soft, rounded woody tap for menu buttons (60 ms).</summary>
    public static float[] MenuClick(int seed) => Tap(seed, 0.060, 1.0, 0.60);

    /// <summary>Lower, gentler tap for the home button (70 ms).</summary>
    public static float[] HomeClick(int seed) => Tap(seed, 0.070, 0.70, 0.58);

    private static float[] Tap(int seed, double seconds, double pitch, double peak)
    {
        var rng = new Random(seed);
        var x = new float[Samples(seconds)];
        double p = pitch * Jitter(rng, 0.03);
        // Few, quickly damped, inharmonic modes read as a small hollow wooden/plastic body.
        AddMode(x, 0, 1400 * p, 1.00, 0.007 / Math.Sqrt(pitch));
        AddMode(x, 0, 620 * p, 0.65, 0.012 / Math.Sqrt(pitch));
        AddMode(x, 0, 2950 * p, 0.22, 0.003);
        // A felt-like contact puff: low-passed so the tap stays rounded rather than clicky.
        Mix(x, NoiseBurst(rng, 0.0004, 0.0012, LowPass(3200 * p), HighPass(300)), 0.35);
        Multiply(x, Rise(x.Length, 0, 0.0012));
        Filter(x, LowPass(5000));
        FadeEdges(x, 0.0003, 0.012);
        return NormalizePeak(x, peak);
    }

    /// <summary>Soft rising whoosh with a faint bright touch, for an ad panel opening (200 ms).</summary>
    public static float[] AdOpen(int seed)
    {
        var rng = new Random(seed);
        var x = Whoosh(rng, 0.200, 500, 2300, 0.62);
        int at = Samples(0.085);
        var chime = new float[x.Length];
        AddMode(chime, at, 880 * Jitter(rng, 0.01), 0.12, 0.05);
        AddMode(chime, at, 1320 * Jitter(rng, 0.01), 0.07, 0.035);
        Multiply(chime, Rise(x.Length, at, 0.004));
        Mix(x, chime, 1.0);
        FadeEdges(x, 0.003, 0.02);
        return NormalizePeak(x, 0.55);
    }

    /// <summary>Soft falling whoosh with a faint low touch, for an ad panel closing (200 ms).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] AdClose(int seed)
    {
        var rng = new Random(seed);
        var x = Whoosh(rng, 0.200, 2100, 450, 0.45);
        // A gently falling tone so closing reads as "settling down".
        int start = Samples(0.04);
        double phase = 0.0;
        double f0 = 740 * Jitter(rng, 0.01);
        for (int i = start; i < x.Length; i++)
        {
            double u = (double)(i - start) / (x.Length - start);
            phase += TwoPi * f0 * (1.0 - 0.22 * u) / SampleRate;
            double env = Math.Sin(Math.PI * Math.Min(1.0, u * 1.15)) * Math.Exp(-3.0 * u);
            x[i] += (float)(0.10 * env * Math.Sin(phase));
        }
        FadeEdges(x, 0.003, 0.02);
        return NormalizePeak(x, 0.52);
    }

    // Band-passed noise with its centre swept between two frequencies, swelling at `peakAt` (fraction of length).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Whoosh(Random rng, double seconds, double fromHz, double toHz, double peakAt)
    {
        int n = Samples(seconds);
        var x = WhiteNoise(rng, n);
        var bp = BandPass(fromHz, 1.6);
        const int block = 16;
        for (int i = 0; i < n; i++)
        {
            if (i % block == 0)
            {
                double u = (double)i / n;
                bp.Change(Norm(fromHz * Math.Pow(toHz / fromHz, u)), 1.6);
            }
            double v = (double)i / n;
            double env = v < peakAt ? Math.Sin(0.5 * Math.PI * v / peakAt) : Math.Cos(0.5 * Math.PI * (v - peakAt) / (1.0 - peakAt));
            x[i] = bp.Process(x[i]) * (float)(env * env);
        }
        return Filter(x, LowPass(5000));
    }

    /// <summary>Tiny soft "blip" for an info toast (120 ms).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Toast(int seed)
    {
        var rng = new Random(seed);
        int n = Samples(0.120);
        var x = new float[n];
        double f0 = 860 * Jitter(rng, 0.015);
        double phase = 0.0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / SampleRate;
            // A small upward glide makes the blip sound friendly rather than like an alert.
            double hz = f0 * (1.0 + 0.09 * (1.0 - Math.Exp(-t / 0.012)));
            phase += TwoPi * hz / SampleRate;
            x[i] = (float)(Math.Sin(phase) + 0.12 * Math.Sin(2 * phase) * Math.Exp(-t / 0.015));
        }
        Multiply(x, AttackDecay(n, 0.006, 0.028));
        FadeEdges(x, 0.0005, 0.02);
        return NormalizePeak(x, 0.55);
    }

    /// <summary>Gentle two-note bell, rising a fifth, for a welcome or consent-accepted moment (600 ms).</summary>
    public static float[] Chime(int seed)
    {
        var rng = new Random(seed);
        var x = new float[Samples(0.600)];
        Bell(x, 0, 659.26 * Jitter(rng, 0.003), 1.00, 0.22, rng);
        Bell(x, Samples(0.150), 987.77 * Jitter(rng, 0.003), 0.85, 0.19, rng);
        Filter(x, LowPass(6000));
        FadeEdges(x, 0.001, 0.12);
        return NormalizePeak(x, 0.6);
    }

    private static void Bell(float[] dst, int start, double hz, double amp, double decay, Random rng)
    {
        var note = new float[dst.Length];
        // A soft bar-like partial set; the slightly detuned twin of the fundamental gives a slow shimmer.
        AddMode(note, start, hz, amp, decay, rng.NextDouble());
        AddMode(note, start, hz * 1.0018, amp * 0.30, decay * 1.2, rng.NextDouble());
        AddMode(note, start, hz * 2.76, amp * 0.16, decay * 0.35, rng.NextDouble());
        AddMode(note, start, hz * 5.40, amp * 0.045, decay * 0.12, rng.NextDouble());
        // A soft mallet: a couple of milliseconds of rise removes the strike click.
        Multiply(note, Rise(dst.Length, start, 0.002));
        Mix(dst, note, 1.0);
    }

    /// <summary>Tiny bright tick for choosing a rating star (50 ms).</summary>
    public static float[] StarTap(int seed)
    {
        var rng = new Random(seed);
        var x = new float[Samples(0.050)];
        double p = Jitter(rng, 0.03);
        AddMode(x, 0, 3300 * p, 1.00, 0.004);
        AddMode(x, 0, 4750 * p, 0.45, 0.0025);
        AddMode(x, 0, 2200 * p, 0.35, 0.006);
        Mix(x, NoiseBurst(rng, 0.0002, 0.0005, HighPass(2000), LowPass(7000)), 0.3);
        Multiply(x, Rise(x.Length, 0, 0.0005));
        Filter(x, LowPass(7500));
        FadeEdges(x, 0.0002, 0.01);
        return NormalizePeak(x, 0.5);
    }
}
