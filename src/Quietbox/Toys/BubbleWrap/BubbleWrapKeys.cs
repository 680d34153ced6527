using Quietbox.Platform;

namespace Quietbox.Toys.BubbleWrap;

/// <summary>
/// The keyboard's way to play the sheet: arrows move the selection over the bubbles (the event
/// system does that), Space or Enter pops the selected bubble, R resets the sheet.
/// </summary>
public sealed class BubbleWrapKeys : Component
{
    public ResetScriptBubble? reset;

    protected override void OnFrame()
    {
        if (Input.GetKeyDown(Key.R)) reset?.ResetClick();
        if (!Input.GetKeyDown(Key.Space) && !Input.GetKeyDown(Key.Enter)) return;
        // The bubbles' buttons click on nothing; a selected bubble is popped here, like a press on it.
        if (Engine.Ui.CurrentSelected?.GetComponent<PoppingBubble>() is { IsActiveAndEnabled: true } bubble) bubble.PopBubble();
    }
}
