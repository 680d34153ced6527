using Quietbox.Platform;

namespace Quietbox.Shell.Overlay;

/// <summary>
/// The app's advertising service: house ads only, promoting other toys of the app; it never touches
/// the network. Banners and full-screen ads "load" after a short real-time delay so the app's ad flow
/// runs as it would with a real network, and every event reaches the app on the main-thread pump.
/// It keeps what is shown (the newest banner, the card and its promotion); the overlay layer draws it.
/// </summary>
public sealed class HouseAdvertising : IAdvertising, IFrameTickable
{
    readonly Engine engine;
    readonly MainThreadDispatcher dispatcher;
    readonly Dictionary<string, bool> consent = new(StringComparer.Ordinal);
    readonly List<HouseBannerAd> banners = new();
    readonly List<HouseFullScreenAd> loading = new();
    readonly IReadOnlyList<HousePromotion> promotions;
    int bannerSerial, promotionCursor;

    public HouseAdvertising(Engine engine, MainThreadDispatcher dispatcher, IReadOnlyList<HousePromotion>? promotions)
    {
        this.engine = engine;
        this.dispatcher = dispatcher;
        this.promotions = promotions ?? [];
        // Each launch starts the round of promotions somewhere else, so the first banner is not always the same toy.
        promotionCursor = Math.Clamp(engine.Prefs.GetInt("TimesLaunched", 0), 0, 1_000_000) * 7;
    }

    public float BannerLoadSeconds { get; set; } = 0.3f;
    public float FullScreenLoadSeconds { get; set; } = 0.6f;
    public bool ForceLoadFailure { get; set; }
    public bool ForceShowFailure { get; set; }

    /// <summary>The full-screen ad whose card is up, if any.</summary>
    public HouseFullScreenAd? CardAd { get; private set; }
    /// <summary>The toy the card promotes.</summary>
    public HousePromotion? CardPromotion { get; private set; }
    public bool CardVisible => CardAd is not null;

    /// <summary>The banner being shown: the newest one that has loaded.</summary>
    public HouseBannerAd? CurrentBanner
    {
        get
        {
            for (var i = banners.Count - 1; i >= 0; i--) if (banners[i].IsShown) return banners[i];
            return null;
        }
    }
    public IReadOnlyDictionary<string, bool> Consent => consent;
    public bool Initialized { get; private set; }
    /// <summary>Banners created and not destroyed, oldest first.</summary>
    public IReadOnlyList<HouseBannerAd> Banners => banners;
    internal IReadOnlyList<HousePromotion> Promotions => promotions;
    internal Engine Engine => engine;

    public void SetConsentMetadata(string key, bool value)
    {
        consent[key ?? ""] = value;
        engine.Log.Write($"Ads: consent metadata {key} = {(value ? "true" : "false")}.");
    }

    public void Initialize(Action? onComplete)
    {
        dispatcher.Post(() => { Initialized = true; onComplete?.Invoke(); }, 1);
    }

    public IBannerAd CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        var b = new HouseBannerAd(this, adUnitId, size, position, ++bannerSerial);
        banners.Add(b);
        return b;
    }

    public IFullScreenAd CreateFullScreenAd(string adUnitId) => new HouseFullScreenAd(this, dispatcher, adUnitId);

    internal void LoadBanner(HouseBannerAd b)
    {
        if (b.IsDestroyed) { engine.Log.Warn("Ads: load of a destroyed banner ignored."); return; }
        if (!AdUnitIdFormat.IsValid(b.AdUnitId)) { engine.Log.Warn($"Ads: banner ad unit id '{b.AdUnitId}' is malformed; the banner is not shown."); return; }
        if (ForceLoadFailure) { engine.Log.Write("Ads: banner failed to load (forced)."); return; }
        if (b.IsShown || b.IsLoading) return;
        b.IsLoading = true;
        b.ShowAt = engine.Time.RealTimeSinceStart + BannerLoadSeconds;
    }

    internal void LoadFullScreen(HouseFullScreenAd ad)
    {
        if (ad.IsDestroyed) { engine.Log.Warn("Ads: load of a destroyed full-screen ad ignored."); return; }
        if (!AdUnitIdFormat.IsValid(ad.AdUnitId))
        {
            engine.Log.Warn($"Ads: full-screen ad unit id '{ad.AdUnitId}' is malformed; the ad fails to load.");
            ad.FailLoad("Malformed ad unit id.");
            return;
        }
        if (ad.Loaded || ad.IsLoading || ad.IsShowing) return;
        ad.IsLoading = true;
        ad.LoadedAt = engine.Time.RealTimeSinceStart + FullScreenLoadSeconds;
        loading.Add(ad);
    }

    internal void ShowFullScreen(HouseFullScreenAd ad)
    {
        if (ad.IsShowing) return;
        if (!ad.IsLoaded()) { ad.FailShow("The ad is not loaded."); return; }
        if (ForceShowFailure || CardVisible) { ad.FailShow("The ad could not be shown."); return; }
        CardAd = ad;
        CardPromotion = NextPromotion();
        ad.Opened();
    }

    /// <summary>The user closed the card (its close buttons or Esc): the ad reports closed.</summary>
    public void CloseCard()
    {
        var ad = CardAd;
        if (ad is null) return;
        CardAd = null;
        CardPromotion = null;
        if (!ad.IsDestroyed) ad.Closed();
    }

    internal void Forget(HouseBannerAd b) => banners.Remove(b);

    internal void Forget(HouseFullScreenAd ad)
    {
        loading.Remove(ad);
        // A destroyed ad takes its card with it, quietly, as the SDK would.
        if (CardAd == ad) { CardAd = null; CardPromotion = null; }
    }

    /// <summary>The next toy to promote, skipping the one whose scene is open.</summary>
    internal HousePromotion? NextPromotion()
    {
        var n = promotions.Count;
        if (n == 0) return null;
        var current = engine.Scene?.BuildIndex ?? -1;
        for (var tries = 0; tries < n; tries++)
        {
            var p = promotions[promotionCursor++ % n];
            if (p.SceneIndex < 0 || p.SceneIndex != current || n == 1) return p;
        }
        return promotions[0];
    }

    public void Tick(Engine e, float scaledDelta, float unscaledDelta)
    {
        var now = engine.Time.RealTimeSinceStart;
        for (var i = 0; i < banners.Count; i++)
        {
            var b = banners[i];
            if (b.IsLoading && now >= b.ShowAt - 1e-6) { b.IsLoading = false; b.IsShown = true; }
        }
        for (var i = loading.Count - 1; i >= 0; i--)
        {
            var ad = loading[i];
            if (now < ad.LoadedAt - 1e-6) continue;
            loading.RemoveAt(i);
            ad.IsLoading = false;
            if (ForceLoadFailure) ad.FailLoad("No fill.");
            else ad.Loaded = true;
        }
    }
}
