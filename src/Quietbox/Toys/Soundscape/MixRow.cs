using Quietbox.Platform;

namespace Quietbox.Toys.Soundscape;

/// <summary>One row of the saved-mixes card: the mix's name and what is in it, a rename and a delete button.</summary>
public sealed class MixRow : Component
{
    public MixesCard? card;
    public int index;
    public Button? play;
    public Button? rename;
    public Button? delete;
    public Text? nameText;
    public Text? summaryText;
    public Image? deleteFace;

    /// <summary>Bound to the row itself.</summary>
    public void Play() => card?.PlayMix(index);

    /// <summary>Bound to the pencil.</summary>
    public void Rename() => card?.RenameMix(index);

    /// <summary>Bound to the bin: the first press asks, the second deletes.</summary>
    public void Delete() => card?.DeleteMix(index);
}
