using System.Runtime.CompilerServices;
using Quietbox.Platform;
using Quietbox.Shared;
using static Quietbox.Shared.Sounds.SynthKit;

namespace Quietbox.Toys.FingerprintScanner;

/// <summary>The scanner's hum and its completion chime, synthesised once per process.</summary>
internal static class ScannerSounds
{
    const int SampleRate = Shared.Sounds.SoundRecipes.SampleRate;

    /// <summary>Length of the hum: as long as a scan.</summary>
    public const double HumSeconds = 3.0;

    public static AudioClip Hum => SoundBank.Get("ScanHum", () => ScanHum(41));
    public static AudioClip Chime => SoundBank.Get("ScanDone", () => ScanDone(42));

    /// <summary>
    /// A soft electronic hum that slowly rises in pitch as the scan goes on (3 s): a warm tone with
    /// a gentle shimmer that swells with each sweep of the line.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] ScanHum(int seed)
    {
        var rng = new Random(seed);
        var n = Samples(HumSeconds);
        var x = new float[n];
        var shimmer = FilteredNoise(rng, n, BandPass(2400, 1.4), LowPass(5000));
        double p1 = 0, p2 = 0, p3 = 0;
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / SampleRate;
            var progress = t / HumSeconds;
            // A fifth's worth of rise over the scan reads as "getting there" without any alarm.
            var f = 196.0 * (1.0 + 0.5 * progress * progress * (3 - 2 * progress));
            p1 += TwoPi * f / SampleRate;
            p2 += TwoPi * f * 2.0 / SampleRate;
            p3 += TwoPi * f * 3.01 / SampleRate;
            // The swell follows the line's sweeps (0.8 a second).
            var sweep = 0.5 - 0.5 * Math.Cos(TwoPi * 0.4 * t * 2.0);
            var tone = 0.55 * Math.Sin(p1) + 0.22 * Math.Sin(p2) + 0.08 * Math.Sin(p3);
            x[i] = (float)(tone * (0.8 + 0.2 * sweep) + shimmer[i] * (0.05 + 0.12 * sweep));
        }
        Multiply(x, AttackDecay(n, 0.12, 40.0));
        FadeEdges(x, 0.0, 0.25);
        Filter(x, HighPass(90));
        return NormalizePeak(x, 0.42);
    }

    /// <summary>The confirmation: two soft bell notes rising a fourth, ringing out (about 1.1 s).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] ScanDone(int seed)
    {
        var rng = new Random(seed);
        var x = new float[Samples(1.1)];
        Bell(x, 0, 987.8 * Jitter(rng, 0.003), 1.0);
        Bell(x, Samples(0.11), 1318.5 * Jitter(rng, 0.003), 0.9);
        FadeEdges(x, 0.002, 0.12);
        return NormalizePeak(x, 0.55);
    }

    static void Bell(float[] x, int at, double hz, double level)
    {
        AddMode(x, at, hz, 0.60 * level, 0.42);
        AddMode(x, at, hz * 2.0, 0.18 * level, 0.20);
        AddMode(x, at, hz * 2.76, 0.08 * level, 0.09);
        AddMode(x, at, hz * 0.5, 0.10 * level, 0.30);
    }
}
