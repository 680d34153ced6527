using Quietbox.Platform;
using Quietbox.Shared;
using Quietbox.Shared.Sounds;
using static Quietbox.Shared.Sounds.SynthKit;

namespace Quietbox.Toys.SoapBubbles;

/// <summary>The bubbles' pops, synthesised once per process: a few kinds, so a run of pops never sounds like one sample.</summary>
internal static class SoapBubblesSounds
{
    public const int Count = 4;

    public static AudioClip Pop(int kind) => (kind % Count) switch
    {
        0 => SoundBank.Get("SoapPop1", () => Pop(71, pitch: 1.00, air: 0.8, spray: 3)),
        1 => SoundBank.Get("SoapPop2", () => Pop(72, pitch: 1.18, air: 0.6, spray: 2)),
        2 => SoundBank.Get("SoapPop3", () => Pop(73, pitch: 0.86, air: 1.0, spray: 4)),
        _ => SoundBank.Get("SoapPop4", () => Pop(74, pitch: 1.32, air: 0.5, spray: 2)),
    };

    /// <summary>All the pops, for the burst to draw from.</summary>
    public static AudioClip[] All()
    {
        var all = new AudioClip[Count];
        for (var i = 0; i < Count; i++) all[i] = Pop(i);
        return all;
    }

    /// <summary>
    /// A soap film bursting (about 90 ms): a breath of air as the film tears, the faint "tip" of its
    /// rim snapping back, and a few droplets ticking away.
    /// </summary>
    public static float[] Pop(int seed, double pitch, double air, int spray)
    {
        var rng = new Random(seed);
        var x = new float[Samples(0.090)];
        int at = Samples(0.003);
        var p = pitch * Jitter(rng, 0.04);

        // The film tearing: a short, airy hush, band-limited so it stays soft.
        Mix(x, NoiseBurst(rng, 0.0004, 0.007, BandPass(3800 * p, 0.7), LowPass(7000)), 0.9 * air, at);
        Mix(x, NoiseBurst(rng, 0.0010, 0.012, LowPass(900 * p), HighPass(150)), 0.35, at);

        // The rim snapping back: a tiny tone that falls as it fades.
        double phase = 0;
        var f0 = 1900 * p;
        int attack = Samples(0.0008);
        for (int i = at; i < x.Length; i++)
        {
            int k = i - at;
            double t = (double)k / SoundRecipes.SampleRate;
            double f = f0 * (0.62 + 0.38 * Math.Exp(-t / 0.006));
            phase += TwoPi * f / SoundRecipes.SampleRate;
            double rise = k < attack ? 0.5 - 0.5 * Math.Cos(Math.PI * k / attack) : 1.0;
            double env = rise * Math.Exp(-t / 0.008);
            if (env < 1e-6 && k > attack) break;
            x[i] += (float)(0.45 * env * Math.Sin(phase));
        }

        // Droplets flung off the film.
        for (var d = 0; d < spray; d++)
        {
            var when = at + Samples(0.008 + 0.035 * rng.NextDouble());
            Mix(x, NoiseBurst(rng, 0.0001, 0.0006, BandPass(5200 * p * Jitter(rng, 0.2), 1.3), LowPass(8000)), 0.18 * Jitter(rng, 0.4), when);
        }

        Filter(x, LowPass(8000), HighPass(120));
        FadeEdges(x, 0.001, 0.025);
        return NormalizePeak(x, 0.5);
    }
}
