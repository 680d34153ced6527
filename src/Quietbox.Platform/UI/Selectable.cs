using System.Numerics;

namespace Quietbox.Platform;

public enum NavigationMode { Automatic, None, Explicit }

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

public enum MoveDirection { Left, Right, Up, Down }

/// <summary>
/// Something the pointer and the keyboard can operate: it tints its target image for its state
/// (normal, highlighted, pressed, selected, disabled), shrinks a little while pressed, and takes
/// part in arrow-key navigation.
/// </summary>
public abstract class Selectable : Component
{
    bool interactable = true;

    public bool Interactable
    {
        get => interactable;
        set { interactable = value; if (!value) { PointerIsDown = false; flash = 0f; } }
    }

    /// <summary>The image tinted for the state; null uses the image on the same object.</summary>
    public Image? TargetGraphic { get; set; }

    // Multipliers of the image's own colour: quiet steps that read on pastel and dark grounds.
    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.95f, 0.95f, 0.95f);
    public Color PressedColor { get; set; } = new(0.82f, 0.82f, 0.82f);
    public Color SelectedColor { get; set; } = new(0.9f, 0.9f, 0.9f);
    public Color DisabledColor { get; set; } = new(1f, 1f, 1f, 0.45f);
    /// <summary>Drawn scale while pressed, about the centre (hit testing keeps the full rectangle, so a
    /// release near the edge still lands on the button).</summary>
    public float PressedScale { get; set; } = 0.96f;
    /// <summary>Drawn scale while the pointer is over it (1 leaves the size alone).</summary>
    public float HighlightedScale { get; set; } = 1f;
    /// <summary>Seconds (unscaled) a change of look takes.</summary>
    public float FadeDuration { get; set; } = 0.08f;

    public NavigationMode Navigation { get; set; } = NavigationMode.Automatic;
    public Selectable? SelectOnUp { get; set; }
    public Selectable? SelectOnDown { get; set; }
    public Selectable? SelectOnLeft { get; set; }
    public Selectable? SelectOnRight { get; set; }

    /// <summary>The look shown now.</summary>
    public SelectionState State { get; private set; }

    public bool IsPointerInside { get; internal set; }
    public bool IsPressed => PointerIsDown && IsPointerInside && interactable;

    internal bool PointerIsDown;
    float flash;
    bool visualsShown;
    Color shownColor = Color.White, fromColor = Color.White, targetColor = Color.White;
    float shownScale = 1f, fromScale = 1f, targetScale = 1f, fadeElapsed;

    /// <summary>Makes this the event system's selection (shown as selected).</summary>
    public void Select()
    {
        if (Engine.Ui.EventSystem is { } es) es.SetSelected(SceneObject);
    }

    public bool IsSelected => Engine.Ui.CurrentSelected == SceneObject;

    internal RectTransform? Rect => GetComponent<RectTransform>();

    /// <summary>A release over the object that took the press.</summary>
    internal virtual void PointerClicked() { }
    /// <summary>Enter or Space while selected.</summary>
    internal virtual void Submitted() { }
    /// <summary>An arrow key while selected; true when the control used it (a slider's axis).</summary>
    internal virtual bool Moved(MoveDirection direction) => false;

    /// <summary>Shows the pressed look briefly, for keyboard activation.</summary>
    internal void Flash() => flash = 0.12f;

    internal void UpdateVisual(float dt, bool showSelected)
    {
        var state = !interactable ? SelectionState.Disabled
            : IsPressed || flash > 0f ? SelectionState.Pressed
            : showSelected ? SelectionState.Selected
            : IsPointerInside ? SelectionState.Highlighted
            : SelectionState.Normal;
        if (flash > 0f) flash -= dt;
        State = state;
        var color = state switch
        {
            SelectionState.Disabled => DisabledColor,
            SelectionState.Pressed => PressedColor,
            SelectionState.Selected => SelectedColor,
            SelectionState.Highlighted => HighlightedColor,
            _ => NormalColor,
        };
        var scale = state == SelectionState.Pressed && float.IsFinite(PressedScale) && PressedScale > 0f ? PressedScale
            : state == SelectionState.Highlighted && float.IsFinite(HighlightedScale) && HighlightedScale > 0f ? HighlightedScale
            : 1f;
        if (!visualsShown || FadeDuration <= 0f)
        {
            shownColor = fromColor = targetColor = color;
            shownScale = fromScale = targetScale = scale;
            fadeElapsed = FadeDuration;
            visualsShown = true;
        }
        else
        {
            // A change of look starts a fresh fade from what is shown now, ending exactly on time.
            if (color != targetColor || scale != targetScale)
            {
                fromColor = shownColor; fromScale = shownScale;
                targetColor = color; targetScale = scale;
                fadeElapsed = 0f;
            }
            fadeElapsed += dt;
            var t = Math.Clamp(fadeElapsed / FadeDuration, 0f, 1f);
            shownColor = t >= 1f ? targetColor : Color.Lerp(fromColor, targetColor, t);
            shownScale = t >= 1f ? targetScale : fromScale + (targetScale - fromScale) * t;
        }
        if ((TargetGraphic ?? GetComponent<Image>()) is { } g) g.Tint = shownColor;
        if (Rect is { } rt) rt.VisualScale = shownScale;
    }

    internal Vector2 NavCenter => Rect is { } rt ? rt.LaidMin + rt.LaidSize / 2f : Vector2.Zero;

    internal override void EngineAttach() => Engine.Ui.Register(this);
    internal override void EngineDetach() => Engine.Ui.Unregister(this);
}
