using System.Runtime.CompilerServices;
using Quietbox.Platform;
using Quietbox.Shared;
using static Quietbox.Shared.Sounds.SynthKit;

namespace Quietbox.Toys.SmashingPhones;

/// <summary>The phone screen's crack, synthesised once per process.</summary>
internal static class SmashSounds
{
    public static AudioClip Crack => SoundBank.Get("PhoneCrack", () => ScreenCrack(71));

    /// <summary>
    /// A hammer cracking a phone's glass (about 0.9 s): a sharp broadband snap over a dull knock of
    /// the body on the desk, a quick crackle of the glass splitting, then a scatter of small glassy
    /// tinkles as the shards settle.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] ScreenCrack(int seed)
    {
        var rng = new Random(seed);
        var x = new float[Samples(0.9)];
        int hit = Samples(0.004);

        // The snap: very short, bright, band-limited so it is sharp without a harsh top.
        Mix(x, NoiseBurst(rng, 0.0003, 0.0018, HighPass(900), LowPass(9000)), 1.0, hit);
        Mix(x, NoiseBurst(rng, 0.0002, 0.0009, BandPass(4200, 1.2)), 0.6, hit + Samples(0.0015));
        // The knock of the phone's body against the desk under the blow.
        AddMode(x, hit, 118, 0.42, 0.030);
        AddMode(x, hit, 265, 0.20, 0.018);
        Mix(x, NoiseBurst(rng, 0.001, 0.012, LowPass(700)), 0.35, hit);

        // The split running through the glass: a dense run of tiny clicks, thinning out.
        var at = hit + Samples(0.003);
        for (var i = 0; i < 46; i++)
        {
            at += Samples(0.0012 + 0.0009 * i * rng.NextDouble());
            if (at >= x.Length) break;
            var gain = 0.45 * Math.Exp(-i / 18.0) * Jitter(rng, 0.4);
            Mix(x, NoiseBurst(rng, 0.0001, 0.0004, BandPass(3000 + 4000 * rng.NextDouble(), 2.0)), gain, at);
        }

        // Shards settling: little glassy pings, bright and inharmonic, scattered and fading.
        var ping = hit + Samples(0.03);
        for (var i = 0; i < 16; i++)
        {
            ping += Samples(0.012 + 0.05 * rng.NextDouble() * (1.0 + i / 6.0));
            if (ping >= x.Length - Samples(0.1)) break;
            var level = 0.16 * Math.Exp(-i / 7.0) * Jitter(rng, 0.35);
            var f0 = 2600 + 3400 * rng.NextDouble();
            AddMode(x, ping, f0, level, 0.035 + 0.04 * rng.NextDouble(), rng.NextDouble() * 6.28);
            AddMode(x, ping, f0 * 1.53, level * 0.55, 0.022, rng.NextDouble() * 6.28);
            AddMode(x, ping, f0 * 2.21, level * 0.3, 0.015, rng.NextDouble() * 6.28);
            Mix(x, NoiseBurst(rng, 0.0001, 0.0003, BandPass(f0 * 1.2, 1.5)), level * 0.8, ping);
        }

        Filter(x, HighPass(60));
        FadeEdges(x, 0.001, 0.06);
        return NormalizePeak(x, 0.7);
    }
}
