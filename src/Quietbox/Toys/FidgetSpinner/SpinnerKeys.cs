using Quietbox.Platform;

namespace Quietbox.Toys.FidgetSpinner;

/// <summary>The keyboard's way to play: Left flicks the spinner counter-clockwise, Right clockwise.</summary>
public sealed class SpinnerKeys : Component
{
    public RotateSpinner? spinner;
    /// <summary>Flick power of one key press: a brisk flick, about 1500 degrees per second from rest.</summary>
    public float power = 80f;

    protected override void OnFrame()
    {
        if (spinner is null) return;
        if (Input.GetKeyDown(Key.Left)) spinner.KeyFlick(1, power);
        if (Input.GetKeyDown(Key.Right)) spinner.KeyFlick(-1, power);
    }
}
