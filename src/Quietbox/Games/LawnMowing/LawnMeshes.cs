using System.Numerics;
using Quietbox.Platform;

namespace Quietbox.Games.LawnMowing;

/// <summary>
/// Gathers boxes, cylinders and tufts into one vertex-coloured mesh, so a model of many parts is a
/// single draw call. Faces have their own vertices and no normals, so the host shades each facet
/// flat: the soft low-poly look. Each triangle is wound to face the side its hint points to.
/// </summary>
internal sealed class LawnMeshes
{
    readonly List<Vector3> vertices = new();
    readonly List<Color> colors = new();
    readonly List<int> triangles = new();

    /// <summary>Places every part added after it: rotation first, then the offset.</summary>
    public Matrix4x4 Pose { get; set; } = Matrix4x4.Identity;

    public LawnMeshes Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, Color color) =>
        Triangle(a, b, c, outward, color, color, color);

    public LawnMeshes Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, Color ca, Color cb, Color cc)
    {
        a = Vector3.Transform(a, Pose); b = Vector3.Transform(b, Pose); c = Vector3.Transform(c, Pose);
        outward = Vector3.TransformNormal(outward, Pose);
        var i = vertices.Count;
        vertices.Add(a); vertices.Add(b); vertices.Add(c);
        colors.Add(ca); colors.Add(cb); colors.Add(cc);
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) >= 0f) { triangles.Add(i); triangles.Add(i + 1); triangles.Add(i + 2); }
        else { triangles.Add(i); triangles.Add(i + 2); triangles.Add(i + 1); }
        return this;
    }

    public LawnMeshes Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Color color) =>
        Triangle(a, b, c, outward, color).Triangle(a, c, d, outward, color);

    /// <summary>An axis-aligned box (before <see cref="Pose"/>); the top may take its own colour.</summary>
    public LawnMeshes Box(Vector3 centre, Vector3 size, Color color, Color? top = null)
    {
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => centre + new Vector3(x * h.X, y * h.Y, z * h.Z);
        Quad(P(-1, 1, -1), P(1, 1, -1), P(1, 1, 1), P(-1, 1, 1), Vector3.UnitY, top ?? color);
        Quad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), -Vector3.UnitY, Shade(color, 0.7f));
        Quad(P(-1, -1, -1), P(1, -1, -1), P(1, 1, -1), P(-1, 1, -1), -Vector3.UnitZ, color);
        Quad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), Vector3.UnitZ, color);
        Quad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), -Vector3.UnitX, color);
        Quad(P(1, -1, -1), P(1, -1, 1), P(1, 1, 1), P(1, 1, -1), Vector3.UnitX, color);
        return this;
    }

    /// <summary>A capped cylinder along <paramref name="axis"/> (x, y or z as a unit vector).</summary>
    public LawnMeshes Cylinder(Vector3 centre, Vector3 axis, float radius, float length, int segments, Color side, Color cap)
    {
        axis = Vector3.Normalize(axis);
        var u = MathF.Abs(axis.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY;
        u = Vector3.Normalize(u - axis * Vector3.Dot(u, axis));
        var w = Vector3.Cross(axis, u);
        var half = axis * (length * 0.5f);
        for (var i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var r0 = (u * MathF.Cos(a0) + w * MathF.Sin(a0)) * radius;
            var r1 = (u * MathF.Cos(a1) + w * MathF.Sin(a1)) * radius;
            var mid = Vector3.Normalize(r0 + r1);
            Quad(centre + r0 - half, centre + r1 - half, centre + r1 + half, centre + r0 + half, mid, side);
            Triangle(centre + half, centre + r0 + half, centre + r1 + half, axis, cap);
            Triangle(centre - half, centre + r0 - half, centre + r1 - half, -axis, cap);
        }
        return this;
    }

    /// <summary>
    /// A block of lawn standing on y = 0 over a <paramref name="width"/> square: a lumpy top of
    /// uneven facets, darker at the roots, and optionally a few blades poking up.
    /// </summary>
    public LawnMeshes Tuft(float width, float height, int seed, Color root, Color top, Color tip, int blades = 0)
    {
        var rng = new Random(seed);
        const int n = 4;
        var h = new float[n + 1, n + 1];
        for (var i = 0; i <= n; i++)
            for (var j = 0; j <= n; j++)
            {
                var edge = i == 0 || j == 0 || i == n || j == n;
                h[i, j] = height * (edge ? 0.84f + 0.1f * (float)rng.NextDouble() : 0.94f + 0.2f * (float)rng.NextDouble());
            }
        var half = width * 0.5f;
        var cell = width / n;
        Vector3 T(int i, int j) => new(-half + i * cell, h[i, j], -half + j * cell);
        for (var i = 0; i < n; i++)
            for (var j = 0; j < n; j++)
            {
                // Alternate the diagonal, and tint each facet a touch, so the top reads as soft tufts.
                var k = 0.93f + 0.1f * (float)rng.NextDouble();
                var c = Shade(top, k);
                if (((i + j) & 1) == 0) Quad(T(i, j), T(i + 1, j), T(i + 1, j + 1), T(i, j + 1), Vector3.UnitY, c);
                else Quad(T(i + 1, j), T(i + 1, j + 1), T(i, j + 1), T(i, j), Vector3.UnitY, c);
            }
        // The four sides run from the roots up to the lumpy rim.
        for (var s = 0; s < n; s++)
        {
            Side(T(s, 0), T(s + 1, 0), -Vector3.UnitZ);
            Side(T(s, n), T(s + 1, n), Vector3.UnitZ);
            Side(T(0, s), T(0, s + 1), -Vector3.UnitX);
            Side(T(n, s), T(n, s + 1), Vector3.UnitX);
        }
        void Side(Vector3 a, Vector3 b, Vector3 outward)
        {
            var a0 = a with { Y = 0f };
            var b0 = b with { Y = 0f };
            Triangle(a0, b0, b, outward, root, root, Shade(top, 0.88f));
            Triangle(a0, b, a, outward, root, Shade(top, 0.88f), Shade(top, 0.88f));
        }
        // A few three-sided blades above the top.
        for (var b = 0; b < blades; b++)
        {
            var x = ((float)rng.NextDouble() - 0.5f) * width * 0.8f;
            var z = ((float)rng.NextDouble() - 0.5f) * width * 0.8f;
            var baseY = height * 0.9f;
            var r = width * 0.07f;
            var lean = new Vector3(((float)rng.NextDouble() - 0.5f) * r * 2f, 0f, ((float)rng.NextDouble() - 0.5f) * r * 2f);
            var apex = new Vector3(x, baseY + height * (0.28f + 0.2f * (float)rng.NextDouble()), z) + lean;
            var turn = (float)rng.NextDouble() * MathF.Tau;
            for (var e = 0; e < 3; e++)
            {
                float a0 = turn + MathF.Tau * e / 3f, a1 = turn + MathF.Tau * (e + 1) / 3f;
                var p0 = new Vector3(x + r * MathF.Cos(a0), baseY, z + r * MathF.Sin(a0));
                var p1 = new Vector3(x + r * MathF.Cos(a1), baseY, z + r * MathF.Sin(a1));
                var outward = new Vector3(MathF.Cos((a0 + a1) * 0.5f), 0.4f, MathF.Sin((a0 + a1) * 0.5f));
                Triangle(p0, p1, apex, outward, Shade(top, 0.9f), Shade(top, 0.9f), tip);
            }
        }
        return this;
    }

    /// <summary>A flat ring lying in the x-z plane, facing up, with a little thickness.</summary>
    public LawnMeshes Ring(Vector3 centre, float inner, float outer, float thickness, int segments, Color color)
    {
        var up = new Vector3(0f, thickness, 0f);
        for (var i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var d0 = new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1));
            Quad(centre + d0 * inner + up, centre + d1 * inner + up, centre + d1 * outer + up, centre + d0 * outer + up, Vector3.UnitY, color);
            Quad(centre + d0 * outer, centre + d1 * outer, centre + d1 * outer + up, centre + d0 * outer + up, Vector3.Normalize(d0 + d1), Shade(color, 0.85f));
        }
        return this;
    }

    /// <summary>A downward-pointing eight-faced gem, the pin that floats over the aim.</summary>
    public LawnMeshes Gem(Vector3 centre, float radius, float height, Color light, Color dark)
    {
        var top = centre + new Vector3(0f, height * 0.35f, 0f);
        var bottom = centre - new Vector3(0f, height * 0.65f, 0f);
        for (var i = 0; i < 4; i++)
        {
            float a0 = MathF.Tau * i / 4f + MathF.PI / 4f, a1 = MathF.Tau * (i + 1) / 4f + MathF.PI / 4f;
            var p0 = centre + new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0)) * radius;
            var p1 = centre + new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1)) * radius;
            var mid = new Vector3(MathF.Cos((a0 + a1) * 0.5f), 0f, MathF.Sin((a0 + a1) * 0.5f));
            Triangle(p0, p1, top, mid + Vector3.UnitY, (i & 1) == 0 ? light : Shade(light, 0.92f));
            Triangle(p0, p1, bottom, mid - Vector3.UnitY, dark);
        }
        return this;
    }

    /// <summary>A little flower lying on the ground: five round petals about a butter-yellow heart.</summary>
    public LawnMeshes Flower(Vector3 centre, float radius, Color petals, float turn)
    {
        var heart = Color.Hex("#FFE9A0");
        for (var i = 0; i < 5; i++)
        {
            var a = turn + MathF.Tau * i / 5f;
            var at = centre + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * radius * 0.55f;
            Disc(at + new Vector3(0f, 0.002f * i, 0f), radius * 0.45f, 7, petals);
        }
        Disc(centre + new Vector3(0f, 0.015f, 0f), radius * 0.32f, 7, heart);
        return this;
    }

    /// <summary>A soft shadow on the ground: an ellipse dark in the middle, fading to nothing at its rim.</summary>
    public LawnMeshes Shadow(Vector3 centre, float radiusX, float radiusZ, int segments, Color color)
    {
        var rim = color.WithAlpha(0f);
        var mid = color.WithAlpha(color.a * 0.55f);
        for (var i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var d0 = new Vector3(MathF.Cos(a0) * radiusX, 0f, MathF.Sin(a0) * radiusZ);
            var d1 = new Vector3(MathF.Cos(a1) * radiusX, 0f, MathF.Sin(a1) * radiusZ);
            // Two rings, so the fall-off is soft rather than a straight ramp.
            Triangle(centre, centre + d0 * 0.6f, centre + d1 * 0.6f, Vector3.UnitY, color, mid, mid);
            Triangle(centre + d0 * 0.6f, centre + d0, centre + d1, Vector3.UnitY, mid, rim, rim);
            Triangle(centre + d0 * 0.6f, centre + d1, centre + d1 * 0.6f, Vector3.UnitY, mid, rim, mid);
        }
        return this;
    }

    /// <summary>A flat disc facing up: only its top, for things that lie on the ground.</summary>
    public LawnMeshes Disc(Vector3 centre, float radius, int segments, Color color)
    {
        for (var i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            Triangle(centre, centre + new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0)) * radius, centre + new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1)) * radius, Vector3.UnitY, color);
        }
        return this;
    }

    public Mesh Build(string name)
    {
        var m = new Mesh
        {
            Name = name,
            Vertices = vertices.ToArray(),
            Colors = colors.ToArray(),
            Triangles = triangles.ToArray(),
        };
        m.RecalculateBounds();
        return m;
    }

    public static Color Shade(Color c, float k) => new(Math.Clamp(c.r * k, 0f, 1f), Math.Clamp(c.g * k, 0f, 1f), Math.Clamp(c.b * k, 0f, 1f), c.a);
}
