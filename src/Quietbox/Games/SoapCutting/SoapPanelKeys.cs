using Quietbox.Platform;

namespace Quietbox.Games.SoapCutting;

/// <summary>Enter (or Space) presses the main button of whichever soap panel is up.</summary>
public sealed class SoapPanelKeys : Component
{
    public Button[] mains = System.Array.Empty<Button>();

    protected override void OnFrame()
    {
        if (Engine.Ui.CurrentSelected is not null) return;
        if (!Input.GetKeyDown(Key.Enter) && !Input.GetKeyDown(Key.Space)) return;
        foreach (var b in mains)
        {
            if (b is null || !b.Interactable || !b.SceneObject.ActiveInHierarchy) continue;
            b.OnClick.Invoke();
            return;
        }
    }
}
