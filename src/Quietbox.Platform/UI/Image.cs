namespace Quietbox.Platform;

public enum FillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>A picture filling its rectangle; also the usual target of pointer events.</summary>
public sealed class Image : Component
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public FillMethod FillMethod { get; set; }
    /// <summary>Fraction drawn, 0..1, with a fill method.</summary>
    public float FillAmount { get => fill; set => fill = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : fill; }
    float fill = 1f;
    public bool PreserveAspect { get; set; }
    /// <summary>Whether pointer events stop here (and reach the object's handlers).</summary>
    public bool RaycastTarget { get; set; } = true;
    /// <summary>Corner radius in reference units when there is no sprite (a plain rounded box).</summary>
    public float CornerRadius { get; set; }
    /// <summary>Multiplier a selectable applies for its state (pressed, disabled…); the renderer draws Color × Tint.</summary>
    public Color Tint { get; internal set; } = Color.White;
}
