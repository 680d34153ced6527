using Quietbox.Platform;

namespace Quietbox.Slime;

/// <summary>The script on each button of the slime row: shows its slime's picture.</summary>
public sealed class SlimeButton : Component
{
    public Image? slimeImage;
    /// <summary>Set by the catalogue when it builds the row: who chooses, and which slime.</summary>
    public SlimeManager? manager;
    public int slimeIndex;

    public void Configure(Sprite slimeSprite)
    {
        if (slimeImage is null) return;
        slimeImage.Sprite = slimeSprite;
    }

    /// <summary>Bound to the button's click: chooses this button's slime.</summary>
    public void Choose() => manager?.SetSlime(slimeIndex);
}
