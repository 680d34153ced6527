/*
 * Wraps a string and draws it glyph by glyph, aligned as one block in a rectangle. Draw picks a
 * face, has TextLayout refill the shared line list, sets the block's top from the vertical
 * alignment and each line's left from that line's width, then walks a pen along its characters.
 * Because the list is reused, calls must not overlap. The rectangle only wraps and places text: a
 * block taller than it is still drawn in full.
 */
using System.Numerics;
using Quietbox.Platform;

namespace Quietbox.Desktop;

/// <summary>Draws wrapped, aligned text into a pixel rectangle (origin top-left, y down) with the loaded faces.</summary>
internal sealed class TextPainter : IDisposable
{
    readonly List<TextLine> lines = new(16);

    /// <summary>
    /// Takes ownership of both faces, which Dispose releases.
    /// </summary>
    public TextPainter(FontFace regular, FontFace bold)
    {
        Regular = regular;
        Bold = bold;
    }

    public FontFace Regular { get; }
    public FontFace Bold { get; }

    public void Draw(string? text, float x, float y, float w, float h, float fontPixels, Quietbox.Platform.Color color,
        TextAlign align, bool bold, bool wrap, float lineSpacing)
    {
        // The negated comparison also turns away a NaN size.
        if (string.IsNullOrEmpty(text) || !(fontPixels > 0.5f) || color.a <= 0f) return;
        var face = bold ? Bold : Regular;
        TextLayout.Layout(text, face, fontPixels, w, wrap, lines);
        if (lines.Count == 0) return;
        // A zero, negative or non-finite spacing becomes 1, so lines can't collapse or stack
        // upwards.
        var spacing = float.IsFinite(lineSpacing) && lineSpacing > 0f ? lineSpacing : 1f;
        var lineHeight = fontPixels * spacing;
        // The last line adds only its font size: three lines at 20 px with spacing 1.5 give 2 * 30
        // + 20 = 80, so centring in a height of 100 starts 10 below y.
        var blockHeight = (lines.Count - 1) * lineHeight + fontPixels;
        var top = Vertical(align) switch
        {
            0 => y,
            1 => y + (h - blockHeight) * 0.5f,
            _ => y + h - blockHeight,
        };
        var horizontal = Horizontal(align);
        var tint = Paint.Premultiplied(color);
        var scale = fontPixels / face.BaseSize;
        for (var li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            var left = horizontal switch
            {
                0 => x,
                1 => x + (w - line.Width) * 0.5f,
                _ => x + w - line.Width,
            };
            // Whole pixels keep glyph edges crisp.
            var pen = new Vector2(MathF.Round(left), MathF.Round(top + li * lineHeight));
            for (var i = line.Start; i < line.Start + line.Length; i++)
            {
                var c = text[i];
                face.DrawChar(c, pen, fontPixels, tint);
                // Only the line's start is rounded; advances stay fractional so rounding errors
                // don't add up along the line.
                pen.X += face.Advance(c) * scale;
            }
        }
    }

    /// <summary>0 left, 1 centre, 2 right.</summary>
    static int Horizontal(TextAlign a) => a switch
    {
        TextAlign.TopLeft or TextAlign.Left or TextAlign.BottomLeft => 0,
        TextAlign.Top or TextAlign.Center or TextAlign.Bottom => 1,
        _ => 2,
    };

    /// <summary>0 top, 1 middle, 2 bottom.</summary>
    static int Vertical(TextAlign a) => a switch
    {
        TextAlign.TopLeft or TextAlign.Top or TextAlign.TopRight => 0,
        TextAlign.Left or TextAlign.Center or TextAlign.Right => 1,
        _ => 2,
    };

    public void Dispose()
    {
        Regular.Dispose();
        // One face may serve as both weights and must then be disposed only once.
        if (!ReferenceEquals(Bold, Regular)) Bold.Dispose();
    }
}
