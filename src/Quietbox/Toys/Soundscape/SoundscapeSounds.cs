using System.Diagnostics;
using System.Runtime.CompilerServices;
using Quietbox.Platform;
using Quietbox.Shared;
using Quietbox.Shared.Sounds;
using static Quietbox.Shared.Sounds.SynthKit;
using static Quietbox.Shared.Sounds.LoopKit;

namespace Quietbox.Toys.Soundscape;

/// <summary>
/// The mixer's ambient loops. Each is periodic by construction (see <see cref="LoopKit"/>) and has a
/// length of its own, 11 to 19 s, so the seams of a mix never line up. They are made on worker
/// threads as soon as the menu opens and kept for the process, so the mixer opens without waiting.
/// </summary>
internal static class SoundscapeSounds
{
    const int SampleRate = Shared.Sounds.SoundRecipes.SampleRate;

    /// <summary>
    /// The most any one loop may reach: the budgets of all loops add up to −1 dBFS, so every slider
    /// at full can never clip, however the loops line up.
    /// </summary>
    public static double PeakBudget => 0.88 / Loops.Length;

    /// <param name="Rms">loudness at full slider; the tonal, sparse and high sounds sit lower because the ear hears them sooner.</param>
    public sealed record Loop(string Name, string Title, string Picture, double Seconds, double Rms, Func<int, float[]> Make);

    /// <summary>The sounds in list order: clip name, row name, row picture, loop length, loudness, recipe.</summary>
    public static readonly Loop[] Loops =
    {
        new("AmbientRain", "Rain", "mix_rain", 13.0, 0.034, Rain),
        new("AmbientWind", "Wind", "mix_wind", 17.0, 0.032, Wind),
        new("AmbientWaves", "Waves", "mix_waves", 16.0, 0.029, Waves),
        new("AmbientStream", "Stream", "mix_stream", 14.0, 0.029, Stream),
        new("AmbientFire", "Fireplace", "mix_fire", 15.0, 0.025, Fire),
        new("AmbientCrickets", "Night crickets", "mix_crickets", 12.0, 0.0095, Crickets),
        new("AmbientBirds", "Birdsong", "mix_birds", 19.0, 0.018, Birds),
        new("AmbientThunder", "Distant thunder", "mix_thunder", 18.0, 0.034, Thunder),
    };

    static readonly object Gate = new();
    static Task<AudioClip[]>? making;

    /// <summary>Milliseconds from the start of synthesis until every loop was ready (0 until then).</summary>
    public static double MakeMilliseconds { get; private set; }

    /// <summary>Starts making every loop on worker threads; later calls do nothing.</summary>
    public static void Prepare()
    {
        lock (Gate)
        {
            if (making is not null) return;
            var clock = Stopwatch.StartNew();
            var parts = new Task<AudioClip>[Loops.Length];
            for (int i = 0; i < Loops.Length; i++)
            {
                var loop = Loops[i];
                parts[i] = Task.Run(() => SoundBank.Get(loop.Name, () => Finish(loop)));
            }
            making = Task.WhenAll(parts).ContinueWith(t =>
            {
                MakeMilliseconds = clock.Elapsed.TotalMilliseconds;
                return t.Result;
            }, TaskScheduler.Default);
        }
    }

    public static bool Ready => making is { IsCompletedSuccessfully: true };

    /// <summary>The loops in list order; waits only if they were asked for before <see cref="Prepare"/> finished.</summary>
    public static AudioClip[] Clips(Log? log = null)
    {
        Prepare();
        try
        {
            if (!Ready)
            {
                var waited = Stopwatch.StartNew();
                making!.Wait();
                log?.Write($"The soundscape loops were still being made; waited {waited.Elapsed.TotalMilliseconds:0} ms.");
            }
            return making!.Result;
        }
        catch (AggregateException ex)
        {
            // A broken recipe must not take the mixer down: its rows stay, silent.
            log?.Error($"Could not make the soundscape loops ({ex.InnerException?.Message}); the mixer plays silence.");
            var silent = new AudioClip[Loops.Length];
            for (int i = 0; i < silent.Length; i++) silent[i] = new AudioClip(Loops[i].Name, new float[SampleRate], SampleRate);
            return silent;
        }
    }

    static float[] Finish(Loop loop)
    {
        var x = NormalizeRms(loop.Make(Samples(loop.Seconds)), loop.Rms);
        SoftLimit(x, (float)PeakBudget);
        return x;
    }

    // ---- recipes: each takes the loop length in samples ----

    /// <summary>Steady rain: a soft hiss, a low patter on leaves and roofs, and countless small drops, a few of them close.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Rain(int n)
    {
        var rng = new Random(0x4A11);
        var x = Noise(rng, n, HighPass(500), LowPass(5200), LowPass(7000));
        Modulate(x, Drift(rng, n, 6, 2), 0.12);
        var body = Noise(rng, n, LowPass(900), HighPass(120));
        Modulate(body, Drift(rng, n, 5, 1), 0.2);
        Mix(x, body, 0.9);

        // Drops: short downward blips on surfaces near and far; many faint, some brighter.
        int drops = (int)(n / (double)SampleRate * 70);
        for (int d = 0; d < drops; d++)
        {
            double hz = 1400 + rng.NextDouble() * 3200;
            double amp = 0.05 + 0.6 * Math.Pow(rng.NextDouble(), 6);
            var blip = Blip(hz, 0.25 + rng.NextDouble() * 0.3, 0.0006, 0.004 + rng.NextDouble() * 0.008, 0.05);
            MixWrapped(x, blip, amp, rng.Next(n));
        }
        // Patter: tiny noise ticks, softened so they read as water, not clicks.
        for (int d = 0; d < drops / 2; d++)
        {
            var puff = NoiseBurst(rng, 0.0008, 0.0018, BandPass(2000 + rng.NextDouble() * 2500, 1.2));
            MixWrapped(x, puff, 0.15 + 0.4 * Math.Pow(rng.NextDouble(), 4), rng.Next(n));
        }
        return x;
    }

    /// <summary>Wind: broad noise whose colour and strength follow slow gusts, with a faint whistle at the strongest.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Wind(int n)
    {
        var rng = new Random(0x3173);
        var gust = Drift(rng, n, 7, 1, 1.2);
        var white = WhiteNoise(rng, n);
        var x = new float[n];
        var bp = BandPass(500, 0.7);
        var whistle = BandPass(1200, 9);
        var lp = LowPass(2400);
        // Two passes, so the band's state and its moving centre both wrap cleanly.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < n; i++)
            {
                double g = 0.5 + 0.5 * gust[i];
                if ((i & 31) == 0)
                {
                    bp.Change(Norm(260 + 700 * g), 0.7);
                    whistle.Change(Norm(900 + 800 * g), 9);
                }
                float w = white[i];
                float v = bp.Process(w) * (float)(0.35 + 0.9 * g) + whistle.Process(w) * (float)(0.25 * g * g * g);
                v = lp.Process(v);
                if (pass == 1) x[i] = v;
            }
        }
        var rumble = Noise(rng, n, LowPass(180), HighPass(35));
        Modulate(rumble, gust, 0.5);
        Mix(x, rumble, 1.4);
        return x;
    }

    /// <summary>Waves on a beach: three swells of different size break and wash back over a low surf.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Waves(int n)
    {
        var rng = new Random(0x5EA5);
        double seconds = (double)n / SampleRate;
        // Wave envelope: a slow swell, the break, and a long wash back.
        var env = new float[n];
        double[] starts = { 0.3, 5.9, 11.2 };
        double[] sizes = { 1.0, 0.7, 0.85 };
        for (int w = 0; w < starts.Length; w++)
        {
            double rise = 1.8 + rng.NextDouble() * 0.6, wash = 3.4 + rng.NextDouble() * 1.0;
            int len = Samples(rise + wash * 2.2);
            var e = new float[len];
            for (int i = 0; i < len; i++)
            {
                double t = (double)i / SampleRate;
                double up = t < rise ? Math.Pow(Math.Sin(0.5 * Math.PI * t / rise), 2.0) : 1.0;
                double down = t < rise ? 1.0 : Math.Exp(-(t - rise) / wash * 1.6);
                e[i] = (float)(up * down * sizes[w]);
            }
            FadeEdges(e, 0, 0.5);
            MixWrapped(env, e, 1.0, At(starts[w] * seconds / 16.0, n));
        }
        var white = WhiteNoise(rng, n);
        var x = new float[n];
        var lp = LowPass(400, 0.6);
        var hiss = HighPass(2500);
        var lp2 = LowPass(7000);
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < n; i++)
            {
                double e = env[i];
                if ((i & 31) == 0) lp.Change(Norm(350 + 2600 * e * e), 0.6);
                float w = white[i];
                float v = lp.Process(w) * (float)(0.25 + 1.1 * e) + hiss.Process(w) * (float)(0.22 * e * e);
                v = lp2.Process(v);
                if (pass == 1) x[i] = v;
            }
        }
        // The sea behind the beach: a steady low surf.
        var surf = Noise(rng, n, LowPass(220), HighPass(40));
        Modulate(surf, Drift(rng, n, 4, 1), 0.2);
        Mix(x, surf, 1.2);
        return x;
    }

    /// <summary>A stream over stones: a close babble of small rising bubbles over rushing water.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Stream(int n)
    {
        var rng = new Random(0x57EA);
        var x = Noise(rng, n, BandPass(1100, 0.6), LowPass(4500));
        Modulate(x, Drift(rng, n, 9, 3), 0.15);
        var gurgle = Noise(rng, n, LowPass(500), HighPass(90));
        Mix(x, gurgle, 0.6);
        // Bubbles rise in pitch as they close; clustered, as water runs in little bursts.
        var cluster = Drift(rng, n, 12, 4);
        int bubbles = (int)(n / (double)SampleRate * 110);
        for (int b = 0; b < bubbles; b++)
        {
            int at = rng.Next(n);
            double density = 0.5 + 0.5 * cluster[at];
            if (rng.NextDouble() > 0.35 + 0.65 * density) continue;
            double hz = 450 + Math.Pow(rng.NextDouble(), 1.6) * 1500;
            double amp = 0.08 + 0.35 * Math.Pow(rng.NextDouble(), 3);
            var blip = Blip(hz, 1.8 + rng.NextDouble() * 2.5, 0.002, 0.006 + rng.NextDouble() * 0.012, 0.06);
            MixWrapped(x, blip, amp, at);
        }
        return x;
    }

    /// <summary>A log fire: a low soft roar, a breath of hiss, sparse crackles and now and then a deeper pop.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Fire(int n)
    {
        var rng = new Random(0xF12E);
        var flame = Drift(rng, n, 10, 2);
        var x = Noise(rng, n, LowPass(320), LowPass(600), HighPass(45));
        Modulate(x, flame, 0.35);
        var hiss = Noise(rng, n, HighPass(2200), LowPass(6000));
        Modulate(hiss, flame, 0.5);
        Mix(x, hiss, 0.12);
        double seconds = (double)n / SampleRate;
        // Crackles come in little runs: sparks of wood splitting.
        int runs = (int)(seconds * 2.2);
        for (int r = 0; r < runs; r++)
        {
            int at = rng.Next(n);
            int count = 1 + rng.Next(5);
            for (int c = 0; c < count; c++)
            {
                var crack = NoiseBurst(rng, 0.0003, 0.0007 + rng.NextDouble() * 0.0012, BandPass(1800 + rng.NextDouble() * 3000, 1.0), LowPass(7000));
                MixWrapped(x, crack, 0.3 + 0.9 * Math.Pow(rng.NextDouble(), 2), at);
                at += Samples(0.015 + rng.NextDouble() * 0.09);
            }
        }
        // Pops: resin bursting, lower and rounder.
        int pops = (int)(seconds * 0.45);
        for (int p = 0; p < pops; p++)
        {
            var pop = NoiseBurst(rng, 0.0005, 0.004, BandPass(700 + rng.NextDouble() * 500, 1.4), LowPass(3000));
            MixWrapped(x, pop, 0.8 + 0.5 * rng.NextDouble(), rng.Next(n));
        }
        Tame(x, 0.6f * Peak(x));
        return x;
    }

    /// <summary>A summer night: a few crickets, each chirping at its own pitch and pace, over still, soft air.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Crickets(int n)
    {
        var rng = new Random(0xC1C7);
        double seconds = (double)n / SampleRate;
        var x = Noise(rng, n, LowPass(700), HighPass(80));
        NormalizePeak(x, 0.05);
        double[] carriers = { 4300, 4700, 5050, 3950, 4500 };
        double[] gains = { 1.0, 0.7, 0.5, 0.35, 0.25 };
        for (int c = 0; c < carriers.Length; c++)
        {
            // A chirp is a few quick pulses; each cricket repeats its chirp a whole number of times per loop.
            double interval = 0.55 + rng.NextDouble() * 0.45;
            int chirps = (int)Math.Round(seconds / interval);
            interval = seconds / chirps;
            int pulses = 3 + rng.Next(2);
            double pulseGap = 0.026 + rng.NextDouble() * 0.01;
            var swell = Drift(rng, n, 3, 1);
            double offset = rng.NextDouble() * interval;
            for (int k = 0; k < chirps; k++)
            {
                double t0 = offset + k * interval + (rng.NextDouble() - 0.5) * 0.04;
                int at0 = At(t0, n);
                double level = gains[c] * (0.6 + 0.4 * swell[at0]);
                for (int p = 0; p < pulses; p++)
                {
                    var pulse = Blip(carriers[c] * Jitter(rng, 0.004), 0.97, 0.003, 0.006, 0.018);
                    MixWrapped(x, pulse, level * (p == pulses - 1 ? 0.7 : 1.0), At(t0 + p * pulseGap, n));
                }
            }
        }
        return Circular(x, LowPass(8000));
    }

    /// <summary>Morning birds: a whistler, a quick trill, a soft two-note call and far-off chatter, each a few times per loop.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Birds(int n)
    {
        var rng = new Random(0xB12D);
        double seconds = (double)n / SampleRate;
        var x = Noise(rng, n, HighPass(1500), LowPass(5000));
        NormalizePeak(x, 0.03);
        var leaves = Drift(rng, n, 6, 2);
        Modulate(x, leaves, 0.5);

        double t = 0.4;
        int kind = 0;
        while (t < seconds - 0.3)
        {
            double near = 0.45 + 0.55 * rng.NextDouble();
            var phrase = kind switch
            {
                0 => Whistle(rng),
                1 => Trill(rng),
                2 => TwoNote(rng),
                _ => Chatter(rng),
            };
            if (near < 0.6) Filter(phrase, LowPass(3500));
            MixWrapped(x, phrase, near, At(t, n));
            t += 0.9 + rng.NextDouble() * 1.6;
            kind = (kind + 1 + rng.Next(3)) % 4;
        }
        return x;
    }

    static float[] Whistle(Random rng)
    {
        // Two to four slurred notes falling or rising, with a little vibrato.
        int notes = 2 + rng.Next(3);
        double f = 2400 + rng.NextDouble() * 1200;
        var parts = new List<float[]>();
        for (int i = 0; i < notes; i++)
        {
            double len = 0.12 + rng.NextDouble() * 0.14;
            double to = f * (rng.Next(2) == 0 ? 0.82 : 1.15);
            parts.Add(Tone(f, to, len, 7 + rng.NextDouble() * 6, 0.012));
            parts.Add(new float[Samples(0.04 + rng.NextDouble() * 0.05)]);
            f = to * Jitter(rng, 0.05);
        }
        return Concat(parts);
    }

    static float[] Trill(Random rng)
    {
        int count = 8 + rng.Next(8);
        double f = 3800 + rng.NextDouble() * 1200;
        var parts = new List<float[]>();
        for (int i = 0; i < count; i++)
        {
            parts.Add(Tone(f * 1.1, f * 0.85, 0.03, 0, 0.006));
            parts.Add(new float[Samples(0.022)]);
        }
        var y = Concat(parts);
        // The trill fades in and out as one gesture.
        var shape = new float[y.Length];
        for (int i = 0; i < y.Length; i++) shape[i] = (float)Math.Sin(Math.PI * i / y.Length);
        Multiply(y, shape);
        return y;
    }

    static float[] TwoNote(Random rng)
    {
        double f = 1700 + rng.NextDouble() * 600;
        var parts = new List<float[]>
        {
            Tone(f, f * 1.02, 0.22, 5, 0.03),
            new float[Samples(0.08)],
            Tone(f * 0.8, f * 0.78, 0.3, 5, 0.04),
        };
        return Concat(parts);
    }

    static float[] Chatter(Random rng)
    {
        int count = 3 + rng.Next(4);
        var parts = new List<float[]>();
        for (int i = 0; i < count; i++)
        {
            double f = 3000 + rng.NextDouble() * 2000;
            parts.Add(Tone(f, f * (0.7 + rng.NextDouble() * 0.6), 0.04 + rng.NextDouble() * 0.04, 0, 0.008));
            parts.Add(new float[Samples(0.03 + rng.NextDouble() * 0.08)]);
        }
        var y = Concat(parts);
        Filter(y, LowPass(4200));
        for (int i = 0; i < y.Length; i++) y[i] *= 0.6f;
        return y;
    }

    /// <summary>A gliding sine with a soft second harmonic and vibrato, shaped to start and end at zero.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] Tone(double fromHz, double toHz, double seconds, double vibratoHz, double edge)
    {
        int len = Samples(seconds);
        var y = new float[len];
        double phase = 0;
        for (int i = 0; i < len; i++)
        {
            double u = (double)i / len;
            double f = fromHz * Math.Pow(toHz / fromHz, u) * (1 + 0.02 * Math.Sin(TwoPi * vibratoHz * i / SampleRate));
            phase += TwoPi * f / SampleRate;
            y[i] = (float)(Math.Sin(phase) + 0.12 * Math.Sin(2 * phase));
        }
        FadeEdges(y, edge, edge * 1.5);
        return y;
    }

    static float[] Concat(List<float[]> parts)
    {
        int len = 0;
        foreach (var p in parts) len += p.Length;
        var y = new float[len];
        int o = 0;
        foreach (var p in parts) { Array.Copy(p, 0, y, o, p.Length); o += p.Length; }
        return y;
    }

    /// <summary>Distant thunder: a low grumble under faint far rain, with two long rolls of different weight.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Thunder(int n)
    {
        var rng = new Random(0x7D0D);
        double seconds = (double)n / SampleRate;
        var x = Noise(rng, n, LowPass(140), LowPass(200), HighPass(30));
        Modulate(x, Drift(rng, n, 5, 1), 0.4);
        var rain = Noise(rng, n, HighPass(900), LowPass(4500));
        Mix(x, rain, 0.10);

        double[] at = { 1.5, 10.0 };
        double[] weight = { 1.0, 0.65 };
        for (int r = 0; r < at.Length; r++)
        {
            double len = 5.5 + rng.NextDouble() * 1.5;
            int m = Samples(len);
            // A roll is a handful of overlapping grumbles, each a lowpassed swell.
            var env = new float[m];
            int grumbles = 4 + rng.Next(3);
            for (int g = 0; g < grumbles; g++)
            {
                double c = len * (0.08 + 0.6 * g / grumbles + 0.1 * rng.NextDouble());
                double w = 0.35 + rng.NextDouble() * 0.6;
                double h = Math.Exp(-1.1 * g / grumbles) * (0.6 + 0.4 * rng.NextDouble());
                for (int i = 0; i < m; i++)
                {
                    double t = (double)i / SampleRate;
                    double d = (t - c) / w;
                    env[i] += (float)(h * Math.Exp(-d * d));
                }
            }
            var roll = Filter(WhiteNoise(rng, m), LowPass(260, 0.8), LowPass(420), HighPass(28));
            var crackle = Filter(WhiteNoise(rng, m), BandPass(600, 0.9));
            for (int i = 0; i < m; i++) roll[i] = (roll[i] * 3.2f + crackle[i] * 0.25f * env[i]) * env[i];
            FadeEdges(roll, 0.3, 1.0);
            MixWrapped(x, roll, weight[r], At(at[r] * seconds / 18.0, n));
        }
        Tame(x, 0.45f * Peak(x));
        return Circular(x, LowPass(5000));
    }

    static float Peak(float[] x)
    {
        float m = 0;
        foreach (var v in x) m = Math.Max(m, Math.Abs(v));
        return m;
    }
}
