namespace Quietbox.Platform;

public enum CanvasMode { ScreenOverlay, WorldSpace }

/// <summary>
/// Root of a user interface. A screen-overlay canvas spans the 1080×1920 reference canvas scaled
/// to the screen; a world-space canvas sits in the world at its object's pose, one unit per
/// reference pixel times its scale.
/// </summary>
public sealed class Canvas : Component
{
    public CanvasMode Mode { get; set; } = CanvasMode.ScreenOverlay;
    /// <summary>Overlay canvases draw in increasing order, after the world.</summary>
    public int SortingOrder { get; set; }

    /// <summary>A modal card: while it is the topmost active modal screen-overlay canvas, the scene's
    /// key queries see no key (releases still arrive), arrow keys move only among its controls, and
    /// Esc or Backspace raises <see cref="OnCancel"/>. Its own dimmed ground keeps presses from what
    /// lies under it.</summary>
    public bool Modal { get; set; }

    /// <summary>Esc or Backspace while this canvas is the modal one.</summary>
    public UiEvent OnCancel { get; }

    public Canvas() => OnCancel = new UiEvent { Owner = this };

    internal override void EngineAttach() => Engine.Ui.Register(this);
    internal override void EngineDetach() => Engine.Ui.Unregister(this);
}
