using Quietbox.Platform;

namespace Quietbox.Toys.Pen;

/// <summary>The keyboard's way to click the pen: Space or Enter, as a tap on it would.</summary>
public sealed class PenKeys : Component
{
    public PenScript? script;
    public Transform? target;

    protected override void OnFrame()
    {
        // With a button selected, Enter and Space belong to that button.
        if (script is null || target is null || Engine.Ui.CurrentSelected is not null) return;
        if (Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Enter)) script.Click(target);
    }
}
