namespace Quietbox.Platform;

/// <summary>A background scene load: done once the new scene is in place.</summary>
public sealed class SceneLoadOperation : IAsyncWait
{
    internal SceneLoadOperation(SceneEntry entry) => Entry = entry;
    internal SceneEntry Entry { get; }
    public bool IsDone { get; internal set; }
    public float Progress => IsDone ? 1f : 0.9f;
    /// <summary>While false the loaded scene waits; set true to switch to it.</summary>
    public bool AllowSceneActivation { get; set; } = true;
}

/// <summary>
/// Loads scenes. A load asked for during a frame takes effect at the start of the next frame, so
/// the rest of the caller's handler and frame still act on the old scene. If several loads are
/// asked for in one frame, the last one wins: two scenes are never loaded at once.
/// </summary>
public sealed class SceneManager
{
    readonly Engine engine;
    SceneEntry? pending;
    SceneLoadOperation? pendingOp;

    internal SceneManager(Engine engine, SceneCatalogue catalogue)
    {
        this.engine = engine;
        Catalogue = catalogue;
    }

    public SceneCatalogue Catalogue { get; }
    public Scene? Current { get; private set; }

    /// <summary>The scene no load replaces: objects the app keeps above every scene (its cards,
    /// banner and toasts). It is made on first use, has build index -1, and its objects get every
    /// callback like the loaded scene's; its canvases are laid out, hit and drawn with them (over
    /// the loaded scene's at an equal sorting order), its sequences and sounds go on across loads,
    /// and it is dumped as "persistent". Tweens and animators still end with every load.</summary>
    public Scene Persistent => persistent ??= new Scene(engine, -1, "Persistent") { IsPersistent = true };
    Scene? persistent;
    internal Scene? PersistentIfAny => persistent;
    public bool LoadPending => pending is not null || pendingOp is not null;

    /// <summary>Number of scene loads carried out so far in this run.</summary>
    public int LoadsCompleted { get; private set; }

    public void LoadScene(int buildIndex)
    {
        var e = Catalogue.Find(buildIndex);
        if (e is null) { engine.Log.Warn($"Scene {buildIndex} is not in the scene catalogue; staying in the current scene."); return; }
        pending = e;
        pendingOp = null;
    }

    public void LoadScene(string name)
    {
        var e = Catalogue.Find(name);
        if (e is null) { engine.Log.Warn($"Scene '{name}' is not in the scene catalogue; staying in the current scene."); return; }
        pending = e;
        pendingOp = null;
    }

    public SceneLoadOperation? LoadSceneInBackground(int buildIndex)
    {
        var e = Catalogue.Find(buildIndex);
        if (e is null) { engine.Log.Warn($"Scene {buildIndex} is not in the scene catalogue; staying in the current scene."); return null; }
        pending = null;
        pendingOp = new SceneLoadOperation(e);
        return pendingOp;
    }

    public SceneLoadOperation? LoadSceneInBackground(string name)
    {
        var e = Catalogue.Find(name);
        if (e is null) { engine.Log.Warn($"Scene '{name}' is not in the scene catalogue; staying in the current scene."); return null; }
        pending = null;
        pendingOp = new SceneLoadOperation(e);
        return pendingOp;
    }

    /// <summary>Frame start: carries out the load asked for in the previous frame, if any.</summary>
    internal void ApplyPending()
    {
        SceneEntry? entry = pending;
        var op = pendingOp;
        if (entry is null && op is not null && op.AllowSceneActivation) entry = op.Entry;
        if (entry is null) return;
        pending = null;
        if (op is not null && op.AllowSceneActivation) pendingOp = null;
        LoadNow(entry);
        if (op is not null) op.IsDone = true;
    }

    internal void LoadNow(SceneEntry entry)
    {
        if (Current is { } old)
        {
            engine.Lifecycle.UnloadScene(old);
            engine.Sequences.StopAllInScene();
            engine.Animation.Clear();
            old.Physics2DIfAny?.Dispose();
            old.Physics3DIfAny?.Dispose();
            engine.Audio.StopAll();
            // A load asked for by the old scene while it was torn down is not the user's.
            pending = null;
            pendingOp = null;
        }
        var scene = new Scene(engine, entry.BuildIndex, entry.Name);
        Current = scene;
        engine.Lifecycle.BeginBatch();
        try { entry.Build(scene); }
        catch (Exception ex) { engine.ReportException(null, $"building scene {entry.BuildIndex} '{entry.Name}'", ex); }
        finally { engine.Lifecycle.EndBatch(); }
        AnimationSystem.PrepareParticleStores(scene);
        LoadsCompleted++;
        engine.RaiseSceneLoaded(scene);
    }
}
