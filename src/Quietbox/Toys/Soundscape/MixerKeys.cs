using Quietbox.Platform;

namespace Quietbox.Toys.Soundscape;

/// <summary>
/// The mixer's keys beside the list's own arrows (Up/Down between sliders, Left/Right change one):
/// C clears, S opens the card to save the mix, L opens the saved mixes, T steps the sleep timer.
/// While the card is up the letters are the name field's.
/// </summary>
public sealed class MixerKeys : Component
{
    public AmbientManager? mixer;
    public MixesCard? card;
    public SleepTimer? timer;

    protected override void OnFrame()
    {
        if (card is { IsOpen: true }) return;
        if (mixer is not null && Input.GetKeyDown(Key.C)) mixer.ClearSounds();
        if (card is not null && Input.GetKeyDown(Key.S)) card.OpenToSave();
        else if (card is not null && Input.GetKeyDown(Key.L)) card.OpenList();
        if (timer is not null && Input.GetKeyDown(Key.T)) timer.Cycle();
    }
}
