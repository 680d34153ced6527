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
        rasterizer = new SvgRasterizer(disk: Options.SpriteCacheFolder is { Length: > 0 } cache ? new SpriteDiskCache(cache) : null);
        // The parser's first use is slow; pay it on a worker while the window opens, and the fonts
        // are found and rasterised there too.
        rasterizer.WarmUp();
        fonts = Task.Run(PrepareFonts);
        // Raylib's native library is loaded by this call's P/Invoke, then its file is read for the window callbacks.
        windowSymbols = Task.Run(() => { Raylib.IsWindowReady(); return WindowEvents.FindSymbols(); });
        StartupClock.Prepare();
    }

    readonly Task<WindowEvents.Symbols> windowSymbols;

    readonly Task<(FontFace.Prepared? Regular, FontFace.Prepared? Bold, bool SameFile)> fonts;

    static (FontFace.Prepared?, FontFace.Prepared?, bool) PrepareFonts()
    {
        var regularPath = FontLocator.Find("DejaVu Sans", FontLocator.FcMatch, FontLocator.RegularFallbacks);
        var boldPath = FontLocator.Find("DejaVu Sans:bold", FontLocator.FcMatch, FontLocator.BoldFallbacks);
        var regular = regularPath is null ? null : FontFace.Prepare(regularPath);
        var same = boldPath is null || boldPath == regularPath;
        var bold = same || regular is null ? null : FontFace.Prepare(boldPath!);
        StartupClock.Mark("fonts_ready");
        return (regular, bold, same);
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
    /// Opens the window alone (main thread), so the app can build its engine on a worker meanwhile.
    /// False (with the message on standard error) when there is no display. <see cref="Open"/> does
    /// it too when it was not done.
    /// </summary>
    public bool OpenWindow()
    {
        if (windowOpen is { } known) return known;
        windowOpen = false;
        if (!DisplayProbe.Available())
        {
            Console.Error.WriteLine(NoDisplayMessage);
            return false;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Always-run: minimised, the library would block in its event wait and the frames (the mixer's
        // sleep timer, its fades) would stop while the sound plays on.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint | ConfigFlags.HighDpiWindow | ConfigFlags.AlwaysRunWindow);
        StartupClock.Mark("host");
        Raylib.InitWindow(Math.Max(90, Options.WindowWidth), Math.Max(160, Options.WindowHeight), Options.Title);
        StartupClock.Mark("window");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine(NoDisplayMessage);
            return false;
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game (back), not to the window
        // QUIETBOX_INPUT=polled keeps the once-a-frame reading (the input check compares the two).
        eventsProblem = Environment.GetEnvironmentVariable("QUIETBOX_INPUT") == "polled" ? "asked for by QUIETBOX_INPUT" : WindowEvents.TryInstall(windowSymbols.Result);
        StartupClock.Mark("events");
        windowOpen = true;
        return true;
    }

    bool? windowOpen;
    string? eventsProblem;

    /// <summary>
    /// Opens the window (unless <see cref="OpenWindow"/> did) and the sound device, and hands the
    /// engine its renderer and audio output. Call it before booting the first scene, so sounds that
    /// scene starts at once are heard. False when there is no display.
    /// </summary>
    public bool Open(Engine engine)
    {
        if (opened is not null) return ReferenceEquals(opened, engine);
        if (!OpenWindow()) return false;
        opened = engine;
        if (eventsProblem is not null) engine.Log.Write($"Input: the window is read once a frame ({eventsProblem}).");
        Raylib.SetWindowMinSize(90, 160);

        text = LoadFonts(engine.Log);
        StartupClock.Mark("fonts");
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
        if (opened is null && windowOpen == true) Raylib.CloseWindow();
        windowOpen = null;
        if (opened is not null)
        {
            engine.Renderer = null;
            if (previousOutput is not null) engine.Audio.Output = previousOutput;
            CloseAudio();
            renderer?.Dispose();
            textures?.Dispose();
            text?.Dispose();
            Raylib.CloseWindow();
            audio = null; renderer = null; textures = null; text = null; opened = null;
        }
        rasterizer.Dispose();
        if (rasterizer.DiskProblem is { } problem) engine.Log.Warn(problem);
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

            PollAudio(engine);
            GetPixelScale(out var psx, out var psy);
            input.Poll(engine, view, psx, psy);
            if (fixedDt is { } dt) engine.RunFrame(dt, dt);
            else engine.RunFrame((float)realDt, realDt);
            // A scene's first frames wait a moment (once) for art the disk cache has, a few
            // milliseconds, so the first frame shown of it is finished; a cold cache does not hold
            // them up for long.
            if (engine.Scene is { } shown && !ReferenceEquals(shown, artScene)) { artScene = shown; artWaited = false; artFrames = 0; artFinished = false; }
            if (!artFinished && !artWaited && artFrames++ < 3 && textures is { MissesThisFrame: > 0 })
            {
                artWaited = true;
                if (rasterizer.WaitIdle(TimeSpan.FromMilliseconds(FirstArtWaitMs))) renderer.Draw(engine);
            }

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
            if (frame == 0)
            {
                StartupClock.Mark("first_frame");
                if (Options.Stats) stats.WriteLine($"first_frame_ms={MsSinceProcessStart():F0}");
            }
            if (!artFinished && textures is { MissesThisFrame: 0 } && engine.Scene is { } done)
            {
                // Every sprite the frame asked for was there at its size: the scene's first finished frame.
                artFinished = true;
                StartupClock.Mark("finished_frame");
                if (done.BuildIndex != 0) StartupClock.Mark("finished_scene");
                if (Options.Stats && finishedReports++ < 4) stats.WriteLine($"finished_frame_ms={StartupClock.Now:F0} frame={frame} scene={done.BuildIndex}");
            }
            if (frame == MipmapFrame && text is not null)
            {
                text.Regular.FinishMipmaps();
                text.Bold.FinishMipmaps();
            }
            frame++;

            if (Options.Frames > 0 && frame >= Options.Frames) break;
            if (Options.Frames <= 0 && lastShotFrame >= 0 && frame > lastShotFrame && fixedDt is not null) break;
        }
        if (Options.Stats) { stats.WriteLine(frameStats.Line()); stats.WriteLine(StartupClock.Line()); }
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
            var tex = renderer.Target.Texture;
            Raylib.DrawTexturePro(tex, ShakeSource(renderer.Painter.ViewShake, tex.Width, tex.Height),
                new Rectangle(view.X, view.Y, view.Width, view.Height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        }
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// The part of the drawn frame to show: all of it when still; while shaking, a window a margin
    /// smaller moved against the shake, so the view moves inside the window and never shows an
    /// empty row at its edge. The source height is negative: render textures are upside down.
    /// </summary>
    internal static Rectangle ShakeSource(Vector2 shakeReference, int width, int height)
    {
        if (shakeReference == Vector2.Zero) return new Rectangle(0, 0, width, -height);
        var scale = width / ScreenInfo.ReferenceWidth;
        var margin = MathF.Ceiling((Quietbox.Desktop.ShakeVibrator.Amplitude + 1f) * scale);
        var dx = Math.Clamp(shakeReference.X * scale, -margin, margin);
        var dy = Math.Clamp(shakeReference.Y * scale, -margin, margin);
        return new Rectangle(margin - dx, margin + dy, width - 2 * margin, -(height - 2 * margin));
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

    static double MsSinceProcessStart() => StartupClock.Now;

    // The device takes a while to open (and longer to fail); it opens on a worker while the window
    // and the first scene get ready, and the output plays from the frame it is there.
    Task<bool>? audioOpening;

    RaylibAudioOutput? OpenAudio(Engine engine)
    {
        if (!Options.Audio) return null;
        audioOpening = Task.Run(static () =>
        {
            Raylib.InitAudioDevice();
            return (bool)Raylib.IsAudioDeviceReady();
        });
        return new RaylibAudioOutput(engine.Log);
    }

    /// <summary>Once a frame until the device has answered: attach the output, or go silent.</summary>
    void PollAudio(Engine engine)
    {
        if (audioOpening is not { IsCompleted: true } t) return;
        audioOpening = null;
        if (t.IsCompletedSuccessfully && t.Result && audio is not null)
        {
            audio.Attach();
            StartupClock.Mark("audio");
            engine.Audio.Volume = engine.Audio.Volume;
            audioOpen = true;
            return;
        }
        engine.Log.Warn("No audio device; running silent.");
        if (previousOutput is not null) engine.Audio.Output = previousOutput;
        audio?.Dispose();
        audio = null;
        if (t.IsCompletedSuccessfully && t.Result) audioOpen = true;
    }

    bool audioOpen;
    Scene? artScene;
    bool artWaited, artFinished;
    int artFrames, finishedReports;
    // Text gets its mipmaps once the first frames are up (a quarter second in at 60 frames a second).
    const int MipmapFrame = 15;
    const int FirstArtWaitMs = 60;

    /// <summary>Closes the device without holding up the exit: some sound servers take a second or two to let go.</summary>
    void CloseAudio()
    {
        audio?.Dispose();
        var opening = audioOpening;
        if (!audioOpen && opening is null) return;
        var closer = new Thread(() =>
        {
            try
            {
                opening?.Wait();
                if (audioOpen || opening is { IsCompletedSuccessfully: true, Result: true }) Raylib.CloseAudioDevice();
            }
            catch (AggregateException) { }
        }) { IsBackground = true, Name = "audio close" };
        closer.Start();
        // A device still opening is left to the process's end; an open one gets a moment to close cleanly.
        if (audioOpen) closer.Join(TimeSpan.FromMilliseconds(150));
    }

    TextPainter LoadFonts(Log log)
    {
        var (preparedRegular, preparedBold, _) = fonts.Result;
        var regular = FontFace.Upload(preparedRegular);
        if (regular is null)
        {
            log.Warn("No TrueType font found (fc-match \"DejaVu Sans\"); using the built-in pixel font.");
            var d = FontFace.Default();
            return new TextPainter(d, d);
        }
        var bold = FontFace.Upload(preparedBold);
        return new TextPainter(regular, bold ?? regular);
    }
}
