using System.Numerics;
using Quietbox.Desktop;
using Xunit;

namespace Quietbox.Tests.Desktop;

/// <summary>Letterboxing, window-to-game pointer mapping and texture size steps.</summary>
public class ViewGeometryTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(ShakeVibrator.Amplitude, ShakeVibrator.Amplitude * 0.6f)]
    [InlineData(-ShakeVibrator.Amplitude, -ShakeVibrator.Amplitude * 0.6f)]
    [InlineData(-ShakeVibrator.Amplitude, ShakeVibrator.Amplitude)]
    [InlineData(40f, -40f)]                    // beyond the shake's reach: held at the margin
    public void AShakenViewShowsOnlyDrawnPixels(float dx, float dy)
    {
        foreach (var (w, h) in new[] { (540, 960), (1080, 1920), (91, 162) })
        {
            var r = DesktopHost.ShakeSource(new Vector2(dx, dy), w, h);
            var top = MathF.Min(r.Y, r.Y - r.Height);   // the height is negative: the texture is upside down
            Assert.True(r.X >= 0 && r.X + r.Width <= w && top >= 0 && top + MathF.Abs(r.Height) <= h, $"{w}x{h} shake ({dx}, {dy}): {r.X},{r.Y} {r.Width}x{r.Height}");
            if (dx == 0 && dy == 0) Assert.Equal((0f, 0f, (float)w, (float)-h), (r.X, r.Y, r.Width, r.Height));
        }
    }

    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]     // the default window is exactly the view
    [InlineData(800, 800, 175, 0, 450, 800)]   // too wide: bars left and right
    [InlineData(1000, 960, 230, 0, 540, 960)]
    [InlineData(540, 1200, 0, 120, 540, 960)]  // too tall: bars above and below
    [InlineData(1080, 1921, 0, 0, 1080, 1920)]
    [InlineData(3, 3, 1, 0, 1, 2)]             // tiny windows still give a drawable view
    public void FitsLargestNineBySixteenCentred(int ww, int wh, int x, int y, int w, int h)
    {
        var v = ViewRect.Fit(ww, wh);
        Assert.Equal(new ViewRect(x, y, w, h), v);
        Assert.True(v.X + v.Width <= ww && v.Y + v.Height <= wh);
    }

    [Theory]
    [InlineData(0, 960)]
    [InlineData(540, 0)]
    [InlineData(-5, 100)]
    public void MinimisedWindowGivesEmptyView(int ww, int wh) => Assert.True(ViewRect.Fit(ww, wh).IsEmpty);

    [Fact]
    public void WindowPointsMapToBottomLeftOriginAndClampToTheView()
    {
        var v = new ViewRect(175, 0, 450, 800);
        Assert.Equal(new Vector2(0, 800), v.ToScreen(new Vector2(175, 0)));      // top-left of the view
        Assert.Equal(new Vector2(450, 0), v.ToScreen(new Vector2(625, 800)));    // bottom-right
        Assert.Equal(new Vector2(225, 400), v.ToScreen(new Vector2(400, 400)));  // centre
        Assert.Equal(new Vector2(0, 800), v.ToScreen(new Vector2(10, -300)));    // dragged off the top-left
        Assert.Equal(new Vector2(450, 0), v.ToScreen(new Vector2(5000, 5000)));
        var nan = v.ToScreen(new Vector2(float.NaN, float.PositiveInfinity));
        Assert.True(float.IsFinite(nan.X) && float.IsFinite(nan.Y));
        Assert.False(v.Contains(new Vector2(100, 400)));                          // in the black bar
        Assert.True(v.Contains(new Vector2(400, 400)));
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(-3f, 0)]
    [InlineData(float.NaN, 0)]
    [InlineData(0.2f, 8)]
    [InlineData(8f, 8)]
    [InlineData(9f, 16)]
    [InlineData(64f, 64)]
    [InlineData(65f, 80)]
    [InlineData(128f, 128)]
    [InlineData(129f, 160)]
    [InlineData(1e9f, 4096)]
    [InlineData(float.PositiveInfinity, 4096)]
    public void TextureSizesRoundUpToSteps(float pixels, int expected) => Assert.Equal(expected, TextureSize.Bucket(pixels));

    [Fact]
    public void TextureSizeStepsNeverShrinkAndWasteLittle()
    {
        var distinct = new HashSet<int>();
        for (var n = 1; n <= TextureSize.Max; n++)
        {
            var b = TextureSize.Bucket(n);
            Assert.InRange(b, n, Math.Max(n + 7, (int)(n * 1.25f)));
            distinct.Add(b);
        }
        // A window dragged through every size reuses a few dozen textures per sprite, not thousands.
        Assert.InRange(distinct.Count, 1, 80);
    }
}
