using System.Numerics;

namespace Quietbox.Platform;

public enum LayoutKind { Horizontal, Vertical, Grid }

/// <summary>
/// Places the active children of its object in a row, a column or a grid (left to right, then
/// down), before the frame's pointer events. Children are anchored at the top-left corner and keep
/// their size, except grid cells (<see cref="CellSize"/>) and, with <see cref="ControlChildSize"/>,
/// the cross size of a row or column. <see cref="FitHeight"/> / <see cref="FitWidth"/> size the
/// object to its children, so a scroll view's content grows with its items.
/// </summary>
public sealed class LayoutGroup : Component
{
    readonly List<RectTransform> items = new();

    public LayoutKind Kind { get; set; } = LayoutKind.Vertical;
    public Padding Padding { get; set; }
    public Vector2 Spacing { get; set; }
    public Vector2 CellSize { get; set; } = new(100, 100);
    /// <summary>Grid columns; 0 fits as many as the width allows.</summary>
    public int Columns { get; set; }
    public Alignment ChildAlignment { get; set; } = Alignment.TopLeft;
    /// <summary>A column's children take its inner width; a row's children its inner height.</summary>
    public bool ControlChildSize { get; set; }
    public bool FitHeight { get; set; }
    public bool FitWidth { get; set; }

    internal int Depth;

    RectTransform? Rect => GetComponent<RectTransform>();

    void Gather()
    {
        items.Clear();
        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var o = children[i].Owner;
            if (!o.ActiveSelf || o.IsDestroyed) continue;
            if (o.GetComponent<RectTransform>() is { } rt) items.Add(rt);
        }
    }

    static float AlignX(Alignment a) => a is Alignment.TopLeft or Alignment.Left or Alignment.BottomLeft ? 0f
        : a is Alignment.Top or Alignment.Center or Alignment.Bottom ? 0.5f : 1f;

    static float AlignY(Alignment a) => a is Alignment.TopLeft or Alignment.Top or Alignment.TopRight ? 0f
        : a is Alignment.Left or Alignment.Center or Alignment.Right ? 0.5f : 1f;

    int ColumnCount(float innerWidth, int n)
    {
        var cols = Columns > 0 ? Columns
            : CellSize.X + Spacing.X > 0f ? (int)MathF.Floor((innerWidth + Spacing.X) / (CellSize.X + Spacing.X)) : 1;
        return Math.Max(1, Math.Min(cols, Math.Max(1, n)));
    }

    /// <summary>Top-down step: children's cross size under <see cref="ControlChildSize"/>.</summary>
    internal void SizeChildren()
    {
        if (!ControlChildSize || Kind == LayoutKind.Grid || Rect is not { } rt) return;
        Gather();
        var size = rt.Size;
        var p = Padding;
        for (var i = 0; i < items.Count; i++)
        {
            var c = items[i];
            if (Kind == LayoutKind.Vertical)
            {
                c.AnchorMin = new Vector2(0f, c.AnchorMin.Y); c.AnchorMax = new Vector2(0f, c.AnchorMax.Y);
                c.SizeDelta = new Vector2(MathF.Max(0f, size.X - p.Left - p.Right), c.SizeDelta.Y);
            }
            else
            {
                c.AnchorMin = new Vector2(c.AnchorMin.X, 1f); c.AnchorMax = new Vector2(c.AnchorMax.X, 1f);
                c.SizeDelta = new Vector2(c.SizeDelta.X, MathF.Max(0f, size.Y - p.Top - p.Bottom));
            }
        }
    }

    /// <summary>Bottom-up step: own size from the children.</summary>
    internal void Fit()
    {
        if (!FitHeight && !FitWidth || Rect is not { } rt) return;
        Gather();
        var content = ContentSize(rt.Size);
        var p = Padding;
        var parentSize = rt.ParentRect?.Size ?? RectTransform.CanvasSize;
        var span = rt.AnchorMax - rt.AnchorMin;
        var sd = rt.SizeDelta;
        if (FitWidth) sd.X = content.X + p.Left + p.Right - span.X * parentSize.X;
        if (FitHeight) sd.Y = content.Y + p.Top + p.Bottom - span.Y * parentSize.Y;
        rt.SizeDelta = sd;
    }

    Vector2 ContentSize(Vector2 ownSize)
    {
        var n = items.Count;
        if (n == 0) return Vector2.Zero;
        if (Kind == LayoutKind.Grid)
        {
            var cols = ColumnCount(ownSize.X - Padding.Left - Padding.Right, n);
            var rows = (n + cols - 1) / cols;
            return new Vector2(cols * CellSize.X + (cols - 1) * Spacing.X, rows * CellSize.Y + (rows - 1) * Spacing.Y);
        }
        float along = 0f, across = 0f;
        for (var i = 0; i < n; i++)
        {
            var s = items[i].SizeIn(ownSize);
            if (Kind == LayoutKind.Vertical) { along += s.Y; across = MathF.Max(across, s.X); }
            else { along += s.X; across = MathF.Max(across, s.Y); }
        }
        along += (Kind == LayoutKind.Vertical ? Spacing.Y : Spacing.X) * (n - 1);
        return Kind == LayoutKind.Vertical ? new Vector2(across, along) : new Vector2(along, across);
    }

    /// <summary>Places the children inside a rectangle of <paramref name="ownSize"/> (local units).</summary>
    internal void Arrange(Vector2 ownSize)
    {
        Gather();
        var n = items.Count;
        if (n == 0) return;
        var p = Padding;
        var inner = new Vector2(ownSize.X - p.Left - p.Right, ownSize.Y - p.Top - p.Bottom);
        var ax = AlignX(ChildAlignment); var ay = AlignY(ChildAlignment);
        var block = ContentSize(ownSize);
        // Offsets from the top-left corner, y growing downwards.
        var x0 = p.Left + ax * (inner.X - block.X);
        var y0 = p.Top + ay * (inner.Y - block.Y);
        if (Kind == LayoutKind.Grid)
        {
            var cols = ColumnCount(inner.X, n);
            for (var i = 0; i < n; i++)
            {
                var col = i % cols; var row = i / cols;
                Place(items[i], x0 + col * (CellSize.X + Spacing.X), y0 + row * (CellSize.Y + Spacing.Y), CellSize);
            }
            return;
        }
        var cursor = 0f;
        for (var i = 0; i < n; i++)
        {
            var c = items[i];
            var s = c.SizeIn(ownSize);
            if (Kind == LayoutKind.Vertical)
            {
                Place(c, x0 + ax * (block.X - s.X), y0 + cursor, s);
                cursor += s.Y + Spacing.Y;
            }
            else
            {
                Place(c, x0 + cursor, y0 + ay * (block.Y - s.Y), s);
                cursor += s.X + Spacing.X;
            }
        }
    }

    static void Place(RectTransform c, float left, float top, Vector2 size)
    {
        var corner = new Vector2(0f, 1f);
        if (c.AnchorMin != corner) c.AnchorMin = corner;
        if (c.AnchorMax != corner) c.AnchorMax = corner;
        if (c.SizeDelta != size) c.SizeDelta = size;
        var pos = new Vector2(left + c.Pivot.X * size.X, -(top + (1f - c.Pivot.Y) * size.Y));
        if (c.AnchoredPosition != pos) c.AnchoredPosition = pos;
    }

    internal override void EngineAttach() => Engine.Ui.Register(this);
    internal override void EngineDetach() => Engine.Ui.Unregister(this);
}
