using Quietbox.Platform;

namespace Quietbox.Toys.FingerprintScanner;

/// <summary>
/// The keyboard's finger: holding Space holds it on the pad, letting go lifts it. Key repeats are
/// not presses, so one press is one touch, as with the pointer.
/// </summary>
public sealed class PadKeys : Component
{
    public FingerprintScannerScript? scanner;
    bool holding;

    protected override void OnFrame()
    {
        if (scanner is null) return;
        if (!holding && Input.GetKeyDown(Key.Space) && Engine.Ui.CurrentSelected is null)
        {
            holding = true;
            scanner.PointerDown();
        }
        else if (holding && !Input.GetKey(Key.Space))
        {
            holding = false;
            scanner.PointerUp();
        }
    }
}
