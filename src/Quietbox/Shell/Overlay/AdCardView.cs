using Quietbox.Platform;

namespace Quietbox.Shell.Overlay;

/// <summary>
/// The card of a house full-screen ad: a dimmed window, a panel with the promoted toy, and two ways
/// to close it (the round close button, the "Close" pill) besides Esc. It is modal while up.
/// </summary>
public sealed class AdCardView : Component
{
    public HouseAdvertising? Ads;
    public SceneObject? Card;
    public Image? Icon;
    public Text? Title;
    public Text? Line;
    public AudioSource? OpenSound;
    public AudioSource? CloseSound;

    HouseFullScreenAd? shown;

    protected override void OnLateFrame()
    {
        var ad = Ads?.CardAd;
        if (ad == shown) return;
        shown = ad;
        if (ad is not null && Ads!.CardPromotion is { } p)
        {
            if (Icon is not null) Icon.Sprite = p.Icon;
            if (Title is not null) Title.Value = p.Name;
            if (Line is not null) Line.Value = p.Line;
        }
        else if (ad is not null)
        {
            if (Title is not null) Title.Value = "Quietbox";
            if (Line is not null) Line.Value = "A quiet moment is one tap away.";
        }
        Card?.SetActive(ad is not null);
        if (ad is not null) OpenSound?.Play();
    }

    /// <summary>Bound to the close buttons and Esc.</summary>
    public void Close()
    {
        if (Ads is not { CardVisible: true } ads) return;
        CloseSound?.Play();
        ads.CloseCard();
    }
}
