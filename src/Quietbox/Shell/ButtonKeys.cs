using Quietbox.Platform;

namespace Quietbox.Shell;

/// <summary>Presses a toy's main button from the keyboard (Space or Enter) when no other button is selected.</summary>
public sealed class ButtonKeys : Component
{
    public Button? target;

    protected override void OnFrame()
    {
        if (target is null || !target.Interactable || Engine.Ui.CurrentSelected is not null) return;
        if (Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Enter)) target.OnClick.Invoke();
    }
}
