using System.Numerics;
using Quietbox.Desktop;
using Xunit;

namespace Quietbox.Tests.Desktop;

/// <summary>Geometry of radial fills and the anti-aliased corner of rounded boxes.</summary>
public class DrawShapeTests
{
    static Vector2[] Outline(float amount)
    {
        var pts = new Vector2[6];
        var n = Quads.RadialOutline(amount, pts);
        return pts[..n];
    }

    [Fact]
    public void RadialFillSweepsClockwiseFromTwelveOClock()
    {
        Assert.Empty(Outline(0f));
        Assert.Empty(Outline(float.NaN));
        var quarter = Outline(0.25f);
        Assert.Equal(new[] { new Vector2(0.5f, 0f), new Vector2(1f, 0f) }, quarter[..2]);
        Assert.Equal(1f, quarter[2].X, 1e-5f);      // ends at 3 o'clock (y down)
        Assert.Equal(0.5f, quarter[2].Y, 1e-5f);
        var half = Outline(0.5f);
        Assert.Equal(new Vector2(0.5f, 1f), new Vector2(MathF.Round(half[^1].X, 4), MathF.Round(half[^1].Y, 4)));
        var full = Outline(1.5f);                  // clamped to a whole turn: all four corners, back to the top
        Assert.Equal(6, full.Length);
        Assert.Equal(0.5f, full[^1].X, 1e-5f);
        Assert.Equal(0f, full[^1].Y, 1e-5f);
        foreach (var p in full) Assert.True(p.X is >= 0f and <= 1f && p.Y is >= -1e-6f and <= 1f);
    }

    [Fact]
    public void CornerTextureIsOpaqueInsideTransparentAtTheCornerAndSymmetric()
    {
        const int r = 6;
        var size = 2 * r + 1;
        var px = Paint.CornerPixels(r);
        byte A(int x, int y) => px[(y * size + x) * 4 + 3];
        Assert.Equal(255, A(r, r));
        Assert.Equal(255, A(0, r));           // straight edge midpoints are full
        Assert.Equal(255, A(r, 0));
        Assert.Equal(0, A(0, 0));             // the corner is cut away
        Assert.InRange(A(1, 1), 0, 254);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                Assert.Equal(A(x, y), A(size - 1 - x, y));
                Assert.Equal(A(x, y), A(x, size - 1 - y));
                Assert.Equal(A(x, y), px[(y * size + x) * 4]); // premultiplied white
            }
    }
}
