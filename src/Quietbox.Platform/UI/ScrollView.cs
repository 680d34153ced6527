using System.Numerics;

namespace Quietbox.Platform;

/// <summary>
/// Moves its <see cref="Content"/> inside its <see cref="Viewport"/> (which clips drawing and
/// pointer events): by dragging (also from a button inside, once the pointer has moved past the
/// drag threshold), with inertia afterwards, and by the mouse wheel. The content stays inside the
/// viewport; <see cref="Elastic"/> lets a drag pull past the edge and springs back.
/// Lay out the content anchored at the top (vertical) or left (horizontal) of the viewport.
/// </summary>
public sealed class ScrollView : Component
{
    RectTransform? viewport;
    Vector2 dragStartPointer, dragStartContent, lastDragContent;
    Vector2 lastReported = new(float.NaN);
    bool dragging;

    public ScrollView() => OnValueChanged = new UiEvent<Vector2> { Owner = this };

    /// <summary>The clipping window; null uses the scroll view's own rectangle.</summary>
    public RectTransform? Viewport
    {
        get => viewport;
        set { viewport = value; if (value is not null) value.ClipChildren = true; }
    }

    public RectTransform? Content { get; set; }
    public bool Vertical { get; set; } = true;
    public bool Horizontal { get; set; }
    public bool Inertia { get; set; } = true;
    /// <summary>Share of the glide speed left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    public bool Elastic { get; set; }
    /// <summary>Seconds the elastic spring-back roughly takes.</summary>
    public float Elasticity { get; set; } = 0.1f;
    /// <summary>Canvas units moved per canvas unit of wheel.</summary>
    public float WheelSensitivity { get; set; } = 1f;

    /// <summary>Content speed in canvas units per second.</summary>
    public Vector2 Velocity { get; private set; }
    public bool IsDragging => dragging;

    /// <summary>Fires with <see cref="NormalizedPosition"/> whenever the content moved.</summary>
    public UiEvent<Vector2> OnValueChanged { get; }

    RectTransform? View => viewport ?? GetComponent<RectTransform>();

    /// <summary>Where drawing of the content is clipped, in canvas units (min, size).</summary>
    public (Vector2 min, Vector2 size) ClipRect => View?.DrawRect ?? default;

    internal override void EngineAttach()
    {
        if (viewport is null && GetComponent<RectTransform>() is { } own) own.ClipChildren = true;
        Engine.Ui.Register(this);
    }

    internal override void EngineDetach() => Engine.Ui.Unregister(this);

    /// <summary>0..1 per axis: x 0 at the left end, y 1 at the top.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (Content is not { } c || View is not { } v) return new Vector2(0f, 1f);
            var (cMin, cSize) = c.CanvasRect; var (vMin, vSize) = v.CanvasRect;
            var room = cSize - vSize;
            return new Vector2(room.X > 0.01f ? Math.Clamp((vMin.X - cMin.X) / room.X, 0f, 1f) : 0f,
                               room.Y > 0.01f ? Math.Clamp((vMin.Y - cMin.Y) / room.Y, 0f, 1f) : 1f);
        }
        set
        {
            if (Content is not { } c || View is not { } v || !float.IsFinite(value.X) || !float.IsFinite(value.Y)) return;
            var (cMin, cSize) = c.CanvasRect; var (vMin, vSize) = v.CanvasRect;
            var room = Vector2.Max(Vector2.Zero, cSize - vSize);
            var target = vMin - Vector2.Clamp(value, Vector2.Zero, Vector2.One) * room;
            var delta = target - cMin;
            if (room.Y <= 0.01f) delta.Y = 0f;
            if (room.X <= 0.01f) delta.X = 0f;
            MoveContent(delta);
            Velocity = Vector2.Zero;
            Clamp();
        }
    }

    public float VerticalNormalizedPosition
    {
        get => NormalizedPosition.Y;
        set => NormalizedPosition = new Vector2(NormalizedPosition.X, value);
    }

    public float HorizontalNormalizedPosition
    {
        get => NormalizedPosition.X;
        set => NormalizedPosition = new Vector2(value, NormalizedPosition.Y);
    }

    public void StopMovement() => Velocity = Vector2.Zero;

    /// <summary>Scrolls the least distance that shows <paramref name="child"/> (its top/left edge first if it is bigger than the viewport).</summary>
    public void ScrollTo(RectTransform child)
    {
        if (Content is null || View is not { } v || child is null) return;
        var (chMin, chSize) = child.CanvasRect; var (vMin, vSize) = v.CanvasRect;
        var delta = Vector2.Zero;
        if (Vertical)
        {
            float top = chMin.Y + chSize.Y, vTop = vMin.Y + vSize.Y;
            if (chSize.Y > vSize.Y || top > vTop) delta.Y = vTop - top;
            else if (chMin.Y < vMin.Y) delta.Y = vMin.Y - chMin.Y;
        }
        if (Horizontal)
        {
            float right = chMin.X + chSize.X, vRight = vMin.X + vSize.X;
            if (chSize.X > vSize.X || chMin.X < vMin.X) delta.X = vMin.X - chMin.X;
            else if (right > vRight) delta.X = vRight - right;
        }
        MoveContent(delta);
        Velocity = Vector2.Zero;
        Clamp();
        Report();
    }

    /// <summary>Canvas-unit move of the content; the anchored position is in its parent's units.</summary>
    void MoveContent(Vector2 canvasDelta)
    {
        if (Content is not { } c || canvasDelta == Vector2.Zero) return;
        var ratio = c.ParentRect?.ChildRatio ?? Vector2.One;
        var d = new Vector2(ratio.X == 0 ? 0 : canvasDelta.X / ratio.X, ratio.Y == 0 ? 0 : canvasDelta.Y / ratio.Y);
        if (!Horizontal) d.X = 0f;
        if (!Vertical) d.Y = 0f;
        c.AnchoredPosition += d;
    }

    /// <summary>How far the content must move (canvas units) to sit inside the viewport.</summary>
    Vector2 Overflow()
    {
        if (Content is not { } c || View is not { } v) return Vector2.Zero;
        var (cMin, cSize) = c.CanvasRect; var (vMin, vSize) = v.CanvasRect;
        Vector2 cMax = cMin + cSize, vMax = vMin + vSize, o = Vector2.Zero;
        if (Vertical)
        {
            // Content shorter than the viewport rests at the top.
            if (cSize.Y <= vSize.Y || cMax.Y < vMax.Y) o.Y = vMax.Y - cMax.Y;
            else if (cMin.Y > vMin.Y) o.Y = vMin.Y - cMin.Y;
        }
        if (Horizontal)
        {
            if (cSize.X <= vSize.X || cMin.X > vMin.X) o.X = vMin.X - cMin.X;
            else if (cMax.X < vMax.X) o.X = vMax.X - cMax.X;
        }
        return o;
    }

    void Clamp()
    {
        var o = Overflow();
        if (o == Vector2.Zero) return;
        MoveContent(o);
        var v = Velocity;
        if (o.X != 0f) v.X = 0f;
        if (o.Y != 0f) v.Y = 0f;
        Velocity = v;
    }

    internal void BeginDrag(Vector2 canvasPoint)
    {
        dragging = true;
        Velocity = Vector2.Zero;
        dragStartPointer = canvasPoint;
        dragStartContent = lastDragContent = Content?.AnchoredPosition ?? Vector2.Zero;
    }

    internal void DragTo(Vector2 canvasPoint, float dt)
    {
        if (Content is not { } c) return;
        var ratio = c.ParentRect?.ChildRatio ?? Vector2.One;
        var pointer = canvasPoint - dragStartPointer;
        var d = new Vector2(Horizontal && ratio.X != 0 ? pointer.X / ratio.X : 0f, Vertical && ratio.Y != 0 ? pointer.Y / ratio.Y : 0f);
        c.AnchoredPosition = dragStartContent + d;
        var o = Overflow();
        if (o != Vector2.Zero)
        {
            if (Elastic)
            {
                var view = View?.CanvasRect.size ?? Vector2.One;
                MoveContent(o - new Vector2(Rubber(o.X, view.X), Rubber(o.Y, view.Y)));
            }
            else MoveContent(o);
        }
        if (dt > 0f)
        {
            var now = c.AnchoredPosition;
            var instant = (now - lastDragContent) * ratio / dt;
            Velocity = Vector2.Lerp(Velocity, instant, Math.Clamp(dt * 10f, 0f, 1f));
            lastDragContent = now;
        }
        Report();
    }

    // Pulling past the edge moves less and less, never more than the viewport's size.
    static float Rubber(float overStretch, float viewSize)
    {
        if (viewSize <= 0f) return 0f;
        return (1f - 1f / (MathF.Abs(overStretch) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretch);
    }

    internal void EndDrag() => dragging = false;

    internal void Wheel(float canvasUnits)
    {
        if (Content is null || canvasUnits == 0f || !float.IsFinite(canvasUnits)) return;
        var amount = canvasUnits * WheelSensitivity;
        // Wheel away from the user shows what is above (or, without a vertical axis, to the left).
        MoveContent(Vertical ? new Vector2(0f, -amount) : new Vector2(amount, 0f));
        Velocity = Vector2.Zero;
        Clamp();
        Report();
    }

    internal void Tick(float dt)
    {
        // While dragging the finger places the content (see DragTo).
        if (Content is null || View is null || dragging || dt <= 0f) return;
        var o = Overflow();
        var v = Velocity;
        if (Elastic && o != Vector2.Zero)
        {
            // Critically damped spring back to the edge.
            var k = 1f - MathF.Exp(-dt * 4f / MathF.Max(0.01f, Elasticity));
            MoveContent(o * k);
            v = Vector2.Zero;
        }
        else if (Inertia && v != Vector2.Zero)
        {
            v *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
            if (v.LengthSquared() < 1f) v = Vector2.Zero;
            MoveContent(v * dt);
        }
        else v = Vector2.Zero;
        Velocity = v;
        if (!Elastic) Clamp();
        Report();
    }

    void Report()
    {
        if (Content is not { } c) return;
        var pos = c.AnchoredPosition;
        if (pos == lastReported) return;
        var first = float.IsNaN(lastReported.X);
        lastReported = pos;
        if (!first) OnValueChanged.Invoke(NormalizedPosition);
    }
}
