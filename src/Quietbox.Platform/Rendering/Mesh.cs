using System.Numerics;

namespace Quietbox.Platform;

/// <summary>
/// Triangle geometry in the object's local space. Each triangle (a, b, c) is wound so that
/// cross(b − a, c − a) points to its outside (clockwise as seen from outside in this left-handed,
/// z-away-from-camera world). Writing into the arrays in place is allowed: call
/// <see cref="MarkModified"/> afterwards so the host re-uploads the buffers (it does so only when
/// <see cref="Version"/> changed). Assigning an array bumps the version by itself.
/// </summary>
public sealed class Mesh
{
    Vector3[] vertices = Array.Empty<Vector3>();
    Vector3[] normals = Array.Empty<Vector3>();
    Color[]? colors;
    Vector2[] uvs = Array.Empty<Vector2>();
    int[] triangles = Array.Empty<int>();

    public string Name { get; set; } = "Mesh";

    public Vector3[] Vertices { get => vertices; set { vertices = value ?? Array.Empty<Vector3>(); Version++; } }
    /// <summary>One per vertex, unit length; empty lets the host shade flat.</summary>
    public Vector3[] Normals { get => normals; set { normals = value ?? Array.Empty<Vector3>(); Version++; } }
    /// <summary>Optional per-vertex colours, multiplied with the material colour.</summary>
    public Color[]? Colors { get => colors; set { colors = value; Version++; } }
    public Vector2[] UVs { get => uvs; set { uvs = value ?? Array.Empty<Vector2>(); Version++; } }
    /// <summary>Vertex indices, three per triangle.</summary>
    public int[] Triangles { get => triangles; set { triangles = value ?? Array.Empty<int>(); Version++; } }

    /// <summary>Changes whenever the geometry changed; the host compares it with what it uploaded.</summary>
    public int Version { get; private set; }

    /// <summary>Local-space bounds as of the last <see cref="RecalculateBounds"/> (builders set it).</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>Cache slot of the host's renderer (its GPU buffers).</summary>
    public object? HostCache { get; set; }

    public int VertexCount => vertices.Length;
    public int TriangleCount => triangles.Length / 3;

    /// <summary>Tells the host that the arrays were written in place.</summary>
    public void MarkModified() => Version++;

    /// <summary>Smooth normals: each vertex gets the area-weighted mean of its triangles' normals.</summary>
    public void RecalculateNormals()
    {
        if (normals.Length != vertices.Length) normals = new Vector3[vertices.Length];
        else Array.Clear(normals);
        var n = vertices.Length;
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n) continue;
            // Unnormalised: its length is twice the area, which is the weight we want.
            var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            normals[a] += face; normals[b] += face; normals[c] += face;
        }
        for (var i = 0; i < normals.Length; i++)
        {
            var len = normals[i].Length();
            normals[i] = len > 1e-12f && float.IsFinite(len) ? normals[i] / len : Vector3.UnitY;
        }
        Version++;
    }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0) { Bounds = default; return; }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in vertices)
        {
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z)) continue;
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = min.X > max.X ? default : Bounds.FromMinMax(min, max);
    }

    /// <summary>What makes this mesh undrawable, or null when it is fine.</summary>
    public string? Problem()
    {
        if (triangles.Length % 3 != 0) return $"has {triangles.Length} triangle indices, not a multiple of 3";
        foreach (var t in triangles)
            if ((uint)t >= (uint)vertices.Length) return $"has triangle index {t} outside its {vertices.Length} vertices";
        if (normals.Length != 0 && normals.Length != vertices.Length) return $"has {normals.Length} normals for {vertices.Length} vertices";
        if (uvs.Length != 0 && uvs.Length != vertices.Length) return $"has {uvs.Length} UVs for {vertices.Length} vertices";
        if (colors is { } c && c.Length != vertices.Length) return $"has {c.Length} colours for {vertices.Length} vertices";
        foreach (var v in vertices)
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z)) return "has a vertex that is not a finite number";
        return null;
    }

    // ---- builders: centred on the origin, normals outward ----

    /// <summary>A cube of edge <paramref name="size"/>: 24 vertices (flat faces), 12 triangles.</summary>
    public static Mesh Cube(float size = 1f)
    {
        var h = SafeSize(size) * 0.5f;
        var v = new Vector3[24]; var nrm = new Vector3[24]; var uv = new Vector2[24]; var tri = new int[36];
        Span<Vector3> faces = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        for (var f = 0; f < 6; f++)
        {
            var n = faces[f];
            // u, v span the face with cross(u, v) = n, so the triangles below face outward.
            var u = n.Y != 0 ? Vector3.UnitX : Vector3.Cross(Vector3.UnitY, n);
            var w = Vector3.Cross(n, u);
            var b = f * 4;
            v[b] = (n - u - w) * h; v[b + 1] = (n + u - w) * h; v[b + 2] = (n + u + w) * h; v[b + 3] = (n - u + w) * h;
            for (var k = 0; k < 4; k++) nrm[b + k] = n;
            uv[b] = new(0, 0); uv[b + 1] = new(1, 0); uv[b + 2] = new(1, 1); uv[b + 3] = new(0, 1);
            var t = f * 6;
            tri[t] = b; tri[t + 1] = b + 1; tri[t + 2] = b + 2;
            tri[t + 3] = b; tri[t + 4] = b + 2; tri[t + 5] = b + 3;
        }
        return Make("Cube", v, nrm, uv, tri);
    }

    /// <summary>
    /// A latitude-longitude sphere: <paramref name="segments"/> around (at least 3) and half as many
    /// rings (at least 2); (rings + 1) × (segments + 1) vertices, 2 × segments × (rings − 1) triangles.
    /// </summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 24)
    {
        var r = SafeSize(radius);
        var lon = Math.Max(3, segments);
        var lat = Math.Max(2, lon / 2);
        var v = new Vector3[(lat + 1) * (lon + 1)]; var nrm = new Vector3[v.Length]; var uv = new Vector2[v.Length];
        for (var i = 0; i <= lat; i++)
        {
            var theta = MathF.PI * i / lat;
            for (var j = 0; j <= lon; j++)
            {
                var phi = 2f * MathF.PI * j / lon;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                var k = i * (lon + 1) + j;
                nrm[k] = n; v[k] = n * r; uv[k] = new Vector2((float)j / lon, 1f - (float)i / lat);
            }
        }
        var tri = new int[6 * lon * (lat - 1)];
        var t = 0;
        for (var i = 0; i < lat; i++)
            for (var j = 0; j < lon; j++)
            {
                int a = i * (lon + 1) + j, b = a + 1, c = a + lon + 1, d = c + 1;
                // The pole rows collapse to a point; their degenerate half of the quad is left out.
                if (i != 0) { tri[t++] = a; tri[t++] = b; tri[t++] = c; }
                if (i != lat - 1) { tri[t++] = b; tri[t++] = d; tri[t++] = c; }
            }
        return Make("Sphere", v, nrm, uv, tri);
    }

    /// <summary>A w × h rectangle in the x-y plane facing the camera (normal −z): 4 vertices, 2 triangles.</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        float x = SafeSize(width) * 0.5f, y = SafeSize(height) * 0.5f;
        var v = new[] { new Vector3(-x, -y, 0), new Vector3(x, -y, 0), new Vector3(x, y, 0), new Vector3(-x, y, 0) };
        var n = -Vector3.UnitZ;
        var nrm = new[] { n, n, n, n };
        var uv = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) };
        return Make("Quad", v, nrm, uv, new[] { 0, 2, 1, 0, 3, 2 });
    }

    /// <summary>
    /// A capped cylinder along y from −h/2 to h/2: 2 × (segments + 1) side vertices plus
    /// 2 × (segments + 2) cap vertices, 4 × segments triangles.
    /// </summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 24)
    {
        var r = SafeSize(radius); var h = SafeSize(height) * 0.5f;
        var s = Math.Max(3, segments);
        var ring = s + 1;
        var v = new Vector3[2 * ring + 2 * (ring + 1)]; var nrm = new Vector3[v.Length]; var uv = new Vector2[v.Length];
        var tri = new int[12 * s];
        int topCap = 2 * ring, bottomCap = topCap + ring + 1;
        v[topCap] = new(0, h, 0); nrm[topCap] = Vector3.UnitY; uv[topCap] = new(0.5f, 0.5f);
        v[bottomCap] = new(0, -h, 0); nrm[bottomCap] = -Vector3.UnitY; uv[bottomCap] = new(0.5f, 0.5f);
        for (var j = 0; j <= s; j++)
        {
            var phi = 2f * MathF.PI * j / s;
            var dir = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
            v[j] = dir * r + new Vector3(0, h, 0); nrm[j] = dir; uv[j] = new((float)j / s, 1);
            v[ring + j] = dir * r - new Vector3(0, h, 0); nrm[ring + j] = dir; uv[ring + j] = new((float)j / s, 0);
            var capUv = new Vector2(0.5f + 0.5f * dir.X, 0.5f + 0.5f * dir.Z);
            v[topCap + 1 + j] = v[j]; nrm[topCap + 1 + j] = Vector3.UnitY; uv[topCap + 1 + j] = capUv;
            v[bottomCap + 1 + j] = v[ring + j]; nrm[bottomCap + 1 + j] = -Vector3.UnitY; uv[bottomCap + 1 + j] = capUv;
        }
        var t = 0;
        for (var j = 0; j < s; j++)
        {
            int a = j, b = j + 1, c = ring + j, d = ring + j + 1;
            tri[t++] = a; tri[t++] = b; tri[t++] = c;
            tri[t++] = b; tri[t++] = d; tri[t++] = c;
            tri[t++] = topCap; tri[t++] = topCap + 2 + j; tri[t++] = topCap + 1 + j;
            tri[t++] = bottomCap; tri[t++] = bottomCap + 1 + j; tri[t++] = bottomCap + 2 + j;
        }
        return Make("Cylinder", v, nrm, uv, tri);
    }

    static Mesh Make(string name, Vector3[] v, Vector3[] n, Vector2[] uv, int[] tri)
    {
        var m = new Mesh { Name = name, vertices = v, normals = n, uvs = uv, triangles = tri };
        m.RecalculateBounds();
        return m;
    }

    // A zero, negative or NaN size would give an empty or inside-out mesh; use 1 instead.
    static float SafeSize(float s) => float.IsFinite(s) && s > 0f ? s : 1f;
}
