using System.Numerics;
using Quietbox.Platform;
using PMesh = Quietbox.Platform.Mesh;
using PMaterial = Quietbox.Platform.Material;

namespace Quietbox.Desktop;

/// <summary>
/// Merges static mesh renderers (<see cref="MeshRenderer.Static"/>) that share a material, a layer
/// and a shading kind into world-space meshes of at most 65,536 vertices, so hundreds of small
/// pieces draw as one. Once a frame <see cref="Update"/> compares each static renderer with what was
/// baked (pose, mesh and its version, material, layer, visibility) and rebuilds only a group whose
/// members changed. A renderer that moves leaves its group and rejoins after standing still for
/// <see cref="RejoinFrames"/> frames, so a moving piece costs its own draw rather than a rebuild
/// every frame. Builds plain meshes, no GL: the mesh drawer uploads them like any other, and tests
/// can check them headless. Steady frames allocate nothing.
/// </summary>
internal sealed class StaticBatcher
{
    public const int MaxVertices = ushort.MaxValue + 1;
    public const int RejoinFrames = 30;

    /// <summary>What the batcher remembers of one static renderer (in its <see cref="MeshRenderer.HostCache"/>).</summary>
    sealed class Member
    {
        public Matrix4x4 Pose;
        public PMesh? Mesh;
        public int MeshVersion;
        public bool MeshFits;     // valid, opaque vertex colours, within one merged mesh
        public bool Moved;
        public int StillSince;
        public int SeenFrame = -1;
        public Group? Group;
        // As baked into the group's meshes:
        public PMesh? BakedMesh;
        public int BakedVersion;
    }

    internal sealed class Group
    {
        public PMaterial? Material;
        public int Layer;
        public bool Flat;
        public List<MeshRenderer> Members = new();
        public List<MeshRenderer> Pending = new();
        /// <summary>The merged meshes; the first <see cref="ChunkCount"/> are current.</summary>
        public readonly List<PMesh> Chunks = new();
        public int ChunkCount;
        public int Rebuilds;
    }

    readonly List<Group> groups = new();
    int frame;

    public IReadOnlyList<Group> Groups => groups;

    /// <summary>Total rebuilds since start, to show that steady frames rebuild nothing.</summary>
    public int Rebuilds { get; private set; }

    /// <summary>Whether this renderer is drawn by a merged mesh this frame (and not on its own).</summary>
    public bool Holds(MeshRenderer mr) => mr.HostCache is Member { Group: not null } m && m.SeenFrame == frame;

    /// <summary>Once a frame, with the visible mesh renderers in hierarchy order.</summary>
    public void Update(List<SceneWalk.Item<MeshRenderer>> renderers)
    {
        frame++;
        for (var i = 0; i < groups.Count; i++) groups[i].Pending.Clear();
        var dirty = false;
        for (var i = 0; i < renderers.Count; i++)
        {
            var mr = renderers[i].Component;
            var mesh = mr.Mesh;
            if (!mr.Static || mesh is null)
            {
                if (mr.HostCache is Member gone) gone.Group = null;
                continue;
            }
            if (mr.HostCache is not Member m)
            {
                m = new Member { Pose = mr.Transform.LocalToWorld, StillSince = frame };
                mr.HostCache = m;
            }
            else
            {
                var pose = mr.Transform.LocalToWorld;
                if (pose != m.Pose) { m.Pose = pose; m.Moved = true; m.StillSince = frame; }
            }
            if (!ReferenceEquals(mesh, m.Mesh) || mesh.Version != m.MeshVersion)
            {
                m.Mesh = mesh;
                m.MeshVersion = mesh.Version;
                m.MeshFits = Fits(mesh);
            }
            var material = mr.Material;
            var eligible = m.MeshFits && (material is null || material.Color.a >= 0.999f)
                           && (!m.Moved || frame - m.StillSince >= RejoinFrames);
            if (!eligible) { m.Group = null; continue; }
            var group = Find(material, mr.SceneObject.Layer, mesh.Normals.Length != mesh.VertexCount);
            group.Pending.Add(mr);
            m.Group = group;
            m.SeenFrame = frame;
            if (!ReferenceEquals(m.BakedMesh, mesh) || m.BakedVersion != mesh.Version) dirty = true;
        }
        for (var i = groups.Count - 1; i >= 0; i--)
        {
            var g = groups[i];
            if (!dirty && SameMembers(g.Pending, g.Members)) continue;
            if (!SameMembers(g.Pending, g.Members) || Stale(g.Pending)) { (g.Members, g.Pending) = (g.Pending, g.Members); Rebuild(g); }
            if (g.Members.Count == 0) groups.RemoveAt(i);
        }
    }

    Group Find(PMaterial? material, int layer, bool flat)
    {
        for (var i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            if (ReferenceEquals(g.Material, material) && g.Layer == layer && g.Flat == flat) return g;
        }
        var made = new Group { Material = material, Layer = layer, Flat = flat };
        groups.Add(made);
        return made;
    }

    static bool SameMembers(List<MeshRenderer> a, List<MeshRenderer> b)
    {
        if (a.Count != b.Count) return false;
        for (var i = 0; i < a.Count; i++) if (!ReferenceEquals(a[i], b[i])) return false;
        return true;
    }

    static bool Stale(List<MeshRenderer> members)
    {
        foreach (var mr in members)
            if (mr.HostCache is Member m && (!ReferenceEquals(m.BakedMesh, m.Mesh) || m.BakedVersion != m.MeshVersion)) return true;
        return false;
    }

    // One piece must fit a merged mesh whole, and be drawable and opaque on its own.
    static bool Fits(PMesh mesh)
    {
        if (mesh.VertexCount == 0 || mesh.VertexCount > MaxVertices || mesh.Triangles.Length == 0 || mesh.Problem() is not null) return false;
        if (mesh.Colors is { } colors)
            foreach (var c in colors)
                if (c.a < 1f) return false;
        return true;
    }

    void Rebuild(Group g)
    {
        Rebuilds++;
        g.Rebuilds++;
        var chunk = 0;
        var start = 0;
        while (start < g.Members.Count)
        {
            // Take members while they fit one mesh's index range.
            int end = start, vertices = 0, indices = 0;
            bool colors = false, uvs = false;
            while (end < g.Members.Count)
            {
                var mesh = g.Members[end].Mesh!;
                if (vertices + mesh.VertexCount > MaxVertices) break;
                vertices += mesh.VertexCount;
                indices += mesh.Triangles.Length;
                colors |= mesh.Colors is not null;
                uvs |= mesh.UVs.Length == mesh.VertexCount;
                end++;
            }
            if (chunk == g.Chunks.Count) g.Chunks.Add(new PMesh());
            Bake(g, g.Chunks[chunk], start, end, vertices, indices, colors, uvs);
            chunk++;
            start = end;
        }
        g.ChunkCount = chunk;
        for (var i = g.Chunks.Count - 1; i >= chunk; i--) g.Chunks.RemoveAt(i);
    }

    static void Bake(Group g, PMesh target, int start, int end, int vertexCount, int indexCount, bool withColors, bool withUvs)
    {
        var v = new Vector3[vertexCount];
        var n = g.Flat ? Array.Empty<Vector3>() : new Vector3[vertexCount];
        var uv = withUvs ? new Vector2[vertexCount] : Array.Empty<Vector2>();
        var col = withColors ? new Platform.Color[vertexCount] : null;
        var tri = new int[indexCount];
        int vo = 0, io = 0;
        for (var k = start; k < end; k++)
        {
            var mr = g.Members[k];
            var member = (Member)mr.HostCache!;
            var mesh = member.Mesh!;
            var pose = member.Pose;
            var normalMatrix = Matrix4x4.Invert(pose, out var inverse) ? Matrix4x4.Transpose(inverse) : pose;
            var src = mesh.Vertices; var srcN = mesh.Normals; var srcUv = mesh.UVs; var srcC = mesh.Colors; var srcT = mesh.Triangles;
            for (var i = 0; i < src.Length; i++)
            {
                v[vo + i] = Vector3.Transform(src[i], pose);
                if (!g.Flat)
                {
                    var w = Vector3.TransformNormal(srcN[i], normalMatrix);
                    var len = w.Length();
                    n[vo + i] = len > 1e-12f && float.IsFinite(len) ? w / len : Vector3.UnitY;
                }
                if (withUvs) uv[vo + i] = srcUv.Length == src.Length ? srcUv[i] : Vector2.Zero;
                if (col is not null) col[vo + i] = srcC is not null ? srcC[i] : Platform.Color.White;
            }
            // A mirroring pose turns the winding inside out; put it back so one cull mode fits all.
            var mirrored = DrawMath.CullFaceFor(pose) == DrawMath.CullBack;
            for (var i = 0; i + 2 < srcT.Length; i += 3)
            {
                tri[io + i] = vo + srcT[i];
                tri[io + i + 1] = vo + (mirrored ? srcT[i + 2] : srcT[i + 1]);
                tri[io + i + 2] = vo + (mirrored ? srcT[i + 1] : srcT[i + 2]);
            }
            vo += src.Length;
            io += srcT.Length;
            member.BakedMesh = mesh;
            member.BakedVersion = mesh.Version;
        }
        target.Name = $"Static '{g.Material?.Name ?? "default"}'";
        target.Vertices = v;
        target.Normals = n;
        target.UVs = uv;
        target.Colors = col;
        target.Triangles = tri;
        target.RecalculateBounds();
    }
}
