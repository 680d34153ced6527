namespace Quietbox.Platform;

/// <summary>
/// The advertising SDK as the app's ad scripts use it. Every call is made on the main thread;
/// callbacks and ad events come back on the main thread on a later pump, never inside the call.
/// </summary>
public interface IAdvertising
{
    /// <summary>Sets a consent flag of the mediated ad network (e.g. "privacy.consent").</summary>
    void SetConsentMetadata(string key, bool value);

    /// <summary>Starts the SDK; <paramref name="onComplete"/> runs on the main thread on a later frame.</summary>
    void Initialize(Action? onComplete);

    /// <summary>A banner not yet loaded; it shows itself once a load succeeds.</summary>
    IBannerAd CreateBanner(string adUnitId, AdSize size, AdPosition position);

    /// <summary>A full-screen ad not yet loaded.</summary>
    IFullScreenAd CreateFullScreenAd(string adUnitId);
}

/// <summary>Size of a banner in density-independent pixels.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The standard banner, 320 × 50.</summary>
    public static readonly AdSize Banner = new(320, 50);
}

public enum AdPosition { Bottom, Top }

public interface IBannerAd
{
    string AdUnitId { get; }
    /// <summary>Loads in the background; a malformed ad unit id is logged and the banner never shows.</summary>
    void LoadAd(AdRequest request);
    /// <summary>Removes the banner from the screen for good.</summary>
    void Destroy();
}

public interface IFullScreenAd
{
    string AdUnitId { get; }
    /// <summary>Loads in the background; failure raises <see cref="OnAdFailedToLoad"/>.</summary>
    void LoadAd(AdRequest request);
    bool IsLoaded();
    /// <summary>Shows the loaded ad over the app (raises <see cref="OnAdOpening"/>); not loaded raises <see cref="OnAdFailedToShow"/>.</summary>
    void Show();
    void Destroy();

    event EventHandler? OnAdOpening;
    event EventHandler? OnAdClosed;
    event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;
    event EventHandler<AdErrorEventArgs>? OnAdFailedToShow;
}

public sealed class AdErrorEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}
