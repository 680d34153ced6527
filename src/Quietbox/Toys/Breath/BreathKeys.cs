using Quietbox.Platform;

namespace Quietbox.Toys.Breath;

/// <summary>M or Space toggles the speaker, as a click on it would.</summary>
public sealed class BreathKeys : Component
{
    public MoveScaleCircle? circle;

    protected override void OnFrame()
    {
        if (circle is null) return;
        // With a button selected, Space belongs to that button.
        if (Input.GetKeyDown(Key.M) || (Input.GetKeyDown(Key.Space) && Engine.Ui.CurrentSelected is null)) circle.SpeakerButton();
    }
}
