using Quietbox.Platform;

namespace Quietbox.Toys.BubbleWrap;

/// <summary>
/// One bubble of the sheet: a press pops it once (with its own pop, so quick presses on different
/// bubbles ring together); while the sheet is being reset every physics step makes it whole again.
/// </summary>
public sealed class PoppingBubble : Component
{
    /// <summary>The intact bubble picture.</summary>
    public SceneObject? unpoppedBubble;
    /// <summary>The flattened, creased picture.</summary>
    public SceneObject? poppedBubble;
    /// <summary>This bubble's own pop.</summary>
    public AudioSource? Pop;

    public bool IsPopped => poppedBubble is { ActiveSelf: true } && unpoppedBubble is not { ActiveSelf: true };

    protected override void OnStart() => ShowIntact();

    /// <summary>Bound to the bubble's press: pops an intact bubble; a popped one stays popped, silently.</summary>
    public void PopBubble()
    {
        if (unpoppedBubble is { ActiveSelf: true })
        {
            Pop?.Play();
            unpoppedBubble.SetActive(false);
            poppedBubble?.SetActive(true);
        }
        else
        {
            poppedBubble?.SetActive(true);
            unpoppedBubble?.SetActive(false);
        }
    }

    /// <summary>The press event's form of <see cref="PopBubble()"/>; where the press landed does not matter.</summary>
    public void PopBubble(PointerEventData _) => PopBubble();

    protected override void OnPhysicsStep()
    {
        if (ResetScriptBubble.ResetInt == 2) ShowIntact();
    }

    void ShowIntact()
    {
        unpoppedBubble?.SetActive(true);
        poppedBubble?.SetActive(false);
    }
}
