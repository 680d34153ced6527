using Quietbox.Platform;

namespace Quietbox.Slime;

/// <summary>The bubble-wrap sheet of the playground: its direct children are its bubbles.</summary>
public sealed class BubbleWrapParent : Component
{
    public AudioSource?[] popSounds = Array.Empty<AudioSource?>();

    public void PlayPopSound()
    {
        if (popSounds.Length == 0) return;
        popSounds[Random.Range(0, popSounds.Length)]?.Play();
    }

    /// <summary>Bound to the reset button: every bubble whole again.</summary>
    public void Reset()
    {
        for (var i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).Owner.GetComponent<BubbleWrap>()?.Reset();
    }
}
