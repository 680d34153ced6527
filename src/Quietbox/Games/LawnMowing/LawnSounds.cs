using System.Runtime.CompilerServices;
using Quietbox.Platform;
using Quietbox.Shared;
using Quietbox.Shared.Sounds;
using static Quietbox.Shared.Sounds.SynthKit;

namespace Quietbox.Games.LawnMowing;

/// <summary>The lawn's sounds, synthesised once per process: the mower's seamless loop and the regrowth cheer.</summary>
internal static class LawnSounds
{
    public const double LoopSeconds = 2.0;

    public static AudioClip Mowing => SoundBank.Get("LawnMowing", MowingLoop);
    public static AudioClip Cheer => SoundBank.Get("LawnCheer", () => RegrowCheer(31));

    /// <summary>
    /// Seamless 2.0 s loop of a small mower cutting: a round motor hum, the blade's soft whoosh
    /// pulsing at its turning rate and a fine swish of grass. Every periodic part is a multiple of
    /// 0.5 Hz, so each completes whole cycles in the loop.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] MowingLoop()
    {
        var rng = new Random(0x1A3E);
        int n = Samples(LoopSeconds);
        int xfade = Samples(0.25);

        var source = LoopNoiseSource(rng, n, xfade);
        var whoosh = SeamlessNoiseLoop(source, n, xfade, BandPass(650, 1.1), LowPass(1800));
        var swish = SeamlessNoiseLoop(source, n, xfade, HighPass(3200), LowPass(7500));
        var rumble = SeamlessNoiseLoop(source, n, xfade, LowPass(180, 0.9), HighPass(50));

        var m1 = new SineOsc(92.0);
        var m2 = new SineOsc(184.0, 0.9);
        var m3 = new SineOsc(276.0, 2.1);
        var m4 = new SineOsc(368.0, 0.3);
        var beat = new SineOsc(92.5, 1.3);
        var blade = new SineOsc(23.0, -0.5 * Math.PI);
        var chop = new SineOsc(11.5);
        var sway = new SineOsc(0.5, 0.7);
        var x = new float[n];
        for (int i = 0; i < n; i++)
        {
            double motor = 0.30 * m1.Next() + 0.11 * beat.Next() + 0.16 * m2.Next() + 0.07 * m3.Next() + 0.03 * m4.Next();
            // The blade passes twice a turn; one pass is a touch fuller, as a real blade is never even.
            double pass = 0.5 + 0.5 * blade.Next();
            double even = 1.0 + 0.1 * chop.Next();
            double bite = (0.45 + 0.55 * pass * pass) * even;
            double drift = 1.0 + 0.05 * sway.Next();
            x[i] = (float)((motor * 0.8 + rumble[i] * 0.55 + whoosh[i] * 1.2 * bite + swish[i] * 0.22 * (0.7 + 0.3 * pass)) * drift);
        }
        return NormalizePeak(x, 0.55);
    }

    /// <summary>A small, bright cheer as the lawn grows back: four soft bell notes rising, with a shimmer (about 1.3 s).</summary>
    public static float[] RegrowCheer(int seed)
    {
        var rng = new Random(seed);
        var x = new float[Samples(1.3)];
        double[] notes = { 523.25, 659.25, 783.99, 1046.5 };
        for (int k = 0; k < notes.Length; k++)
        {
            int at = Samples(0.085 * k * Jitter(rng, 0.05));
            double f = notes[k] * Jitter(rng, 0.003);
            double amp = k == notes.Length - 1 ? 0.34 : 0.26;
            double decay = k == notes.Length - 1 ? 0.42 : 0.22;
            var note = new float[x.Length - at];
            AddMode(note, 0, f, amp, decay);
            AddMode(note, 0, f * 2.0, amp * 0.28, decay * 0.6, 0.4);
            AddMode(note, 0, f * 3.01, amp * 0.08, decay * 0.4, 1.1);
            // A soft mallet: a few milliseconds of rise, so no note clicks on.
            Multiply(note, Rise(note.Length, 0, 0.006));
            Mix(x, note, 1.0, at);
        }
        var shimmer = FilteredNoise(rng, x.Length, BandPass(6000, 1.5), LowPass(9000));
        var env = AttackDecay(x.Length, 0.25, 0.22);
        Multiply(shimmer, env);
        Mix(x, shimmer, 0.05);
        FadeEdges(x, 0.003, 0.12);
        return NormalizePeak(x, 0.6);
    }
}
