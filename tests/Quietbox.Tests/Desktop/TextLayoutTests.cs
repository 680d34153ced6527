/*
 * Checks how TextLayout.Layout breaks a string into TextLine ranges and measures them. The fixed
 * glyph widths of Mono make each expected break easy to work out by hand. Most cases go through
 * Lines, which turns the ranges back into strings; the width and empty-text tests read the filled
 * list directly.
 */
using Quietbox.Desktop;
using Xunit;

namespace Quietbox.Tests.Desktop;

public class TextLayoutTests
{
    /// <summary>Every character 10 px wide at base size 10; 'W' is wider, to catch width bookkeeping.</summary>
    sealed class Mono : IGlyphMetrics
    {
        public int BaseSize => 10;
        public float Advance(char c) => c == 'W' ? 20f : 10f;
    }

    /// <summary>
    /// A TextLine holds only a start and a length into the text, so the pieces are cut out here for
    /// comparison.
    /// </summary>
    static string[] Lines(string text, float maxWidth, bool wrap = true, float fontPixels = 10f)
    {
        var lines = new List<TextLine>();
        TextLayout.Layout(text, new Mono(), fontPixels, maxWidth, wrap, lines);
        return lines.Select(l => text.Substring(l.Start, l.Length)).ToArray();
    }

    /// <summary>
    /// A line may fill the width exactly: "hello world" is 110 px and fits in 110. "WW WW" measures
    /// 90 px and must wrap at 50; counting W as 10 px would make it 50 and keep it whole.
    /// </summary>
    [Theory]
    [InlineData("hello world", 60f, new[] { "hello", "world" })]
    [InlineData("hello world", 110f, new[] { "hello world" })]
    [InlineData("a bb ccc dddd", 70f, new[] { "a bb", "ccc", "dddd" })]
    [InlineData("abcdefghij", 35f, new[] { "abc", "def", "ghi", "j" })]       // a word longer than the line is split
    [InlineData("one\ntwo three", 200f, new[] { "one", "two three" })]
    [InlineData("one\n\ntwo", 200f, new[] { "one", "", "two" })]
    [InlineData("WW WW", 50f, new[] { "WW", "WW" })]
    [InlineData("x", 1f, new[] { "x" })]                                       // never an empty first line
    public void WrapsAtSpacesAndNewlines(string text, float width, string[] expected) =>
        Assert.Equal(expected, Lines(text, width));

    [Fact]
    public void NoWrapKeepsLinesWholeButStillBreaksAtNewlines()
    {
        Assert.Equal(new[] { "hello world", "again" }, Lines("hello world\nagain", 20f, wrap: false));
        Assert.Equal(new[] { "hello world" }, Lines("hello world", 0f)); // an unsized rect does not wrap
    }

    [Fact]
    public void WidthsScaleWithFontSizeAndExcludeTheBreakingSpace()
    {
        var lines = new List<TextLine>();
        TextLayout.Layout("ab cd Wx", new Mono(), 20f, 100f, true, lines);
        // At 20 px every glyph is 20 wide (W 40): "ab cd" = 100, "Wx" = 60.
        Assert.Equal(2, lines.Count);
        // The break falls after "cd" because adding " Wx" would need 180 px. Counting the space at
        // the break would give 120 here.
        Assert.Equal(100f, lines[0].Width);
        Assert.Equal(60f, lines[1].Width);
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void EmptyTextGivesNoLines(string? text)
    {
        // The list starts with a leftover line, so the test also shows that Layout clears it when
        // there is no text.
        var lines = new List<TextLine> { new(0, 1, 1f) };
        TextLayout.Layout(text!, new Mono(), 10f, 100f, true, lines);
        Assert.Empty(lines);
    }
}
