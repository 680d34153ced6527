/*
 * Stands in for an ad SDK in tests: it lists the banners and full-screen ads it creates and lets
 * the test steer them through settings on the shared owner. The ads keep a reference to that owner
 * and read its load and failure settings when LoadAd or Show is called, so a test sets them
 * beforehand. Loads, initialization and events go through the dispatcher and take effect only once
 * it is pumped. A banner reports through IsShown alone, while a full-screen ad gets its events
 * from FullScreenAdBase.
 */
namespace Quietbox.Platform;

/// <summary>
/// A scriptable advertising SDK for tests: records every call, loads after <see cref="LoadFrames"/>
/// frames unless told to fail, and lets a test raise any full-screen event. Events are delivered on
/// the dispatcher's pump like the real thing. Malformed ad unit ids fail as on the desktop.
/// </summary>
public sealed class FakeAdvertising : IAdvertising
{
    readonly MainThreadDispatcher dispatcher;
    readonly Log log;
    /// <summary>
    /// Holds the last value set for a key; keys differ by case.
    /// </summary>
    readonly Dictionary<string, bool> consent = new(StringComparer.Ordinal);

    public FakeAdvertising(MainThreadDispatcher dispatcher, Log log)
    {
        this.dispatcher = dispatcher;
        this.log = log;
    }

    /// <summary>Frames until a load succeeds; negative means never by itself (set <see cref="FakeFullScreenAd.Loaded"/>).</summary>
    public int LoadFrames { get; set; } = 1;
    /// <summary>
    /// Read when LoadAd is called, so setting it later does not stop a load already queued. A
    /// banner then just stays hidden, while a full-screen ad raises its failed-to-load event.
    /// </summary>
    public bool ForceLoadFailure { get; set; }
    public bool ForceShowFailure { get; set; }
    /// <summary>Show() of a loaded ad raises the opening event by itself.</summary>
    public bool AutoOpenOnShow { get; set; } = true;

    /// <summary>
    /// Keeps repeats in call order, so a test can see that a key was set twice, which Consent
    /// cannot show.
    /// </summary>
    public List<(string Key, bool Value)> ConsentCalls { get; } = new();
    public IReadOnlyDictionary<string, bool> Consent => consent;
    public int InitializeCount { get; private set; }
    public int InitializeCompletions { get; private set; }
    public List<FakeBannerAd> Banners { get; } = new();
    public List<FakeFullScreenAd> FullScreenAds { get; } = new();

    internal MainThreadDispatcher Dispatcher => dispatcher;
    internal Log Log => log;

    public void SetConsentMetadata(string key, bool value)
    {
        ConsentCalls.Add((key, value));
        consent[key] = value;
    }

    public void Initialize(Action? onComplete)
    {
        InitializeCount++;
        // The count goes up before the callback runs, so the callback already sees itself counted,
        // and a null callback still counts as a completion.
        dispatcher.Post(() => { InitializeCompletions++; onComplete?.Invoke(); }, 1);
    }

    public IBannerAd CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        var b = new FakeBannerAd(this, adUnitId, size, position);
        Banners.Add(b);
        return b;
    }

    public IFullScreenAd CreateFullScreenAd(string adUnitId)
    {
        var ad = new FakeFullScreenAd(this, adUnitId);
        FullScreenAds.Add(ad);
        return ad;
    }

    /// <summary>Banners not destroyed yet, oldest first.</summary>
    public List<FakeBannerAd> LiveBanners()
    {
        var list = new List<FakeBannerAd>();
        foreach (var b in Banners) if (!b.IsDestroyed) list.Add(b);
        return list;
    }
}

public sealed class FakeBannerAd : IBannerAd
{
    readonly FakeAdvertising owner;

    internal FakeBannerAd(FakeAdvertising owner, string adUnitId, AdSize size, AdPosition position)
    {
        this.owner = owner;
        AdUnitId = adUnitId ?? "";
        Size = size;
        Position = position;
    }

    public string AdUnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }
    public List<AdRequest> Requests { get; } = new();
    public bool IsDestroyed { get; private set; }
    public bool IsShown { get; private set; }

    public void LoadAd(AdRequest request)
    {
        // Recorded before the checks, so a request on a destroyed or malformed banner still shows
        // up in the list.
        Requests.Add(request);
        if (IsDestroyed) return;
        if (!AdUnitIdFormat.IsValid(AdUnitId)) { owner.Log.Warn($"Banner ad unit id '{AdUnitId}' is malformed; the banner is not shown."); return; }
        if (owner.ForceLoadFailure || owner.LoadFrames < 0) return;
        // Destroy may come between the request and the pump, so the flag is checked again on
        // delivery; otherwise a destroyed banner would turn up as shown.
        owner.Dispatcher.Post(() => { if (!IsDestroyed) IsShown = true; }, owner.LoadFrames);
    }

    public void Destroy()
    {
        IsDestroyed = true;
        IsShown = false;
    }
}

public sealed class FakeFullScreenAd : FullScreenAdBase
{
    readonly FakeAdvertising owner;

    internal FakeFullScreenAd(FakeAdvertising owner, string adUnitId) : base(owner.Dispatcher, adUnitId) => this.owner = owner;

    public List<AdRequest> Requests { get; } = new();
    /// <summary>What IsLoaded() answers; tests may set it.</summary>
    public bool Loaded { get; set; }
    public int ShowCount { get; private set; }
    public bool IsShowing { get; private set; }
    public bool IsDestroyed { get; private set; }

    public override void LoadAd(AdRequest request)
    {
        Requests.Add(request);
        if (IsDestroyed) return;
        if (!AdUnitIdFormat.IsValid(AdUnitId))
        {
            owner.Log.Warn($"Full-screen ad unit id '{AdUnitId}' is malformed; the ad fails to load.");
            RaiseFailedToLoad("Malformed ad unit id.");
            return;
        }
        if (owner.ForceLoadFailure) { RaiseFailedToLoad("No fill."); return; }
        // Success raises no event: the base class has none for it, so callers poll IsLoaded().
        // With LoadFrames at 3 the answer turns true three frames after this call, unless the ad
        // is destroyed first.
        if (owner.LoadFrames >= 0) owner.Dispatcher.Post(() => { if (!IsDestroyed) Loaded = true; }, owner.LoadFrames);
    }

    public override bool IsLoaded() => Loaded && !IsDestroyed;

    public override void Show()
    {
        ShowCount++;
        // A second Show while the ad is up is counted but raises nothing.
        if (IsShowing) return;
        // A forced failure leaves Loaded as it was, so the same ad can be shown once the flag is
        // cleared. The message tells the two causes apart.
        if (!IsLoaded() || owner.ForceShowFailure) { RaiseFailedToShow(IsLoaded() ? "Show failed." : "The ad is not loaded."); return; }
        // One load pays for one show; after closing, the ad needs another LoadAd before it can be
        // shown again.
        Loaded = false;
        IsShowing = true;
        if (owner.AutoOpenOnShow) RaiseOpening();
    }

    /// <summary>
    /// Raises no closed event. Events queued earlier are still delivered, because the base class
    /// does not look at IsDestroyed.
    /// </summary>
    public override void Destroy()
    {
        IsDestroyed = true;
        IsShowing = false;
        Loaded = false;
    }

    public void TriggerOpening() => RaiseOpening();

    /// <summary>
    /// IsShowing drops at once but the event waits for the pump, so a handler of the closed event
    /// already finds the ad not showing.
    /// </summary>
    public void TriggerClosed()
    {
        IsShowing = false;
        RaiseClosed();
    }

    /// <summary>
    /// The triggers raise their event whatever state the ad is in, and the failure ones leave
    /// Loaded and IsShowing unchanged.
    /// </summary>
    public void TriggerFailedToLoad(string message = "No fill.") => RaiseFailedToLoad(message);
    public void TriggerFailedToShow(string message = "Show failed.") => RaiseFailedToShow(message);
}
