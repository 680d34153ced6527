namespace Quietbox.Desktop;

/// <summary>Advance widths of a font's glyphs at its base size.</summary>
internal interface IGlyphMetrics
{
    int BaseSize { get; }
    float Advance(char c);
}

/// <summary>One laid-out line: a span of the source text and its width in pixels.</summary>
internal readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>Word wrap into a reused line list, so laying out text every frame allocates nothing.</summary>
internal static class TextLayout
{
    /// <summary>
    /// Breaks at newlines and, when <paramref name="wrap"/> is set, at the last space that keeps a
    /// line within <paramref name="maxWidth"/>; a word longer than a line is split between characters.
    /// The space a line breaks at belongs to neither line.
    /// </summary>
    public static void Layout(string text, IGlyphMetrics metrics, float fontPixels, float maxWidth, bool wrap, List<TextLine> lines)
    {
        lines.Clear();
        if (string.IsNullOrEmpty(text) || !(fontPixels > 0f)) return;
        var scale = fontPixels / Math.Max(1, metrics.BaseSize);
        if (!(maxWidth > 0f)) wrap = false;
        var start = 0;
        var width = 0f;
        var lastSpace = -1;
        var widthBeforeSpace = 0f;
        var widthAfterSpace = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '\n')
            {
                lines.Add(new TextLine(start, i - start, width));
                start = i + 1;
                width = 0f;
                lastSpace = -1;
                continue;
            }
            var advance = c < ' ' ? 0f : metrics.Advance(c) * scale;
            if (wrap && c != ' ' && width + advance > maxWidth && i > start)
            {
                if (lastSpace >= start)
                {
                    lines.Add(new TextLine(start, lastSpace - start, widthBeforeSpace));
                    start = lastSpace + 1;
                    width -= widthAfterSpace;
                }
                else
                {
                    lines.Add(new TextLine(start, i - start, width));
                    start = i;
                    width = 0f;
                }
                lastSpace = -1;
            }
            if (c == ' ')
            {
                lastSpace = i;
                widthBeforeSpace = width;
                width += advance;
                widthAfterSpace = width;
            }
            else width += advance;
        }
        lines.Add(new TextLine(start, text.Length - start, width));
    }
}
