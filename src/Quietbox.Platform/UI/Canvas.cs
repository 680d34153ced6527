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

    internal override void EngineAttach() => Engine.Ui.Register(this);
    internal override void EngineDetach() => Engine.Ui.Unregister(this);
}
