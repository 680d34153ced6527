using System.Numerics;

namespace Quietbox.Platform;

/// <summary>
/// The rectangle of a user-interface object inside its parent's rectangle, in reference-canvas
/// units (y up). Anchors are fractions of the parent rectangle; the rectangle is the anchored span
/// plus <see cref="SizeDelta"/>, placed so its <see cref="Pivot"/> sits at the anchors' pivot point
/// plus <see cref="AnchoredPosition"/>.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);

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

    RectTransform? ParentRect => Transform.Parent?.Owner.GetComponent<RectTransform>();

    /// <summary>Size of the rectangle in its parent's units.</summary>
    public Vector2 Size
    {
        get
        {
            var parentSize = ParentRect?.Size ?? CanvasSize;
            return (AnchorMax - AnchorMin) * parentSize + SizeDelta;
        }
    }

    Vector2 CanvasSize => new(ScreenInfo.ReferenceWidth, ScreenInfo.ReferenceHeight);

    /// <summary>Bottom-left corner and size in the parent rectangle's local frame (origin at its bottom-left).</summary>
    public (Vector2 min, Vector2 size) LocalRect
    {
        get
        {
            var parentSize = ParentRect?.Size ?? CanvasSize;
            var size = Size;
            var anchorPivot = AnchorMin * parentSize + (AnchorMax - AnchorMin) * parentSize * Pivot;
            var pivotPos = anchorPivot + AnchoredPosition;
            return (pivotPos - Pivot * size, size);
        }
    }

    /// <summary>The rectangle in reference-canvas units (origin bottom-left), ignoring rotation, with scale.</summary>
    public (Vector2 min, Vector2 size) CanvasRect
    {
        get
        {
            var (min, size) = LocalRect;
            var scale = new Vector2(Transform.LocalScale.X, Transform.LocalScale.Y);
            var pivotPos = min + Pivot * size;
            var scaledMin = pivotPos - Pivot * size * scale;
            var scaledSize = size * scale;
            if (ParentRect is { } p)
            {
                var (pmin, psize) = p.CanvasRect;
                var pLocal = p.LocalRect;
                var ratio = new Vector2(pLocal.size.X == 0 ? 1 : psize.X / pLocal.size.X, pLocal.size.Y == 0 ? 1 : psize.Y / pLocal.size.Y);
                return (pmin + scaledMin * ratio, scaledSize * ratio);
            }
            return (scaledMin, scaledSize);
        }
    }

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
}
