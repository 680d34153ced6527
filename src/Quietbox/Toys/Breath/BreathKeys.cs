using Quietbox.Platform;

namespace Quietbox.Toys.Breath;

/// <summary>M or Space toggles the speaker, as a click on it would; 1 to 4 choose the pattern, T the tone, L the session length.</summary>
public sealed class BreathKeys : Component
{
    public MoveScaleCircle? circle;
    public BreathCoach? coach;

    protected override void OnFrame()
    {
        if (circle is null) return;
        // With a button selected, Space belongs to that button.
        if (Input.GetKeyDown(Key.M) || (Input.GetKeyDown(Key.Space) && Engine.Ui.CurrentSelected is null)) circle.SpeakerButton();
        if (coach is null) return;
        if (Input.GetKeyDown(Key.D1)) coach.ChooseEven();
        if (Input.GetKeyDown(Key.D2)) coach.ChooseBox();
        if (Input.GetKeyDown(Key.D3)) coach.ChooseFourSevenEight();
        if (Input.GetKeyDown(Key.D4)) coach.ChooseResonant();
        if (Input.GetKeyDown(Key.T)) coach.ToggleTone();
        if (Input.GetKeyDown(Key.L)) coach.NextSession();
    }
}
