/*
 * Holds the state of one full-screen ad, while its owner decides when that state changes. LoadAd
 * and Show pass straight to the owner; its tick later sets Loaded or calls FailLoad, and its show
 * and close steps call back Opened, FailShow or Closed. One load allows one showing: Opened clears
 * Loaded, so LoadAd must run again before the next Show.
 */
using Quietbox.Platform;

namespace Quietbox.Shell.Overlay;

/// <summary>A house full-screen ad: loads after a short real-time delay, then shows as a card until closed.</summary>
public sealed class HouseFullScreenAd : FullScreenAdBase
{
    readonly HouseAdvertising owner;

    internal HouseFullScreenAd(HouseAdvertising owner, MainThreadDispatcher dispatcher, string adUnitId) : base(dispatcher, adUnitId) => this.owner = owner;

    public bool IsLoading { get; internal set; }
    public bool Loaded { get; internal set; }
    public bool IsShowing { get; internal set; }
    public bool IsDestroyed { get; private set; }
    internal double LoadedAt { get; set; }
    public AdRequest? LastRequest { get; private set; }

    public override void LoadAd(AdRequest request)
    {
        LastRequest = request;
        owner.LoadFullScreen(this);
    }

    public override bool IsLoaded() => Loaded && !IsDestroyed;

    public override void Show() => owner.ShowFullScreen(this);

    public override void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        Loaded = IsLoading = false;
        // The owner also takes down the card if this ad is on it, without a closed event.
        owner.Forget(this);
    }

    internal void Closed()
    {
        // Cleared before the event, because the owner ignores a load while IsShowing is true and a
        // closed handler may ask for the next one.
        IsShowing = false;
        RaiseClosed();
    }

    internal void Opened()
    {
        Loaded = false;
        IsShowing = true;
        RaiseOpening();
    }

    internal void FailLoad(string message)
    {
        IsLoading = false;
        RaiseFailedToLoad(message);
    }

    internal void FailShow(string message) => RaiseFailedToShow(message);
}
