/*
 * Checks the built-in mesh shapes and the upkeep of normals, bounds and version numbers. Triangles
 * are read as index triples, and most geometry tests compare the cross product of two sides, or
 * the normals made from it, with the direction the surface should face. Vertices may be edited in
 * place, but the version and the derived data follow only when MarkModified and the Recalculate
 * methods are called. Other tests give a broken mesh to a renderer and follow a posed object's
 * world bounds.
 */
using System.Numerics;
using Quietbox.Platform;
using Xunit;

namespace Quietbox.Tests.Platform;

public class MeshTests
{
    /// <summary>
    /// Expected vertex and triangle counts, written as products that follow the layout. The
    /// 16-segment sphere has 9 rows of 17 vertices. Its 8 bands would give 256 triangles, but the
    /// two at the poles need only one per segment, which leaves 224.
    /// </summary>
    public static TheoryData<string, int, int> Builders => new()
    {
        { "cube", 24, 12 },
        { "sphere", 9 * 17, 2 * 16 * 7 },
        { "quad", 4, 2 },
        { "cylinder", 2 * 13 + 2 * 14, 4 * 12 },
        { "icosphere", 2562, 5120 },
        { "rounded box", 6 * 8 * 8, 6 * 7 * 7 * 2 },
    };

    /// <summary>
    /// The cylinder is the default case, so a new kind added to Builders needs its own arm here or
    /// it would be tested as a cylinder.
    /// </summary>
    static Mesh Build(string kind) => kind switch
    {
        "cube" => Mesh.Cube(2f),
        "sphere" => Mesh.Sphere(1.5f, 16),
        "quad" => Mesh.Quad(2f, 3f),
        "icosphere" => Mesh.IcoSphere(1f),
        "rounded box" => Mesh.RoundedBox(new Vector3(2f, 1f, 0.6f), 0.2f, 3),
        _ => Mesh.Cylinder(0.5f, 2f, 12),
    };

    [Theory, MemberData(nameof(Builders))]
    public void BuildersHaveTheirCountsAndOutwardUnitNormalsThatMatchTheWinding(string kind, int vertices, int triangles)
    {
        var m = Build(kind);
        Assert.Null(m.Problem());
        Assert.Equal(vertices, m.VertexCount);
        Assert.Equal(triangles, m.TriangleCount);
        Assert.Equal(vertices, m.UVs.Length);

        var center = m.Bounds.Center;
        for (var i = 0; i < m.Triangles.Length; i += 3)
        {
            Vector3 a = m.Vertices[m.Triangles[i]], b = m.Vertices[m.Triangles[i + 1]], c = m.Vertices[m.Triangles[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            // The length is twice the triangle's area. Near zero the cross product has no usable
            // direction, and the winding check below would mean nothing.
            Assert.True(face.Length() > 1e-6f, $"{kind}: degenerate triangle {i / 3}");
            // Convex shapes: every face points away from the centre (the quad faces the camera at −z).
            var outward = kind == "quad" ? -Vector3.UnitZ : (a + b + c) / 3f - center;
            Assert.True(Vector3.Dot(face, outward) > 0f, $"{kind}: triangle {i / 3} is wound inward");
        }
        // Copied first, so that the recalculation cannot overwrite the normals it is compared
        // with.
        var given = (Vector3[])m.Normals.Clone();
        foreach (var n in given) Assert.Equal(1f, n.Length(), 4);
        m.RecalculateNormals();
        // A vertex that no triangle uses has no faces to give it a normal, so it is left out of
        // the comparison.
        var used = new HashSet<int>(m.Triangles);
        for (var i = 0; i < given.Length; i++)
            if (used.Contains(i)) Assert.True(Vector3.Dot(given[i], m.Normals[i]) > 0.5f, $"{kind}: normal {i} disagrees with its triangles");
    }

    [Fact]
    public void BoundsAndNormalsFollowWrittenBackVerticesAndEveryChangeBumpsTheVersion()
    {
        var m = Mesh.Quad(2f, 2f);
        Assert.Equal(new Vector3(2f, 2f, 0f), m.Bounds.Size);
        var v0 = m.Version;

        // Write-back in place: only MarkModified tells the host.
        m.Vertices[2] = new Vector3(1f, 1f, -2f);
        // Writing to an array element goes past the mesh, so the version stays the same until
        // MarkModified is called.
        Assert.Equal(v0, m.Version);
        m.MarkModified();
        Assert.Equal(v0 + 1, m.Version);
        m.RecalculateBounds();
        // One corner now lies at z = -2 and the others at 0, so the centre moves to z = -1.
        Assert.Equal(new Vector3(0f, 0f, -1f), m.Bounds.Center);
        m.RecalculateNormals();
        Assert.True(m.Version > v0 + 1);
        Assert.All(m.Normals, n => Assert.Equal(1f, n.Length(), 4));

        var before = m.Version;
        // Two indices do not make a triangle, yet assigning the array still raises the version.
        m.Triangles = new[] { 0, 1 };
        Assert.True(m.Version > before);
    }

    [Fact]
    public void ABrokenMeshIsReportedOnceByItsRendererAndNormalsSurviveBadIndices()
    {
        var broken = new Mesh { Name = "Bad", Vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY }, Triangles = new[] { 0, 1, 7 } };
        // Index 7 points past the three vertices. The call must not throw, and with no usable
        // triangle each normal falls back to straight up.
        broken.RecalculateNormals();
        Assert.All(broken.Normals, n => Assert.Equal(Vector3.UnitY, n));

        var e = TestKit.Fixture(s => s.Create("M").AddComponent<MeshRenderer>().Mesh = broken);
        // The mesh is still broken in the second frame, but the warning must not be repeated.
        e.Frames(2);
        Assert.Single(e.Log.Lines, l => l.level == LogLevel.Warning && l.text.Contains("mesh 'Bad' has triangle index 7"));
    }

    [Fact]
    public void WorldBoundsFollowTheObjectsPose()
    {
        MeshRenderer r = null!;
        var e = TestKit.Fixture(s =>
        {
            var o = s.Create("M");
            o.Transform.Position = new Vector3(3f, 0f, 0f);
            o.Transform.LocalScale = new Vector3(2f, 1f, 1f);
            // The quarter turn about z carries the doubled x side onto the y axis, so the world
            // size is 1 along x and 2 along y.
            o.Transform.EulerAngles = new Vector3(0f, 0f, 90f);
            r = o.AddComponent<MeshRenderer>();
            r.Mesh = Mesh.Cube(1f);
        });
        var b = r.WorldBounds;
        Assert.Equal(3f, b.Center.X, 4);
        Assert.Equal(1f, b.Size.X, 4);
        Assert.Equal(2f, b.Size.Y, 4);
        e.Frames(1);
    }

    [Fact]
    public void IcoSphereIsOneClosedSurfaceWithoutRepeatedVerticesSoRecomputedNormalsHaveNoSeam()
    {
        var m = Mesh.IcoSphere(0.5f);
        var positions = new HashSet<Vector3>(m.Vertices);
        // A set drops equal positions, so a smaller count would mean that two vertices share a
        // place.
        Assert.Equal(m.VertexCount, positions.Count);
        foreach (var v in m.Vertices) Assert.Equal(0.5f, v.Length(), 5);

        // Closed and consistently wound: each directed edge once, and its reverse once.
        var edges = new Dictionary<(int, int), int>();
        for (var i = 0; i < m.Triangles.Length; i += 3)
            for (var k = 0; k < 3; k++)
            {
                // The remainder leads the third corner back to the first, giving the edges 0-1,
                // 1-2 and 2-0 in winding order.
                var e = (m.Triangles[i + k], m.Triangles[i + (k + 1) % 3]);
                edges[e] = edges.GetValueOrDefault(e) + 1;
            }
        foreach (var ((a, b), count) in edges)
        {
            // A count above one would mean that two triangles run along the edge in the same
            // direction, so one of them is flipped. A missing reverse edge would be a hole.
            Assert.Equal(1, count);
            Assert.True(edges.ContainsKey((b, a)), $"edge {a}-{b} has only one triangle");
        }

        // A smooth bulge, then normals from the triangles alone: neighbours must agree everywhere,
        // also along the meridian where a longitude-latitude sphere would have doubled vertices.
        for (var i = 0; i < m.VertexCount; i++)
        {
            var v = m.Vertices[i];
            // With a radius of 0.5 the factor stays between about 0.67 and 1.33. It is always
            // positive, so the surface bulges without passing through its centre.
            m.Vertices[i] = v * (1f + 0.25f * MathF.Sin(3f * v.Y) + 0.15f * v.X);
        }
        m.MarkModified();
        m.RecalculateNormals();
        var worst = 1f;
        foreach (var (a, b) in edges.Keys)
        {
            Assert.Equal(1f, m.Normals[a].Length(), 4);
            // Normals of length 1 have a dot product equal to the cosine of their angle, so the
            // smallest value found belongs to the worst pair of neighbours.
            worst = MathF.Min(worst, Vector3.Dot(m.Normals[a], m.Normals[b]));
        }
        Assert.True(worst > MathF.Cos(10f * MathF.PI / 180f), $"neighbouring normals differ by {MathF.Acos(worst) * 180f / MathF.PI:F1} degrees");
    }

    /// <summary>
    /// The last value in each row is the radius the box should really have after clamping.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, 0.6f, 0.2f, 0.2f)]
    [InlineData(1f, 1f, 1f, 9f, 0.5f)]     // a radius beyond half the side is clamped: a sphere-like box
    [InlineData(1f, 2f, 1f, 0f, 0f)]       // no rounding: a plain box
    [InlineData(1f, float.NaN, 1f, 0.1f, 0.1f)] // a bad side falls back to 1
    public void RoundedBoxFillsItsSizeAndItsRimsAreTheRadiusFromTheFlatCore(float x, float y, float z, float radius, float effective)
    {
        var m = Mesh.RoundedBox(new Vector3(x, y, z), radius, 4);
        var size = new Vector3(x, float.IsFinite(y) ? y : 1f, z);
        Assert.Null(m.Problem());
        Assert.Equal(size.X, m.Bounds.Size.X, 5);
        Assert.Equal(size.Y, m.Bounds.Size.Y, 5);
        Assert.Equal(size.Z, m.Bounds.Size.Z, 5);
        Assert.Equal(0f, m.Bounds.Center.Length(), 5);
        // Half the flat core left inside the rounding. For a box of (2, 1, 0.6) with radius 0.2 it
        // is (0.8, 0.3, 0.1), and for the unit cube with radius 0.5 it shrinks to a point.
        var core = size / 2f - new Vector3(effective);
        for (var i = 0; i < m.VertexCount; i++)
        {
            var v = m.Vertices[i];
            // Clamping gives the core point closest to the vertex. Each vertex, on flats, edges
            // and corners alike, must lie exactly one radius from it.
            var nearest = Vector3.Clamp(v, -core, core);
            Assert.Equal(effective, Vector3.Distance(v, nearest), 4);
            Assert.Equal(1f, m.Normals[i].Length(), 4);
            // The normal must point straight away from the core. With no rounding the vertex lies
            // on the core, so there is no direction to compare.
            if (effective > 0f) Assert.Equal(1f, Vector3.Dot(m.Normals[i], Vector3.Normalize(v - nearest)), 4);
        }
    }
}
