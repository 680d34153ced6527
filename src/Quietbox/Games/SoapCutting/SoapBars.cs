using System.Numerics;
using Quietbox.Platform;
using Quietbox.Shared;

namespace Quietbox.Games.SoapCutting;

/// <summary>
/// Makes the soap templates: bars of stacked layers of small rounded pieces, in a few outlines and
/// pastel palettes. Each piece carries its own mesh, coloured by a marbled swirl that runs through
/// the whole bar, so a cut shows the swirl inside as well as on the outside. Pieces stay static
/// (merged into one mesh per layer) until the knife knocks them loose.
/// </summary>
internal static class SoapBars
{
    /// <summary>An outline: a grid of pieces over a footprint, the cells kept by <see cref="Keeps"/>, and the number of layers.</summary>
    public sealed record Shape(string Name, int Columns, int Rows, int Layers, Vector2 Footprint, float Roundness);

    /// <summary>A soap's colours: its body, its swirl and the soft glow at its edges.</summary>
    public sealed record Tint(string Name, Color Body, Color Swirl, Color Glow);

    public static readonly Shape[] Shapes =
    {
        new("Block", 7, 5, 7, new Vector2(1.6f, 1.05f), 99f),
        new("Pebble", 7, 5, 8, new Vector2(1.6f, 1.05f), 0.9f),
        new("Round", 6, 6, 8, new Vector2(1.3f, 1.3f), 0.9f),
        new("Cake", 6, 4, 8, new Vector2(1.4f, 0.95f), 99f),
    };

    public static readonly Tint[] Tints =
    {
        new("Rose", Color.Hex("#F4B4C6"), Color.Hex("#D9C4F4"), Color.Hex("#FFE3EC")),
        new("Mint", Color.Hex("#A4E2C4"), Color.Hex("#BFE3F4"), Color.Hex("#E6FFF1")),
        new("Peach", Color.Hex("#FFC8A6"), Color.Hex("#FFEBB0"), Color.Hex("#FFEEDF")),
        new("Sky", Color.Hex("#ABD6F0"), Color.Hex("#D4C6F2"), Color.Hex("#E8F6FF")),
        new("Lilac", Color.Hex("#CDB9F2"), Color.Hex("#F6C2D4"), Color.Hex("#F3EAFF")),
    };

    public static readonly string[] Swirls = { "soap_swirl_a", "soap_swirl_b", "soap_swirl_c" };

    /// <summary>Layer thickness (the knife's step) and the gap the pieces' colliders leave between layers.</summary>
    const float LayerHeight = SoapLayer.LayerStep;
    public const int FirstPieceLayer = 10;

    public static int CountKept(Shape shape)
    {
        var n = 0;
        for (var c = 0; c < shape.Columns; c++)
            for (var r = 0; r < shape.Rows; r++)
                if (Keeps(shape, c, r)) n++;
        return n;
    }

    /// <summary>Whether a cell of the grid is part of the outline.</summary>
    public static bool Keeps(Shape shape, int column, int row)
    {
        var u = (column + 0.5f) / shape.Columns * 2f - 1f;
        var v = (row + 0.5f) / shape.Rows * 2f - 1f;
        return u * u + v * v <= shape.Roundness;
    }

    /// <summary>
    /// The template of one bar. Its root stands at the spawn point (world height <paramref name="standHeight"/>)
    /// on a wooden stand tall enough that the top layer's top is at the knife's first working height.
    /// </summary>
    public static Template Make(Shape shape, Tint tint, Material soapMat, Material standMat, int seed, float standHeight)
    {
        var textures = new Sprite[Swirls.Length];
        for (var i = 0; i < Swirls.Length; i++) textures[i] = Art.Get(Swirls[i]);
        // The pieces' meshes depend only on the template, so every copy of it shares them: a new bar
        // costs its objects, not a quarter of a million fresh vertices.
        var meshes = new Mesh?[shape.Columns * shape.Rows * shape.Layers + 1];
        return new Template($"Soap{shape.Name}{tint.Name}", (s, parent) => Build(s, parent, shape, tint, soapMat, standMat, textures, seed, standHeight, meshes));
    }

    public static Material SoapMaterial(Tint tint) => new(Color.White)
    {
        Name = "Soap" + tint.Name,
        // A broad, faint sheen and a glow at the edges, as light passing into soft soap.
        Shininess = 0.32f,
        SpecularStrength = 0.55f,
        RimLight = 0.42f,
        RimWidth = 0.62f,
        RimColor = tint.Glow,
    };

    static SceneObject Build(Scene s, SceneObject? parent, Shape shape, Tint tint, Material soapMat, Material standMat, Sprite[] textures, int seed, float standHeight, Mesh?[] meshes)
    {
        var root = s.Create($"Soap{shape.Name}", parent);
        var soap = root.AddComponent<Soap>();
        soap.thisSoapMat = soapMat;
        soap.thisTextures = textures;

        var bottom = SoapLayer.TopHeight - LayerHeight * shape.Layers - standHeight;
        var pitch = new Vector2(shape.Footprint.X / shape.Columns, shape.Footprint.Y / shape.Rows);

        // The stand: a little narrower than the bar, so pieces falling past its sides miss it.
        var stand = s.Create("Stand", root);
        stand.Transform.LocalPosition = new Vector3(0f, bottom * 0.5f, 0f);
        // A rounded outline leaves its corners bare, so its stand keeps to the middle.
        var inset = shape.Roundness < 2f ? 0.62f : 1f;
        var standSize = new Vector3(shape.Footprint.X * inset - 0.22f, bottom, shape.Footprint.Y * inset - 0.22f);
        stand.AddComponent<BoxCollider>().Size = standSize;
        var sr = stand.AddComponent<MeshRenderer>();
        sr.Mesh = meshes[^1] ??= Mesh.RoundedBox(standSize, 0.03f, 2);
        sr.Material = standMat;
        sr.Static = true;

        var rng = new Random(seed);
        var swirl = new Swirl(rng);
        var pieceSize = new Vector3(pitch.X - 0.0015f, LayerHeight - 0.0015f, pitch.Y - 0.0015f);
        var colliderSize = new Vector3(pitch.X * 0.9f, LayerHeight * 0.88f, pitch.Y * 0.9f);
        for (var l = 0; l < shape.Layers; l++)
        {
            var layerObj = s.Create("Layer" + (l + 1), root);
            // Layer 1 is the top one.
            var y = bottom + LayerHeight * (shape.Layers - l - 0.5f);
            layerObj.Transform.LocalPosition = new Vector3(0f, y, 0f);
            var layer = layerObj.AddComponent<SoapLayer>();
            // A faint stripe between layers, as poured soap sets in bands.
            var band = l % 2 == 0 ? 0f : 0.07f;
            for (var c = 0; c < shape.Columns; c++)
                for (var r = 0; r < shape.Rows; r++)
                {
                    if (!Keeps(shape, c, r)) continue;
                    var piece = s.Create("Piece", layerObj);
                    piece.Tag = "block";
                    piece.Layer = FirstPieceLayer + l;
                    var local = new Vector3((c + 0.5f) * pitch.X - shape.Footprint.X * 0.5f, 0f, (r + 0.5f) * pitch.Y - shape.Footprint.Y * 0.5f);
                    piece.Transform.LocalPosition = local;
                    piece.AddComponent<BoxCollider>().Size = colliderSize;
                    var mr = piece.AddComponent<MeshRenderer>();
                    var slot = (l * shape.Columns + c) * shape.Rows + r;
                    mr.Mesh = meshes[slot] ??= PieceMesh(pieceSize, local + new Vector3(0f, y, 0f), shape, tint, swirl, band);
                    mr.Material = soapMat;
                    mr.Static = true;
                    layer.soapObj.Add(piece);
                }
        }
        return root;
    }

    static Mesh PieceMesh(Vector3 size, Vector3 centre, Shape shape, Tint tint, Swirl swirl, float band)
    {
        var m = ChamferBox(size, 0.016f);
        var v = m.Vertices;
        var colors = new Color[v.Length];
        var uvs = new Vector2[v.Length];
        const int perFace = 4;
        var span = MathF.Max(shape.Footprint.X, shape.Footprint.Y);
        var body = Color.Lerp(tint.Body, Color.White, band);
        for (var i = 0; i < v.Length; i++)
        {
            var p = centre + v[i];
            var k = swirl.At(p);
            // Lighter towards the top, where the bar has dried a little paler.
            var dry = Math.Clamp((p.Y - 0.4f) * 0.12f, 0f, 0.12f);
            colors[i] = Color.Lerp(Color.Lerp(body, Color.White, dry), tint.Swirl, k);
            // Each face takes the bar's own coordinates across it, so the picture runs on from piece to piece.
            var face = i / perFace;
            var (a, b) = face switch
            {
                0 or 1 => (p.Z, p.Y),
                2 or 3 => (p.X, p.Z),
                _ => (p.X, p.Y),
            };
            uvs[i] = new Vector2(0.5f + a / (span * 1.1f), 0.5f + b / (span * 1.1f));
        }
        m.Colors = colors;
        m.UVs = uvs;
        return m;
    }

    /// <summary>
    /// A box with bevelled edges in 44 triangles (a rounded box needs over a hundred): each face a
    /// flat quad, each edge a strip and each corner a triangle between the faces' vertices. The
    /// vertices carry their faces' normals, so the shading turns smoothly over the bevels and they
    /// read as rounded. Four vertices per face, face by face in the order +x, −x, +y, −y, +z, −z.
    /// </summary>
    internal static Mesh ChamferBox(Vector3 size, float bevel)
    {
        var half = size * 0.5f;
        var c = Math.Clamp(bevel, 0f, MathF.Min(half.X, MathF.Min(half.Y, half.Z)) * 0.9f);
        var v = new Vector3[24];
        var n = new Vector3[24];
        var tri = new List<int>(132);
        Span<Vector3> faces = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        for (var f = 0; f < 6; f++)
        {
            var fn = faces[f];
            var u = fn.Y != 0 ? Vector3.UnitX : Vector3.Cross(Vector3.UnitY, fn);
            var w = Vector3.Cross(fn, u);
            var hn = MathF.Abs(Vector3.Dot(half, fn));
            var hu = MathF.Abs(Vector3.Dot(half, u)) - c;
            var hw = MathF.Abs(Vector3.Dot(half, w)) - c;
            var b = f * 4;
            v[b] = fn * hn - u * hu - w * hw; v[b + 1] = fn * hn + u * hu - w * hw;
            v[b + 2] = fn * hn + u * hu + w * hw; v[b + 3] = fn * hn - u * hu + w * hw;
            for (var k = 0; k < 4; k++) n[b + k] = fn;
            Add(b, b + 1, b + 2, fn); Add(b, b + 2, b + 3, fn);
        }
        // The vertex of face f nearest the box corner of signs s.
        int Near(int f, Vector3 s)
        {
            var best = f * 4;
            for (var k = 1; k < 4; k++)
                if (Vector3.Dot(v[f * 4 + k], s) > Vector3.Dot(v[best], s)) best = f * 4 + k;
            return best;
        }
        static int FaceOf(int axis, float sign) => axis * 2 + (sign > 0 ? 0 : 1);
        for (var sx = -1; sx <= 1; sx += 2)
            for (var sy = -1; sy <= 1; sy += 2)
                for (var sz = -1; sz <= 1; sz += 2)
                {
                    var s = new Vector3(sx, sy, sz);
                    Add(Near(FaceOf(0, sx), s), Near(FaceOf(1, sy), s), Near(FaceOf(2, sz), s), s);
                }
        // Edges: along each axis, between the two faces of the other axes.
        for (var axis = 0; axis < 3; axis++)
        {
            int a1 = (axis + 1) % 3, a2 = (axis + 2) % 3;
            for (var s1 = -1; s1 <= 1; s1 += 2)
                for (var s2 = -1; s2 <= 1; s2 += 2)
                {
                    var lo = Corner(axis, -1, a1, s1, a2, s2);
                    var hi = Corner(axis, 1, a1, s1, a2, s2);
                    var out1 = FaceOf(a1, s1);
                    var out2 = FaceOf(a2, s2);
                    var outward = Corner(axis, 0, a1, s1, a2, s2);
                    int p = Near(out1, lo), q = Near(out1, hi), r = Near(out2, hi), t = Near(out2, lo);
                    Add(p, q, r, outward); Add(p, r, t, outward);
                }
        }
        var uv = new Vector2[24];
        var m = new Mesh { Name = "SoapPiece", Vertices = v, Normals = n, UVs = uv, Triangles = tri.ToArray() };
        m.RecalculateBounds();
        return m;

        static Vector3 Corner(int axis, float along, int a1, float s1, int a2, float s2)
        {
            var r = Vector3.Zero;
            Set(ref r, axis, along); Set(ref r, a1, s1); Set(ref r, a2, s2);
            return r;
        }
        static void Set(ref Vector3 r, int i, float x) { if (i == 0) r.X = x; else if (i == 1) r.Y = x; else r.Z = x; }
        void Add(int a, int b, int cc, Vector3 outward)
        {
            // Wound so the normal of the triangle points out of the box.
            if (Vector3.Dot(Vector3.Cross(v[b] - v[a], v[cc] - v[a]), outward) < 0f) (b, cc) = (cc, b);
            tri.Add(a); tri.Add(b); tri.Add(cc);
        }
    }

    /// <summary>A marbled swirl through the bar: ribbons of a second colour, warped so they curl.</summary>
    sealed class Swirl
    {
        readonly float ax, az, px, pz, fx, fz, tilt, lean;

        public Swirl(Random rng)
        {
            float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
            ax = R(0.25f, 0.42f); az = R(0.25f, 0.42f);
            px = R(0f, 6.28f); pz = R(0f, 6.28f);
            fx = R(2.2f, 3.4f); fz = R(2.2f, 3.4f);
            tilt = R(3.5f, 5.5f); lean = R(-2.5f, 2.5f);
        }

        public float At(Vector3 p)
        {
            var x = p.X + ax * MathF.Sin(fz * p.Z + px + 2.1f * p.Y);
            var z = p.Z + az * MathF.Sin(fx * x + pz);
            var w = MathF.Sin(tilt * x + lean * z + 5.5f * p.Y + 1.3f * MathF.Sin(3.1f * z));
            // Narrow ribbons with soft sides, mostly body colour.
            var t = Math.Clamp((w - 0.35f) / 0.45f, 0f, 1f);
            return t * t * (3f - 2f * t) * 0.9f;
        }
    }
}
