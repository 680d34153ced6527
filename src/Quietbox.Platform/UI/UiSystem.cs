using System.Numerics;

namespace Quietbox.Platform;

/// <summary>
/// Delivers pointer and keyboard events to the scene's canvases once a frame, after input and
/// physics and before the components' per-frame steps, hit testing against the layout of the frame
/// last drawn; lays the canvases out once a frame, after the late steps and before drawing.
/// Every finger (the mouse is finger 0) presses, drags and clicks on its own; hover, enter and exit
/// follow the primary pointer. Hit testing takes the topmost raycast-target image or text (screen-overlay canvases by sorting
/// order then hierarchy, drawn later means on top; world-space canvases after them, through the
/// main camera); the event goes to the first object up the parents with a selectable or pointer
/// events. Pointer events work without an <see cref="EventSystem"/>; selection and keys need one.
/// </summary>
public sealed partial class UiSystem
{
    enum DragKind : byte { None, Slider, Events, Scroll }

    readonly Engine engine;
    readonly List<Canvas> canvases = new();
    readonly List<Canvas> ordered = new();
    readonly List<int> canvasStart = new();
    readonly List<RectTransform> drawOrder = new();
    readonly List<Selectable> selectables = new();
    readonly List<ScrollView> scrollViews = new();
    readonly List<LayoutGroup> layoutGroups = new();
    readonly List<EventSystem> eventSystems = new();
    readonly List<SceneObject> hoverChain = new();
    readonly List<SceneObject> nextHoverChain = new();
    readonly PointerEventData data = new();

    Scene? lastScene, laidScene;
    SceneObject? hit;
    bool pointerSeen;
    MoveDirection? heldDirection;
    float repeatTimer;

    internal UiSystem(Engine engine) => this.engine = engine;

    /// <summary>Canvas units the pointer must travel before a press becomes a drag (a scroll).</summary>
    public float DragThreshold { get; set; } = 20f;

    /// <summary>The topmost raycast graphic under the pointer at the last event pass.</summary>
    public SceneObject? PointerHit => hit;
    public bool IsPointerOverUi => hit is not null;

    /// <summary>The topmost active modal screen-overlay canvas of the last layout, if any (see <see cref="Canvas.Modal"/>).</summary>
    public Canvas? ModalCanvas { get; private set; }

    /// <summary>The scene's event system, if it has an active one.</summary>
    public EventSystem? EventSystem
    {
        get
        {
            for (var i = 0; i < eventSystems.Count; i++)
                if (eventSystems[i].IsActiveAndEnabled) return eventSystems[i];
            return null;
        }
    }

    public SceneObject? CurrentSelected => EventSystem?.CurrentSelected;

    /// <summary>Root canvases in draw order: screen overlays by sorting order then hierarchy, then world-space ones.</summary>
    public IReadOnlyList<Canvas> CanvasesInDrawOrder => ordered;

    /// <summary>Every active rectangle of those canvases in draw order (depth-first, parents before children);
    /// canvas after canvas, see <see cref="GetCanvasRange"/>.</summary>
    public IReadOnlyList<RectTransform> DrawOrder => drawOrder;

    /// <summary>The slice of <see cref="DrawOrder"/> that belongs to <see cref="CanvasesInDrawOrder"/>[index].</summary>
    public void GetCanvasRange(int canvasIndex, out int start, out int count)
    {
        if ((uint)canvasIndex >= (uint)ordered.Count) { start = 0; count = 0; return; }
        start = canvasStart[canvasIndex];
        count = (canvasIndex + 1 < canvasStart.Count ? canvasStart[canvasIndex + 1] : drawOrder.Count) - start;
    }

    // ---- registration (engine components add themselves when created) ----

    internal void Register(Canvas c) { if (!canvases.Contains(c)) canvases.Add(c); }
    internal void Unregister(Canvas c) => canvases.Remove(c);
    internal void Register(Selectable s) { if (!selectables.Contains(s)) selectables.Add(s); }
    internal void Unregister(Selectable s) => selectables.Remove(s);
    internal void Register(ScrollView s) { if (!scrollViews.Contains(s)) scrollViews.Add(s); }
    internal void Unregister(ScrollView s) => scrollViews.Remove(s);
    internal void Register(LayoutGroup g) { if (!layoutGroups.Contains(g)) layoutGroups.Add(g); }
    internal void Unregister(LayoutGroup g) => layoutGroups.Remove(g);

    internal void Register(EventSystem es)
    {
        if (eventSystems.Contains(es)) return;
        if (eventSystems.Count > 0) engine.Log.Warn($"A second event system on '{es.SceneObject.Path}'; the first one stays in charge.");
        eventSystems.Add(es);
    }

    internal void Unregister(EventSystem es) => eventSystems.Remove(es);

    // ---- layout ----

    /// <summary>Runs the layout groups and computes every rectangle, draw rectangle and clip of the
    /// scene's canvases, moving a UI object's transform only where its parent's size changed. The
    /// engine runs it once a frame, after the late steps and before drawing (and for a newly loaded
    /// scene before its first pointer events); renderers only read what it computed, so drawing a
    /// frame never changes the scene.</summary>
    public void LayoutNow()
    {
        laidScene = engine.Scene;
        ordered.Clear();
        canvasStart.Clear();
        drawOrder.Clear();
        ModalCanvas = null;
        if (engine.Scene is null) return;
        RunLayoutGroups();
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsActiveAndEnabled && IsRootCanvas(c)) InsertOrdered(c);
        }
        for (var i = 0; i < ordered.Count; i++)
        {
            canvasStart.Add(drawOrder.Count);
            LayRoot(ordered[i]);
            if (ordered[i].Modal && ordered[i].Mode == CanvasMode.ScreenOverlay) ModalCanvas = ordered[i];
        }
    }

    static bool IsRootCanvas(Canvas c)
    {
        for (var t = c.Transform.Parent; t is not null; t = t.Parent)
            if (t.Owner.GetComponent<Canvas>() is not null) return false;
        return true;
    }

    // Insertion keeps the list sorted without allocating; there are only a few canvases.
    void InsertOrdered(Canvas c)
    {
        var i = ordered.Count;
        ordered.Add(c);
        while (i > 0 && DrawsBefore(c, ordered[i - 1])) { ordered[i] = ordered[i - 1]; i--; }
        ordered[i] = c;
    }

    static bool DrawsBefore(Canvas a, Canvas b)
    {
        var aw = a.Mode == CanvasMode.WorldSpace; var bw = b.Mode == CanvasMode.WorldSpace;
        if (aw != bw) return !aw;
        if (!aw && a.SortingOrder != b.SortingOrder) return a.SortingOrder < b.SortingOrder;
        // At an equal order the persistent scene's canvases are over the loaded scene's, as drawn.
        var ap = a.SceneObject.Scene.IsPersistent;
        if (ap != b.SceneObject.Scene.IsPersistent) return !ap;
        return HierarchyCompare(a.Transform, b.Transform) < 0;
    }

    static int Depth(Transform t) { var d = 0; for (var p = t.Parent; p is not null; p = p.Parent) d++; return d; }

    /// <summary>Negative when <paramref name="a"/> comes first in a depth-first walk of the scene.</summary>
    static int HierarchyCompare(Transform a, Transform b)
    {
        if (a == b) return 0;
        int da = Depth(a), db = Depth(b);
        var x = a; var y = b;
        while (da > db) { x = x.Parent!; da--; }
        while (db > da) { y = y.Parent!; db--; }
        if (x == y) return Depth(a) < Depth(b) ? -1 : 1; // an ancestor comes first
        while (x.Parent != y.Parent) { x = x.Parent!; y = y.Parent!; }
        return x.GetSiblingIndex().CompareTo(y.GetSiblingIndex());
    }

    void RunLayoutGroups()
    {
        if (layoutGroups.Count == 0) return;
        for (var i = 0; i < layoutGroups.Count; i++) layoutGroups[i].Depth = Depth(layoutGroups[i].Transform);
        // Shallow first, so a parent column sets its children's widths before they measure.
        for (var i = 1; i < layoutGroups.Count; i++)
        {
            var g = layoutGroups[i]; var j = i - 1;
            while (j >= 0 && layoutGroups[j].Depth > g.Depth) { layoutGroups[j + 1] = layoutGroups[j]; j--; }
            layoutGroups[j + 1] = g;
        }
        for (var i = 0; i < layoutGroups.Count; i++)
            if (layoutGroups[i].IsActiveAndEnabled) layoutGroups[i].SizeChildren();
        // Deep first, so a fitted child has its size before its parent adds it up.
        for (var i = layoutGroups.Count - 1; i >= 0; i--)
            if (layoutGroups[i].IsActiveAndEnabled) layoutGroups[i].Fit();
    }

    void LayRoot(Canvas canvas)
    {
        var o = canvas.SceneObject;
        var rt = o.GetComponent<RectTransform>();
        var overlay = canvas.Mode == CanvasMode.ScreenOverlay;
        if (overlay)
        {
            var t = o.Transform;
            if (t.Parent is null) { if (t.LocalPosition != Vector3.Zero) t.LocalPosition = Vector3.Zero; }
            else if (t.Position != Vector3.Zero) t.Position = Vector3.Zero;
        }
        Vector2 min, size, origin;
        if (rt is null) { min = Vector2.Zero; size = RectTransform.CanvasSize; origin = Vector2.Zero; }
        else if (overlay) { min = Vector2.Zero; size = RectTransform.CanvasSize; origin = Vector2.Zero; }
        else { size = rt.SizeDelta; min = -rt.Pivot * size; origin = rt.Pivot * size; }

        var noClipMin = new Vector2(float.NegativeInfinity); var noClipMax = new Vector2(float.PositiveInfinity);
        var frame = new Frame
        {
            Min = min, LocalSize = size, Ratio = Vector2.One, Origin = origin,
            DrawOffset = Vector2.Zero, DrawScale = 1f,
            HasClip = false, HitClipMin = noClipMin, HitClipMax = noClipMax, DrawClipMin = noClipMin, DrawClipMax = noClipMax,
        };
        if (rt is not null)
        {
            rt.LaidMin = min; rt.LaidSize = size; rt.RootCanvas = canvas;
            rt.DrawOffset = Vector2.Zero; rt.DrawScale = 1f; rt.HasClip = false;
            drawOrder.Add(rt);
            if (o.GetComponent<LayoutGroup>() is { IsActiveAndEnabled: true } g) g.Arrange(size);
            if (rt.ClipChildren) Narrow(ref frame, min, size, min, size);
        }
        var children = o.Transform.ChildList;
        for (var i = 0; i < children.Count; i++) LayNode(children[i].Owner, canvas, frame);
    }

    struct Frame
    {
        public Vector2 Min, LocalSize, Ratio, Origin;
        public Vector2 DrawOffset; public float DrawScale;
        public bool HasClip;
        public Vector2 HitClipMin, HitClipMax, DrawClipMin, DrawClipMax;
    }

    static void Narrow(ref Frame f, Vector2 hitMin, Vector2 hitSize, Vector2 drawMin, Vector2 drawSize)
    {
        f.HasClip = true;
        f.HitClipMin = Vector2.Max(f.HitClipMin, hitMin); f.HitClipMax = Vector2.Min(f.HitClipMax, hitMin + hitSize);
        f.DrawClipMin = Vector2.Max(f.DrawClipMin, drawMin); f.DrawClipMax = Vector2.Min(f.DrawClipMax, drawMin + drawSize);
    }

    void LayNode(SceneObject o, Canvas canvas, in Frame parent)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        // Objects without a rectangle are not user interface; neither is anything below them.
        if (o.GetComponent<RectTransform>() is not { } rt) return;

        // Anchored position and transform are one state; only a changed parent frame moves the transform here.
        rt.SyncTo(parent.LocalSize, parent.Origin);
        var (localMin, localSize) = rt.Place(parent.LocalSize);
        var pivotLocal = localMin + rt.Pivot * localSize;
        var t = o.Transform;

        var scale = new Vector2(t.LocalScale.X, t.LocalScale.Y);
        var canvasMin = parent.Min + (pivotLocal - rt.Pivot * localSize * scale) * parent.Ratio;
        var canvasSize = localSize * scale * parent.Ratio;
        rt.LaidMin = canvasMin; rt.LaidSize = canvasSize; rt.RootCanvas = canvas;

        // Press feedback scales about the centre whatever the pivot (a corner pivot would make the
        // button shrink towards that corner), compounding down the tree.
        var v = float.IsFinite(rt.VisualScale) ? rt.VisualScale : 1f;
        var centre = canvasMin + 0.5f * canvasSize;
        var drawScale = parent.DrawScale * v;
        var drawOffset = parent.DrawOffset + parent.DrawScale * (1f - v) * centre;
        rt.DrawScale = drawScale; rt.DrawOffset = drawOffset;
        rt.HasClip = parent.HasClip;
        rt.HitClipMin = parent.HitClipMin; rt.HitClipMax = parent.HitClipMax;
        rt.DrawClipMin = parent.DrawClipMin; rt.DrawClipMax = parent.DrawClipMax;
        drawOrder.Add(rt);

        if (o.GetComponent<LayoutGroup>() is { IsActiveAndEnabled: true } g) g.Arrange(localSize);

        var frame = parent;
        frame.Min = canvasMin; frame.LocalSize = localSize; frame.Ratio = parent.Ratio * scale;
        frame.Origin = rt.Pivot * localSize;
        frame.DrawOffset = drawOffset; frame.DrawScale = drawScale;
        if (rt.ClipChildren) Narrow(ref frame, canvasMin, canvasSize, drawOffset + drawScale * canvasMin, drawScale * canvasSize);

        var children = t.ChildList;
        for (var i = 0; i < children.Count; i++) LayNode(children[i].Owner, canvas, frame);
    }

    // ---- hit testing ----

    static bool IsRaycastTarget(RectTransform rt)
    {
        var comps = rt.SceneObject.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed || !c.Enabled) continue;
            if (c is Image { RaycastTarget: true } || c is Text { RaycastTarget: true }) return true;
        }
        return false;
    }

    SceneObject? TopmostIn(int canvasIndex, Vector2 canvasPoint)
    {
        GetCanvasRange(canvasIndex, out var start, out var count);
        for (var j = start + count - 1; j >= start; j--)
        {
            var rt = drawOrder[j];
            // Hidden or destroyed since the layout: no longer there to press.
            if (rt.IsDestroyed || !rt.LaidContains(canvasPoint) || !IsRaycastTarget(rt) || !rt.SceneObject.ActiveInHierarchy) continue;
            return rt.SceneObject;
        }
        return null;
    }

    /// <summary>The topmost raycast graphic under a screen point (pixels, y up), using the last layout.</summary>
    public SceneObject? Raycast(Vector2 screen)
    {
        var scale = engine.Screen.CanvasScale;
        var canvasPoint = screen / (scale > 0f ? scale : 1f);
        for (var i = ordered.Count - 1; i >= 0; i--)
        {
            if (ordered[i].Mode != CanvasMode.ScreenOverlay) continue;
            if (TopmostIn(i, canvasPoint) is { } found) return found;
        }
        var cam = engine.Scene?.MainCamera;
        if (cam is null) return null;
        var ray = cam.ScreenPointToRay(screen);
        SceneObject? best = null;
        var bestDistance = float.PositiveInfinity;
        for (var i = 0; i < ordered.Count; i++)
        {
            if (ordered[i].Mode != CanvasMode.WorldSpace) continue;
            var t = ordered[i].Transform;
            var normal = t.Forward;
            var denom = Vector3.Dot(ray.Direction, normal);
            if (MathF.Abs(denom) < 1e-6f) continue;
            var distance = Vector3.Dot(t.Position - ray.Origin, normal) / denom;
            if (!(distance >= 0f) || distance >= bestDistance) continue;
            var local = t.InverseTransformPoint(ray.GetPoint(distance));
            if (TopmostIn(i, new Vector2(local.X, local.Y)) is { } found) { best = found; bestDistance = distance; }
        }
        return best;
    }

    static bool IsHandler(SceneObject o)
    {
        var comps = o.ComponentList;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Selectable or PointerEvents && comps[i].IsActiveAndEnabled) return true;
        return false;
    }

    static SceneObject? HandlerOf(SceneObject? o)
    {
        for (var t = o?.Transform; t is not null; t = t.Parent)
            if (IsHandler(t.Owner)) return t.Owner;
        return null;
    }

    static T? Active<T>(SceneObject o) where T : Component
    {
        var comps = o.ComponentList;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is T c && c.IsActiveAndEnabled) return c;
        return null;
    }

    static SceneObject? DragHandlerOf(SceneObject? o, out DragKind kind)
    {
        for (var t = o?.Transform; t is not null; t = t.Parent)
        {
            var owner = t.Owner;
            if (Active<Slider>(owner) is { Interactable: true }) { kind = DragKind.Slider; return owner; }
            if (Active<PointerEvents>(owner) is { HandlesDrag: true }) { kind = DragKind.Events; return owner; }
            if (Active<ScrollView>(owner) is { Content: not null }) { kind = DragKind.Scroll; return owner; }
        }
        kind = DragKind.None;
        return null;
    }
}
