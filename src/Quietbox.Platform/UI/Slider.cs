using System.Numerics;

namespace Quietbox.Platform;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="Min"/> and <see cref="Max"/> set by dragging along the slider's
/// rectangle (a press on the track jumps there) or by the arrow keys of its axis. The fill image
/// and the handle follow the value.
/// </summary>
public sealed class Slider : Selectable
{
    float min, max = 1f, value;
    bool wholeNumbers;
    float grabOffset;

    public Slider()
    {
        OnValueChanged = new UiEvent<float> { Owner = this };
        PressedScale = 1f; // a slider that shrinks under the finger would move its own track
    }

    /// <summary>Fires on every change of <see cref="Value"/>, also one made from code.</summary>
    public UiEvent<float> OnValueChanged { get; }

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    /// <summary>Stretched from the start of the track to the value (or filled by its fill amount when it has a fill method).</summary>
    public Image? Fill { get; set; }

    /// <summary>Placed at the value along its parent's rectangle.</summary>
    public RectTransform? Handle { get; set; }

    public float Min { get => min; set { if (Finite(value, nameof(Min))) { min = value; Reclamp(); } } }
    public float Max { get => max; set { if (Finite(value, nameof(Max))) { max = value; Reclamp(); } } }
    public bool WholeNumbers { get => wholeNumbers; set { wholeNumbers = value; Reclamp(); } }

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => max == min ? 0f : Math.Clamp((value - min) / (max - min), 0f, 1f);
        set { if (Finite(value, nameof(NormalizedValue))) Value = min + (max - min) * value; }
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    void Reclamp() => Set(value, notify: true);

    void Set(float v, bool notify)
    {
        if (!Finite(v, nameof(Value))) return;
        var lo = MathF.Min(min, max); var hi = MathF.Max(min, max);
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers)
        {
            v = MathF.Round(v);
            if (v < lo) v = MathF.Ceiling(lo);
            if (v > hi) v = MathF.Floor(hi);
        }
        if (v == value) { UpdateVisuals(); return; }
        value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    bool Finite(float v, string what)
    {
        if (float.IsFinite(v)) return true;
        try { Log.Warn($"Slider '{Name}': {what} {v} is not a number; kept the old value."); }
        catch (InvalidOperationException) { }
        return false;
    }

    bool Horizontal => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
    bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    protected internal override void OnCreate() => UpdateVisuals();

    void UpdateVisuals()
    {
        var t = NormalizedValue;
        var along = Reversed ? 1f - t : t;
        if (Fill is { } f)
        {
            if (f.FillMethod != FillMethod.None) f.FillAmount = t;
            else if (f.GetComponent<RectTransform>() is { } fr)
            {
                (fr.AnchorMin, fr.AnchorMax) = Direction switch
                {
                    SliderDirection.LeftToRight => (Vector2.Zero, new Vector2(t, 1f)),
                    SliderDirection.RightToLeft => (new Vector2(1f - t, 0f), Vector2.One),
                    SliderDirection.BottomToTop => (Vector2.Zero, new Vector2(1f, t)),
                    _ => (new Vector2(0f, 1f - t), Vector2.One),
                };
            }
        }
        if (Handle is { } h)
        {
            if (Horizontal) { h.AnchorMin = new Vector2(along, h.AnchorMin.Y); h.AnchorMax = new Vector2(along, h.AnchorMax.Y); }
            else { h.AnchorMin = new Vector2(h.AnchorMin.X, along); h.AnchorMax = new Vector2(h.AnchorMax.X, along); }
        }
    }

    // The track is the handle's sliding area when there is a handle, else the slider itself.
    (Vector2 min, Vector2 size) Track()
    {
        if (Handle?.ParentRect is { } area && area != Handle) return area.CanvasRect;
        return Rect?.CanvasRect ?? default;
    }

    internal void BeginDrag(Vector2 canvasPoint)
    {
        grabOffset = 0f;
        // Grabbing the handle off-centre must not make it jump under the finger.
        if (Handle is { } h && h.IsActiveAndEnabled && h.Contains(canvasPoint))
        {
            var c = h.CanvasCenter;
            grabOffset = Horizontal ? canvasPoint.X - c.X : canvasPoint.Y - c.Y;
        }
        DragTo(canvasPoint);
    }

    internal void DragTo(Vector2 canvasPoint)
    {
        var (tmin, tsize) = Track();
        var length = Horizontal ? tsize.X : tsize.Y;
        if (length <= 1e-4f) return;
        var pos = (Horizontal ? canvasPoint.X - tmin.X : canvasPoint.Y - tmin.Y) - grabOffset;
        var t = Math.Clamp(pos / length, 0f, 1f);
        if (Reversed) t = 1f - t;
        Value = min + (max - min) * t;
    }

    internal override bool Moved(MoveDirection d)
    {
        var onAxis = Horizontal ? d is MoveDirection.Left or MoveDirection.Right : d is MoveDirection.Up or MoveDirection.Down;
        if (!onAxis) return false;
        var increase = d is MoveDirection.Right or MoveDirection.Up;
        if (Reversed) increase = !increase;
        var step = (max - min) / 20f;
        if (wholeNumbers) step = MathF.Sign(step) * MathF.Max(1f, MathF.Round(MathF.Abs(step)));
        Value = value + (increase ? step : -step);
        return true;
    }
}
