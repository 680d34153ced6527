/*
 * Treats the triangles of LineStrip as plain geometry and compares them with answers found by
 * separate means. Build makes a strip from a list of points, Cover counts the triangles over a
 * point, and DistanceToPolyline says how far that point is from the ideal line. The two coverage
 * theories run these over a grid for the polylines in Shapes. The other tests read vertices
 * directly, for width and colour, mitres, perspective facing and unusable points.
 */
using System.Numerics;
using Quietbox.Desktop;
using Quietbox.Platform;
using Xunit;

namespace Quietbox.Tests.Desktop;

/// <summary>
/// Line strips checked by coverage: sample points in the line's plane and count how many triangles
/// hold each. A translucent line must never cover a point twice, and a round-joined, round-capped
/// line must cover exactly the points within half its width of the polyline.
/// </summary>
public class LineStripTests
{
    /// <summary>
    /// This view looks straight along +Z, so a line drawn at z = 0 gives a strip that stays in that
    /// plane and Cover can ignore z.
    /// </summary>
    static readonly Facing Front = new(new Vector3(0, 0, -10), Vector3.UnitZ, Vector3.UnitY, orthographic: true);

    /// <summary>
    /// The width runs from w0 to w1 and the colour from white to black. Leaving corner and cap at 0
    /// asks for mitred corners and no round ends; a null facing means Front.
    /// </summary>
    static LineStrip Build(Vector3[] points, float w0, float w1, bool loop = false, int corner = 0, int cap = 0, Facing? facing = null)
    {
        var s = new LineStrip();
        foreach (var p in points) s.Add(p);
        s.Build(w0, w1, Color.White, Color.Black, loop, corner, cap, facing ?? Front);
        return s;
    }

    static int Cover(ReadOnlySpan<LineVertex> tris, Vector2 p)
    {
        var n = 0;
        for (var i = 0; i < tris.Length; i += 3)
        {
            var a = tris[i].Position; var b = tris[i + 1].Position; var c = tris[i + 2].Position;
            // The sign tells which side of the edge u to v the point p lies on, and zero means on
            // its line.
            float E(Vector3 u, Vector3 v) => (v.X - u.X) * (p.Y - u.Y) - (v.Y - u.Y) * (p.X - u.X);
            var e0 = E(a, b); var e1 = E(b, c); var e2 = E(c, a);
            // A triangle squashed to a line has no inside, yet points along it could pass the sign
            // test below, so it is skipped.
            if (MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X)) < 1e-9f) continue;
            // Either sign will do as long as the three agree, so winding does not matter. Zero
            // counts as inside, so a point exactly on an edge shared by two triangles counts for
            // both.
            if ((e0 >= 0 && e1 >= 0 && e2 >= 0) || (e0 <= 0 && e1 <= 0 && e2 <= 0)) n++;
        }
        return n;
    }

    static float DistanceToPolyline(Vector2 p, Vector3[] pts, bool loop)
    {
        var best = float.MaxValue;
        // A loop has one more segment, from the last point back to the first; the modulo below
        // wraps to it.
        var segs = loop ? pts.Length : pts.Length - 1;
        for (var k = 0; k < segs; k++)
        {
            var a = new Vector2(pts[k].X, pts[k].Y); var b = new Vector2(pts[(k + 1) % pts.Length].X, pts[(k + 1) % pts.Length].Y);
            // Projects p on the segment and clamps to its ends, so beyond an end the distance is
            // to the end point, which matches a round cap. Neighbouring points must differ, or
            // this divides zero by zero.
            var t = Math.Clamp(Vector2.Dot(p - a, b - a) / Vector2.Dot(b - a, b - a), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + t * (b - a)));
        }
        return best;
    }

    /// <summary>
    /// The hairpin is the hard case: its legs start 0.4 apart and then meet, so strokes 0.3 wide
    /// run into each other near the corner and would cover points twice if simply laid down.
    /// </summary>
    public static TheoryData<string, Vector3[], bool> Shapes => new()
    {
        { "right angle", new Vector3[] { new(-1, 0, 0), new(0, 0, 0), new(0, 1, 0) }, false },
        { "zigzag", new Vector3[] { new(-2.2f, -1, 0), new(-1, 0.2f, 0), new(0, -1.2f, 0), new(1, 0.2f, 0), new(2.2f, -1, 0) }, false },
        { "sharp hairpin", new Vector3[] { new(0, 0, 0), new(2, 0, 0), new(0, 0.4f, 0) }, false },
        { "hexagon loop", Hexagon(), true },
    };

    /// <summary>
    /// Six corners at radius 2, 60 degrees apart. The first is not repeated at the end, because the
    /// loop flag closes the shape.
    /// </summary>
    static Vector3[] Hexagon()
    {
        var p = new Vector3[6];
        for (var i = 0; i < 6; i++) p[i] = new Vector3(MathF.Cos(i * MathF.Tau / 6) * 2f, MathF.Sin(i * MathF.Tau / 6) * 2f, 0);
        return p;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void RoundLineCoversItsStrokeExactlyOnce(string name, Vector3[] pts, bool loop)
    {
        const float w = 0.3f;
        var tris = Build(pts, w, w, loop, corner: 8, cap: 8).Triangles;
        for (var x = -2.6f; x <= 2.6f; x += 0.037f)
            for (var y = -2.6f; y <= 2.6f; y += 0.037f)
            {
                var p = new Vector2(x, y);
                var d = DistanceToPolyline(p, pts, loop);
                // With a half width of 0.15 this skips distances between 0.13 and 0.17. Nearer
                // points must be covered once, farther ones not at all.
                if (MathF.Abs(d - w / 2) < 0.02f) continue; // the polygonal rim of arcs
                var expected = d < w / 2 ? 1 : 0;
                Assert.True(expected == Cover(tris, p), $"{name}: point {p} at {d:F3} from the line is covered {Cover(tris, p)} times");
            }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void MitredLineNeverCoversAPointTwice(string name, Vector3[] pts, bool loop)
    {
        var tris = Build(pts, 0.3f, 0.3f, loop).Triangles;
        // An empty strip would pass the grid check below without testing anything.
        Assert.NotEqual(0, tris.Length);
        for (var x = -2.6f; x <= 2.6f; x += 0.041f)
            for (var y = -2.6f; y <= 2.6f; y += 0.041f)
                Assert.True(Cover(tris, new Vector2(x, y)) <= 1, $"{name}: ({x}, {y}) covered twice");
    }

    [Fact]
    public void WidthAndColourFollowTheDistanceAlongTheLine()
    {
        // Points at 0, 1 and 4 along x: the middle point is a quarter of the way.
        var tris = Build(new Vector3[] { new(0, 0, 0), new(1, 0, 0), new(4, 0, 0) }, 0.2f, 1f).Triangles;
        Assert.Equal(4 * 3, tris.Length);
        foreach (var v in tris)
        {
            // At x = 1, t is 0.25: the width is 0.2 + 0.8 × 0.25 = 0.4, so vertices lie 0.2 from
            // the line and red has dropped to 0.75.
            var t = v.Position.X / 4f;
            Assert.Equal(0.5f * (0.2f + 0.8f * t), MathF.Abs(v.Position.Y), 4);
            Assert.Equal(1f - t, v.Color.r, 4);
            Assert.Equal(0f, v.Position.Z);
        }
    }

    [Fact]
    public void SharpCornerIsMitredAndLoopsCloseWithoutCaps()
    {
        var square = new Vector3[] { new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0) };
        var tris = Build(square, 0.2f, 0.2f, loop: true, cap: 6).Triangles;
        Assert.Equal(4 * 2 * 3, tris.Length); // four quads, no caps on a loop
        foreach (var v in tris)
        {
            var toCorner = MathF.Min(MathF.Min(Vector3.Distance(v.Position, square[0]), Vector3.Distance(v.Position, square[1])),
                                     MathF.Min(Vector3.Distance(v.Position, square[2]), Vector3.Distance(v.Position, square[3])));
            // At a right angle the mitre goes 0.1 along both axes, so inner and outer vertices
            // alike lie 0.1 × √2 ≈ 0.141 from their corner.
            Assert.Equal(0.1f * MathF.Sqrt(2f), toCorner, 4);
        }
    }

    [Fact]
    public void PerspectiveStripIsSideOnToTheEyeAtEveryPoint()
    {
        var facing = new Facing(new Vector3(0, 0, -5), Vector3.UnitZ, Vector3.UnitY, orthographic: false);
        var pts = new Vector3[] { new(-3, 0, 10), new(3, 0, 2) };
        var tris = Build(pts, 0.4f, 0.4f, facing: facing).Triangles;
        var dir = Vector3.Normalize(pts[1] - pts[0]);
        // One vector to the eye serves both ends: moving along the line adds just a multiple of
        // dir, and the offsets are already checked to be perpendicular to that.
        var toEye = facing.Eye - (pts[0] + pts[1]) / 2f;
        foreach (var v in tris)
        {
            // The line is 10 long and the offset 0.2, so the nearer end is surely the one the
            // vertex belongs to.
            var nearest = Vector3.Distance(v.Position, pts[0]) < Vector3.Distance(v.Position, pts[1]) ? pts[0] : pts[1];
            var offset = v.Position - nearest;
            Assert.Equal(0.2f, offset.Length(), 4);
            Assert.Equal(0f, Vector3.Dot(offset, dir), 4);
            Assert.Equal(0f, Vector3.Dot(offset, toEye), 3);
        }
    }

    [Fact]
    public void RepeatedAndNonFinitePointsAreDroppedAndTooFewPointsDrawNothing()
    {
        Assert.Equal(0, Build(new Vector3[] { new(1, 1, 0), new(1, 1, 0), new(1, 1, 0) }, 0.2f, 0.2f, cap: 4).Triangles.Length);
        Assert.Equal(0, Build(new Vector3[] { new(1, 1, 0) }, 0.2f, 0.2f, loop: true).Triangles.Length);
        // Once the NaN point is gone, the third point repeats the first and goes too. What remains
        // is one segment, a quad of 6 vertices.
        var tris = Build(new Vector3[] { new(0, 0, 0), new(float.NaN, 0, 0), new(0, 0, 0), new(1, 0, 0) }, 0.2f, 0.2f).Triangles;
        Assert.Equal(6, tris.Length);
        foreach (var v in tris) Assert.True(float.IsFinite(v.Position.X) && float.IsFinite(v.Position.Y));
    }
}
