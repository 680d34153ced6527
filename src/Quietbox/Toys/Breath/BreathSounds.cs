using System.Runtime.CompilerServices;
using Quietbox.Platform;
using Quietbox.Shared;
using Quietbox.Shared.Sounds;
using static Quietbox.Shared.Sounds.SynthKit;

namespace Quietbox.Toys.Breath;

/// <summary>The breathing scene's pad: a warm, slowly shimmering chord that the scene swells with the breath.</summary>
internal static class BreathSounds
{
    /// <summary>Every partial is a multiple of 1/20 Hz, so each completes whole cycles in the loop.</summary>
    public const double LoopSeconds = 20.0;

    static Task<AudioClip>? making;
    static readonly object Gate = new();

    /// <summary>Starts making the pad on a worker thread; later calls do nothing.</summary>
    public static void Prepare()
    {
        lock (Gate) making ??= Task.Run(() => SoundBank.Get("BreathPad", MakePad));
    }

    /// <summary>The pad; waits only if it was asked for before <see cref="Prepare"/> finished.</summary>
    public static AudioClip Pad
    {
        get
        {
            Prepare();
            return making!.Result;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] MakePad()
    {
        var rng = new Random(0xB4EA);
        int n = Samples(LoopSeconds);
        var x = new float[n];
        // An open A chord, low and wide; each note is a pair of sines 0.1 Hz apart that beat slowly.
        double[] notes = { 110.0, 164.8, 220.0, 277.2, 329.6 };
        double[] gains = { 0.9, 0.6, 0.45, 0.28, 0.22 };
        for (int k = 0; k < notes.Length; k++)
        {
            var sway = LoopKit.Drift(rng, n, 3, 1);
            var a = new SineOsc(notes[k] - 0.05, rng.NextDouble() * TwoPi);
            var b = new SineOsc(notes[k] + 0.05, rng.NextDouble() * TwoPi);
            var octave = new SineOsc(notes[k] * 2, rng.NextDouble() * TwoPi);
            for (int i = 0; i < n; i++)
            {
                double level = gains[k] * (0.8 + 0.2 * sway[i]);
                x[i] += (float)(level * (0.5 * a.Next() + 0.5 * b.Next() + 0.08 * octave.Next()));
            }
        }
        // A little air, like a slow breath through the nose.
        var air = LoopKit.Noise(rng, n, BandPass(700, 0.7), LowPass(1800));
        LoopKit.Modulate(air, LoopKit.Drift(rng, n, 4, 1), 0.4);
        LoopKit.NormalizeRms(air, 1.0);
        var chordRms = Rms(x);
        Mix(x, air, chordRms * 0.12);
        LoopKit.Circular(x, LowPass(2400));
        return NormalizePeak(x, 0.3);
    }

    static double Rms(float[] x)
    {
        double s = 0;
        foreach (var v in x) s += (double)v * v;
        return Math.Sqrt(s / x.Length);
    }

    /// <summary>A tone rising into the in-breath, falling into the out-breath, and a quiet one for a hold.</summary>
    public static AudioClip ToneIn => SoundBank.Get("BreathToneIn", () => Tone(51, 660.0, 0.30));
    public static AudioClip ToneOut => SoundBank.Get("BreathToneOut", () => Tone(52, 440.0, 0.30));
    public static AudioClip ToneHold => SoundBank.Get("BreathToneHold", () => Tone(53, 550.0, 0.18));

    /// <summary>A soft struck bowl: a fundamental, a quiet fifth above and an octave, fading over a second.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Tone(int seed, double hz, double peak)
    {
        var rng = new Random(seed);
        var x = new float[Samples(1.3)];
        double f = hz * Jitter(rng, 0.005);
        AddMode(x, 0, f, 1.0, 0.45);
        AddMode(x, 0, f * 1.5, 0.18, 0.30);
        AddMode(x, 0, f * 2.0, 0.12, 0.22);
        // A slow, soft onset, so the tone arrives rather than strikes.
        Multiply(x, Rise(x.Length, 0, 0.04));
        FadeEdges(x, 0.0, 0.25);
        return NormalizePeak(x, peak);
    }
}
