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

    /// <summary>
    /// A sphere from a subdivided icosahedron: every vertex is shared by all its triangles (no seam, no
    /// pole), so normals recomputed after the vertices move stay smooth everywhere. Each subdivision
    /// splits every triangle in four: 10 × 4^n + 2 vertices (n = 4, the default, gives 2,562) and
    /// 20 × 4^n triangles; n is clamped to [0, 6]. UVs are a longitude-latitude projection, so a
    /// texture shows a seam where longitude wraps; the geometry has none.
    /// </summary>
    public static Mesh IcoSphere(float radius = 0.5f, int subdivisions = 4)
    {
        var r = SafeSize(radius);
        var levels = Math.Clamp(subdivisions, 0, 6);
        var t = (1f + MathF.Sqrt(5f)) / 2f;
        var points = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (var i = 0; i < points.Count; i++) points[i] = Vector3.Normalize(points[i]);
        var faces = new List<int>
        {
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11,
            1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9,
            4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        };
        for (var level = 0; level < levels; level++)
        {
            // One midpoint per edge, shared by the edge's two triangles.
            var midpoints = new Dictionary<long, int>(faces.Count);
            int Mid(int a, int b)
            {
                var key = a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
                if (midpoints.TryGetValue(key, out var m)) return m;
                m = points.Count;
                points.Add(Vector3.Normalize(points[a] + points[b]));
                midpoints.Add(key, m);
                return m;
            }
            var next = new List<int>(faces.Count * 4);
            for (var i = 0; i < faces.Count; i += 3)
            {
                int a = faces[i], b = faces[i + 1], c = faces[i + 2];
                int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
                next.AddRange(new[] { a, ab, ca, b, bc, ab, c, ca, bc, ab, bc, ca });
            }
            faces = next;
        }
        var tri = faces.ToArray();
        // Wind every triangle outward, whatever order the table above happens to use.
        for (var i = 0; i < tri.Length; i += 3)
        {
            Vector3 a = points[tri[i]], b = points[tri[i + 1]], c = points[tri[i + 2]];
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), a + b + c) < 0f) (tri[i + 1], tri[i + 2]) = (tri[i + 2], tri[i + 1]);
        }
        var n = points.Count;
        var v = new Vector3[n]; var nrm = new Vector3[n]; var uv = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            var d = points[i];
            nrm[i] = d; v[i] = d * r;
            uv[i] = new Vector2(0.5f + MathF.Atan2(d.Z, d.X) / (2f * MathF.PI), 0.5f + MathF.Asin(Math.Clamp(d.Y, -1f, 1f)) / MathF.PI);
        }
        return Make("IcoSphere", v, nrm, uv, tri);
    }

    /// <summary>
    /// A box of <paramref name="size"/> whose edges and corners are rounded with <paramref name="radius"/>
    /// (clamped to half the smallest side), each rounding made of <paramref name="segments"/> steps
    /// (1 to 32). Each face is a grid of (2 × segments + 2)² vertices with the rounding's true normals,
    /// so the faces meet without a visible crease; 6 × (2 × segments + 1)² × 2 triangles.
    /// </summary>
    public static Mesh RoundedBox(Vector3 size, float radius = 0.1f, int segments = 4)
    {
        var half = new Vector3(SafeSize(size.X), SafeSize(size.Y), SafeSize(size.Z)) * 0.5f;
        var r = float.IsFinite(radius) ? Math.Clamp(radius, 0f, MathF.Min(half.X, MathF.Min(half.Y, half.Z))) : 0f;
        var s = Math.Clamp(segments, 1, 32);
        var inner = half - new Vector3(r);
        var side = 2 * s + 2;
        // Offsets from an inner edge out to the face's edge, spaced so the rounding's steps are equal
        // angles: the grid point at offset o lies r·tan(angle) from the flat part.
        var steps = new float[s + 1];
        for (var k = 0; k <= s; k++) steps[k] = r * MathF.Tan(MathF.PI / 4f * k / s);

        var perFace = side * side;
        var v = new Vector3[6 * perFace]; var nrm = new Vector3[v.Length]; var uv = new Vector2[v.Length];
        var tri = new int[6 * (side - 1) * (side - 1) * 6];
        Span<Vector3> faces = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        var t = 0;
        for (var f = 0; f < 6; f++)
        {
            var n = faces[f];
            var u = n.Y != 0 ? Vector3.UnitX : Vector3.Cross(Vector3.UnitY, n);
            var w = Vector3.Cross(n, u);
            var b = f * perFace;
            float hu = Vector3.Dot(Vector3.Abs(u), half), hw = Vector3.Dot(Vector3.Abs(w), half);
            float eu = Vector3.Dot(Vector3.Abs(u), inner), ew = Vector3.Dot(Vector3.Abs(w), inner);
            for (var i = 0; i < side; i++)
                for (var j = 0; j < side; j++)
                {
                    var onFace = n * half + u * Along(hu, eu, i) + w * Along(hw, ew, j);
                    var core = Vector3.Clamp(onFace, -inner, inner);
                    var dir = onFace - core;
                    var normal = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : n;
                    var k = b + i * side + j;
                    v[k] = core + normal * r;
                    nrm[k] = normal;
                    uv[k] = new Vector2(0.5f + Vector3.Dot(onFace, u) / (2f * hu), 0.5f + Vector3.Dot(onFace, w) / (2f * hw));
                }
            for (var i = 0; i + 1 < side; i++)
                for (var j = 0; j + 1 < side; j++)
                {
                    int a = b + i * side + j, bb = a + side, c = bb + 1, d = a + 1;
                    tri[t++] = a; tri[t++] = bb; tri[t++] = c;
                    tri[t++] = a; tri[t++] = c; tri[t++] = d;
                }
        }
        return Make("RoundedBox", v, nrm, uv, tri);

        // Grid coordinate i of 2s + 2 along an axis of half length h whose flat part ends at ±e.
        float Along(float h, float e, int i) => i <= s ? -e - steps[s - i] : e + steps[i - s - 1];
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
