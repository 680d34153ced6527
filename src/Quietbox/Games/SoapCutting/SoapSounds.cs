using Quietbox.Platform;
using Quietbox.Shared;
using static Quietbox.Shared.Sounds.SynthKit;

namespace Quietbox.Games.SoapCutting;

/// <summary>The soap cutting's clips: short crunchy scrapes of a blade through soft soap, and a bright jingle for a finished level.</summary>
internal static class SoapSounds
{
    public static AudioClip Scrape1 => SoundBank.Get("SoapScrape1", () => Scrape(31, 0.070, 1.00));
    public static AudioClip Scrape2 => SoundBank.Get("SoapScrape2", () => Scrape(32, 0.062, 1.12));
    public static AudioClip Scrape3 => SoundBank.Get("SoapScrape3", () => Scrape(33, 0.078, 0.90));
    public static AudioClip Scrape4 => SoundBank.Get("SoapScrape4", () => Scrape(34, 0.066, 1.05));
    public static AudioClip Jingle => SoundBank.Get("SoapJingle", () => LevelJingle(35));

    /// <summary>
    /// A blade taking a piece off soft soap (60–80 ms): a soft, damp rub with a few tiny crumbly
    /// crackles in it and a dull low body, kept short so the next piece can be heard at once.
    /// </summary>
    public static float[] Scrape(int seed, double seconds, double pitch)
    {
        var rng = new System.Random(seed);
        var x = new float[Samples(seconds)];
        var n = x.Length;

        // The rub: band-limited noise that swells quickly and fades out with the stroke.
        var rub = FilteredNoise(rng, n, BandPass(2300 * pitch, 0.7), LowPass(6000));
        Multiply(rub, AttackDecay(n, 0.006, seconds * 0.45));
        Mix(x, rub, 0.55);

        // Crumbs: a few very short grainy ticks scattered through the stroke.
        var ticks = 5 + rng.Next(4);
        for (var i = 0; i < ticks; i++)
        {
            var at = Samples(0.004 + rng.NextDouble() * seconds * 0.7);
            var tick = NoiseBurst(rng, 0.0003, 0.0018 + rng.NextDouble() * 0.0015, BandPass((3200 + rng.NextDouble() * 1800) * pitch, 1.1), LowPass(7500));
            Mix(x, tick, 0.35 + rng.NextDouble() * 0.35, at);
        }

        // The bar's soft body answers with a dull thud under the blade.
        AddMode(x, Samples(0.003), 420 * pitch * Jitter(rng, 0.05), 0.18, 0.018);
        AddMode(x, Samples(0.003), 760 * pitch * Jitter(rng, 0.05), 0.08, 0.010);

        FadeEdges(x, 0.003, 0.02);
        return NormalizePeak(x, 0.5);
    }

    /// <summary>A bright, soft jingle (about 1.3 s): a rising arpeggio of small bells with a shimmer on top.</summary>
    public static float[] LevelJingle(int seed)
    {
        var rng = new System.Random(seed);
        var x = new float[Samples(1.35)];
        double[] notes = { 1046.5, 1318.5, 1568.0, 2093.0 };
        for (var i = 0; i < notes.Length; i++)
        {
            var at = Samples(0.11 * i);
            var f = notes[i] * Jitter(rng, 0.002);
            var last = i == notes.Length - 1;
            var decay = last ? 0.55 : 0.32;
            // A bell: the note, its octave and an inharmonic shimmer, each fading at its own rate.
            AddMode(x, at, f, 0.30, decay);
            AddMode(x, at, f * 2.0, 0.10, decay * 0.5);
            AddMode(x, at, f * 2.76, 0.05, decay * 0.3);
            Mix(x, NoiseBurst(rng, 0.0004, 0.004, BandPass(f * 3, 2.0)), 0.05, at);
        }
        // A soft chord under the last bell holds the end up.
        var chordAt = Samples(0.33);
        AddMode(x, chordAt, 523.25, 0.08, 0.6);
        AddMode(x, chordAt, 659.25, 0.06, 0.6);
        AddMode(x, chordAt, 783.99, 0.05, 0.6);
        FadeEdges(x, 0.002, 0.25);
        return NormalizePeak(x, 0.6);
    }
}
