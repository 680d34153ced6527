using Quietbox.Platform;

namespace Quietbox.Toys.PopIt;

/// <summary>Shows a bubble pressed in (a hollow in its own colour over the shade) while it is pressed.</summary>
public sealed class PopItBubbleLook : Component
{
    public PopItScriptPop? bubble;
    public SceneObject? dip;

    protected override void OnStart() => Refresh();

    /// <summary>Bound to the bubble's click after the tap itself, so it shows the state the tap left.</summary>
    public void Refresh() => dip?.SetActive(bubble is { isPopped: true });
}
