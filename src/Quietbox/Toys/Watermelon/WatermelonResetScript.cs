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
        yield return Window;
        PlaceHolder = 1;
    }
}
