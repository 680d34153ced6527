using System.Runtime.CompilerServices;
using Quietbox.Platform;
using Quietbox.Shared;
using Quietbox.Shared.Sounds;
using static Quietbox.Shared.Sounds.SynthKit;

namespace Quietbox.Toys.LightSwitch;

/// <summary>The rocker switch's two snaps, synthesised once per process.</summary>
internal static class SwitchSounds
{
    const int SampleRate = Shared.Sounds.SoundRecipes.SampleRate;

    public static AudioClip Off => SoundBank.Get("SwitchOff", () => SwitchOff(13));
    public static AudioClip On => SoundBank.Get("SwitchOn", () => SwitchOn(14));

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
}
