using System.Runtime.CompilerServices;
using static Quietbox.Assets.Sounds.SynthKit;

namespace Quietbox.Assets.Sounds;

/// <summary>
/// Synthesised sound effects. Every method returns mono samples in [-1, 1] at <see cref="SampleRate"/>,
/// the same output for the same seed. <see cref="SpinnerWhirr"/> and <see cref="RotatorHum"/> are
/// seamless loops of exactly <see cref="LoopSeconds"/>; all others are one-shots that start and end at zero.
/// </summary>
public static class SoundRecipes
{
    public const int SampleRate = 44100;

    public const double LoopSeconds = 2.0;

    /// <summary>Soft, rounded woody tap for menu buttons (60 ms).</summary>
    public static float[] MenuClick(int seed) => Tap(seed, 0.060, 1.0, 0.60);

    /// <summary>Lower, gentler tap for the home button (70 ms).</summary>
    public static float[] HomeClick(int seed) => Tap(seed, 0.070, 0.70, 0.58);

    private static float[] Tap(int seed, double seconds, double pitch, double peak)
    {
        var rng = new Random(seed);
        var x = new float[Samples(seconds)];
        double p = pitch * Jitter(rng, 0.03);
        // Few, quickly damped, inharmonic modes read as a small hollow wooden/plastic body.
        AddMode(x, 0, 1400 * p, 1.00, 0.007 / Math.Sqrt(pitch));
        AddMode(x, 0, 620 * p, 0.65, 0.012 / Math.Sqrt(pitch));
        AddMode(x, 0, 2950 * p, 0.22, 0.003);
        // A felt-like contact puff: low-passed so the tap stays rounded rather than clicky.
        Mix(x, NoiseBurst(rng, 0.0004, 0.0012, LowPass(3200 * p), HighPass(300)), 0.35);
        Multiply(x, Rise(x.Length, 0, 0.0012));
        Filter(x, LowPass(5000));
        FadeEdges(x, 0.0003, 0.012);
        return NormalizePeak(x, peak);
    }

    /// <summary>Wall rocker switch turned off: a snap a little lower than <see cref="SwitchOn"/> (about 110 ms).</summary>
    public static float[] SwitchOff(int seed) => RockerSwitch(seed, 0.110, 0.86, 0.0100, 0.0060, 1.25);

    /// <summary>Wall rocker switch turned on: a sharp snap with a small plastic ring (about 100 ms).</summary>
    public static float[] SwitchOn(int seed) => RockerSwitch(seed, 0.100, 1.00, 0.0120, 0.0048, 1.00);

    private static float[] RockerSwitch(int seed, double seconds, double pitch, double snapAt, double bounceAfter, double thunk)
    {
        var rng = new Random(seed);
        var x = new float[Samples(seconds)];
        double p = pitch * Jitter(rng, 0.025);

        int snap = Samples(snapAt * Jitter(rng, 0.1));

        // The finger first pushes the rocker against its spring: a faint low rub growing into the snap.
        var rub = FilteredNoise(rng, snap, BandPass(700 * p, 0.8));
        Multiply(rub, Rise(rub.Length, 0, snapAt * 0.8));
        FadeEdges(rub, 0.0, 0.001);
        Mix(x, rub, 0.07);

        // Over-centre snap: very brief broadband burst, band-limited so it is crisp, not harsh.
        Mix(x, NoiseBurst(rng, 0.0002, 0.0006, BandPass(3800 * p, 0.9), LowPass(7000)), 1.0, snap);
        // The contact lands a few milliseconds later: a smaller second click.
        int bounce = snap + Samples(bounceAfter * Jitter(rng, 0.15));
        Mix(x, NoiseBurst(rng, 0.0002, 0.0005, BandPass(3000 * p, 1.0), LowPass(6500)), 0.38, bounce);

        // The rocker's plastic body rings briefly; the wall box adds a short low knock.
        AddMode(x, snap, 2150 * p, 0.30, 0.009);
        AddMode(x, snap, 3450 * p, 0.16, 0.0045);
        AddMode(x, snap, 1250 * p, 0.20, 0.013);
        AddMode(x, snap, 240 * p, 0.22 * thunk, 0.011);
        AddMode(x, bounce, 2150 * p * 1.02, 0.10, 0.006);

        FadeEdges(x, 0.002, 0.015);
        return NormalizePeak(x, 0.65);
    }

    /// <summary>
    /// Seamless 2.0 s loop of a fidget spinner's bearing whirr: airy hum, a three-lobe flutter and fine hiss.
    /// Meant to play looped with its volume following the spin speed.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] SpinnerWhirr()
    {
        var rng = new Random(0x5917);
        int n = Samples(LoopSeconds);
        int xfade = Samples(0.25);

        // Every periodic part is a multiple of 0.5 Hz, so each completes whole cycles in the loop.
        const double rotationHz = 6.0;
        const double lobeHz = 3.0 * rotationHz;

        // The three bands barely overlap, so one noise source can feed them all.
        var source = LoopNoiseSource(rng, n, xfade);
        var air = SeamlessNoiseLoop(source, n, xfade, BandPass(1150, 0.9), LowPass(3500));
        var tone = SeamlessNoiseLoop(source, n, xfade, BandPass(420, 6.0));
        var hiss = SeamlessNoiseLoop(source, n, xfade, HighPass(5500), LowPass(11000));

        var x = new float[n];
        var lobe = new SineOsc(lobeHz, -0.5 * Math.PI);
        var rotation = new SineOsc(rotationHz);
        var hum1 = new SineOsc(210.0);
        var hum2 = new SineOsc(420.0, 0.7);
        var hum3 = new SineOsc(630.0, 1.9);
        for (int i = 0; i < n; i++)
        {
            // Each lobe passing pushes a soft puff of air; one lobe is slightly heavier than the others.
            double puff = 0.5 + 0.5 * lobe.Next();
            double uneven = 1.0 + 0.08 * rotation.Next();
            double flutter = (0.55 + 0.45 * puff * puff) * uneven;

            double hum = 0.20 * hum1.Next() + 0.05 * hum2.Next() + 0.015 * hum3.Next();
            hum *= 1.0 - 0.12 * puff;

            x[i] = (float)(air[i] * 1.10 * flutter + tone[i] * 0.9 * (0.85 + 0.15 * puff) + hum + hiss[i] * 0.10 * (0.9 + 0.1 * puff));
        }
        return NormalizePeak(x, 0.55);
    }

    /// <summary>Seamless 2.0 s loop of a soft, slow little motor hum for a rotating decoration.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] RotatorHum()
    {
        var rng = new Random(0x2073);
        int n = Samples(LoopSeconds);
        int xfade = Samples(0.25);

        var source = LoopNoiseSource(rng, n, xfade);
        var rumble = SeamlessNoiseLoop(source, n, xfade, LowPass(260, 0.9), HighPass(60));
        var gear = SeamlessNoiseLoop(source, n, xfade, BandPass(900, 1.2), LowPass(2500));

        // A 95 Hz motor line and its harmonics (the harmonics carry it on small speakers),
        // with a 95.5 Hz partner beating slowly at 0.5 Hz, one beat per loop cycle.
        var h1 = new SineOsc(95.0);
        var beat = new SineOsc(95.5, 0.4);
        var h2 = new SineOsc(190.0, 1.1);
        var h3 = new SineOsc(285.0, 2.3);
        var h4 = new SineOsc(380.0, 0.6);
        var gearOsc = new SineOsc(4.0, -0.5 * Math.PI);
        var swayOsc = new SineOsc(0.5);
        var x = new float[n];
        for (int i = 0; i < n; i++)
        {
            double motor = 0.30 * h1.Next() + 0.12 * beat.Next() + 0.20 * h2.Next() + 0.08 * h3.Next() + 0.035 * h4.Next();
            // Gear teeth meshing four times a second: a faint, soft texture rather than distinct ticks.
            double g = 0.5 + 0.5 * gearOsc.Next();
            g *= g * g;
            double sway = 1.0 + 0.06 * swayOsc.Next();
            x[i] = (float)((motor + rumble[i] * 0.5 + gear[i] * 0.05 * g) * sway);
        }
        return NormalizePeak(x, 0.5);
    }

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

    /// <summary>Soft rising whoosh with a faint bright touch, for an ad panel opening (200 ms).</summary>
    public static float[] AdOpen(int seed)
    {
        var rng = new Random(seed);
        var x = Whoosh(rng, 0.200, 500, 2300, 0.62);
        int at = Samples(0.085);
        var chime = new float[x.Length];
        AddMode(chime, at, 880 * Jitter(rng, 0.01), 0.12, 0.05);
        AddMode(chime, at, 1320 * Jitter(rng, 0.01), 0.07, 0.035);
        Multiply(chime, Rise(x.Length, at, 0.004));
        Mix(x, chime, 1.0);
        FadeEdges(x, 0.003, 0.02);
        return NormalizePeak(x, 0.55);
    }

    /// <summary>Soft falling whoosh with a faint low touch, for an ad panel closing (200 ms).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] AdClose(int seed)
    {
        var rng = new Random(seed);
        var x = Whoosh(rng, 0.200, 2100, 450, 0.45);
        // A gently falling tone so closing reads as "settling down".
        int start = Samples(0.04);
        double phase = 0.0;
        double f0 = 740 * Jitter(rng, 0.01);
        for (int i = start; i < x.Length; i++)
        {
            double u = (double)(i - start) / (x.Length - start);
            phase += TwoPi * f0 * (1.0 - 0.22 * u) / SampleRate;
            double env = Math.Sin(Math.PI * Math.Min(1.0, u * 1.15)) * Math.Exp(-3.0 * u);
            x[i] += (float)(0.10 * env * Math.Sin(phase));
        }
        FadeEdges(x, 0.003, 0.02);
        return NormalizePeak(x, 0.52);
    }

    // Band-passed noise with its centre swept between two frequencies, swelling at `peakAt` (fraction of length).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Whoosh(Random rng, double seconds, double fromHz, double toHz, double peakAt)
    {
        int n = Samples(seconds);
        var x = WhiteNoise(rng, n);
        var bp = BandPass(fromHz, 1.6);
        const int block = 16;
        for (int i = 0; i < n; i++)
        {
            if (i % block == 0)
            {
                double u = (double)i / n;
                bp.Change(Norm(fromHz * Math.Pow(toHz / fromHz, u)), 1.6);
            }
            double v = (double)i / n;
            double env = v < peakAt ? Math.Sin(0.5 * Math.PI * v / peakAt) : Math.Cos(0.5 * Math.PI * (v - peakAt) / (1.0 - peakAt));
            x[i] = bp.Process(x[i]) * (float)(env * env);
        }
        return Filter(x, LowPass(5000));
    }

    /// <summary>Tiny soft "blip" for an info toast (120 ms).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Toast(int seed)
    {
        var rng = new Random(seed);
        int n = Samples(0.120);
        var x = new float[n];
        double f0 = 860 * Jitter(rng, 0.015);
        double phase = 0.0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / SampleRate;
            // A small upward glide makes the blip sound friendly rather than like an alert.
            double hz = f0 * (1.0 + 0.09 * (1.0 - Math.Exp(-t / 0.012)));
            phase += TwoPi * hz / SampleRate;
            x[i] = (float)(Math.Sin(phase) + 0.12 * Math.Sin(2 * phase) * Math.Exp(-t / 0.015));
        }
        Multiply(x, AttackDecay(n, 0.006, 0.028));
        FadeEdges(x, 0.0005, 0.02);
        return NormalizePeak(x, 0.55);
    }

    /// <summary>Gentle two-note bell, rising a fifth, for a welcome or consent-accepted moment (600 ms).</summary>
    public static float[] Chime(int seed)
    {
        var rng = new Random(seed);
        var x = new float[Samples(0.600)];
        Bell(x, 0, 659.26 * Jitter(rng, 0.003), 1.00, 0.22, rng);
        Bell(x, Samples(0.150), 987.77 * Jitter(rng, 0.003), 0.85, 0.19, rng);
        Filter(x, LowPass(6000));
        FadeEdges(x, 0.001, 0.12);
        return NormalizePeak(x, 0.6);
    }

    private static void Bell(float[] dst, int start, double hz, double amp, double decay, Random rng)
    {
        var note = new float[dst.Length];
        // A soft bar-like partial set; the slightly detuned twin of the fundamental gives a slow shimmer.
        AddMode(note, start, hz, amp, decay, rng.NextDouble());
        AddMode(note, start, hz * 1.0018, amp * 0.30, decay * 1.2, rng.NextDouble());
        AddMode(note, start, hz * 2.76, amp * 0.16, decay * 0.35, rng.NextDouble());
        AddMode(note, start, hz * 5.40, amp * 0.045, decay * 0.12, rng.NextDouble());
        // A soft mallet: a couple of milliseconds of rise removes the strike click.
        Multiply(note, Rise(dst.Length, start, 0.002));
        Mix(dst, note, 1.0);
    }

    /// <summary>Tiny bright tick for choosing a rating star (50 ms).</summary>
    public static float[] StarTap(int seed)
    {
        var rng = new Random(seed);
        var x = new float[Samples(0.050)];
        double p = Jitter(rng, 0.03);
        AddMode(x, 0, 3300 * p, 1.00, 0.004);
        AddMode(x, 0, 4750 * p, 0.45, 0.0025);
        AddMode(x, 0, 2200 * p, 0.35, 0.006);
        Mix(x, NoiseBurst(rng, 0.0002, 0.0005, HighPass(2000), LowPass(7000)), 0.3);
        Multiply(x, Rise(x.Length, 0, 0.0005));
        Filter(x, LowPass(7500));
        FadeEdges(x, 0.0002, 0.01);
        return NormalizePeak(x, 0.5);
    }
}
