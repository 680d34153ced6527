namespace Quietbox.Toys.Breath;

/// <summary>
/// One way of breathing: how long each of its four phases lasts (in, hold full, out, hold empty;
/// a phase of 0 s is skipped) and the size the circle rests at when empty. The first pattern is the
/// circle's own ten-second breath; the others are the well-known paced patterns.
/// </summary>
public sealed class BreathPattern
{
    public BreathPattern(string key, string label, double inSeconds, double holdFull, double outSeconds, double holdEmpty, float rest)
    {
        Key = key;
        Label = label;
        phases = [inSeconds, holdFull, outSeconds, holdEmpty];
        Rest = rest;
        Period = inSeconds + holdFull + outSeconds + holdEmpty;
    }

    readonly double[] phases;

    /// <summary>The name stored in the settings.</summary>
    public string Key { get; }
    /// <summary>The caption of its button.</summary>
    public string Label { get; }
    /// <summary>The circle's size when empty (0 for the ten-second breath, which starts from nothing).</summary>
    public float Rest { get; }
    /// <summary>Seconds of one whole breath.</summary>
    public double Period { get; }

    /// <summary>The largest size of the circle, reached at the top of every in-breath.</summary>
    public const float Full = 5f;
    /// <summary>How much a held circle swells and settles, a soft sign that the breath is held, not stopped.</summary>
    public const float HoldPulse = 0.06f;

    public double Seconds(BreathPhase phase) => phases[(int)phase];

    /// <summary>The circle's own ten-second breath: in for five, out for five.</summary>
    public static readonly BreathPattern Even = new("even", "5 · 5", 5, 0, 5, 0, 0f);
    public static readonly BreathPattern Box = new("box", "Box", 4, 4, 4, 4, 1f);
    public static readonly BreathPattern FourSevenEight = new("478", "4-7-8", 4, 7, 8, 0, 1f);
    public static readonly BreathPattern Resonant = new("resonant", "Resonant", 5.5, 0, 5.5, 0, 1f);

    public static readonly BreathPattern[] All = [Even, Box, FourSevenEight, Resonant];

    /// <summary>The pattern stored under <paramref name="key"/>; the ten-second breath for anything else.</summary>
    public static BreathPattern ByKey(string? key)
    {
        foreach (var p in All)
            if (p.Key == key) return p;
        return Even;
    }

    /// <summary>Where app time <paramref name="t"/> falls: the phase, the seconds into it, and the circle's size.</summary>
    public BreathMoment At(double t)
    {
        var m = t % Period;
        if (m < 0) m += Period;
        var start = t - m;
        for (var i = 0; i < 4; i++)
        {
            var len = phases[i];
            if (len <= 0 || m >= len) { m -= Math.Max(0, len); start += Math.Max(0, len); continue; }
            var phase = (BreathPhase)i;
            return new BreathMoment(phase, m, len, start, SizeIn(phase, m, len, t));
        }
        // Only rounding lands here, at the very end of the breath: the start of the next one.
        return new BreathMoment(BreathPhase.In, 0, phases[0], t, Rest);
    }

    float SizeIn(BreathPhase phase, double u, double len, double t)
    {
        // The ten-second breath keeps its exact triangle, 5 − |(t mod 10) − 5|.
        if (ReferenceEquals(this, Even)) return MoveScaleCircle.Size(t);
        var f = (float)(u / len);
        var pulse = HoldPulse * (float)(0.5 - 0.5 * Math.Cos(2 * Math.PI * u / Math.Max(len, 1e-6) * Math.Max(1, Math.Round(len / 2))));
        return phase switch
        {
            BreathPhase.In => Rest + (Full - Rest) * f,
            BreathPhase.HoldFull => Full + pulse,
            BreathPhase.Out => Full - (Full - Rest) * f,
            _ => Rest + pulse,
        };
    }
}

/// <summary>The four phases of a breath, in their order.</summary>
public enum BreathPhase { In, HoldFull, Out, HoldEmpty }

/// <summary>One instant of a breath: its phase, the seconds into it and its length, when it began, and the circle's size.</summary>
public readonly record struct BreathMoment(BreathPhase Phase, double Into, double Length, double PhaseStart, float Size)
{
    public bool Holding => Phase is BreathPhase.HoldFull or BreathPhase.HoldEmpty;
}
