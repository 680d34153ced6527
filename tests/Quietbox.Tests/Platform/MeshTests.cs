using System.Numerics;
using Quietbox.Platform;
using Xunit;

namespace Quietbox.Tests.Platform;

public class MeshTests
{
    public static TheoryData<string, int, int> Builders => new()
    {
        { "cube", 24, 12 },
        { "sphere", 9 * 17, 2 * 16 * 7 },
        { "quad", 4, 2 },
        { "cylinder", 2 * 13 + 2 * 14, 4 * 12 },
    };

    static Mesh Build(string kind) => kind switch
    {
        "cube" => Mesh.Cube(2f),
        "sphere" => Mesh.Sphere(1.5f, 16),
        "quad" => Mesh.Quad(2f, 3f),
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
            Assert.True(face.Length() > 1e-6f, $"{kind}: degenerate triangle {i / 3}");
            // Convex shapes: every face points away from the centre (the quad faces the camera at −z).
            var outward = kind == "quad" ? -Vector3.UnitZ : (a + b + c) / 3f - center;
            Assert.True(Vector3.Dot(face, outward) > 0f, $"{kind}: triangle {i / 3} is wound inward");
        }
        var given = (Vector3[])m.Normals.Clone();
        foreach (var n in given) Assert.Equal(1f, n.Length(), 4);
        m.RecalculateNormals();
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
        Assert.Equal(v0, m.Version);
        m.MarkModified();
        Assert.Equal(v0 + 1, m.Version);
        m.RecalculateBounds();
        Assert.Equal(new Vector3(0f, 0f, -1f), m.Bounds.Center);
        m.RecalculateNormals();
        Assert.True(m.Version > v0 + 1);
        Assert.All(m.Normals, n => Assert.Equal(1f, n.Length(), 4));

        var before = m.Version;
        m.Triangles = new[] { 0, 1 };
        Assert.True(m.Version > before);
    }

    [Fact]
    public void ABrokenMeshIsReportedOnceByItsRendererAndNormalsSurviveBadIndices()
    {
        var broken = new Mesh { Name = "Bad", Vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY }, Triangles = new[] { 0, 1, 7 } };
        broken.RecalculateNormals();
        Assert.All(broken.Normals, n => Assert.Equal(Vector3.UnitY, n));

        var e = TestKit.Fixture(s => s.Create("M").AddComponent<MeshRenderer>().Mesh = broken);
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
}
