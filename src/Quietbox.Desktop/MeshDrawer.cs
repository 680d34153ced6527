/*
 * Draws meshes with a lit shader and looks after the native copies and graphics buffers behind
 * them. A pass runs Begin, then Draw or DrawStatic, then End: Begin loads the shader on first use
 * and sets camera uniforms and depth state, and End puts the render state back. Both public draw
 * paths meet in the private Draw, which asks Prepare for current buffers, sets the material's
 * uniforms and issues the call. Prepare ties a Gpu record to the mesh through HostCache and lists
 * it in uploaded, from which BeginFrame and Dispose free buffers.
 */
using System.Numerics;
using Raylib_cs;
using Quietbox.Platform;
using PMesh = Quietbox.Platform.Mesh;
using PMaterial = Quietbox.Platform.Material;
using RMesh = Raylib_cs.Mesh;
using RMaterial = Raylib_cs.Material;

namespace Quietbox.Desktop;

/// <summary>
/// Mesh renderers through one lit shader. Each mesh is uploaded once into dynamic buffers kept in
/// its <see cref="PMesh.HostCache"/>; a new <see cref="PMesh.Version"/> rewrites the buffers in place
/// when the sizes still fit, else re-uploads. Buffers of meshes the program dropped are freed now and then.
/// </summary>
internal sealed class MeshDrawer : IDisposable
{
    /// <summary>
    /// Graphics-side record of one mesh. The mesh holds it strongly through HostCache while Owner
    /// points back weakly, so the uploaded list does not keep a dropped mesh alive, yet still has
    /// the buffers to free.
    /// </summary>
    internal sealed class Gpu
    {
        public RMesh Mesh;
        public int Version = int.MinValue;
        /// <summary>
        /// Counts the native arrays were allocated for; Prepare compares them to choose between
        /// rewriting and reallocating.
        /// </summary>
        public int VertexCount, IndexCount;
        public bool Uploaded, Broken, Translucent, Flat, Warned;
        public WeakReference<PMesh>? Owner;
    }

    const int TextureSize = 512;
    static readonly Vector3 KeyLight = Vector3.Normalize(new Vector3(-0.45f, 0.75f, -0.55f));

    readonly SpriteTextures textures;
    readonly Log log;
    readonly List<Gpu> uploaded = new();
    Shader shader;
    RMaterial material;
    bool loaded, custom;
    int locLight, locEye, locView, locOrtho, locShine, locSpecular, locRim, locRimPower, locUnlit, locFlat, locCut;
    int frame;

    public MeshDrawer(SpriteTextures textures, Log log)
    {
        this.textures = textures;
        this.log = log;
    }

    unsafe void EnsureShader()
    {
        if (loaded) return;
        // Set before the attempt, so a failed compile is neither retried nor warned about again on
        // each pass.
        loaded = true;
        material = Raylib.LoadMaterialDefault();
        shader = Raylib.LoadShaderFromMemory(MeshShader.Vertex, MeshShader.Fragment);
        // The library can hand back its default shader when compiling fails, so a nonzero id alone
        // proves nothing; it must also differ from the default's.
        custom = shader.Id != 0 && Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault();
        if (!custom)
        {
            log.Warn("Mesh shader did not compile; meshes draw unlit.");
            return;
        }
        material.Shader = shader;
        locLight = Raylib.GetShaderLocation(shader, "lightDir");
        locEye = Raylib.GetShaderLocation(shader, "eyePos");
        locView = Raylib.GetShaderLocation(shader, "viewDir");
        locOrtho = Raylib.GetShaderLocation(shader, "ortho");
        locShine = Raylib.GetShaderLocation(shader, "shininess");
        locSpecular = Raylib.GetShaderLocation(shader, "specular");
        locRim = Raylib.GetShaderLocation(shader, "rimColor");
        locRimPower = Raylib.GetShaderLocation(shader, "rimPower");
        locUnlit = Raylib.GetShaderLocation(shader, "unlit");
        locFlat = Raylib.GetShaderLocation(shader, "flatShade");
        locCut = Raylib.GetShaderLocation(shader, "alphaCut");
        // The light direction is constant and a uniform keeps its value in the shader program, so
        // once is enough.
        Raylib.SetShaderValue(shader, locLight, KeyLight, ShaderUniformDataType.Vec3);
    }

    /// <summary>Once a frame: frees buffers whose meshes are gone.</summary>
    public void BeginFrame()
    {
        // Sweeps on one call in 600; until then the buffers of a collected mesh stay allocated.
        if (++frame % 600 != 0) return;
        // Runs backwards because RemoveAt shifts the entries after i, which have been visited
        // already.
        for (var i = uploaded.Count - 1; i >= 0; i--)
        {
            var g = uploaded[i];
            if (g.Owner is not null && g.Owner.TryGetTarget(out _)) continue;
            if (g.Uploaded) Raylib.UnloadMesh(g.Mesh);
            g.Uploaded = false;
            uploaded.RemoveAt(i);
        }
    }

    /// <summary>Whether this renderer draws with the sorted transparent things rather than first with depth.</summary>
    public bool IsTranslucent(MeshRenderer mr)
    {
        var mat = mr.Material;
        if (mat is not null && mat.Color.a < 0.999f) return true;
        // This flag comes from vertex alpha, as Fill last found it; a mesh not yet prepared is
        // judged by its material alone.
        return mr.Mesh?.HostCache is Gpu { Translucent: true };
    }

    /// <summary>Sets the camera's uniforms and the state for meshes; call with the batch flushed.</summary>
    public void Begin(Camera camera, bool translucent)
    {
        EnsureShader();
        if (custom)
        {
            var t = camera.Transform;
            Raylib.SetShaderValue(shader, locEye, t.Position, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, locView, t.Forward, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, locOrtho, camera.Orthographic ? 1f : 0f, ShaderUniformDataType.Float);
        }
        Rlgl.EnableDepthTest();
        // Translucent meshes still test depth but do not write it, so they cannot hide what is
        // drawn behind them later.
        if (translucent) Rlgl.DisableDepthMask(); else Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Back to the state sprites and canvases expect.</summary>
    public static void End()
    {
        // Draw picks a cull face per model, so the last one may linger; it is reset as well as
        // culling being switched off.
        Rlgl.SetCullFace(DrawMath.CullBack);
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
    }

    public void Draw(MeshRenderer mr, bool translucentPass)
    {
        if (mr.Mesh is { } mesh) Draw(mesh, mr.Material, mr.Transform.LocalToWorld, translucentPass);
    }

    /// <summary>The merged meshes of static renderers whose layer the camera sees (opaque pass).</summary>
    public void DrawStatic(StaticBatcher batcher, int cullingMask)
    {
        var groups = batcher.Groups;
        for (var i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            // A layer outside 0 to 31 has no mask bit and is drawn. The range check matters
            // because C# shifts an int by the count modulo 32: layer 35 would otherwise test layer
            // 3's bit.
            if ((uint)g.Layer < 32 && (cullingMask & (1 << g.Layer)) == 0) continue;
            for (var k = 0; k < g.ChunkCount; k++) Draw(g.Chunks[k], g.Material, Matrix4x4.Identity, translucentPass: false);
        }
    }

    unsafe void Draw(PMesh mesh, PMaterial? mat, in Matrix4x4 model, bool translucentPass)
    {
        // Comes before the early exits below, so buffers and the Translucent flag follow the mesh
        // even while its material is fully transparent.
        if (!Prepare(mesh, out var gpu)) return;
        var color = mat?.Color ?? Platform.Color.White;
        if (color.a <= 0f) return;
        var texture = Paint.White;
        if (mat?.Texture is { } sprite)
        {
            // Keeps the sprite's proportions at a width of 512: a 200 by 100 sprite has aspect 0.5
            // and is asked for at 512 by 256. An empty size counts as square.
            var aspect = sprite.Width > 0f && sprite.Height > 0f ? sprite.Height / sprite.Width : 1f;
            // Until its picture is ready the mesh is left out, rather than flashing untextured.
            if (!textures.TryGet(sprite, TextureSize, TextureSize * aspect, out texture)) return;
        }
        if (!IsFinite(model)) return;
        if (custom)
        {
            Raylib.SetShaderValue(shader, locShine, mat?.Shininess ?? 0.3f, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(shader, locSpecular, mat?.SpecularStrength ?? 1f, ShaderUniformDataType.Float);
            // Rim strength travels in w, and all four are zero without a rim. The power set below
            // falls from 6 at width 0, through 3.5 at 0.5, to 1 at width 1.
            var rim = mat is { RimLight: > 0f } ? new Vector4(mat.RimColor.r, mat.RimColor.g, mat.RimColor.b, mat.RimLight) : Vector4.Zero;
            Raylib.SetShaderValue(shader, locRim, rim, ShaderUniformDataType.Vec4);
            // A wide rim is a low power of (1 − n·v).
            Raylib.SetShaderValue(shader, locRimPower, 6f - 5f * (mat?.RimWidth ?? 0.5f), ShaderUniformDataType.Float);
            Raylib.SetShaderValue(shader, locUnlit, mat is { Unlit: true } ? 1f : 0f, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(shader, locFlat, gpu.Flat ? 1f : 0f, ShaderUniformDataType.Float);
            // Opaque meshes write depth, so their cut-out texels must not.
            Raylib.SetShaderValue(shader, locCut, translucentPass ? 0.002f : 0.5f, ShaderUniformDataType.Float);
        }
        Rlgl.SetCullFace(DrawMath.CullFaceFor(model));
        // The one material is shared by all draws, so its texture and colour are overwritten
        // before each call.
        material.Maps[(int)MaterialMapIndex.Diffuse].Texture = texture;
        material.Maps[(int)MaterialMapIndex.Diffuse].Color = ToBytes(color);
        Raylib.DrawMesh(gpu.Mesh, material, DrawMath.ModelForMeshCall(model));
    }

    static Raylib_cs.Color ToBytes(Platform.Color c) => new(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));
    /// <summary>
    /// NaN and both infinities become 0; other values are clamped first, so 1.2 gives 255 and 0.5
    /// gives 128.
    /// </summary>
    static byte Byte(float v) => (byte)MathF.Round((float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f) * 255f);

    /// <summary>
    /// One NaN or infinity makes the whole sum non-finite, so a single test covers sixteen entries.
    /// Finite entries large enough to overflow the sum are refused too.
    /// </summary>
    static bool IsFinite(in Matrix4x4 m) =>
        float.IsFinite(m.M11 + m.M12 + m.M13 + m.M14 + m.M21 + m.M22 + m.M23 + m.M24 +
                       m.M31 + m.M32 + m.M33 + m.M34 + m.M41 + m.M42 + m.M43 + m.M44);

    /// <summary>Brings the mesh's buffers up to date; false when there is nothing to draw.</summary>
    internal unsafe bool Prepare(PMesh mesh, out Gpu gpu)
    {
        if (mesh.HostCache is not Gpu g)
        {
            g = new Gpu { Owner = new WeakReference<PMesh>(mesh) };
            mesh.HostCache = g;
            uploaded.Add(g);
        }
        gpu = g;
        if (g.Version == mesh.Version) return g.Uploaded && !g.Broken;
        // Recorded before the checks, so a mesh that fails them is not examined again until its
        // version changes.
        g.Version = mesh.Version;

        var problem = mesh.Problem();
        // Indices are stored as 16-bit numbers, whose highest value, 65535, addresses the 65536th
        // vertex.
        if (problem is null && mesh.VertexCount > ushort.MaxValue + 1) problem = $"has {mesh.VertexCount} vertices, more than 65536";
        g.Broken = problem is not null;
        if (g.Broken)
        {
            if (!g.Warned) log.Warn($"Mesh '{mesh.Name}' {problem}; it is not drawn.");
            g.Warned = true;
            return false;
        }
        var n = mesh.VertexCount;
        var indexCount = mesh.Triangles.Length;
        if (n == 0 || indexCount == 0) return false;

        // The counts must match exactly: a smaller mesh also gets new buffers, since the stored
        // counts drive both the draw and the updates.
        var resize = !g.Uploaded || g.VertexCount != n || g.IndexCount != indexCount;
        if (resize)
        {
            if (g.Uploaded) Raylib.UnloadMesh(g.Mesh);
            g.Mesh = default;
            g.Mesh.VertexCount = n;
            g.Mesh.TriangleCount = indexCount / 3;
            // Taken from the library's own allocator because UnloadMesh releases these arrays with
            // it. They stay allocated after the upload, as later versions are written into them
            // and sent from there.
            g.Mesh.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
            g.Mesh.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
            g.Mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
            g.Mesh.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
            g.Mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(indexCount * sizeof(ushort)));
            g.VertexCount = n;
            g.IndexCount = indexCount;
        }
        var indicesChanged = Fill(mesh, ref g.Mesh, out g.Translucent, out g.Flat);
        if (resize)
        {
            Raylib.UploadMesh(ref g.Mesh, true);
            // Where vertex array objects are unsupported VaoId stays 0, so the buffer list is
            // accepted as proof as well.
            g.Uploaded = g.Mesh.VaoId != 0 || g.Mesh.VboId != null;
            if (!g.Uploaded) { log.Warn($"Mesh '{mesh.Name}' could not be uploaded; it is not drawn."); g.Broken = true; }
        }
        else
        {
            // The second argument is the library's buffer slot: 0 positions, 1 texture
            // coordinates, 2 normals, 3 colours. Swapping two would feed the shader the wrong
            // attribute.
            Raylib.UpdateMeshBuffer(g.Mesh, 0, g.Mesh.Vertices, n * 3 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(g.Mesh, 1, g.Mesh.TexCoords, n * 2 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(g.Mesh, 2, g.Mesh.Normals, n * 3 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(g.Mesh, 3, g.Mesh.Colors, n * 4, 0);
            // Animated meshes often move vertices under fixed triangles; the index upload is then
            // skipped.
            if (indicesChanged)
                Rlgl.UpdateVertexBufferElements(g.Mesh.VboId[RMesh.VboIdIndexIndices], g.Mesh.Indices, indexCount * sizeof(ushort), 0);
        }
        return g.Uploaded && !g.Broken;
    }

    // Copies the managed arrays into the native ones; reports whether the indices differed.
    static unsafe bool Fill(PMesh mesh, ref RMesh m, out bool translucent, out bool flat)
    {
        // Writes go through raw pointers without bounds checks, so the native arrays must have
        // been sized for exactly these vertex and index counts.
        var v = mesh.Vertices; var nrm = mesh.Normals; var uv = mesh.UVs; var col = mesh.Colors; var tri = mesh.Triangles;
        var n = v.Length;
        // Normals that do not match the vertices one to one are replaced by zeros, and the flag
        // reaches the shader as flatShade.
        flat = nrm.Length != n;
        translucent = false;
        for (var i = 0; i < n; i++)
        {
            m.Vertices[3 * i] = v[i].X; m.Vertices[3 * i + 1] = v[i].Y; m.Vertices[3 * i + 2] = v[i].Z;
            var q = flat ? Vector3.Zero : nrm[i];
            m.Normals[3 * i] = q.X; m.Normals[3 * i + 1] = q.Y; m.Normals[3 * i + 2] = q.Z;
            var t = uv.Length == n ? uv[i] : Vector2.Zero;
            m.TexCoords[2 * i] = t.X; m.TexCoords[2 * i + 1] = t.Y;
            // A colour array, when present, needs an entry for each vertex; unlike normals and
            // texture coordinates, its length is not checked here.
            var c = col is not null ? col[i] : Platform.Color.White;
            var b = ToBytes(c);
            m.Colors[4 * i] = b.R; m.Colors[4 * i + 1] = b.G; m.Colors[4 * i + 2] = b.B; m.Colors[4 * i + 3] = b.A;
            // Judged after rounding to bytes: alpha 0.999 becomes 255 and stays opaque, 0.99
            // becomes 252 and makes the whole mesh translucent.
            if (b.A < 255) translucent = true;
        }
        var changed = false;
        for (var i = 0; i < tri.Length; i++)
        {
            var x = (ushort)tri[i];
            if (m.Indices[i] != x) { m.Indices[i] = x; changed = true; }
        }
        return changed;
    }

    public void Dispose()
    {
        // Clearing Uploaded matters because live meshes still hold these records in HostCache;
        // Prepare then will not report freed buffers as ready.
        foreach (var g in uploaded)
            if (g.Uploaded) { Raylib.UnloadMesh(g.Mesh); g.Uploaded = false; }
        uploaded.Clear();
        if (loaded)
        {
            // Without a custom shader the material uses the library's default one, which is not
            // ours to unload.
            if (custom) Raylib.UnloadShader(shader);
            loaded = false;
        }
    }
}
