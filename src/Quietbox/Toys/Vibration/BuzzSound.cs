using System.Runtime.CompilerServices;
using Quietbox.Platform;
using Quietbox.Shared;
using Quietbox.Shared.Sounds;
using static Quietbox.Shared.Sounds.SynthKit;

namespace Quietbox.Toys.Vibration;

/// <summary>The buzz of a phone vibrating on a desk, synthesised once per process.</summary>
internal static class BuzzSound
{
    const int SampleRate = Shared.Sounds.SoundRecipes.SampleRate;

    public static AudioClip Clip => SoundBank.Get("Buzz", () => Buzz(15));

    /// <summary>A phone vibrating on a desk: low ~165 Hz rumble with a slightly rattly envelope (300 ms).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Buzz(int seed)
    {
        var rng = new Random(seed);
        int n = Samples(0.300);
        var x = new float[n];
        var rattleGate = new float[n];

        double target = 165.0 * Jitter(rng, 0.03);
        int spinDown = n - Samples(0.045);
        double phase = 0.0;
        // The phone hops on the desk a few dozen times a second, which roughens the loudness.
        double hopPhase = rng.NextDouble() * TwoPi;
        double hopHz = 27.0 * Jitter(rng, 0.1);
        // Slow, irregular loudness steps: the phone shifts on the desk while it shakes.
        double wobble = 1.0, wobbleTarget = 1.0;
        int nextStep = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / SampleRate;
            // The eccentric-mass motor spins up at the start and sags as power is cut.
            double hz = target * (1.0 - 0.25 * Math.Exp(-t / 0.025));
            if (i > spinDown)
            {
                hz *= 1.0 - 0.18 * (i - spinDown) / (double)(n - spinDown);
            }
            phase += TwoPi * hz / SampleRate;
            hopPhase += TwoPi * hopHz / SampleRate;
            if (i >= nextStep)
            {
                wobbleTarget = Jitter(rng, 0.25);
                nextStep = i + Samples(0.015 + 0.02 * rng.NextDouble());
            }
            wobble += (wobbleTarget - wobble) * 0.006;
            double hop = 1.0 - 0.22 * (0.5 + 0.5 * Math.Sin(hopPhase));
            double level = wobble * hop;
            double s = Math.Sin(phase) + 0.30 * Math.Sin(2 * phase + 0.5) + 0.12 * Math.Sin(3 * phase + 1.3);
            x[i] = (float)(s * level);
            // The rattle happens near the top of each shake, when the phone knocks the desk.
            double top = Math.Max(0.0, Math.Sin(phase - 0.3));
            rattleGate[i] = (float)(top * top * top * level * (2.0 - hop));
        }
        SoftClip(x, 1.6);

        var rattle = FilteredNoise(rng, n, BandPass(1300, 1.5), LowPass(2600));
        Multiply(rattle, rattleGate);
        Mix(x, rattle, 1.4);

        var env = Rise(n, 0, 0.015);
        for (int i = spinDown; i < n; i++)
        {
            env[i] *= (float)Math.Exp(-(i - spinDown) / (0.012 * SampleRate));
        }
        Multiply(x, env);
        Filter(x, LowPass(3000), HighPass(70));
        FadeEdges(x, 0.002, 0.008);
        return NormalizePeak(x, 0.55);
    }
}
