/*
 * Renders a whole frame into an off-screen target and can save that target as a picture. Draw
 * refreshes the shared scene walk and static batches, then runs DrawCamera for each camera under
 * that camera's matrices, and returns to pixel space for canvases and overlays. DrawCamera reads
 * the lists the walk filled, so Collect has to come first. The drawers share raylib's batch and
 * matrix state, which is why the order of flushes and matrix loads matters throughout.
 */
using System.Numerics;
using Raylib_cs;
using Quietbox.Platform;

namespace Quietbox.Desktop;

/// <summary>
/// Draws a frame into an off-screen view of the game's size: each camera's world (opaque meshes with
/// depth first, then sprites, lines, particles, transparent meshes and world-space canvases by sorting
/// order and hierarchy order, without depth), then the screen-overlay canvases, then the engine's overlays.
/// The host blits the view into the letterboxed window, offset by the painter's shake.
/// </summary>
internal sealed class SceneRenderer : IFrameRenderer, IDisposable
{
    readonly SceneWalk walk = new();
    readonly SpriteDrawer sprites;
    readonly MeshDrawer meshes;
    readonly StaticBatcher statics = new();
    readonly LineDrawer lines;
    readonly ParticleDrawer particles;
    readonly CanvasDrawer canvases;
    readonly Paint paint;
    readonly TextPainter text;
    readonly Log log;
    /// <summary>
    /// Remembers which overlays have already been logged. They are still drawn every frame, so one
    /// that recovers shows again.
    /// </summary>
    readonly List<IScreenOverlay> failedOverlays = new();
    RenderTexture2D target;

    public SceneRenderer(SpriteTextures textures, TextPainter text, Log log)
    {
        Textures = textures;
        this.text = text;
        this.log = log;
        // One Paint serves both the canvases and the overlay painter, so they share its cache of
        // corner textures, and it is disposed here.
        paint = new Paint();
        sprites = new SpriteDrawer(textures);
        meshes = new MeshDrawer(textures, log);
        lines = new LineDrawer(textures);
        particles = new ParticleDrawer(textures);
        canvases = new CanvasDrawer(textures, paint, text);
        Painter = new OverlayPainter(textures, paint, text);
    }

    public SpriteTextures Textures { get; }
    public OverlayPainter Painter { get; }
    public RenderTexture2D Target => target;
    public bool HasFrame { get; private set; }

    void EnsureTarget(int w, int h)
    {
        // The target is kept while the size holds. A new one has no picture yet, so HasFrame drops
        // to false until Draw finishes.
        if (target.Id != 0 && target.Texture.Width == w && target.Texture.Height == h) return;
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        HasFrame = false;
    }

    public unsafe void Draw(Engine engine)
    {
        var w = engine.Screen.Width;
        var h = engine.Screen.Height;
        Textures.Pump(engine.Scene);
        EnsureTarget(w, h);
        Painter.SetView(w, h);
        walk.Collect(engine.Scene, engine.Scenes.PersistentIfAny);
        // Takes the mesh list Collect has just filled, so it must follow it and come before
        // DrawCamera asks which meshes the batches hold.
        statics.Update(walk.Meshes);
        meshes.BeginFrame();

        Raylib.BeginTextureMode(target);
        Rlgl.DisableBackfaceCulling(); // flips and negative scales turn quads over
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.ClearBackground(Raylib_cs.Color.Black);

        // The cast avoids integer division: 1080 by 1920 gives 0.5625, not 0.
        var aspect = (float)w / h;
        // The walk has sorted cameras by depth, then hierarchy order, so later ones draw over
        // earlier ones. A camera that does not clear keeps the picture so far.
        for (var i = 0; i < walk.Cameras.Count; i++)
        {
            var camera = walk.Cameras[i].Component;
            if (camera.ClearsBackground) Raylib.ClearBackground(Paint.Opaque(camera.BackgroundColor));
            var view = camera.ViewMatrix;
            var projection = CameraMatrices.Projection(camera, aspect);
            // View comes first because row vectors multiply from the left.
            var viewProjection = view * projection;
            // Batched vertices are drawn with the matrices current at the flush, so anything
            // pending must go out before they change.
            Rlgl.DrawRenderBatchActive();
            // Row-vector System.Numerics matrices have the memory layout GL's column-major loaders expect.
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.LoadIdentity();
            Rlgl.MultMatrixf(&projection.M11);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.MultMatrixf(&view.M11);

            DrawCamera(camera, view, viewProjection, w, h);

            // Flushes the camera's last sprites and lines while its matrices are still loaded.
            Rlgl.DrawRenderBatchActive();
            // Back to the view's pixel space (top-left origin, y down) for canvases and overlays.
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.LoadIdentity();
            // Passing h as bottom and 0 as top makes y run down.
            Rlgl.Ortho(0, w, h, 0, 0, 1);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
        }

        canvases.Draw(walk.Canvases, w, h, engine.Screen.CanvasScale);
        DrawOverlays(engine);

        // Leaving the blend mode flushes the batch, so the last flipped quads are drawn before
        // culling comes back on.
        Raylib.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndTextureMode();
        HasFrame = true;
    }

    /// <summary>
    /// Works in two passes: opaque meshes first, in hierarchy order, then the sorted world list,
    /// where translucent meshes take their turn among sprites, lines, particles and canvases.
    /// </summary>
    void DrawCamera(Camera camera, in Matrix4x4 view, in Matrix4x4 viewProjection, int w, int h)
    {
        var mask = camera.CullingMask;
        var list = walk.Meshes;
        // Begin runs only once something opaque turns up, and End only if Begin ran.
        var begun = false;
        for (var i = 0; i < list.Count; i++)
        {
            var mr = list[i].Component;
            // Translucent meshes wait for the sorted pass, and meshes held by a static batch are
            // drawn by DrawStatic; drawing them here too would show them twice.
            if (!InMask(mr, mask) || meshes.IsTranslucent(mr) || statics.Holds(mr)) continue;
            if (!begun) { meshes.Begin(camera, translucent: false); begun = true; }
            meshes.Draw(mr, translucentPass: false);
        }
        if (statics.Groups.Count > 0)
        {
            if (!begun) { meshes.Begin(camera, translucent: false); begun = true; }
            meshes.DrawStatic(statics, mask);
        }
        if (begun) MeshDrawer.End();

        var t = camera.Transform;
        var facing = new Facing(t.Position, t.Forward, t.Up, camera.Orthographic);
        var items = walk.World;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var c = item.Component;
            if (!InMask(c, mask)) continue;
            switch (item.Kind)
            {
                case DrawKind.Sprite:
                    sprites.Draw((SpriteRenderer)c, camera, viewProjection, w, h);
                    break;
                case DrawKind.Line:
                    lines.Draw((LineRenderer)c, facing);
                    break;
                case DrawKind.Particles:
                    particles.Draw((ParticleSystem)c, camera);
                    break;
                case DrawKind.Mesh:
                    var mr = (MeshRenderer)c;
                    // The world list holds every collected mesh, so the opaque ones, already drawn
                    // above, are passed over.
                    if (!meshes.IsTranslucent(mr)) break;
                    // Meshes draw at once, outside the batch: flush what came before them.
                    Rlgl.DrawRenderBatchActive();
                    meshes.Begin(camera, translucent: true);
                    meshes.Draw(mr, translucentPass: true);
                    MeshDrawer.End();
                    break;
                case DrawKind.WorldCanvas:
                    canvases.DrawWorld((Canvas)c, view);
                    break;
            }
        }
    }

    static bool InMask(Component c, int mask)
    {
        var layer = c.SceneObject.Layer;
        // A layer outside 0 to 31 passes every mask; the cast turns negatives into large values.
        // Without this test, C# would take the shift count modulo 32 and layer 33 would be checked
        // as layer 1. Layer 5 tests bit value 32.
        return (uint)layer >= 32 || (mask & (1 << layer)) != 0;
    }

    void DrawOverlays(Engine engine)
    {
        var overlays = engine.Overlays;
        for (var i = 0; i < overlays.Count; i++)
        {
            var o = overlays[i];
            if (!o.Visible) continue;
            // The catch sits inside the loop, so one failing overlay does not stop those after it.
            try { o.Draw(Painter); }
            catch (Exception ex)
            {
                // Log once per overlay: a broken banner must not flood the log every frame.
                if (!failedOverlays.Contains(o))
                {
                    failedOverlays.Add(o);
                    log.Error($"Overlay {o.GetType().Name} failed to draw", ex);
                }
            }
        }
    }

    /// <summary>Writes the last drawn view as a PNG (creating its directory); false with a log line on failure.</summary>
    public bool SaveScreenshot(string path)
    {
        if (target.Id == 0) { log.Warn($"No frame to save as {path}."); return false; }
        try
        {
            // The full path is taken first so that a bare file name still yields a directory.
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var image = Raylib.LoadImageFromTexture(target.Texture);
            Raylib.ImageFlipVertical(ref image); // render targets are stored bottom row first
            // Drops the alpha channel, so the saved picture is opaque.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            var ok = Raylib.ExportImage(image, path);
            // The image's pixels are native memory that the garbage collector does not free.
            Raylib.UnloadImage(image);
            if (!ok) log.Warn($"Could not write screenshot {path}.");
            return ok;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Only path and file errors become a false result; other exceptions reach the caller.
            log.Warn($"Could not write screenshot {path}: {ex.Message}");
            return false;
        }
    }

    /// <summary>
    /// Releases the target and the helpers built here that are disposable. The sprite textures and
    /// text painter were passed in and are not disposed here.
    /// </summary>
    public void Dispose()
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = default;
        paint.Dispose();
        meshes.Dispose();
        particles.Dispose();
    }
}
