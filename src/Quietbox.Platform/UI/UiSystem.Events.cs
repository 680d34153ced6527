using System.Numerics;

namespace Quietbox.Platform;

public sealed partial class UiSystem
{
    // ---- the frame's event pass ----

    // One finger's press, from going down to going up; the mouse is finger 0.
    sealed class Press
    {
        public int Id;
        public bool Seen, ClickEligible, Dragging;
        public SceneObject? PressObject, DragObject;
        public DragKind DragKind;
        public Vector2 PressCanvas;
        public readonly PointerEventData Data = new();
    }

    readonly List<Press> presses = new();
    readonly Stack<Press> sparePresses = new();

    internal void ProcessEvents()
    {
        var scene = engine.Scene;
        if (scene is null) return;
        if (scene != lastScene) { ResetPointer(); hoverChain.Clear(); lastScene = scene; LayoutNow(); }
        else if (laidScene != scene) LayoutNow();

        // Hit testing uses the layout of the frame the user saw; the engine lays out again before drawing.
        var input = engine.Input;
        var screen = input.PointerPosition;
        var scale = engine.Screen.CanvasScale;
        var inv = scale > 0f ? 1f / scale : 1f;
        // Until the first pointer event the position is only the origin, not a place the user pointed at.
        if (!pointerSeen && (input.RawPointerDown || input.RawPointerHeld || input.RawPointerUp || screen != Vector2.Zero)) pointerSeen = true;
        hit = pointerSeen ? Raycast(screen) : null;

        data.Position = screen;
        data.CanvasPosition = screen * inv;
        data.Delta = input.PointerDelta;
        data.PointerId = 0;
        data.Hovered = hit;

        for (var i = 0; i < presses.Count; i++) DropDestroyedPress(presses[i]);
        UpdateHover();
        var dt = engine.Time.UnscaledDeltaTime;
        Fingers(input, inv, dt);
        if (input.WheelDelta != 0f && ScrollViewOf(hit) is { } wheelView)
            wheelView.Wheel(input.WheelDelta * inv);
        Keyboard(dt);
        for (var i = 0; i < scrollViews.Count; i++)
            if (scrollViews[i].IsActiveAndEnabled) scrollViews[i].Tick(dt);
        UpdateVisuals(dt);
    }

    /// <summary>True when a raycast graphic lies under a screen point in the layout last drawn (a
    /// new scene is laid out first): a press there belongs to the user interface.</summary>
    internal bool CoversPoint(Vector2 screen)
    {
        if (engine.Scene is null) return false;
        if (laidScene != engine.Scene) LayoutNow();
        return Raycast(screen) is not null;
    }

    // Every finger presses, drags and clicks on its own, in the order the touches are listed.
    void Fingers(InputState input, float inv, float dt)
    {
        for (var i = 0; i < presses.Count; i++) presses[i].Seen = false;
        for (var i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            var p = Find(touch.FingerId);
            var canvasPoint = touch.Position * inv;
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    if (p is not null) { Released(p, Raycast(touch.Position), click: true); Return(p); } // a press we never saw end
                    p = Rent(touch.FingerId);
                    SetData(p, touch, canvasPoint);
                    Pressed(p, canvasPoint, Raycast(touch.Position));
                    break;
                case TouchPhase.Moved or TouchPhase.Stationary:
                    if (p is null) break; // went down before this scene, or on an overlay
                    SetData(p, touch, canvasPoint);
                    HeldStep(p, canvasPoint, dt);
                    break;
                default:
                    if (p is null) break;
                    SetData(p, touch, canvasPoint);
                    Released(p, Raycast(touch.Position), click: touch.Phase == TouchPhase.Ended);
                    Return(p);
                    p = null;
                    break;
            }
            if (p is not null) p.Seen = true;
        }
        // A finger that vanished without ending (multi-touch switched off, input dropped) lets go without a click.
        for (var i = presses.Count - 1; i >= 0; i--)
        {
            var p = presses[i];
            if (p.Seen) continue;
            Released(p, null, click: false);
            Return(p);
        }
    }

    Press? Find(int id)
    {
        for (var i = 0; i < presses.Count; i++) if (presses[i].Id == id) return presses[i];
        return null;
    }

    Press Rent(int id)
    {
        var p = sparePresses.Count > 0 ? sparePresses.Pop() : new Press();
        p.Id = id; p.Seen = true; p.ClickEligible = false; p.Dragging = false;
        p.PressObject = p.DragObject = null; p.DragKind = DragKind.None;
        p.Data.Dragging = false; p.Data.PressTarget = null;
        presses.Add(p);
        return p;
    }

    void Return(Press p)
    {
        presses.Remove(p);
        p.PressObject = p.DragObject = null;
        p.Data.PressTarget = null; p.Data.Hovered = null;
        sparePresses.Push(p);
    }

    static void SetData(Press p, in Touch touch, Vector2 canvasPoint)
    {
        p.Data.Position = touch.Position;
        p.Data.CanvasPosition = canvasPoint;
        p.Data.Delta = touch.DeltaPosition;
        p.Data.PointerId = touch.FingerId;
    }

    void ResetPointer()
    {
        for (var i = presses.Count - 1; i >= 0; i--) Return(presses[i]);
        heldDirection = null;
        hit = null;
        data.Dragging = false; data.PressTarget = null;
    }

    static void DropDestroyedPress(Press p)
    {
        if (p.PressObject is { IsDestroyed: true }) { p.PressObject = null; p.ClickEligible = false; }
        if (p.DragObject is { IsDestroyed: true }) { p.DragObject = null; p.DragKind = DragKind.None; p.Dragging = false; }
        p.Data.PressTarget = p.PressObject;
    }

    bool HeldByAnother(Press self, SceneObject o, bool drag)
    {
        for (var i = 0; i < presses.Count; i++)
        {
            var q = presses[i];
            if (q != self && (drag ? q.DragObject : q.PressObject) == o) return true;
        }
        return false;
    }

    static ScrollView? ScrollViewOf(SceneObject? o)
    {
        for (var t = o?.Transform; t is not null; t = t.Parent)
            if (Active<ScrollView>(t.Owner) is { Content: not null } sv) return sv;
        return null;
    }

    // Enter and exit follow the primary pointer and go to every handler object between the hit and
    // the root, so moving from a panel onto a button inside it does not exit the panel.
    void UpdateHover()
    {
        nextHoverChain.Clear();
        for (var t = hit?.Transform; t is not null; t = t.Parent)
            if (IsHandler(t.Owner)) nextHoverChain.Add(t.Owner);
        for (var i = 0; i < hoverChain.Count; i++)
        {
            var o = hoverChain[i];
            if (nextHoverChain.Contains(o)) continue;
            if (o.IsDestroyed) continue;
            // Flags are cleared even on a hidden object, so it does not come back looking hovered.
            if (o.GetComponent<Selectable>() is { } s) s.IsPointerInside = false;
            if (Active<PointerEvents>(o) is { } pe) pe.OnPointerExitIfAny?.Invoke(data);
        }
        for (var i = 0; i < nextHoverChain.Count; i++)
        {
            var o = nextHoverChain[i];
            if (hoverChain.Contains(o)) continue;
            if (Active<Selectable>(o) is { } s) s.IsPointerInside = true;
            if (Active<PointerEvents>(o) is { } pe) pe.OnPointerEnterIfAny?.Invoke(data);
        }
        hoverChain.Clear();
        for (var i = 0; i < nextHoverChain.Count; i++) hoverChain.Add(nextHoverChain[i]);
    }

    void Pressed(Press p, Vector2 canvasPoint, SceneObject? under)
    {
        var d = p.Data;
        p.PressCanvas = canvasPoint;
        d.PressPosition = d.Position;
        d.Dragging = false;
        d.Hovered = under;
        p.PressObject = HandlerOf(under);
        p.ClickEligible = p.PressObject is not null;
        d.PressTarget = p.PressObject;
        p.DragObject = DragHandlerOf(under, out p.DragKind);
        // One finger drives a slider or a scroll at a time; a second finger on it only presses.
        if (p.DragObject is { } taken && HeldByAnother(p, taken, drag: true)) { p.DragObject = null; p.DragKind = DragKind.None; }
        p.Dragging = false;

        Selectable? selectable = null;
        if (p.PressObject is { } po)
        {
            selectable = Active<Selectable>(po);
            if (selectable is { Interactable: true }) selectable.PointerIsDown = true;
            Active<PointerEvents>(po)?.OnPointerDownIfAny?.Invoke(d);
        }
        EventSystem?.SetSelected(selectable is { Interactable: true } ? p.PressObject : null, focusVisible: false);

        // A slider follows the finger from the first touch; other drags wait for the threshold.
        if (p.DragKind == DragKind.Slider && p.DragObject is { } so && Active<Slider>(so) is { } slider)
        {
            p.Dragging = true;
            d.Dragging = true;
            slider.BeginDrag(canvasPoint);
        }
    }

    void HeldStep(Press p, Vector2 canvasPoint, float dt)
    {
        if (p.DragObject is null) return;
        var d = p.Data;
        if (!p.Dragging)
        {
            if (Vector2.Distance(canvasPoint, p.PressCanvas) <= DragThreshold) return;
            p.Dragging = true;
            d.Dragging = true;
            // The drag takes the gesture over: the pressed object gets its release now and no click.
            if (p.PressObject is { } po && po != p.DragObject)
            {
                LetGo(p, po);
                Active<PointerEvents>(po)?.OnPointerUpIfAny?.Invoke(d);
                p.PressObject = null;
                p.ClickEligible = false;
                d.PressTarget = null;
            }
            if (p.DragObject is null) return; // a handler destroyed it
            if (p.DragKind == DragKind.Events) Active<PointerEvents>(p.DragObject)?.OnBeginDragIfAny?.Invoke(d);
            else if (p.DragKind == DragKind.Scroll) Active<ScrollView>(p.DragObject)?.BeginDrag(canvasPoint);
        }
        if (p.DragObject is null) return;
        switch (p.DragKind)
        {
            case DragKind.Slider:
                if (d.Delta != Vector2.Zero) Active<Slider>(p.DragObject)?.DragTo(canvasPoint);
                break;
            case DragKind.Events:
                if (d.Delta != Vector2.Zero) Active<PointerEvents>(p.DragObject)?.OnDragIfAny?.Invoke(d);
                break;
            case DragKind.Scroll:
                Active<ScrollView>(p.DragObject)?.DragTo(canvasPoint, dt);
                break;
        }
    }

    // A selectable stays pressed while any finger still holds it.
    void LetGo(Press p, SceneObject o)
    {
        if (o.GetComponent<Selectable>() is { } s && !HeldByAnother(p, o, drag: false)) s.PointerIsDown = false;
    }

    void Released(Press p, SceneObject? under, bool click)
    {
        var d = p.Data;
        d.Hovered = under;
        var releasedOver = HandlerOf(under);
        if (p.PressObject is { } po && !po.IsDestroyed)
        {
            LetGo(p, po);
            var s = po.GetComponent<Selectable>();
            var pe = Active<PointerEvents>(po);
            pe?.OnPointerUpIfAny?.Invoke(d);
            if (click && p.ClickEligible && releasedOver == po)
            {
                pe?.OnPointerClickIfAny?.Invoke(d);
                if (s is { Interactable: true, IsActiveAndEnabled: true }) s.PointerClicked();
            }
        }
        if (p.Dragging && p.DragObject is { IsDestroyed: false } dragged)
        {
            if (p.DragKind == DragKind.Events) Active<PointerEvents>(dragged)?.OnEndDragIfAny?.Invoke(d);
            else if (p.DragKind == DragKind.Scroll) Active<ScrollView>(dragged)?.EndDrag();
        }
        // A scroll view whose drag was cut short (hidden mid-drag) must not stay in drag mode.
        if (p.DragKind == DragKind.Scroll && p.DragObject?.GetComponent<ScrollView>() is { IsDragging: true } sv) sv.EndDrag();
        p.ClickEligible = p.Dragging = false;
        p.PressObject = p.DragObject = null;
        p.DragKind = DragKind.None;
        d.Dragging = false;
        d.PressTarget = null;
    }

    // ---- keyboard ----

    const float RepeatDelay = 0.45f, RepeatInterval = 0.1f;

    void Keyboard(float dt)
    {
        var input = engine.Input;
        var modal = ModalCanvas is { IsActiveAndEnabled: true } m ? m : null;
        if (modal is not null && (input.RawKeyDown(Key.Escape) || input.RawKeyDown(Key.Backspace))) modal.OnCancel.Invoke();
        var es = EventSystem;
        if (es is null) return;
        if (modal is not null && es.CurrentSelected is { } inBack && inBack.GetComponent<RectTransform>()?.RootCanvas != modal)
            es.SetSelected(null, focusVisible: false);
        if (es.CurrentSelected is { } cur && !cur.ActiveInHierarchy) es.SetSelected(null, focusVisible: false);

        MoveDirection? dir = null;
        if (input.RawKeyDown(Key.Left)) dir = MoveDirection.Left;
        else if (input.RawKeyDown(Key.Right)) dir = MoveDirection.Right;
        else if (input.RawKeyDown(Key.Up)) dir = MoveDirection.Up;
        else if (input.RawKeyDown(Key.Down)) dir = MoveDirection.Down;
        if (dir is not null) { heldDirection = dir; repeatTimer = RepeatDelay; }
        else if (heldDirection is { } h)
        {
            if (!input.RawKey(KeyOf(h))) heldDirection = null;
            else if ((repeatTimer -= dt) <= 0f) { dir = h; repeatTimer += RepeatInterval; }
        }

        if (dir is { } d)
        {
            var current = es.CurrentSelected is { } o ? Active<Selectable>(o) : null;
            if (current is { Interactable: true } && current.Moved(d)) { }
            else if (Navigate(current, d) is { } next)
            {
                es.SetSelected(next.SceneObject, focusVisible: true);
                ScrollIntoView(next);
            }
            else if (current is not null) es.SetSelected(current.SceneObject, focusVisible: true);
        }

        if ((input.RawKeyDown(Key.Enter) || input.RawKeyDown(Key.Space)) && es.CurrentSelected is { } sel
            && Active<Selectable>(sel) is { Interactable: true } target)
        {
            target.Submitted();
        }
    }

    static Key KeyOf(MoveDirection d) => d switch
    {
        MoveDirection.Left => Key.Left,
        MoveDirection.Right => Key.Right,
        MoveDirection.Up => Key.Up,
        _ => Key.Down,
    };

    bool CanSelect(Selectable s) => s.IsActiveAndEnabled && s.Interactable && s.Navigation != NavigationMode.None && s.Rect is not null
        && (ModalCanvas is null || s.Rect.RootCanvas == ModalCanvas);

    Selectable? Navigate(Selectable? from, MoveDirection d)
    {
        if (from is null || !from.IsActiveAndEnabled)
        {
            // Nothing selected yet: start at the top-left-most control.
            Selectable? first = null;
            for (var i = 0; i < selectables.Count; i++)
            {
                var s = selectables[i];
                if (!CanSelect(s)) continue;
                if (first is null) { first = s; continue; }
                Vector2 a = s.NavCenter, b = first.NavCenter;
                if (a.Y > b.Y + 1f || (MathF.Abs(a.Y - b.Y) <= 1f && a.X < b.X)) first = s;
            }
            return first;
        }
        if (from.Navigation == NavigationMode.None) return null;
        if (from.Navigation == NavigationMode.Explicit)
        {
            var explicitNext = d switch
            {
                MoveDirection.Left => from.SelectOnLeft,
                MoveDirection.Right => from.SelectOnRight,
                MoveDirection.Up => from.SelectOnUp,
                _ => from.SelectOnDown,
            };
            return explicitNext is not null && explicitNext.IsActiveAndEnabled && explicitNext.Interactable ? explicitNext : null;
        }
        var axis = d switch
        {
            MoveDirection.Left => -Vector2.UnitX,
            MoveDirection.Right => Vector2.UnitX,
            MoveDirection.Up => Vector2.UnitY,
            _ => -Vector2.UnitY,
        };
        var origin = from.NavCenter;
        var canvas = from.Rect?.RootCanvas;
        Selectable? best = null;
        var bestCost = float.PositiveInfinity;
        for (var i = 0; i < selectables.Count; i++)
        {
            var s = selectables[i];
            if (s == from || !CanSelect(s) || s.Rect!.RootCanvas != canvas) continue;
            var v = s.NavCenter - origin;
            var along = Vector2.Dot(v, axis);
            if (along <= 0.5f) continue;
            var across = (v - along * axis).Length();
            // Straight ahead beats diagonal: sideways distance counts double.
            var cost = along + 2f * across;
            if (cost < bestCost) { bestCost = cost; best = s; }
        }
        return best;
    }

    static void ScrollIntoView(Selectable s)
    {
        if (s.Rect is not { } rt) return;
        for (var t = s.Transform.Parent; t is not null; t = t.Parent)
        {
            if (Active<ScrollView>(t.Owner) is not { Content: { } content } sv) continue;
            for (var u = s.Transform; u is not null; u = u.Parent)
                if (u == content.Transform) { sv.ScrollTo(rt); return; }
        }
    }

    void UpdateVisuals(float dt)
    {
        var es = EventSystem;
        var selected = es?.CurrentSelected;
        var focus = es?.FocusVisible ?? false;
        for (var i = 0; i < selectables.Count; i++)
        {
            var s = selectables[i];
            if (!s.IsActiveAndEnabled) continue;
            s.UpdateVisual(dt, focus && selected == s.SceneObject);
        }
    }
}
