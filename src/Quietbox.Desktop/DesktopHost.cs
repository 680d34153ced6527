using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Quietbox.Platform;

namespace Quietbox.Desktop;

/// <summary>
/// The desktop host: a resizable portrait window with the game view letterboxed to 9:16, the sound
/// device, mouse and keyboard input, and the renderer. The caller creates the engine and boots its
/// first scene; <see cref="Run(Engine)"/> then runs frames until the window closes or the frame
/// limit is reached, and returns the process exit code.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    public const string NoDisplayMessage =
        "quietbox: no display found. Run with --headless for the headless host, or under a virtual display: xvfb-run -a dotnet run --project src/Quietbox";

    readonly SvgRasterizer rasterizer;
    readonly List<(Sprite sprite, int w, int h)> preloads = new();
    SpriteTextures? textures;
    TextPainter? text;
    SceneRenderer? renderer;
    RaylibAudioOutput? audio;
    IAudioOutput? previousOutput;
    Engine? opened;
    ViewRect view;
    float canvasScale;

    public DesktopHost(DesktopOptions? options = null)
    {
        Options = options ?? new DesktopOptions();
        rasterizer = new SvgRasterizer();
        // The parser's first use is slow; pay it on a worker while the window opens.
        rasterizer.WarmUp();
    }

    public DesktopOptions Options { get; }

    /// <summary>Runs an engine in a new host (sounds its first scene started before the window opened stay silent; use <see cref="Open"/> first for those).</summary>
    public static int Run(Engine engine, DesktopOptions options)
    {
        using var host = new DesktopHost(options);
        return host.Run(engine);
    }

    /// <summary>Stops the rasteriser's workers (a run does this itself when it ends).</summary>
    public void Dispose() => rasterizer.Dispose();

    /// <summary>
    /// Rasterises sprites ahead of their first draw, sizes in reference-canvas units (1080×1920).
    /// Before <see cref="Run(Engine)"/> the SVGs are parsed at once and rasterised as soon as the
    /// view's size is known; during a run they are rasterised at once.
    /// </summary>
    public void PreloadSprites(IEnumerable<(Sprite sprite, int w, int h)> sprites)
    {
        foreach (var item in sprites)
        {
            if (item.sprite is null) continue;
            if (textures is not null) textures.Preload(item.sprite, item.w * canvasScale, item.h * canvasScale);
            else
            {
                preloads.Add(item);
                rasterizer.Request(ContentHash.Of(item.sprite.Svg), item.sprite.Svg, 0, 0);
            }
        }
    }

    /// <summary>
    /// Opens the window and the sound device and hands the engine its renderer and audio output.
    /// Call it before booting the first scene, so sounds that scene starts at once are heard.
    /// False (with the message on standard error) when there is no display.
    /// </summary>
    public bool Open(Engine engine)
    {
        if (opened is not null) return ReferenceEquals(opened, engine);
        if (!DisplayProbe.Available())
        {
            Console.Error.WriteLine(NoDisplayMessage);
            return false;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Always-run: minimised, the library would block in its event wait and the loops (refilled each frame) would fall silent.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint | ConfigFlags.HighDpiWindow | ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow(Math.Max(90, Options.WindowWidth), Math.Max(160, Options.WindowHeight), Options.Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine(NoDisplayMessage);
            return false;
        }
        opened = engine;
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game (back), not to the window
        Raylib.SetWindowMinSize(90, 160);

        text = LoadFonts(engine.Log);
        textures = new SpriteTextures(rasterizer, engine.Log);
        renderer = new SceneRenderer(textures, text, engine.Log);
        previousOutput = engine.Audio.Output;
        audio = OpenAudio(engine);
        if (audio is not null) engine.Audio.Output = audio;
        engine.Audio.Volume = engine.Audio.Volume; // hand the current volume to the device
        engine.Renderer = renderer;

        view = UpdateView(engine, default);
        canvasScale = engine.Screen.CanvasScale;
        foreach (var (sprite, w, h) in preloads) textures.Preload(sprite, w * canvasScale, h * canvasScale);
        preloads.Clear();
        return true;
    }

    /// <summary>
    /// Runs frames until the window closes or the frame limit is reached (opening the host first if
    /// <see cref="Open"/> was not called), then closes everything. Returns the process exit code.
    /// </summary>
    public int Run(Engine engine)
    {
        if (!Open(engine))
        {
            Close(engine);
            return 1;
        }
        try
        {
            return Loop(engine, renderer!, view, Options.StatsOut ?? Console.Out, engine.Log);
        }
        finally
        {
            Close(engine);
        }
    }

    void Close(Engine engine)
    {
        if (opened is not null)
        {
            engine.Renderer = null;
            if (previousOutput is not null) engine.Audio.Output = previousOutput;
            audio?.Dispose();
            if (audio is not null) Raylib.CloseAudioDevice();
            renderer?.Dispose();
            textures?.Dispose();
            text?.Dispose();
            Raylib.CloseWindow();
            audio = null; renderer = null; textures = null; text = null; opened = null;
        }
        rasterizer.Dispose();
        engine.Log.Flush();
    }

    int Loop(Engine engine, SceneRenderer renderer, ViewRect view, TextWriter stats, Log log)
    {
        var input = new InputSource();
        var shots = new List<(int Frame, string Path)>(Options.Screenshots);
        shots.Sort(static (a, b) => a.Frame.CompareTo(b.Frame));
        var lastShotFrame = shots.Count > 0 ? shots[^1].Frame : -1;
        // The same figures as the headless host (work time per frame, after a warm-up), so the two compare.
        var frameStats = new Quietbox.Platform.FrameStats();
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        var fixedDt = Options.FixedDt is { } f && float.IsFinite(f) && f > 0f ? f : (float?)null;
        var targetFps = -1;
        var frame = 0;
        var shotIndex = 0;

        while (!Raylib.WindowShouldClose())
        {
            var fps = fixedDt is null ? Math.Clamp(engine.TargetFrameRate <= 0 ? 60 : engine.TargetFrameRate, 10, 1000) : 0;
            if (fps != targetFps) { Raylib.SetTargetFPS(fps); targetFps = fps; }

            if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
            view = UpdateView(engine, view);

            var now = clock.Elapsed.TotalSeconds;
            var realDt = frame == 0 ? 1.0 / Math.Max(1, engine.TargetFrameRate) : now - last;
            last = now;
            frameStats.BeginFrame();

            GetPixelScale(out var psx, out var psy);
            input.Poll(engine, view, psx, psy);
            if (fixedDt is { } dt) engine.RunFrame(dt, dt);
            else engine.RunFrame((float)realDt, realDt);

            while (shotIndex < shots.Count && shots[shotIndex].Frame < frame) shotIndex++;
            while (shotIndex < shots.Count && shots[shotIndex].Frame == frame)
            {
                if (renderer.SaveScreenshot(shots[shotIndex].Path)) log.Write($"Saved screenshot {shots[shotIndex].Path}");
                shotIndex++;
            }
            Options.OnFrame?.Invoke(engine, frame);

            Present(renderer, view);
            frameStats.EndFrame();
            // Swapping and waiting for the frame rate are not work time.
            Raylib.EndDrawing();
            if (frame == 0 && Options.Stats) stats.WriteLine($"first_frame_ms={MsSinceProcessStart():F0}");
            frame++;

            if (Options.Frames > 0 && frame >= Options.Frames) break;
            if (Options.Frames <= 0 && lastShotFrame >= 0 && frame > lastShotFrame && fixedDt is not null) break;
        }
        if (Options.Stats) stats.WriteLine(frameStats.Line());
        stats.Flush();
        return 0;
    }

    void Present(SceneRenderer renderer, ViewRect view)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        if (renderer.HasFrame && !view.IsEmpty)
        {
            // Work in render pixels, whatever scaling the library applies for high-DPI screens.
            Rlgl.DrawRenderBatchActive();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.LoadIdentity();
            Rlgl.Ortho(0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), 0, 0, 1);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            var shake = renderer.Painter.ViewShake * (view.Width / ScreenInfo.ReferenceWidth);
            var tex = renderer.Target.Texture;
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height),
                new Rectangle(view.X + MathF.Round(shake.X), view.Y + MathF.Round(shake.Y), view.Width, view.Height),
                Vector2.Zero, 0f, Raylib_cs.Color.White);
        }
        Rlgl.DrawRenderBatchActive();
    }

    static void GetPixelScale(out float x, out float y)
    {
        var sw = Raylib.GetScreenWidth(); var sh = Raylib.GetScreenHeight();
        x = sw > 0 ? (float)Raylib.GetRenderWidth() / sw : 1f;
        y = sh > 0 ? (float)Raylib.GetRenderHeight() / sh : 1f;
    }

    static ViewRect UpdateView(Engine engine, ViewRect current)
    {
        var view = ViewRect.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        if (view.IsEmpty) return current; // minimised: keep the last size
        if (view.Width != engine.Screen.Width || view.Height != engine.Screen.Height) engine.Screen.Resize(view.Width, view.Height);
        return view;
    }

    static double MsSinceProcessStart()
    {
        try
        {
            using var p = Process.GetCurrentProcess();
            return (DateTime.Now - p.StartTime).TotalMilliseconds;
        }
        catch (InvalidOperationException) { return Environment.TickCount64; }
    }

    RaylibAudioOutput? OpenAudio(Engine engine)
    {
        if (!Options.Audio) return null;
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudioOutput(engine.Log);
        engine.Log.Warn("No audio device; running silent.");
        return null;
    }

    static TextPainter LoadFonts(Log log)
    {
        var regularPath = FontLocator.Find("DejaVu Sans", FontLocator.FcMatch, FontLocator.RegularFallbacks);
        var boldPath = FontLocator.Find("DejaVu Sans:bold", FontLocator.FcMatch, FontLocator.BoldFallbacks);
        var regular = regularPath is null ? null : FontFace.Load(regularPath);
        if (regular is null)
        {
            log.Warn("No TrueType font found (fc-match \"DejaVu Sans\"); using the built-in pixel font.");
            var d = FontFace.Default();
            return new TextPainter(d, d);
        }
        var bold = boldPath is null || boldPath == regularPath ? null : FontFace.Load(boldPath);
        return new TextPainter(regular, bold ?? regular);
    }
}
