using System.Runtime.CompilerServices;
using Quietbox.Platform;
using Quietbox.Shared;
using static Quietbox.Shared.Sounds.SynthKit;

namespace Quietbox.Toys.BalloonPump;

/// <summary>The balloon pump's two sounds, synthesised once per process.</summary>
internal static class BalloonSounds
{
    const int SampleRate = Shared.Sounds.SoundRecipes.SampleRate;

    public static AudioClip Pump => SoundBank.Get("BalloonPump", () => PumpSwell(31));
    public static AudioClip Pop => SoundBank.Get("BalloonPop", () => BalloonPop(32));

    /// <summary>
    /// One stroke of a hand pump (about 0.34 s): air rushes down the barrel and into the balloon,
    /// swelling and rising in pitch as the plunger goes down, with a soft rubbery squeak of the
    /// balloon's neck; the return stroke draws a fainter breath back in.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] PumpSwell(int seed)
    {
        var rng = new Random(seed);
        int n = Samples(0.36);
        var x = new float[n];
        int down = Samples(0.17);

        // The push: noise through a resonance that sweeps up as the air is squeezed.
        var noise = WhiteNoise(rng, n);
        var bp = BandPass(600, 2.2);
        double centre = 520 * Jitter(rng, 0.05);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / SampleRate;
            if ((i & 63) == 0)
            {
                double sweep = i < down ? centre * (1.0 + 1.3 * t / 0.17) : centre * 1.6;
                bp.Change(Norm(sweep), 2.2);
            }
            double env;
            if (i < down)
            {
                double u = (double)i / down;
                env = Math.Sin(Math.PI * 0.5 * Math.Min(1.0, u / 0.25)) * (0.55 + 0.45 * u) * (1.0 - 0.35 * Math.Max(0.0, (u - 0.8) / 0.2));
            }
            else
            {
                // The return: a softer, lower intake of air.
                double u = (double)(i - down) / (n - down);
                env = 0.28 * Math.Sin(Math.PI * u);
            }
            x[i] = (float)(bp.Process(noise[i]) * env);
        }

        // The rubber neck of the balloon chirps faintly as the air goes through.
        int squeakAt = Samples(0.06 * Jitter(rng, 0.1));
        int squeakLen = Samples(0.09);
        double phase = 0;
        double f0 = 330 * Jitter(rng, 0.04);
        for (int k = 0; k < squeakLen && squeakAt + k < n; k++)
        {
            double u = (double)k / squeakLen;
            double hz = f0 * (1.0 + 0.35 * u);
            phase += TwoPi * hz / SampleRate;
            double env = Math.Sin(Math.PI * u);
            env *= env;
            x[squeakAt + k] += (float)(0.10 * env * (Math.Sin(phase) + 0.25 * Math.Sin(2 * phase + 0.4)));
        }

        // A dull knock of the plunger at the bottom of the stroke.
        AddMode(x, down - Samples(0.004), 140 * Jitter(rng, 0.05), 0.10, 0.025);

        Filter(x, LowPass(5200), HighPass(90));
        FadeEdges(x, 0.004, 0.03);
        return NormalizePeak(x, 0.5);
    }

    /// <summary>
    /// A balloon bursting (about 0.45 s): a short bright crack of torn rubber over a low thump of
    /// released air, with a short soft tail as of a room, kept below full scale.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] BalloonPop(int seed)
    {
        var rng = new Random(seed);
        int n = Samples(0.45);
        var x = new float[n];
        int at = Samples(0.003);

        // The tear: a very short broadband burst, softened so it pops rather than clicks.
        Mix(x, NoiseBurst(rng, 0.0004, 0.004, LowPass(7500), HighPass(400)), 1.0, at);
        Mix(x, NoiseBurst(rng, 0.0008, 0.012, BandPass(1800, 0.8)), 0.55, at);

        // The air leaving at once: a low thump.
        int thump = Samples(0.05);
        double ph = 0;
        for (int k = 0; k < thump * 4 && at + k < n; k++)
        {
            double t = (double)k / SampleRate;
            double hz = 95 + 60 * Math.Exp(-t / 0.01);
            ph += TwoPi * hz / SampleRate;
            double env = (1 - Math.Exp(-t / 0.0015)) * Math.Exp(-t / 0.035);
            x[at + k] += (float)(0.55 * env * Math.Sin(ph));
        }

        // A short diffuse tail.
        var tail = FilteredNoise(rng, n, LowPass(2600), HighPass(200));
        var env2 = AttackDecay(n, 0.006, 0.07);
        Multiply(tail, env2);
        Mix(x, tail, 0.12, at);

        // Flaps of rubber snapping back.
        for (int i = 0; i < 3; i++)
        {
            int off = at + Samples(0.012 + 0.03 * rng.NextDouble());
            Mix(x, NoiseBurst(rng, 0.0003, 0.002, BandPass(2600 * Jitter(rng, 0.3), 1.2)), 0.18, off);
        }

        Filter(x, LowPass(9000));
        FadeEdges(x, 0.002, 0.06);
        return NormalizePeak(x, 0.7);
    }
}
