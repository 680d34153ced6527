namespace Quietbox.Platform;

internal enum Phase { Create, Enable, Start, Frame, PhysicsStep, LateFrame, Disable, Destroy }

/// <summary>
/// Owns the components' lifecycle: creation once the object is active and its builder is done,
/// enable/disable on every change, first-frame steps, per-frame phases and deferred destruction.
/// </summary>
internal sealed class Lifecycle
{
    static readonly Predicate<Component> IsGone = c => c.IsDestroyed;
    static readonly Predicate<Component> IsStartedOrGone = c => c.Started || c.IsDestroyed;

    readonly Engine engine;
    readonly List<Component> live = new();
    readonly List<Component> pendingCreate = new();
    readonly List<Component> pendingStart = new();
    readonly List<SceneObject> destroyQueue = new();
    readonly List<(double at, SceneObject obj)> delayedDestroys = new();
    int batchDepth;

    public Lifecycle(Engine engine) => this.engine = engine;

    public IReadOnlyList<Component> Live => live;

    public void BeginBatch() => batchDepth++;

    public void EndBatch()
    {
        if (--batchDepth > 0) return;
        batchDepth = 0;
        // Creation steps run in the order the components were added, once all fields are set.
        for (var i = 0; i < pendingCreate.Count; i++) TryCreate(pendingCreate[i]);
        pendingCreate.Clear();
    }

    public void ComponentAdded(Component c)
    {
        if (batchDepth > 0) pendingCreate.Add(c);
        else TryCreate(c);
    }

    void TryCreate(Component c)
    {
        if (c.Created || c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) return;
        c.Created = true;
        live.Add(c);
        try { c.EngineAttach(); }
        catch (Exception ex) { engine.ReportException(c, "attach", ex); }
        Call(c, Phase.Create);
        if (c.Enabled && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy) DoEnable(c);
    }

    void DoEnable(Component c)
    {
        if (c.EnabledCalled) return;
        c.EnabledCalled = true;
        Call(c, Phase.Enable);
        if (!c.Started) pendingStart.Add(c);
    }

    void DoDisable(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        Call(c, Phase.Disable);
    }

    public void HierarchyActiveChanged(SceneObject o, bool nowActive)
    {
        // Components of this object first, then children whose own flag lets the change through.
        var comps = o.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            // A callback may flip the object back (SetActive inside OnEnable/OnDisable): that call has
            // already told everyone below, so this pass stops.
            if (o.ActiveInHierarchy != nowActive) return;
            var c = comps[i];
            if (c.IsDestroyed) continue;
            if (nowActive)
            {
                if (batchDepth > 0 && !c.Created) { if (!pendingCreate.Contains(c)) pendingCreate.Add(c); continue; }
                if (!c.Created) TryCreate(c);
                else if (c.Enabled) DoEnable(c);
            }
            else DoDisable(c);
        }
        var children = o.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            if (o.ActiveInHierarchy != nowActive) return;
            var child = children[i].Owner;
            if (child.ActiveSelf) HierarchyActiveChanged(child, nowActive);
        }
    }

    public void EnabledChanged(Component c)
    {
        if (!c.Created || c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) return;
        if (c.Enabled) DoEnable(c); else DoDisable(c);
    }

    public void RunStarts()
    {
        for (var i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            if (c.Started || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            Call(c, Phase.Start);
        }
        pendingStart.RemoveAll(IsStartedOrGone);
    }

    /// <summary>Calls one per-frame phase on every started, active and enabled component.</summary>
    public void RunPhase(Phase phase)
    {
        var count = live.Count;
        for (var i = 0; i < count; i++)
        {
            var c = live[i];
            if (!c.Started || !c.IsActiveAndEnabled) continue;
            Call(c, phase);
        }
    }

    public void Call(Component c, Phase phase)
    {
        try
        {
            switch (phase)
            {
                case Phase.Create: c.OnCreate(); break;
                case Phase.Enable: c.OnEnable(); break;
                case Phase.Start: c.OnStart(); break;
                case Phase.Frame: c.OnFrame(); break;
                case Phase.PhysicsStep: c.OnPhysicsStep(); break;
                case Phase.LateFrame: c.OnLateFrame(); break;
                case Phase.Disable: c.OnDisable(); break;
                case Phase.Destroy: c.OnDestroy(); break;
            }
        }
        catch (Exception ex)
        {
            engine.ReportException(c, phase.ToString(), ex);
        }
    }

    public void Destroy(SceneObject? target, float delay)
    {
        if (target is null || target.IsDestroyed || target.DestroyRequested) return;
        if (delay > 0f)
        {
            delayedDestroys.Add((engine.Time.TimeSinceStartPrecise + delay, target));
            return;
        }
        target.DestroyRequested = true;
        destroyQueue.Add(target);
    }

    /// <summary>End-of-frame: destroys what was asked for this frame and what has come due.</summary>
    public void ProcessDestroys()
    {
        var now = engine.Time.TimeSinceStartPrecise;
        for (var i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (at, obj) = delayedDestroys[i];
            if (obj.IsDestroyed) { delayedDestroys.RemoveAt(i); continue; }
            if (now >= at - 1e-6)
            {
                delayedDestroys.RemoveAt(i);
                Destroy(obj, 0f);
            }
        }
        for (var i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
        live.RemoveAll(IsGone);
    }

    public void DestroyNow(SceneObject o)
    {
        if (o.IsDestroyed) return;
        var children = o.Transform.ChildList;
        for (var i = children.Count - 1; i >= 0; i--) DestroyNow(children[i].Owner);
        // Index loop: an OnDestroy may add components to the dying object.
        var comps = o.ComponentList;
        for (var i = 0; i < comps.Count; i++) DestroyComponent(comps[i]);
        o.IsDestroyed = true;
        o.Transform.Parent?.ChildList.Remove(o.Transform);
        o.Scene.Remove(o);
    }

    public void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        DoDisable(c);
        if (c.Created) Call(c, Phase.Destroy);
        c.IsDestroyed = true;
        try { c.EngineDetach(); }
        catch (Exception ex) { engine.ReportException(c, "detach", ex); }
        engine.Sequences.StopAll(c);
    }

    /// <summary>Tears down a whole scene at once (scene load).</summary>
    public void UnloadScene(Scene scene)
    {
        // Objects made by OnDestroy callbacks during the teardown go with the scene too.
        for (var pass = 0; pass < 16 && scene.Roots.Count > 0; pass++)
            for (var i = scene.Roots.Count - 1; i >= 0; i--)
                if (i < scene.Roots.Count) DestroyNow(scene.Roots[i]);
        // What belongs to the persistent scene stays queued.
        pendingCreate.RemoveAll(c => c.IsDestroyed || c.SceneObject.Scene == scene);
        pendingStart.RemoveAll(c => c.IsDestroyed || c.SceneObject.Scene == scene);
        destroyQueue.RemoveAll(o => o.Scene == scene);
        delayedDestroys.RemoveAll(d => d.obj.Scene == scene);
        live.RemoveAll(IsGone);
        scene.IsUnloaded = true;
    }
}
