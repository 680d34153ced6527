using Quietbox.Platform;

namespace Quietbox.Shell.Overlay;

/// <summary>A house banner: shown by the banner overlay once loaded, until destroyed. Scene loads do not touch it.</summary>
public sealed class HouseBannerAd : IBannerAd
{
    readonly HouseAdvertising owner;

    internal HouseBannerAd(HouseAdvertising owner, string adUnitId, AdSize size, AdPosition position, int serial)
    {
        this.owner = owner;
        AdUnitId = adUnitId ?? "";
        Size = size;
        Position = position;
        Serial = serial;
    }

    public string AdUnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }
    /// <summary>Creation order; the newest shown banner is the one drawn.</summary>
    public int Serial { get; }
    public bool IsLoading { get; internal set; }
    public bool IsShown { get; internal set; }
    public bool IsDestroyed { get; private set; }
    internal double ShowAt { get; set; }
    public AdRequest? LastRequest { get; private set; }

    public void LoadAd(AdRequest request)
    {
        LastRequest = request;
        owner.LoadBanner(this);
    }

    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        IsShown = IsLoading = false;
        owner.Forget(this);
    }
}
