namespace Quietbox.Platform;

/// <summary>Something the animation phase advances once a frame (animators, particle systems).</summary>
internal interface IAnimated
{
    /// <summary>Only called while its component is active and enabled.</summary>
    void Advance(float scaled, float unscaled);
}

/// <summary>
/// Runs, once a frame in the tweens-and-animators phase: tweens, then animators, then particle
/// systems. A scene load clears it all. Tween state is pooled, so starting tweens in steady state
/// does not allocate.
/// </summary>
public sealed class AnimationSystem
{
    readonly Engine engine;
    readonly List<TweenCore> tweens = new();
    readonly Stack<TweenCore> pool = new();
    readonly List<Component?> animators = new();
    readonly List<Component?> particles = new();
    bool ticking;

    internal AnimationSystem(Engine engine) => this.engine = engine;

    /// <summary>Tweens running or waiting out a delay.</summary>
    public int ActiveTweenCount { get; private set; }

    internal void Tick(float scaled, float unscaled)
    {
        ticking = true;
        try
        {
            // Tweens started during this loop (say, from a completion) take their first step next frame.
            var n = tweens.Count;
            for (var i = 0; i < n; i++)
            {
                var c = tweens[i];
                if (!c.Active) continue;
                if (c.Link is { IsDestroyed: true }) { Retire(c); continue; }
                bool done;
                try { done = c.Step(c.Unscaled ? unscaled : scaled); }
                catch (Exception ex)
                {
                    engine.ReportException(null, "a tween step", ex);
                    Retire(c);
                    continue;
                }
                if (done) Finish(c);
            }
            Run(animators, scaled, unscaled);
            Run(particles, scaled, unscaled);
        }
        finally
        {
            ticking = false;
            Compact();
        }
    }

    void Run(List<Component?> list, float scaled, float unscaled)
    {
        var n = list.Count;
        for (var i = 0; i < n; i++)
        {
            var c = list[i];
            if (c is null || !c.IsActiveAndEnabled) continue;
            try { ((IAnimated)c).Advance(scaled, unscaled); }
            catch (Exception ex) { engine.ReportException(c, "animation step", ex); }
        }
    }

    /// <summary>Scene load: every tween dies without completing; animators and systems go with their objects.</summary>
    /// <summary>
    /// After a scene is built: every particle system in it, hidden ones too (they are not attached
    /// until first shown), takes its store now rather than in play.
    /// </summary>
    internal static void PrepareParticleStores(Scene scene)
    {
        var all = scene.AllObjects;
        for (var i = 0; i < all.Count; i++)
        {
            var list = all[i].ComponentList;
            for (var k = 0; k < list.Count; k++) if (list[k] is ParticleSystem p) p.TakeStore();
        }
    }

    internal void Clear()
    {
        foreach (var c in tweens) if (c.Active) Retire(c);
        animators.Clear();
        particles.Clear();
        if (!ticking) Compact();
    }

    /// <summary>Kills every tween; with <paramref name="complete"/> each jumps to its end and completes.</summary>
    public void KillAll(bool complete = false)
    {
        var n = tweens.Count;
        for (var i = 0; i < n; i++) if (tweens[i].Active) Kill(tweens[i], complete);
        if (!ticking) Compact();
    }

    // ---- tween bookkeeping ----

    internal TweenCore Rent(TweenKind kind, Transform? target, SceneObject? link, float duration)
    {
        var c = pool.Count > 0 ? pool.Pop() : new TweenCore();
        c.Reset();
        c.Kind = kind;
        c.Target = target;
        c.Link = link;
        c.Duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
        c.Calm = engine.ReducedMotion;
        return c;
    }

    internal Tween Start(TweenCore c)
    {
        c.Active = true;
        tweens.Add(c);
        ActiveTweenCount++;
        return new Tween(this, c);
    }

    internal void Kill(TweenCore c, bool complete)
    {
        if (!c.Active) return;
        if (complete && c.Link is not { IsDestroyed: true })
        {
            try { c.ApplyEnd(); }
            catch (Exception ex) { engine.ReportException(null, "a tween step", ex); }
            Finish(c);
        }
        else Retire(c);
    }

    internal int KillTarget(Transform target, bool complete)
    {
        var killed = 0;
        var n = tweens.Count;
        for (var i = 0; i < n; i++)
        {
            var c = tweens[i];
            if (!c.Active || c.Target != target) continue;
            Kill(c, complete);
            killed++;
        }
        if (!ticking) Compact();
        return killed;
    }

    void Finish(TweenCore c)
    {
        var done = c.Completed;
        Retire(c);
        if (done is null) return;
        try { done(); }
        catch (Exception ex) { engine.ReportException(null, "a tween completion", ex); }
    }

    // The handle goes stale at once; the state returns to the pool when the list is compacted.
    void Retire(TweenCore c)
    {
        c.Active = false;
        c.Generation++;
        ActiveTweenCount--;
    }

    void Compact()
    {
        var w = 0;
        for (var r = 0; r < tweens.Count; r++)
        {
            var c = tweens[r];
            if (c.Active) { tweens[w++] = c; continue; }
            c.Reset();
            pool.Push(c);
        }
        tweens.RemoveRange(w, tweens.Count - w);
        Squeeze(animators);
        Squeeze(particles);
    }

    static void Squeeze(List<Component?> list)
    {
        var w = 0;
        for (var r = 0; r < list.Count; r++) if (list[r] is { } c) list[w++] = c;
        list.RemoveRange(w, list.Count - w);
    }

    internal void Warn(string text) => engine.Log.Warn(text);

    // ---- animators and particle systems ----

    internal void AddAnimator(Component a) { if (!animators.Contains(a)) animators.Add(a); }
    internal void AddParticles(Component p) { if (!particles.Contains(p)) particles.Add(p); }

    internal void Remove(Component c)
    {
        // Nulled rather than removed, so a loop in progress keeps its indices.
        var i = animators.IndexOf(c);
        if (i >= 0) animators[i] = null;
        i = particles.IndexOf(c);
        if (i >= 0) particles[i] = null;
        if (!ticking) { Squeeze(animators); Squeeze(particles); }
    }
}
