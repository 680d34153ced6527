using Quietbox.Platform;
using Quietbox.Shared;
using static Quietbox.Shared.Sounds.SynthKit;

namespace Quietbox.Games.KnifeLog;

/// <summary>The log game's sounds, synthesised once per process: the throw, the two hits and the win.</summary>
internal static class KnifeLogSounds
{
    const int SampleRate = Shared.Sounds.SoundRecipes.SampleRate;

    public static AudioClip Whoosh => SoundBank.Get("KnifeWhoosh", () => KnifeWhoosh(161));
    public static AudioClip Thunk => SoundBank.Get("KnifeThunk", () => WoodThunk(162));
    public static AudioClip Clink => SoundBank.Get("KnifeClink", () => SteelClink(163));
    public static AudioClip Cheer => SoundBank.Get("KnifeCheer", () => SmallCheer(164));

    /// <summary>Air parted by a small blade: a breathy band of noise that rises in pitch and fades (about 240 ms).</summary>
    public static float[] KnifeWhoosh(int seed)
    {
        var rng = new Random(seed);
        int n = Samples(0.24);
        var low = FilteredNoise(rng, n, BandPass(700, 0.8), LowPass(2600));
        var high = FilteredNoise(rng, n, BandPass(1900, 1.1), LowPass(5200));
        var x = new float[n];
        for (int i = 0; i < n; i++)
        {
            double u = (double)i / n;
            // The swell peaks early; the brighter band takes over as the blade speeds away.
            double swell = Math.Sin(Math.PI * Math.Pow(u, 0.6));
            swell *= swell;
            x[i] = (float)(swell * (low[i] * (1.0 - 0.6 * u) + high[i] * (0.35 + 0.65 * u)));
        }
        FadeEdges(x, 0.01, 0.05);
        return NormalizePeak(x, 0.32);
    }

    /// <summary>A blade biting into end grain: a dull wooden knock with a short, low body (about 260 ms).</summary>
    public static float[] WoodThunk(int seed)
    {
        var rng = new Random(seed);
        var x = new float[Samples(0.26)];
        int at = Samples(0.002);
        Mix(x, NoiseBurst(rng, 0.0008, 0.006, BandPass(900, 0.7), LowPass(2400)), 0.7, at);
        AddMode(x, at, 148, 0.50, 0.045);
        AddMode(x, at, 236, 0.30, 0.030);
        AddMode(x, at, 410, 0.14, 0.018);
        AddMode(x, at, 690, 0.06, 0.010);
        FadeEdges(x, 0.0015, 0.06);
        return NormalizePeak(x, 0.55);
    }

    /// <summary>Steel glancing off steel, kept soft: a few inharmonic rings that die away (about 450 ms).</summary>
    public static float[] SteelClink(int seed)
    {
        var rng = new Random(seed);
        var x = new float[Samples(0.45)];
        int at = Samples(0.002);
        Mix(x, NoiseBurst(rng, 0.0004, 0.003, HighPass(1800), LowPass(7000)), 0.35, at);
        AddMode(x, at, 1870, 0.32, 0.11);
        AddMode(x, at, 2950, 0.22, 0.08);
        AddMode(x, at, 4410, 0.12, 0.05);
        AddMode(x, at, 6020, 0.05, 0.03);
        FadeEdges(x, 0.001, 0.08);
        return NormalizePeak(x, 0.30);
    }

    /// <summary>
    /// Three soft bell notes rising (a major chord, one after another) with a light sparkle: a small
    /// cheer that is over within 300 ms, before the game starts again.
    /// </summary>
    public static float[] SmallCheer(int seed)
    {
        var rng = new Random(seed);
        var x = new float[Samples(0.295)];
        double[] notes = { 1046.5, 1318.5, 1568.0 };
        for (int k = 0; k < notes.Length; k++)
        {
            int start = Samples(0.004 + 0.06 * k);
            AddMode(x, start, notes[k], 0.30, 0.09 + 0.02 * k);
            AddMode(x, start, notes[k] * 2.01, 0.07, 0.04);
            AddMode(x, start, notes[k] * 0.5, 0.05, 0.06);
        }
        var sparkle = FilteredNoise(rng, x.Length, HighPass(5000), LowPass(9000));
        var env = AttackDecay(x.Length, 0.12, 0.05);
        for (int i = 0; i < x.Length; i++) x[i] += (float)(sparkle[i] * env[i] * 0.04);
        FadeEdges(x, 0.004, 0.12);
        return NormalizePeak(x, 0.40);
    }
}
