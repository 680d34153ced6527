namespace Quietbox.Platform;

/// <summary>
/// The scene's selection: the element that arrow keys move from and Enter/Space activate. One per
/// scene. A press on a selectable selects it; a press anywhere else clears the selection.
/// </summary>
public sealed class EventSystem : Component
{
    SceneObject? selected;

    public SceneObject? CurrentSelected => selected is { IsDestroyed: false } ? selected : null;

    /// <summary>Whether the selection shows its selected look. A pointer press selects quietly, so
    /// a tapped button does not stay tinted; keyboard and code selections show it.</summary>
    public bool FocusVisible { get; private set; }

    public void SetSelected(SceneObject? target) => SetSelected(target, focusVisible: true);

    internal void SetSelected(SceneObject? target, bool focusVisible)
    {
        if (target is { IsDestroyed: true }) target = null;
        selected = target;
        FocusVisible = target is not null && focusVisible;
    }

    internal override void EngineAttach() => Engine.Ui.Register(this);
    internal override void EngineDetach() => Engine.Ui.Unregister(this);
}
