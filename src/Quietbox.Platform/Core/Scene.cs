namespace Quietbox.Platform;

/// <summary>
/// The loaded scene: its objects (roots in order), its physics worlds and canvases. A scene load
/// throws the whole scene away; nothing of it survives except class-wide values. The one scene no
/// load touches is <see cref="SceneManager.Persistent"/>.
/// </summary>
public sealed class Scene
{
    readonly List<SceneObject> roots = new();
    readonly List<SceneObject> all = new();

    internal Scene(Engine engine, int buildIndex, string name)
    {
        Engine = engine;
        BuildIndex = buildIndex;
        Name = name;
    }

    public Engine Engine { get; }
    public int BuildIndex { get; }
    public string Name { get; }
    public bool IsUnloaded { get; internal set; }
    /// <summary>This is <see cref="SceneManager.Persistent"/>.</summary>
    public bool IsPersistent { get; internal init; }

    /// <summary>The gamepad's left stick moves the focus like the arrow keys here (a menu of
    /// buttons); otherwise it moves the soft pointer (see <see cref="InputState.SoftPointerShown"/>).</summary>
    public bool StickMovesFocus { get; set; }

    /// <summary>Root objects in hierarchy order.</summary>
    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>Every live object, in creation order.</summary>
    public IReadOnlyList<SceneObject> AllObjects => all;

    // Physics worlds are made on first use, so scenes without bodies pay nothing.
    Physics2DWorld? physics2D;
    Physics3DWorld? physics3D;
    public Physics2DWorld Physics2D => physics2D ??= new Physics2DWorld(this);
    public Physics3DWorld Physics3D => physics3D ??= new Physics3DWorld(this);
    internal Physics2DWorld? Physics2DIfAny => physics2D;
    internal Physics3DWorld? Physics3DIfAny => physics3D;

    /// <summary>Creates an object (active, at the origin) under <paramref name="parent"/> or at the root.</summary>
    public SceneObject Create(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(this, name);
        all.Add(o);
        if (parent is null) roots.Add(o);
        else o.Transform.SetParent(parent.Transform, keepWorld: false);
        return o;
    }

    internal void OnParentChanged(SceneObject o)
    {
        if (o.Transform.Parent is null) { if (!roots.Contains(o)) roots.Add(o); }
        else roots.Remove(o);
    }

    internal void SetRootIndex(SceneObject o, int index)
    {
        if (!roots.Remove(o)) return;
        roots.Insert(Math.Clamp(index, 0, roots.Count), o);
    }

    internal int RootIndexOf(SceneObject o) => roots.IndexOf(o);

    internal void Remove(SceneObject o)
    {
        all.Remove(o);
        roots.Remove(o);
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in all)
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            if (o.GetComponent<T>() is { } c) return c;
        }
        return null;
    }

    public void FindObjectsOfType<T>(List<T> into, bool includeInactive = false) where T : class
    {
        foreach (var o in all)
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            foreach (var c in o.ComponentList) if (c is T t && !c.IsDestroyed) into.Add(t);
        }
    }

    /// <summary>The first active object with that name (any depth).</summary>
    public SceneObject? Find(string name)
    {
        foreach (var o in all) if (!o.IsDestroyed && o.Name == name && o.ActiveInHierarchy) return o;
        return null;
    }

    /// <summary>The object at a slash path such as "Canvas/Panel/Button", active or not.</summary>
    public SceneObject? FindByPath(string path)
    {
        foreach (var o in all) if (!o.IsDestroyed && o.Path == path) return o;
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in all) if (!o.IsDestroyed && o.Tag == tag && o.ActiveInHierarchy) return o;
        return null;
    }

    /// <summary>The first enabled camera tagged "MainCamera", else the first camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            foreach (var o in all)
            {
                if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
                if (o.GetComponent<Camera>() is not { Enabled: true } cam) continue;
                if (o.Tag == "MainCamera") return cam;
                first ??= cam;
            }
            return first;
        }
    }
}
