using System.Numerics;

namespace Quietbox.Platform;

/// <summary>
/// The rectangle of a user-interface object inside its parent's rectangle, in reference-canvas
/// units (y up). Anchors are fractions of the parent rectangle; the rectangle is the anchored span
/// plus <see cref="SizeDelta"/>, placed so its <see cref="Pivot"/> sits at the anchors' pivot point
/// plus <see cref="AnchoredPosition"/>.
/// The object holding a screen-overlay <see cref="Canvas"/> always spans the whole reference
/// canvas; a world-space canvas root is <see cref="SizeDelta"/> big with its pivot at the canvas
/// origin (its object's position in the world).
/// The anchored position and the transform's local position are one state: the local position is
/// the pivot relative to the parent rectangle's pivot (a screen-overlay canvas: its bottom-left
/// corner), and writing either one moves the object, so bodies, tweens and plain code may move a
/// UI object through its transform. When the parent's size or this object's anchors or pivot change,
/// the anchored position is kept and the transform follows (at once for its own anchors and pivot,
/// at the frame's layout for the parent's size).
/// </summary>
public sealed class RectTransform : Component
{
    Vector2 anchorMin = new(0.5f, 0.5f), anchorMax = new(0.5f, 0.5f), pivot = new(0.5f, 0.5f);
    Vector2 anchoredPosition;
    // Local position minus anchored position, for the parent geometry last seen; kept so that a
    // position written through the transform is never rewritten by rounding while nothing changed.
    Vector2 offset;
    bool offsetValid, pushing;

    public Vector2 AnchorMin { get => anchorMin; set { anchorMin = value; Push(); } }
    public Vector2 AnchorMax { get => anchorMax; set { anchorMax = value; Push(); } }
    public Vector2 Pivot { get => pivot; set { pivot = value; Push(); } }

    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) return; // keep the last good value, as transforms do
            anchoredPosition = value;
            Push();
        }
    }

    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Children draw and take pointer events only inside this rectangle (a scroll view's viewport).</summary>
    public bool ClipChildren { get; set; }

    /// <summary>Stretches to fill the parent with the given insets.</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One; Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) / 2f, (bottom - top) / 2f);
        return this;
    }

    /// <summary>Fixed size, anchored at a point of the parent (fractions), offset by a position.</summary>
    public RectTransform At(Vector2 anchor, Vector2 size, Vector2 position = default, Vector2? pivot = null)
    {
        AnchorMin = anchor; AnchorMax = anchor; Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        SizeDelta = size; AnchoredPosition = position;
        return this;
    }

    // ---- the one state shared with the transform ----

    // Where this rectangle's pivot sits relative to the parent frame's origin, less the anchored position.
    internal Vector2 OffsetIn(Vector2 parentSize, Vector2 parentOrigin)
    {
        var span = anchorMax - anchorMin;
        return anchorMin * parentSize + span * parentSize * pivot - parentOrigin;
    }

    /// <summary>The parent rectangle's size and the point local positions count from, when this
    /// object is laid out inside one (not for a canvas root or an object outside any canvas).</summary>
    internal bool TryParentFrame(out Vector2 size, out Vector2 origin)
    {
        size = CanvasSize; origin = Vector2.Zero;
        var parent = Transform.Parent;
        if (parent is null || GetComponent<Canvas>() is not null && ParentRect is null) return false;
        if (parent.Owner.GetComponent<RectTransform>() is { } prt)
        {
            if (prt.RootOf is { } c)
            {
                if (c.Mode == CanvasMode.WorldSpace) { size = prt.SizeDelta; origin = prt.Pivot * size; }
                return true;
            }
            size = prt.Size; origin = prt.Pivot * size;
            return true;
        }
        return parent.Owner.GetComponent<Canvas>() is not null;
    }

    // The anchored position (or the anchors) changed: move the transform to match.
    void Push()
    {
        if (IsDestroyed || !TryParentFrame(out var size, out var origin)) { offsetValid = false; return; }
        ApplyOffset(OffsetIn(size, origin));
    }

    /// <summary>The layout pass: the parent frame as laid out now; moves the transform only when the
    /// geometry changed since the last sync.</summary>
    internal void SyncTo(Vector2 parentSize, Vector2 parentOrigin)
    {
        var k = OffsetIn(parentSize, parentOrigin);
        if (offsetValid && k == offset) return;
        ApplyOffset(k);
    }

    void ApplyOffset(Vector2 k)
    {
        var local = anchoredPosition + k;
        if (!float.IsFinite(local.X) || !float.IsFinite(local.Y)) return;
        offset = k; offsetValid = true;
        var t = Transform;
        var lp = t.LocalPosition;
        if (lp.X == local.X && lp.Y == local.Y) return;
        pushing = true;
        try { t.LocalPosition = new Vector3(local, lp.Z); }
        finally { pushing = false; }
    }

    /// <summary>The transform's local position was written: the anchored position follows.</summary>
    internal void TransformMoved()
    {
        if (pushing || IsDestroyed) return;
        if (!offsetValid)
        {
            if (!TryParentFrame(out var size, out var origin)) return;
            offset = OffsetIn(size, origin); offsetValid = true;
        }
        var lp = Transform.LocalPosition;
        anchoredPosition = new Vector2(lp.X, lp.Y) - offset;
    }

    /// <summary>The parent is about to change: the offset no longer holds.</summary>
    internal void ParentChanging() => offsetValid = false;

    /// <summary>After a re-parent: a kept world pose already set the anchored position; otherwise the anchored position places the object.</summary>
    internal void ParentChanged() { if (!offsetValid) Push(); }

    internal RectTransform? ParentRect => Transform.Parent?.Owner.GetComponent<RectTransform>();

    internal static Vector2 CanvasSize => new(ScreenInfo.ReferenceWidth, ScreenInfo.ReferenceHeight);

    /// <summary>The canvas this rectangle roots, when it is a canvas's top rectangle.</summary>
    internal Canvas? RootOf => GetComponent<Canvas>() is { } c && ParentRect is null ? c : null;

    /// <summary>Size of the rectangle in its parent's units.</summary>
    public Vector2 Size
    {
        get
        {
            if (RootOf is { } c) return c.Mode == CanvasMode.ScreenOverlay ? CanvasSize : SizeDelta;
            var parentSize = ParentRect?.Size ?? CanvasSize;
            return (AnchorMax - AnchorMin) * parentSize + SizeDelta;
        }
    }

    /// <summary>Bottom-left corner and size in the parent rectangle's local frame (origin at its bottom-left).</summary>
    public (Vector2 min, Vector2 size) LocalRect
    {
        get
        {
            if (RootOf is { } c)
                return c.Mode == CanvasMode.ScreenOverlay ? (Vector2.Zero, CanvasSize) : (-Pivot * SizeDelta, SizeDelta);
            var parentSize = ParentRect?.Size ?? CanvasSize;
            return Place(parentSize);
        }
    }

    /// <summary>Size inside a parent of known size, without walking up the parents.</summary>
    internal Vector2 SizeIn(Vector2 parentSize) => (AnchorMax - AnchorMin) * parentSize + SizeDelta;

    internal (Vector2 min, Vector2 size) Place(Vector2 parentSize)
    {
        var span = AnchorMax - AnchorMin;
        var size = span * parentSize + SizeDelta;
        var pivotPos = AnchorMin * parentSize + span * parentSize * Pivot + AnchoredPosition;
        return (pivotPos - Pivot * size, size);
    }

    /// <summary>The rectangle in reference-canvas units (origin bottom-left), ignoring rotation, with scale.</summary>
    public (Vector2 min, Vector2 size) CanvasRect
    {
        get { var (min, size, _) = Resolve(); return (min, size); }
    }

    // Canvas rectangle plus the scale from this rectangle's local units to canvas units (the
    // product of the scales below the canvas root), resolved in one walk up the parents.
    (Vector2 min, Vector2 size, Vector2 ratio) Resolve()
    {
        if (RootOf is { } c)
            return c.Mode == CanvasMode.ScreenOverlay ? (Vector2.Zero, CanvasSize, Vector2.One) : (-Pivot * SizeDelta, SizeDelta, Vector2.One);
        var parent = ParentRect;
        Vector2 pMin, pSize, pRatio;
        if (parent is null) { pMin = Vector2.Zero; pSize = CanvasSize; pRatio = Vector2.One; }
        else
        {
            (pMin, var pCanvasSize, pRatio) = parent.Resolve();
            pSize = new Vector2(pRatio.X == 0 ? 0 : pCanvasSize.X / pRatio.X, pRatio.Y == 0 ? 0 : pCanvasSize.Y / pRatio.Y);
        }
        var (min, size) = Place(pSize);
        var scale = new Vector2(Transform.LocalScale.X, Transform.LocalScale.Y);
        var pivotPos = min + Pivot * size;
        var scaledMin = pivotPos - Pivot * size * scale;
        return (pMin + scaledMin * pRatio, size * scale * pRatio, pRatio * scale);
    }

    /// <summary>Scale from this rectangle's local units to canvas units (what its children are multiplied by).</summary>
    internal Vector2 ChildRatio => Resolve().ratio;

    public Vector2 CanvasCenter
    {
        get { var (min, size) = CanvasRect; return min + size / 2f; }
    }

    /// <summary>True when a reference-canvas point (y up) lies inside the rectangle.</summary>
    public bool Contains(Vector2 canvasPoint)
    {
        var (min, size) = CanvasRect;
        return canvasPoint.X >= min.X && canvasPoint.Y >= min.Y && canvasPoint.X <= min.X + size.X && canvasPoint.Y <= min.Y + size.Y;
    }

    // ---- written by the layout pass, read by hit testing and the renderer ----

    internal Vector2 LaidMin, LaidSize;          // canvas rect at the last layout pass
    internal Vector2 HitClipMin, HitClipMax;     // ancestors' clip in canvas units
    internal Vector2 DrawOffset;                 // canvas → draw mapping: p' = DrawOffset + DrawScale * p
    internal Vector2 DrawClipMin, DrawClipMax;
    internal float VisualScale = 1f;             // a selectable's press feedback, about the centre

    internal bool LaidContains(Vector2 p) =>
        p.X >= LaidMin.X && p.Y >= LaidMin.Y && p.X <= LaidMin.X + LaidSize.X && p.Y <= LaidMin.Y + LaidSize.Y &&
        (!HasClip || (p.X >= HitClipMin.X && p.Y >= HitClipMin.Y && p.X <= HitClipMax.X && p.Y <= HitClipMax.Y));

    /// <summary>The root canvas this rectangle was laid out under (null before the first layout or outside a canvas).</summary>
    public Canvas? RootCanvas { get; internal set; }

    /// <summary>Where to draw, in canvas units: the laid-out rectangle with the press feedback of
    /// this object and its ancestors applied (hit testing uses the steady rectangle instead).</summary>
    public (Vector2 min, Vector2 size) DrawRect => (DrawOffset + DrawScale * LaidMin, DrawScale * LaidSize);

    /// <summary>Factor for drawn sizes that do not follow the rectangle (font size, corner radius).</summary>
    public float DrawScale { get; internal set; } = 1f;

    /// <summary>Whether an ancestor clips this object's drawing (see <see cref="ClipRect"/>).</summary>
    public bool HasClip { get; internal set; }

    /// <summary>The drawing clip in canvas units (min, size); meaningful when <see cref="HasClip"/>.</summary>
    public (Vector2 min, Vector2 size) ClipRect => (DrawClipMin, Vector2.Max(Vector2.Zero, DrawClipMax - DrawClipMin));
}
