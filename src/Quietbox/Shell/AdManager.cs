using System.Collections;
using System.Globalization;
using System.Numerics;
using Quietbox.Platform;

namespace Quietbox.Shell;

/// <summary>
/// The ads of one scene: starts the advertising service with the stored consent, shows a banner at
/// the bottom, and runs the full-screen ad flow once when the home button asks for it.
/// </summary>
public sealed class AdManager : Component
{
    /// <summary>Result of the last internet check; false when the app starts.</summary>
    public static bool internetWorks;

    IBannerAd? bannerView;
    IFullScreenAd? interstitial;
    int npaValue = -1;
    IAdvertising? ads;

    /// <summary>The clone of <see cref="LoadingAdsTemplate"/> shown while a full-screen ad is awaited.</summary>
    public SceneObject? loadingAdsOverlay;
    public Template? LoadingAdsTemplate;
    /// <summary>True from the full-screen request until the ad has opened.</summary>
    public bool started;
    /// <summary>Set once this object has started the full-screen flow; never cleared.</summary>
    public bool loadingAdsStarted;

    static readonly WaitInstruction CheckPause = Wait.Seconds(0.05f);

    AdRequest Request() => AdRequest.WithExtra("npa", npaValue.ToString(CultureInfo.InvariantCulture));

    protected override void OnCreate()
    {
        npaValue = Prefs.GetInt("npa", 0);
        ads = Engine.Services.Get<IAdvertising>();
        if (ads is null)
        {
            Log.Warn("No advertising service; the scene shows no ads.");
            return;
        }
        ads.SetConsentMetadata("privacy.consent", true);
        ads.SetConsentMetadata("gdpr.consent", true);
        ads.Initialize(static () => { });
        RequestBanner();
    }

    public void RequestBanner()
    {
        if (ads is null) return;
        bannerView = ads.CreateBanner(ShellSettings.Of(Engine).BannerAdUnitId, AdSize.Banner, AdPosition.Bottom);
        bannerView.LoadAd(Request());
    }

    public void deleteBannerView() => bannerView?.Destroy();

    public void Show_InterstitialAd()
    {
        if (loadingAdsStarted) return;
        loadingAdsStarted = true;
        if (LoadingAdsTemplate is not null)
            loadingAdsOverlay = Instantiate(LoadingAdsTemplate, Vector3.Zero, Quaternion.Identity);
        StartSequence(checkInternetConnection(), nameof(checkInternetConnection));
    }

    public IEnumerator checkInternetConnection()
    {
        yield return CheckPause;
        var reachable = Engine.Services.Get<IReachability>()?.IsInternetReachable() ?? false;
        if (!reachable)
        {
            Log.Write("Internet doesn't work!");
            internetWorks = false;
        }
        else
        {
            Log.Write("Internet works!");
            internetWorks = true;
        }
        yield return CheckPause;
        if (internetWorks) RequestInterstitial();
        else
        {
            Scenes.LoadScene(1);
            loadingAdsOverlay?.SetActive(false);
        }
    }

    public void RequestInterstitial()
    {
        started = true;
        if (ads is null)
        {
            // Without an ad service nothing would ever load and the overlay would never go.
            started = false;
            HandleOnAdFailedToLoad(this, new AdErrorEventArgs("No advertising service."));
            return;
        }
        interstitial = ads.CreateFullScreenAd(ShellSettings.Of(Engine).InterstitialAdUnitId);
        interstitial.LoadAd(Request());
        interstitial.OnAdClosed += HandleOnAdClosed;
        interstitial.OnAdFailedToLoad += HandleOnAdFailedToLoad;
        interstitial.OnAdFailedToShow += HandleOnAdFailedToShow;
        interstitial.OnAdOpening += HandleOnAdOpened;
    }

    protected override void OnFrame()
    {
        if (!started) return;
        if (interstitial is not null && interstitial.IsLoaded()) interstitial.Show();
        else Log.Write("Ad not showing!");
    }

    public void HandleOnAdOpened(object? sender, EventArgs args)
    {
        Log.Write("Ad opened.");
        loadingAdsOverlay?.SetActive(false);
        started = false;
    }

    public void HandleOnAdClosed(object? sender, EventArgs args)
    {
        Log.Write("Ad closed.");
        BackToMenu();
    }

    public void HandleOnAdFailedToLoad(object? sender, AdErrorEventArgs args)
    {
        Log.Write("Ad Failed to Load.");
        BackToMenu();
    }

    public void HandleOnAdFailedToShow(object? sender, AdErrorEventArgs args)
    {
        Log.Write("Ad Failed to Show.");
        BackToMenu();
    }

    void BackToMenu()
    {
        Scenes.LoadScene(1);
        loadingAdsOverlay?.SetActive(false);
        MenuScript.AdPlacementNumber = 0;
        deleteBannerView();
    }

    protected override void OnDestroy()
    {
        // The ad object outlives the scene; its events must not reach a scene that is gone.
        if (interstitial is null) return;
        interstitial.OnAdClosed -= HandleOnAdClosed;
        interstitial.OnAdFailedToLoad -= HandleOnAdFailedToLoad;
        interstitial.OnAdFailedToShow -= HandleOnAdFailedToShow;
        interstitial.OnAdOpening -= HandleOnAdOpened;
    }
}
