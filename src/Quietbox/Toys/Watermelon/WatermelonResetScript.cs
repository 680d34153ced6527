using System.Collections;
using Quietbox.Platform;

namespace Quietbox.Toys.Watermelon;

/// <summary>The reset button: for a twentieth of a second every seed goes back to its place with a new look.</summary>
public sealed class WatermelonResetScript : Component
{
    /// <summary>1 normal; 2 while a reset is under way (every seed restores itself each frame).</summary>
    public static int PlaceHolder = 1;

    static readonly WaitInstruction Window = Wait.Seconds(0.05f);

    /// <summary>Bound to the reset button.</summary>
    public void ResetButton() => StartSequence(lolNumerator(), nameof(lolNumerator));

    IEnumerator lolNumerator()
    {
        PlaceHolder = 2;
        resetting = true;
        yield return Window;
        PlaceHolder = 1;
        resetting = false;
    }

    bool resetting;

    // Leaving the scene inside the window ends its sequence before it can set 1 again: without this
    // the value would stay at 2 for the rest of the run, and on the next visit every seed would be
    // put back in every frame, so no tap could send one flying.
    protected override void OnDestroy()
    {
        if (resetting) PlaceHolder = 1;
    }
}
