using System.Numerics;

namespace Quietbox.Platform;

/// <summary>
/// A picture: SVG source text drawn by the host at on-screen size. <see cref="Width"/> and
/// <see cref="Height"/> are the SVG's own size (its viewBox); at <see cref="PixelsPerUnit"/> they
/// give the sprite's size in world units.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, string svg, float width, float height, float pixelsPerUnit = 100f, Vector2? pivot = null)
    {
        Name = name;
        Svg = svg;
        Width = width;
        Height = height;
        PixelsPerUnit = pixelsPerUnit;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
    }

    public string Name { get; }
    public string Svg { get; }
    public float Width { get; }
    public float Height { get; }
    public float PixelsPerUnit { get; }
    /// <summary>Point of the picture at the object's position, in [0, 1] from the bottom-left.</summary>
    public Vector2 Pivot { get; }
    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(Width / PixelsPerUnit, Height / PixelsPerUnit);
    /// <summary>Cache slot of the host's rasteriser.</summary>
    public object? HostCache { get; set; }

    /// <summary>Reads the width and height of an SVG's viewBox (or width/height attributes).</summary>
    public static Vector2 MeasureSvg(string svg)
    {
        var vb = Attr(svg, "viewBox");
        if (vb is not null)
        {
            var parts = vb.Split(new[] { ' ', ',' }, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 4 && float.TryParse(parts[2], System.Globalization.CultureInfo.InvariantCulture, out var w)
                && float.TryParse(parts[3], System.Globalization.CultureInfo.InvariantCulture, out var h) && w > 0 && h > 0)
                return new Vector2(w, h);
        }
        var ws = Attr(svg, "width"); var hs = Attr(svg, "height");
        if (float.TryParse(ws, System.Globalization.CultureInfo.InvariantCulture, out var w2) &&
            float.TryParse(hs, System.Globalization.CultureInfo.InvariantCulture, out var h2) && w2 > 0 && h2 > 0)
            return new Vector2(w2, h2);
        return new Vector2(100, 100);
    }

    static string? Attr(string svg, string name)
    {
        var svgStart = svg.IndexOf("<svg", StringComparison.Ordinal);
        if (svgStart < 0) return null;
        var end = svg.IndexOf('>', svgStart);
        var head = end > 0 ? svg[svgStart..end] : svg[svgStart..];
        var key = " " + name + "=\"";
        var i = head.IndexOf(key, StringComparison.Ordinal);
        if (i < 0) return null;
        i += key.Length;
        var j = head.IndexOf('"', i);
        return j > i ? head[i..j] : null;
    }

    public static Sprite FromSvg(string name, string svg, float pixelsPerUnit = 100f, Vector2? pivot = null)
    {
        var size = MeasureSvg(svg);
        return new Sprite(name, svg, size.X, size.Y, pixelsPerUnit, pivot);
    }
}
