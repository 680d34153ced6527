using Quietbox.Platform;

namespace Quietbox.Toys.Soundscape;

/// <summary>C clears the mix from the keyboard; the arrows are the list's own (Up/Down between sliders, Left/Right change one).</summary>
public sealed class MixerKeys : Component
{
    public AmbientManager? mixer;

    protected override void OnFrame()
    {
        if (mixer is not null && Input.GetKeyDown(Key.C)) mixer.ClearSounds();
    }
}
