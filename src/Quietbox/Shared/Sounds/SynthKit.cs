using System.Runtime.CompilerServices;
using NWaves.Filters.Base;
using BiQuad = NWaves.Filters.BiQuad;

namespace Quietbox.Shared.Sounds;

/// <summary>Small building blocks shared by the sound recipes. All buffers are mono at <see cref="SoundRecipes.SampleRate"/>.</summary>
internal static class SynthKit
{
    public const double TwoPi = 2.0 * Math.PI;

    public static int Samples(double seconds) => (int)Math.Round(seconds * SoundRecipes.SampleRate);

    // NWaves wants cut-offs as a fraction of the sample rate; passing Hz would silently give silence.
    public static double Norm(double hz) => Math.Clamp(hz / SoundRecipes.SampleRate, 1e-5, 0.49);

    public static BiQuad.LowPassFilter LowPass(double hz, double q = 0.707) => new(Norm(hz), q);

    public static BiQuad.HighPassFilter HighPass(double hz, double q = 0.707) => new(Norm(hz), q);

    public static BiQuad.BandPassFilter BandPass(double hz, double q) => new(Norm(hz), q);

    /// <summary>Multiplier in [1 - amount, 1 + amount], so each seed sounds a little different.</summary>
    public static double Jitter(Random rng, double amount) => 1.0 + (rng.NextDouble() * 2.0 - 1.0) * amount;

    // Our own white noise: the library's noise builders draw from an unseeded generator,
    // which would make the sounds differ from run to run.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] WhiteNoise(Random rng, int length)
    {
        var x = new float[length];
        for (int i = 0; i < length; i++)
        {
            x[i] = (float)(rng.NextDouble() * 2.0 - 1.0);
        }
        return x;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Filter(float[] x, params IOnlineFilter[] filters)
    {
        foreach (var f in filters)
        {
            for (int i = 0; i < x.Length; i++)
            {
                x[i] = f.Process(x[i]);
            }
        }
        return x;
    }

    public static float[] FilteredNoise(Random rng, int length, params IOnlineFilter[] filters) =>
        Filter(WhiteNoise(rng, length), filters);

    /// <summary>White noise long enough to feed <see cref="SeamlessNoiseLoop"/> for a loop of this length.</summary>
    public static float[] LoopNoiseSource(Random rng, int loopLength, int crossfadeLength) =>
        WhiteNoise(rng, LoopWarmup + loopLength + crossfadeLength);

    private static readonly int LoopWarmup = Samples(0.05);

    /// <summary>
    /// Filtered noise that repeats without a seam: the filters run on a warm-up first so no
    /// start-up transient survives, then the tail past the loop end is equal-power cross-faded
    /// into the start, so sample L-1 flows into sample 0 exactly as it flowed into sample L.
    /// Several layers may share one <paramref name="source"/> when their bands barely overlap.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] SeamlessNoiseLoop(float[] source, int loopLength, int crossfadeLength, params IOnlineFilter[] filters)
    {
        var raw = Filter((float[])source.Clone(), filters);
        var loop = new float[loopLength];
        Array.Copy(raw, LoopWarmup, loop, 0, loopLength);
        // Quarter-cycle sine and cosine over the cross-fade.
        double hz = SoundRecipes.SampleRate / (4.0 * crossfadeLength);
        var fadeIn = new SineOsc(hz);
        var fadeOut = new SineOsc(hz, 0.5 * Math.PI);
        for (int i = 0; i < crossfadeLength; i++)
        {
            loop[i] = (float)(raw[LoopWarmup + i] * fadeIn.Next() + raw[LoopWarmup + loopLength + i] * fadeOut.Next());
        }
        return loop;
    }

    /// <summary>Exponentially decaying sine (one resonant mode of a struck body), added from <paramref name="start"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddMode(float[] dst, int start, double hz, double amp, double decaySeconds, double phase = 0.0)
    {
        // A recursive rotation is much cheaper than Math.Sin per sample and is exact enough for a few thousand samples.
        double w = TwoPi * hz / SoundRecipes.SampleRate;
        double damp = Math.Exp(-1.0 / (decaySeconds * SoundRecipes.SampleRate));
        double cosW = Math.Cos(w) * damp, sinW = Math.Sin(w) * damp;
        double re = Math.Cos(phase) * amp, im = Math.Sin(phase) * amp;
        double floor = Math.Abs(amp) * 1e-5;
        for (int i = Math.Max(start, 0); i < dst.Length; i++)
        {
            dst[i] += (float)im;
            double nre = re * cosW - im * sinW;
            im = re * sinW + im * cosW;
            re = nre;
            if (Math.Abs(re) + Math.Abs(im) < floor)
            {
                break;
            }
        }
    }

    /// <summary>Adds a steady sine; for loops, pick frequencies that complete whole cycles in the loop.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddSine(float[] dst, double hz, double amp, double phase = 0.0)
    {
        var osc = new SineOsc(hz, phase);
        for (int i = 0; i < dst.Length; i++)
        {
            dst[i] += (float)(amp * osc.Next());
        }
    }

    /// <summary>Raised-cosine rise over <paramref name="attackSeconds"/> followed by an exponential decay.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] AttackDecay(int length, double attackSeconds, double decaySeconds)
    {
        var env = new float[length];
        int attack = Math.Max(1, Samples(attackSeconds));
        for (int i = 0; i < length; i++)
        {
            double rise = i < attack ? 0.5 - 0.5 * Math.Cos(Math.PI * i / attack) : 1.0;
            double fall = i < attack ? 1.0 : Math.Exp(-(i - attack) / (decaySeconds * SoundRecipes.SampleRate));
            env[i] = (float)(rise * fall);
        }
        return env;
    }

    /// <summary>Zero until <paramref name="start"/>, then a raised-cosine rise to 1 over <paramref name="riseSeconds"/>.</summary>
    public static float[] Rise(int length, int start, double riseSeconds)
    {
        var r = new float[length];
        int rise = Math.Max(1, Samples(riseSeconds));
        for (int i = Math.Max(start, 0); i < length; i++)
        {
            int k = i - start;
            r[i] = k < rise ? (float)(0.5 - 0.5 * Math.Cos(Math.PI * k / rise)) : 1f;
        }
        return r;
    }

    /// <summary>A short decaying noise puff through the given filters, for clicks, snaps and mallet contact.</summary>
    public static float[] NoiseBurst(Random rng, double attackSeconds, double decaySeconds, params IOnlineFilter[] filters)
    {
        int n = Samples(attackSeconds + decaySeconds * 7.0);
        var x = WhiteNoise(rng, n);
        Multiply(x, AttackDecay(n, attackSeconds, decaySeconds));
        return Filter(x, filters);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Multiply(float[] x, float[] env)
    {
        int n = Math.Min(x.Length, env.Length);
        for (int i = 0; i < n; i++)
        {
            x[i] *= env[i];
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Mix(float[] dst, float[] src, double gain, int offset = 0)
    {
        for (int i = 0; i < src.Length; i++)
        {
            int j = i + offset;
            if (j >= 0 && j < dst.Length)
            {
                dst[j] += (float)(src[i] * gain);
            }
        }
    }

    /// <summary>Gentle tanh saturation scaled so that full scale maps to full scale.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void SoftClip(float[] x, double drive)
    {
        double norm = 1.0 / Math.Tanh(drive);
        for (int i = 0; i < x.Length; i++)
        {
            x[i] = (float)(Math.Tanh(drive * x[i]) * norm);
        }
    }

    /// <summary>Half-cosine fades so one-shot sounds start and end exactly at zero with zero slope.</summary>
    public static void FadeEdges(float[] x, double fadeInSeconds, double fadeOutSeconds)
    {
        int fin = Math.Min(x.Length, Samples(fadeInSeconds));
        for (int i = 0; i < fin; i++)
        {
            x[i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fin));
        }
        int fout = Math.Min(x.Length, Samples(fadeOutSeconds));
        for (int i = 0; i < fout; i++)
        {
            int j = x.Length - 1 - i;
            x[j] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fout));
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] NormalizePeak(float[] x, double peak)
    {
        float max = 0f;
        foreach (float v in x)
        {
            max = Math.Max(max, Math.Abs(v));
        }
        if (max > 0f)
        {
            float g = (float)(peak / max);
            for (int i = 0; i < x.Length; i++)
            {
                x[i] *= g;
            }
        }
        return x;
    }
}

/// <summary>
/// Fixed-frequency sine by rotating a phasor: far cheaper than Math.Sin per sample. It is re-anchored
/// to the exact phase every 1024 samples, so it never drifts and loops stay exactly periodic.
/// </summary>
internal struct SineOsc
{
    private readonly double _w, _phase, _cosW, _sinW;
    private double _c, _s;
    private int _i;

    public SineOsc(double hz, double phase = 0.0)
    {
        _w = SynthKit.TwoPi * hz / SoundRecipes.SampleRate;
        _phase = phase;
        _cosW = Math.Cos(_w);
        _sinW = Math.Sin(_w);
        _c = Math.Cos(phase);
        _s = Math.Sin(phase);
        _i = 0;
    }

    /// <summary>Current sine value, then advances one sample.</summary>
    public double Next()
    {
        double v = _s;
        if ((++_i & 1023) == 0)
        {
            double a = _w * _i + _phase;
            _c = Math.Cos(a);
            _s = Math.Sin(a);
        }
        else
        {
            double c = _c * _cosW - _s * _sinW;
            _s = _c * _sinW + _s * _cosW;
            _c = c;
        }
        return v;
    }
}
