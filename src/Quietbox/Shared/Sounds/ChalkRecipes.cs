using static Quietbox.Shared.Sounds.SynthKit;

namespace Quietbox.Shared.Sounds;

/// <summary>Chalk on slate, for every scene with a board: a mark set down and drawn, and a felt wipe.</summary>
internal static class ChalkRecipes
{
    /// <summary>
    /// A stick of chalk set down on slate and drawn a little way: a soft tap with the board's dull
    /// knock, then a short grainy rub (about 200 ms).
    /// </summary>
    public static float[] ChalkMark(int seed, double pitch, double rubSeconds, double grain)
    {
        var rng = new Random(seed);
        var x = new float[Samples(0.22)];
        double p = pitch * Jitter(rng, 0.03);

        // Touch-down: a muffled tap, mostly low-mid so it never stings.
        Mix(x, NoiseBurst(rng, 0.0006, 0.004, BandPass(1500 * p, 0.8), LowPass(4200)), 0.55, Samples(0.002));
        AddMode(x, Samples(0.002), 190 * p, 0.28, 0.022);
        AddMode(x, Samples(0.002), 520 * p, 0.12, 0.012);

        // The rub: band-passed noise whose grain comes from the slate's texture catching the chalk.
        int start = Samples(0.012);
        int len = Samples(rubSeconds * Jitter(rng, 0.1));
        var rub = FilteredNoise(rng, len, BandPass(2300 * p, 0.9), LowPass(5200), HighPass(500));
        var env = AttackDecay(len, rubSeconds * 0.25, rubSeconds * 0.45);
        double phase = rng.NextDouble() * TwoPi;
        double grainHz = 55 * grain * Jitter(rng, 0.1);
        for (int i = 0; i < len; i++)
        {
            double g = 0.65 + 0.35 * Math.Sin(phase + TwoPi * grainHz * i / SoundRecipes.SampleRate);
            rub[i] *= (float)(env[i] * g * (0.8 + 0.2 * rng.NextDouble()));
        }
        FadeEdges(rub, 0.004, 0.02);
        Mix(x, rub, 0.32, start);

        FadeEdges(x, 0.0015, 0.03);
        return NormalizePeak(x, 0.55);
    }

    /// <summary>A felt eraser drawn across the board: a breathy swish rising and falling (about 380 ms).</summary>
    public static float[] BoardWipe(int seed)
    {
        var rng = new Random(seed);
        int n = Samples(0.38);
        var x = FilteredNoise(rng, n, BandPass(900, 0.7), LowPass(3000), HighPass(180));
        for (int i = 0; i < n; i++)
        {
            double u = (double)i / n;
            double swell = Math.Sin(Math.PI * u);
            x[i] *= (float)(swell * swell * (0.85 + 0.15 * Math.Sin(TwoPi * 7.0 * u)));
        }
        FadeEdges(x, 0.01, 0.04);
        return NormalizePeak(x, 0.35);
    }
}
