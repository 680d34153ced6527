using System.Runtime.CompilerServices;
using Quietbox.Platform;
using Quietbox.Shared;
using Quietbox.Shared.Sounds;
using static Quietbox.Shared.Sounds.SynthKit;

namespace Quietbox.Toys.FidgetSpinner;

/// <summary>The spinner scene's loops, synthesised once per process. Both are seamless loops of exactly <see cref="LoopSeconds"/>.</summary>
internal static class SpinnerSounds
{
    const int SampleRate = Shared.Sounds.SoundRecipes.SampleRate;

    public const double LoopSeconds = 2.0;

    public static AudioClip Whirr => SoundBank.Get("SpinnerWhirr", SpinnerWhirr);
    public static AudioClip Hum => SoundBank.Get("RotatorHum", RotatorHum);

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
}
