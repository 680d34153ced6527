/*
 * Ties a named node of the transform tree to its components and reports changes to the parts that
 * track them. Scene.Create makes the object and lists it in the scene; a parent change is passed
 * on to the scene, which keeps its root list in step. New components and changes of effective
 * activity go to the engine's lifecycle. The searches walk the same tree through each transform's
 * owner and pass over destroyed components.
 */
namespace Quietbox.Platform;

/// <summary>
/// An object of the loaded scene: a name, tag and layer, an active flag, a transform and components.
/// Create objects through <see cref="Scene.Create"/> or a template, never with a bare constructor.
/// </summary>
public sealed class SceneObject
{
    readonly List<Component> components = new();
    bool activeSelf = true;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    /// <summary>Layer number 0..31, matched against layer masks by ray casts.</summary>
    public int Layer { get; set; }
    public Transform Transform { get; }
    public Scene Scene { get; }
    public Engine Engine => Scene.Engine;
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyRequested { get; set; }
    internal List<Component> ComponentList => components;

    public bool ActiveSelf => activeSelf;

    /// <summary>
    /// One inactive ancestor is enough to make this false, while ActiveSelf keeps the object's own
    /// flag. Only this object's IsDestroyed is checked, not its ancestors'.
    /// </summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.Owner.activeSelf) return false;
            return !IsDestroyed;
        }
    }

    /// <summary>Shows or hides the object; components under it get enable/disable callbacks.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        var wasActive = ActiveInHierarchy;
        activeSelf = value;
        var nowActive = ActiveInHierarchy;
        // Under an inactive parent the flag changes but the effective state does not, so the
        // lifecycle is not told.
        if (wasActive != nowActive) Engine.Lifecycle.HierarchyActiveChanged(this, nowActive);
    }

    internal void OnParentChanged()
    {
        Scene.OnParentChanged(this);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        c.Attach(this);
        components.Add(c);
        if (c is RectTransform rt) Transform.Rect = rt;
        // Told last, when the component is attached and listed, so a lookup made from the
        // lifecycle can already find it.
        Engine.Lifecycle.ComponentAdded(c);
    }

    /// <summary>
    /// Components are tried in the order they were added; T may also be a base class or an
    /// interface.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // On failure the out value is null despite its type, so callers must test the result
        // first.
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>
    /// Depth first, starting with this object, so a match deep under the first child wins over one
    /// on the second child.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if ((includeInactive || ActiveInHierarchy) && GetComponent<T>() is { } own) return own;
        foreach (var child in Transform.ChildList)
            if (child.Owner.GetComponentInChildren<T>(includeInactive) is { } found) return found;
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        // An inactive object makes its whole subtree inactive, so the walk can stop here. Matches
        // are appended; the list is not cleared.
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in components) if (c is T t && !c.IsDestroyed) into.Add(t);
        foreach (var child in Transform.ChildList) child.Owner.GetComponentsInChildren(into, includeInactive);
    }

    /// <summary>
    /// Starts at this object itself and ignores whether objects are active.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
            if (t.Owner.GetComponent<T>() is { } found) return found;
        return null;
    }

    public IReadOnlyList<Component> Components => components;

    /// <summary>Slash-separated names from the scene root, e.g. "Canvas/Menu/Pen".</summary>
    public string Path
    {
        get
        {
            if (Transform.Parent is null) return Name;
            // Built anew on each read, so it follows renames and moves. Siblings may share a name
            // and thus a path.
            return Transform.Parent.Owner.Path + "/" + Name;
        }
    }

    public override string ToString() => Path;
}
