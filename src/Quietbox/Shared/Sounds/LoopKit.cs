using System.Runtime.CompilerServices;
using NWaves.Filters.Base;
using static Quietbox.Shared.Sounds.SynthKit;

namespace Quietbox.Shared.Sounds;

/// <summary>
/// Blocks for loops that are periodic by construction: every filter runs over the loop twice and
/// keeps the second pass, so its state at sample 0 is the state it reached at the end; every
/// modulation completes whole cycles; every event is written modulo the loop length. Sample L-1
/// then flows into sample 0 as any sample flows into the next, with no cross-fade to thin the sound.
/// </summary>
internal static class LoopKit
{
    const int SampleRate = Shared.Sounds.SoundRecipes.SampleRate;

    /// <summary>Runs each filter over the loop as if it had always been playing.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Circular(float[] x, params IOnlineFilter[] filters)
    {
        foreach (var f in filters)
        {
            for (int i = 0; i < x.Length; i++) f.Process(x[i]);
            for (int i = 0; i < x.Length; i++) x[i] = f.Process(x[i]);
        }
        return x;
    }

    /// <summary>White noise through the filters, periodic over its length.</summary>
    public static float[] Noise(Random rng, int n, params IOnlineFilter[] filters) => Circular(WhiteNoise(rng, n), filters);

    /// <summary>
    /// A smooth random curve around 0 that repeats with the loop: sines of 1..<paramref name="harmonics"/>
    /// whole cycles per loop, weaker with each step, scaled to a peak of 1.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Drift(Random rng, int n, int harmonics, int firstHarmonic = 1, double tilt = 1.0)
    {
        var x = new float[n];
        double loopHz = (double)SampleRate / n;
        for (int k = firstHarmonic; k < firstHarmonic + harmonics; k++)
        {
            double amp = Math.Pow(k, -tilt) * (0.5 + rng.NextDouble());
            var osc = new SineOsc(k * loopHz, rng.NextDouble() * TwoPi);
            for (int i = 0; i < n; i++) x[i] += (float)(amp * osc.Next());
        }
        return NormalizePeak(x, 1.0);
    }

    /// <summary>Adds <paramref name="src"/> starting at <paramref name="start"/>, wrapping past the end to the start.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void MixWrapped(float[] dst, float[] src, double gain, int start)
    {
        int n = dst.Length;
        int j = ((start % n) + n) % n;
        for (int i = 0; i < src.Length; i++)
        {
            dst[j] += (float)(src[i] * gain);
            if (++j == n) j = 0;
        }
    }

    /// <summary>A decaying sine whose pitch glides by <paramref name="glide"/> (ratio per second): a bubble, a drop, a chirp.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Blip(double hz, double glide, double attackSeconds, double decaySeconds, double lengthSeconds)
    {
        int len = Math.Max(2, Samples(lengthSeconds));
        var y = new float[len];
        int attack = Math.Max(1, Samples(attackSeconds));
        double phase = 0, f = hz, step = Math.Pow(glide, 1.0 / SampleRate);
        double decay = Math.Exp(-1.0 / (decaySeconds * SampleRate));
        double env = 1.0;
        for (int i = 0; i < len; i++)
        {
            double rise = i < attack ? 0.5 - 0.5 * Math.Cos(Math.PI * i / attack) : 1.0;
            if (i >= attack) env *= decay;
            y[i] = (float)(Math.Sin(phase) * rise * env);
            phase += TwoPi * f / SampleRate;
            f *= step;
        }
        // End exactly at zero so nothing ticks where the event stops.
        FadeEdges(y, 0, Math.Min(lengthSeconds * 0.3, 0.01));
        return y;
    }

    /// <summary>Multiplies by a gain curve 1 + depth × curve.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Modulate(float[] x, float[] curve, double depth)
    {
        for (int i = 0; i < x.Length; i++) x[i] *= (float)(1.0 + depth * curve[i]);
    }

    /// <summary>Scales to a root-mean-square level; loudness, not peaks, is what makes loops sit together.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] NormalizeRms(float[] x, double rms)
    {
        double sum = 0;
        foreach (var v in x) sum += (double)v * v;
        double now = Math.Sqrt(sum / Math.Max(1, x.Length));
        if (now > 0)
        {
            float g = (float)(rms / now);
            for (int i = 0; i < x.Length; i++) x[i] *= g;
        }
        return x;
    }

    /// <summary>Gentle saturation above <paramref name="knee"/>: rounds the rare tallest peaks so the loops can sit louder.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Tame(float[] x, float knee)
    {
        for (int i = 0; i < x.Length; i++)
        {
            float v = x[i], a = MathF.Abs(v);
            if (a <= knee) continue;
            float over = (a - knee) / knee;
            x[i] = MathF.Sign(v) * knee * (1f + MathF.Tanh(over));
        }
    }

    /// <summary>Rounds everything towards a ceiling it can never pass (tanh): far below it the sound is untouched.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void SoftLimit(float[] x, float ceiling)
    {
        for (int i = 0; i < x.Length; i++) x[i] = ceiling * MathF.Tanh(x[i] / ceiling);
    }

    /// <summary>Sample index of a time, wrapped into the loop.</summary>
    public static int At(double seconds, int n) => ((Samples(seconds) % n) + n) % n;
}
