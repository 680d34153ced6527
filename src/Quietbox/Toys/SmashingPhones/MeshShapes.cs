using System.Numerics;
using Quietbox.Platform;

namespace Quietbox.Toys.SmashingPhones;

/// <summary>
/// Small mesh builders the engine does not have: turned shapes (a hammer's handle and head), a
/// rounded slab (a phone's body) and a flat quad lying face up. Triangles are wound so that
/// cross(b − a, c − a) points outward, as the engine's own builders do.
/// </summary>
internal static class MeshShapes
{
    /// <summary>
    /// A shape turned about the local y axis from a profile of (radius, y) points, bottom to top.
    /// Each profile segment gets its own rings, so a bevel stays crisp while the round stays smooth.
    /// A profile point of radius 0 closes the shape there. UVs: u around, v along the profile.
    /// </summary>
    public static Mesh Lathe(string name, ReadOnlySpan<Vector2> profile, int segments)
    {
        var s = Math.Max(3, segments);
        var ring = s + 1;
        var spans = Math.Max(0, profile.Length - 1);
        var v = new Vector3[spans * 2 * ring];
        var n = new Vector3[v.Length];
        var uv = new Vector2[v.Length];
        var tri = new int[spans * s * 6];
        var total = 0f;
        for (var i = 0; i < spans; i++) total += Vector2.Distance(profile[i], profile[i + 1]);
        var run = 0f;
        var t = 0;
        for (var i = 0; i < spans; i++)
        {
            Vector2 a = profile[i], b = profile[i + 1];
            var len = Vector2.Distance(a, b);
            // The outward normal of the segment in the (radius, y) plane.
            var d = len > 1e-6f ? (b - a) / len : Vector2.UnitY;
            var pn = new Vector2(d.Y, -d.X);
            var va = total > 0f ? run / total : 0f;
            run += len;
            var vb = total > 0f ? run / total : 1f;
            var baseA = i * 2 * ring;
            var baseB = baseA + ring;
            for (var j = 0; j <= s; j++)
            {
                var phi = 2f * MathF.PI * j / s;
                var dir = new Vector3(MathF.Cos(phi), 0f, MathF.Sin(phi));
                var normal = Vector3.Normalize(dir * pn.X + Vector3.UnitY * pn.Y);
                v[baseA + j] = dir * a.X + Vector3.UnitY * a.Y;
                v[baseB + j] = dir * b.X + Vector3.UnitY * b.Y;
                n[baseA + j] = normal;
                n[baseB + j] = normal;
                uv[baseA + j] = new Vector2((float)j / s, va);
                uv[baseB + j] = new Vector2((float)j / s, vb);
            }
            for (var j = 0; j < s; j++)
            {
                int p = baseA + j, q = baseA + j + 1, r = baseB + j, w = baseB + j + 1;
                t = Face(v, n, tri, t, p, q, r);
                t = Face(v, n, tri, t, q, w, r);
            }
        }
        return Finish(name, v, n, uv, tri);
    }

    /// <summary>
    /// A slab of a rounded rectangle (width along x, depth along z, corner radius) from y = 0 up
    /// to <paramref name="height"/>: its sides and its top. UVs of the top span the rectangle.
    /// </summary>
    public static Mesh RoundedSlab(string name, float width, float depth, float radius, float height, int cornerSegments = 6)
    {
        var r = Math.Clamp(radius, 0f, Math.Min(width, depth) * 0.5f);
        var cs = Math.Max(1, cornerSegments);
        var outline = new Vector2[4 * (cs + 1)];
        float hx = width * 0.5f - r, hz = depth * 0.5f - r;
        var k = 0;
        for (var c = 0; c < 4; c++)
        {
            var cx = c is 0 or 3 ? hx : -hx;
            var cz = c is 0 or 1 ? hz : -hz;
            for (var i = 0; i <= cs; i++)
            {
                var phi = MathF.PI * 0.5f * (c + (float)i / cs);
                outline[k++] = new Vector2(cx + r * MathF.Cos(phi), cz + r * MathF.Sin(phi));
            }
        }
        var m = outline.Length;
        var v = new Vector3[m * 2 + m + 1];
        var n = new Vector3[v.Length];
        var uv = new Vector2[v.Length];
        var tri = new int[m * 6 + m * 3];
        for (var i = 0; i < m; i++)
        {
            var o = outline[i];
            // The side's normal is the outline's outward direction; on straight runs that is the
            // edge's normal, at the corners the corner's radius.
            var prev = outline[(i + m - 1) % m];
            var next = outline[(i + 1) % m];
            var edge = next - prev;
            var side = Vector3.Normalize(new Vector3(edge.Y, 0f, -edge.X));
            if (Vector3.Dot(side, new Vector3(o.X, 0f, o.Y)) < 0f) side = -side;
            v[i] = new Vector3(o.X, 0f, o.Y);
            v[m + i] = new Vector3(o.X, height, o.Y);
            n[i] = side; n[m + i] = side;
            uv[i] = new Vector2((float)i / m, 0f); uv[m + i] = new Vector2((float)i / m, 1f);
            var top = 2 * m + i;
            v[top] = new Vector3(o.X, height, o.Y);
            n[top] = Vector3.UnitY;
            uv[top] = new Vector2(o.X / width + 0.5f, o.Y / depth + 0.5f);
        }
        var centre = 3 * m;
        v[centre] = new Vector3(0f, height, 0f);
        n[centre] = Vector3.UnitY;
        uv[centre] = new Vector2(0.5f, 0.5f);
        var t = 0;
        for (var i = 0; i < m; i++)
        {
            var j = (i + 1) % m;
            t = Face(v, n, tri, t, i, j, m + i);
            t = Face(v, n, tri, t, j, m + j, m + i);
            t = Face(v, n, tri, t, centre, 2 * m + i, 2 * m + j);
        }
        return Finish(name, v, n, uv, tri);
    }

    /// <summary>A width × depth rectangle lying face up in the x-z plane; v runs along +z.</summary>
    public static Mesh FlatQuad(string name, float width, float depth)
    {
        float x = width * 0.5f, z = depth * 0.5f;
        var v = new[] { new Vector3(-x, 0, -z), new Vector3(x, 0, -z), new Vector3(x, 0, z), new Vector3(-x, 0, z) };
        var n = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY };
        var uv = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) };
        var tri = new int[6];
        var t = Face(v, n, tri, 0, 0, 1, 2);
        Face(v, n, tri, t, 0, 2, 3);
        return Finish(name, v, n, uv, tri);
    }

    // Writes one triangle, turned so that its winding agrees with the normals at its corners.
    static int Face(Vector3[] v, Vector3[] n, int[] tri, int t, int a, int b, int c)
    {
        var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
        var outward = n[a] + n[b] + n[c];
        if (Vector3.Dot(face, outward) < 0f) (b, c) = (c, b);
        tri[t] = a; tri[t + 1] = b; tri[t + 2] = c;
        return t + 3;
    }

    static Mesh Finish(string name, Vector3[] v, Vector3[] n, Vector2[] uv, int[] tri)
    {
        var mesh = new Mesh { Name = name, Vertices = v, Normals = n, UVs = uv, Triangles = tri };
        mesh.RecalculateBounds();
        return mesh;
    }
}
