using System.Numerics;

namespace Quietbox.Platform;

public sealed partial class UiSystem
{
    // ---- the frame's event pass ----

    internal void ProcessEvents()
    {
        var scene = engine.Scene;
        if (scene is null) return;
        if (scene != lastScene) { ResetPointer(); hoverChain.Clear(); lastScene = scene; }
        anyEvent = false;
        LayoutNow();

        var input = engine.Input;
        var screen = input.PointerPosition;
        var scale = engine.Screen.CanvasScale;
        var canvasPoint = screen / (scale > 0f ? scale : 1f);
        // Until the first pointer event the position is only the origin, not a place the user pointed at.
        if (!pointerSeen && (input.PointerDown || input.PointerHeld || input.PointerUp || screen != Vector2.Zero)) pointerSeen = true;
        hit = pointerSeen ? Raycast(screen) : null;

        data.Position = screen;
        data.CanvasPosition = canvasPoint;
        data.Delta = input.PointerDelta;
        data.PointerId = 0;
        data.Hovered = hit;

        if (pressActive && (pressObject is { IsDestroyed: true } || dragObject is { IsDestroyed: true })) DropDestroyedPress();
        UpdateHover();
        var dt = engine.Time.UnscaledDeltaTime;
        if (input.PointerDown) PointerPressed(canvasPoint);
        if (pressActive && input.PointerHeld && !input.PointerUp) PointerHeldStep(canvasPoint, dt);
        if (pressActive && input.PointerUp) PointerReleased();
        if (input.WheelDelta != 0f && ScrollViewOf(hit) is { } wheelView)
        {
            wheelView.Wheel(input.WheelDelta / (scale > 0f ? scale : 1f));
            anyEvent = true;
        }
        Keyboard(dt);
        for (var i = 0; i < scrollViews.Count; i++)
            if (scrollViews[i].IsActiveAndEnabled) scrollViews[i].Tick(dt);
        UpdateVisuals(dt);
        // Handlers and scrolling moved things: per-frame code sees rectangles and transforms as they now are.
        if (anyEvent || scrollViews.Count > 0 || selectables.Count > 0) LayoutNow();
    }

    void ResetPointer()
    {
        pressActive = clickEligible = dragging = false;
        pressObject = dragObject = null;
        dragKind = DragKind.None;
        heldDirection = null;
        hit = null;
        data.Dragging = false; data.PressTarget = null;
    }

    void DropDestroyedPress()
    {
        if (pressObject is { IsDestroyed: true }) { pressObject = null; clickEligible = false; }
        if (dragObject is { IsDestroyed: true }) { dragObject = null; dragKind = DragKind.None; dragging = false; }
        data.PressTarget = pressObject;
    }

    static ScrollView? ScrollViewOf(SceneObject? o)
    {
        for (var t = o?.Transform; t is not null; t = t.Parent)
            if (Active<ScrollView>(t.Owner) is { Content: not null } sv) return sv;
        return null;
    }

    // Enter and exit go to every handler object between the hit and the root, so moving from a
    // panel onto a button inside it does not exit the panel.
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
            if (Active<PointerEvents>(o) is { } pe) { anyEvent = true; pe.OnPointerExit.Invoke(data); }
        }
        for (var i = 0; i < nextHoverChain.Count; i++)
        {
            var o = nextHoverChain[i];
            if (hoverChain.Contains(o)) continue;
            if (Active<Selectable>(o) is { } s) s.IsPointerInside = true;
            if (Active<PointerEvents>(o) is { } pe) { anyEvent = true; pe.OnPointerEnter.Invoke(data); }
        }
        hoverChain.Clear();
        for (var i = 0; i < nextHoverChain.Count; i++) hoverChain.Add(nextHoverChain[i]);
    }

    void PointerPressed(Vector2 canvasPoint)
    {
        if (pressActive) PointerReleased(); // a press we never saw end
        anyEvent = true;
        pressActive = true;
        pressCanvas = canvasPoint;
        data.PressPosition = data.Position;
        data.Dragging = false;
        pressObject = HandlerOf(hit);
        clickEligible = pressObject is not null;
        data.PressTarget = pressObject;
        dragObject = DragHandlerOf(hit, out dragKind);
        dragging = false;

        Selectable? selectable = null;
        if (pressObject is { } p)
        {
            selectable = Active<Selectable>(p);
            if (selectable is { Interactable: true }) selectable.PointerIsDown = true;
            Active<PointerEvents>(p)?.OnPointerDown.Invoke(data);
        }
        EventSystem?.SetSelected(selectable is { Interactable: true } ? pressObject : null, focusVisible: false);

        // A slider follows the finger from the first touch; other drags wait for the threshold.
        if (dragKind == DragKind.Slider && dragObject is { } so && Active<Slider>(so) is { } slider)
        {
            dragging = true;
            data.Dragging = true;
            slider.BeginDrag(canvasPoint);
        }
    }

    void PointerHeldStep(Vector2 canvasPoint, float dt)
    {
        if (dragObject is null) return;
        if (!dragging)
        {
            if (Vector2.Distance(canvasPoint, pressCanvas) <= DragThreshold) return;
            dragging = true;
            data.Dragging = true;
            anyEvent = true;
            // The drag takes the gesture over: the pressed object gets its release now and no click.
            if (pressObject is { } p && p != dragObject)
            {
                if (p.GetComponent<Selectable>() is { } s) s.PointerIsDown = false;
                Active<PointerEvents>(p)?.OnPointerUp.Invoke(data);
                pressObject = null;
                clickEligible = false;
                data.PressTarget = null;
            }
            if (dragObject is null) return; // a handler destroyed it
            if (dragKind == DragKind.Events) Active<PointerEvents>(dragObject)?.OnBeginDrag.Invoke(data);
            else if (dragKind == DragKind.Scroll) Active<ScrollView>(dragObject)?.BeginDrag(canvasPoint);
        }
        if (dragObject is null) return;
        switch (dragKind)
        {
            case DragKind.Slider:
                if (data.Delta != Vector2.Zero) { anyEvent = true; Active<Slider>(dragObject)?.DragTo(canvasPoint); }
                break;
            case DragKind.Events:
                if (data.Delta != Vector2.Zero) { anyEvent = true; Active<PointerEvents>(dragObject)?.OnDrag.Invoke(data); }
                break;
            case DragKind.Scroll:
                anyEvent = true;
                Active<ScrollView>(dragObject)?.DragTo(canvasPoint, dt);
                break;
        }
    }

    void PointerReleased()
    {
        anyEvent = true;
        var releasedOver = HandlerOf(hit);
        if (pressObject is { } p && !p.IsDestroyed)
        {
            var s = p.GetComponent<Selectable>();
            if (s is not null) s.PointerIsDown = false;
            var pe = Active<PointerEvents>(p);
            pe?.OnPointerUp.Invoke(data);
            if (clickEligible && releasedOver == p)
            {
                pe?.OnPointerClick.Invoke(data);
                if (s is { Interactable: true, IsActiveAndEnabled: true }) s.PointerClicked();
            }
        }
        if (dragging && dragObject is { IsDestroyed: false } d)
        {
            if (dragKind == DragKind.Events) Active<PointerEvents>(d)?.OnEndDrag.Invoke(data);
            else if (dragKind == DragKind.Scroll) Active<ScrollView>(d)?.EndDrag();
        }
        // A scroll view whose drag was cut short (hidden mid-drag) must not stay in drag mode.
        if (dragKind == DragKind.Scroll && dragObject?.GetComponent<ScrollView>() is { IsDragging: true } sv) sv.EndDrag();
        pressActive = clickEligible = dragging = false;
        pressObject = dragObject = null;
        dragKind = DragKind.None;
        data.Dragging = false;
        data.PressTarget = null;
    }

    // ---- keyboard ----

    const float RepeatDelay = 0.45f, RepeatInterval = 0.1f;

    void Keyboard(float dt)
    {
        var es = EventSystem;
        if (es is null) return;
        var input = engine.Input;
        if (es.CurrentSelected is { } cur && !cur.ActiveInHierarchy) es.SetSelected(null, focusVisible: false);

        MoveDirection? dir = null;
        if (input.GetKeyDown(Key.Left)) dir = MoveDirection.Left;
        else if (input.GetKeyDown(Key.Right)) dir = MoveDirection.Right;
        else if (input.GetKeyDown(Key.Up)) dir = MoveDirection.Up;
        else if (input.GetKeyDown(Key.Down)) dir = MoveDirection.Down;
        if (dir is not null) { heldDirection = dir; repeatTimer = RepeatDelay; }
        else if (heldDirection is { } h)
        {
            if (!input.GetKey(KeyOf(h))) heldDirection = null;
            else if ((repeatTimer -= dt) <= 0f) { dir = h; repeatTimer += RepeatInterval; }
        }

        if (dir is { } d)
        {
            anyEvent = true;
            var current = es.CurrentSelected is { } o ? Active<Selectable>(o) : null;
            if (current is { Interactable: true } && current.Moved(d)) { }
            else if (Navigate(current, d) is { } next)
            {
                es.SetSelected(next.SceneObject, focusVisible: true);
                ScrollIntoView(next);
            }
            else if (current is not null) es.SetSelected(current.SceneObject, focusVisible: true);
        }

        if ((input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space)) && es.CurrentSelected is { } sel
            && Active<Selectable>(sel) is { Interactable: true } target)
        {
            anyEvent = true;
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

    static bool CanSelect(Selectable s) => s.IsActiveAndEnabled && s.Interactable && s.Navigation != NavigationMode.None && s.Rect is not null;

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
