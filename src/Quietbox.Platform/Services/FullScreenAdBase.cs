namespace Quietbox.Platform;

/// <summary>
/// Event plumbing shared by full-screen ad implementations: each raise is queued once and delivered
/// on the main thread's next pump to whoever is subscribed then, so a handler subscribed right after
/// <c>LoadAd</c> still hears that load fail.
/// </summary>
public abstract class FullScreenAdBase : IFullScreenAd
{
    readonly MainThreadDispatcher dispatcher;

    protected FullScreenAdBase(MainThreadDispatcher dispatcher, string adUnitId)
    {
        this.dispatcher = dispatcher;
        AdUnitId = adUnitId ?? "";
    }

    public string AdUnitId { get; }

    public event EventHandler? OnAdOpening;
    public event EventHandler? OnAdClosed;
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToShow;

    public abstract void LoadAd(AdRequest request);
    public abstract bool IsLoaded();
    public abstract void Show();
    public abstract void Destroy();

    /// <summary>How many events of each kind have been delivered (not just queued).</summary>
    public int OpeningDelivered { get; private set; }
    public int ClosedDelivered { get; private set; }
    public int FailedToLoadDelivered { get; private set; }
    public int FailedToShowDelivered { get; private set; }

    protected void RaiseOpening() => dispatcher.Post(() => { OpeningDelivered++; OnAdOpening?.Invoke(this, EventArgs.Empty); });
    protected void RaiseClosed() => dispatcher.Post(() => { ClosedDelivered++; OnAdClosed?.Invoke(this, EventArgs.Empty); });

    protected void RaiseFailedToLoad(string message)
    {
        var args = new AdErrorEventArgs(message);
        dispatcher.Post(() => { FailedToLoadDelivered++; OnAdFailedToLoad?.Invoke(this, args); });
    }

    protected void RaiseFailedToShow(string message)
    {
        var args = new AdErrorEventArgs(message);
        dispatcher.Post(() => { FailedToShowDelivered++; OnAdFailedToShow?.Invoke(this, args); });
    }
}
