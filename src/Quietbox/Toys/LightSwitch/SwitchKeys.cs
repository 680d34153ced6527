using Quietbox.Platform;

namespace Quietbox.Toys.LightSwitch;

/// <summary>The keyboard's way to flip the switch: Space or Enter, as a tap on it would.</summary>
public sealed class SwitchKeys : Component
{
    public SwitchScript? script;
    public Transform? target;

    protected override void OnFrame()
    {
        // With a button selected, Enter and Space belong to that button.
        if (script is null || target is null || Engine.Ui.CurrentSelected is not null) return;
        if (Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Enter)) script.Toggle(target);
    }
}
