using System.Runtime.ExceptionServices;

namespace Quietbox.Platform;

/// <summary>
/// One run of the app: the clock, input, random source, log, preferences, scenes and services of
/// one host. Hosts call <see cref="RunFrame"/> once per frame; the frame order is fixed:
/// scene load → input → first-frame steps of new components → physics steps → UI events → first-frame steps → per-frame steps →
/// sequences → tweens and animators → late steps → UI layout → draw → end-of-frame sequences → destruction.
/// </summary>
public sealed class Engine
{
    readonly List<IFrameTickable> tickables = new();
    double physicsAccumulator;
    ExceptionDispatchInfo? pendingRethrow;

    public Engine(SceneCatalogue catalogue, EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        ClassWide.Reset(Options.AppAssemblies);
        Log = new Log();
        Time = new Clock();
        Input = new InputState();
        Random = new GameRandom(Options.Seed);
        Screen = new ScreenInfo();
        Screen.Resize(Options.ScreenWidth, Options.ScreenHeight);
        Prefs = Options.DataDirectory is { } dir ? new Prefs(Log, dir) : new Prefs(Log);
        Lifecycle = new Lifecycle(this);
        Sequences = new SequenceRunner(this);
        Scenes = new SceneManager(this, catalogue);
        Audio = new AudioSystem(this);
        Ui = new UiSystem(this);
        Animation = new AnimationSystem(this);
        Services = new ServiceRegistry();
        colliderPointer = new ColliderPointer(this);
    }

    readonly ColliderPointer colliderPointer;

    public EngineOptions Options { get; }
    public Clock Time { get; }
    public InputState Input { get; }
    public GameRandom Random { get; }
    public Log Log { get; }
    public Prefs Prefs { get; }
    public ScreenInfo Screen { get; }
    public SceneManager Scenes { get; }
    public SequenceRunner Sequences { get; }
    public AudioSystem Audio { get; }
    public UiSystem Ui { get; }
    public AnimationSystem Animation { get; }
    public ServiceRegistry Services { get; }
    internal Lifecycle Lifecycle { get; }
    internal StorePool Stores { get; } = new();

    /// <summary>The loaded scene. Before the first frame there is none.</summary>
    public Scene? Scene => Scenes.Current;

    /// <summary>Frame rate the host aims for; toys may set it (60 by default).</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Keep the desktop mouse cursor inside the window while set.</summary>
    public bool CursorConfined { get; set; }

    /// <summary>
    /// Calm mode's reduced motion, the one place every scene asks: no view shake, no camera moves, no
    /// flashing or strobing faster than about once a second, fewer and slower particles. The engine
    /// tones down its own particles, flash eases and shake tweens while it is set; sound has its own
    /// flag, <see cref="AudioSystem.Calm"/>. Off unless the user's settings turn it on.
    /// </summary>
    public bool ReducedMotion { get; set; }

    public IFrameRenderer? Renderer { get; set; }

    /// <summary>Layers above every scene, in increasing <see cref="IScreenOverlay.Layer"/>.</summary>
    public IReadOnlyList<IScreenOverlay> Overlays => overlays;
    readonly List<IScreenOverlay> overlays = new();

    public void AddOverlay(IScreenOverlay overlay)
    {
        if (overlays.Contains(overlay)) return;
        overlays.Add(overlay);
        overlays.Sort(static (a, b) => a.Layer.CompareTo(b.Layer));
    }

    public void RemoveOverlay(IScreenOverlay overlay) => overlays.Remove(overlay);

    /// <summary>Raised after a scene is built and its creation steps have run.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised at the end of every frame, after destruction (hosts take screenshots and dumps here).</summary>
    public event Action<Engine>? FrameEnded;

    /// <summary>Number of component exceptions logged so far.</summary>
    public int ExceptionCount { get; private set; }

    internal void RaiseSceneLoaded(Scene scene) => SceneLoaded?.Invoke(scene);

    public void AddTickable(IFrameTickable t) { if (!tickables.Contains(t)) tickables.Add(t); }
    public void RemoveTickable(IFrameTickable t) => tickables.Remove(t);

    /// <summary>Loads the first scene at once (before the first frame), as the app's launch does.</summary>
    public void Boot(int buildIndex)
    {
        var entry = Scenes.Catalogue.Find(buildIndex) ?? throw new ArgumentException($"Scene {buildIndex} is not in the scene catalogue.");
        Scenes.LoadNow(entry);
        ThrowIfPending();
    }

    /// <summary>Runs one frame of <paramref name="dt"/> seconds (real time advances by <paramref name="realDt"/>).</summary>
    public void RunFrame(float dt, double realDt)
    {
        Time.BeginFrame(dt, realDt);
        Time.InFrame = true;
        Scenes.ApplyPending();
        Input.Sample(this);
        // Components that came with this frame's scene start before their first physics step too.
        Lifecycle.RunStarts();
        RunPhysics();
        Ui.ProcessEvents();
        colliderPointer.Process();
        Lifecycle.RunStarts();
        Lifecycle.RunPhase(Phase.Frame);
        Sequences.Resume(WaitKind.NextFrame);
        for (var i = 0; i < tickables.Count; i++) tickables[i].Tick(this, Time.FrameDelta, Time.UnscaledDeltaTime);
        Animation.Tick(Time.FrameDelta, Time.UnscaledDeltaTime);
        Lifecycle.RunPhase(Phase.LateFrame);
        for (var i = 0; i < overlays.Count; i++) overlays[i].Update(this, Time.UnscaledDeltaTime);
        Audio.Update();
        // Once a frame, here: renderers and dumps only read the rectangles, so drawing changes nothing.
        Ui.LayoutNow();
        Renderer?.Draw(this);
        Sequences.Resume(WaitKind.EndOfFrame);
        Lifecycle.ProcessDestroys();
        Sequences.Compact();
        Time.InFrame = false;
        Time.EndFrame();
        FrameEnded?.Invoke(this);
        ThrowIfPending();
    }

    void RunPhysics()
    {
        var step = Time.FixedDeltaTime;
        physicsAccumulator += Time.FrameDelta;
        var steps = 0;
        // Time scale 0 adds nothing here, so no physics step runs while the clock is stopped.
        while (physicsAccumulator >= step - 1e-7 && steps < Options.MaxPhysicsStepsPerFrame)
        {
            physicsAccumulator -= step;
            steps++;
            Time.InPhysicsStep = true;
            Time.AdvanceFixedTime(step);
            Lifecycle.RunPhase(Phase.PhysicsStep);
            var scene = Scene;
            scene?.Physics2DIfAny?.Step(step);
            scene?.Physics3DIfAny?.Step(step);
            Sequences.Resume(WaitKind.PhysicsStep);
            Time.InPhysicsStep = false;
        }
        // A long stall drops the backlog rather than running the physics in a spiral.
        if (steps == Options.MaxPhysicsStepsPerFrame && physicsAccumulator > step) physicsAccumulator = 0;
        PhysicsStepsLastFrame = steps;
    }

    /// <summary>How many physics steps the last frame ran (0 when the time scale is 0).</summary>
    public int PhysicsStepsLastFrame { get; private set; }

    internal void ReportException(Component? c, string where, Exception ex)
    {
        ExceptionCount++;
        var who = c is null ? "engine" : $"{c.GetType().Name} on '{SafePath(c)}'";
        Log.Error($"Exception in {where} of {who}", ex);
        if (Options.RethrowComponentExceptions) pendingRethrow ??= ExceptionDispatchInfo.Capture(ex);
    }

    static string SafePath(Component c)
    {
        try { return c.SceneObject.Path; }
        catch (InvalidOperationException) { return "(detached)"; }
    }

    void ThrowIfPending()
    {
        if (pendingRethrow is null) return;
        var e = pendingRethrow;
        pendingRethrow = null;
        e.Throw();
    }
}
