namespace Quietbox.Platform;

/// <summary>
/// Colours along a way from 0 to 1, blended linearly between stops; before the first stop and after
/// the last the end colours hold. Stops are sorted by time when given; times outside [0, 1] or not
/// finite are clamped. Immutable, so one gradient can be shared by many lines.
/// </summary>
public sealed class ColorGradient
{
    readonly GradientStop[] stops;

    public ColorGradient(params GradientStop[] stops)
    {
        var list = new List<GradientStop>(stops?.Length ?? 0);
        if (stops is not null)
            foreach (var s in stops)
                list.Add(new GradientStop(float.IsFinite(s.Time) ? Math.Clamp(s.Time, 0f, 1f) : 0f, s.Color));
        // Stable, so two stops at one time make a hard edge in the order given.
        this.stops = list.Select((s, i) => (s, i)).OrderBy(x => x.s.Time).ThenBy(x => x.i).Select(x => x.s).ToArray();
        if (this.stops.Length == 0) this.stops = new[] { new GradientStop(0f, Color.White) };
    }

    /// <summary>Evenly spaced colours from 0 to 1 (one colour is a plain colour).</summary>
    public static ColorGradient Even(params Color[] colors)
    {
        colors ??= Array.Empty<Color>();
        var stops = new GradientStop[colors.Length];
        for (var i = 0; i < colors.Length; i++) stops[i] = new GradientStop(colors.Length == 1 ? 0f : (float)i / (colors.Length - 1), colors[i]);
        return new ColorGradient(stops);
    }

    public IReadOnlyList<GradientStop> Stops => stops;

    public Color Evaluate(float t)
    {
        if (!float.IsFinite(t)) t = 0f;
        if (t <= stops[0].Time) return stops[0].Color;
        for (var i = 1; i < stops.Length; i++)
        {
            var b = stops[i];
            if (t > b.Time) continue;
            var a = stops[i - 1];
            var span = b.Time - a.Time;
            return span > 0f ? Color.Lerp(a.Color, b.Color, (t - a.Time) / span) : b.Color;
        }
        return stops[^1].Color;
    }
}
