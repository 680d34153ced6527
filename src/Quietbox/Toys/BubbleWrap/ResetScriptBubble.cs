using System.Collections;
using Quietbox.Platform;

namespace Quietbox.Toys.BubbleWrap;

/// <summary>The sheet's reset button: for one second every bubble is held intact, then play goes on.</summary>
public sealed class ResetScriptBubble : Component
{
    /// <summary>1 = normal play, 2 = a reset is under way (every bubble held intact); 0 until the first visit.</summary>
    public static int ResetInt;

    static readonly WaitInstruction OneSecond = Wait.Seconds(1f);

    // A reset left running by the last visit must not reach into this one.
    protected override void OnStart() => ResetInt = 1;

    /// <summary>Bound to the reset button.</summary>
    public void ResetClick()
    {
        ResetInt = 2;
        StartSequence(HandleIt(), nameof(HandleIt));
    }

    IEnumerator HandleIt()
    {
        yield return OneSecond;
        ResetInt = 1;
    }
}
