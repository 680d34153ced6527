using Quietbox.Desktop;
using Quietbox.Platform;

namespace Quietbox.Shell.Overlay;

/// <summary>
/// The services of one run, created and registered on one engine: the app's own house ads, review
/// prompt, share-by-clipboard and toasts, shown by the overlay layer it builds in the persistent
/// scene, and the desktop's device services (clipboard, browser, view shake, reachability).
/// </summary>
public sealed class AppServices
{
    AppServices(Engine engine, AppServiceOptions o)
    {
        var log = engine.Log;
        Dispatcher = new MainThreadDispatcher(engine);
        Toasts = new Toasts();
        Settings = o.Settings ?? AppSettings.Load(log, o.DataDirectory is null ? null : Path.Combine(o.DataDirectory, AppSettings.FileName));
        UserSettings = new UserSettings(o.DataDirectory is null ? new Prefs(log) : new Prefs(log, o.DataDirectory, UserSettings.FileName));
        Clipboard = o.Clipboard ?? new MemoryClipboard();
        Share = new ClipboardShareTarget(Clipboard, Toasts, log);
        Vibrator = new ShakeVibrator(UserSettings, log);
        Bridge = new FrameworkBridge(log, Share, Vibrator);
        Ads = new HouseAdvertising(engine, Dispatcher, o.Promotions)
        {
            ForceLoadFailure = o.ForceAdLoadFailure,
            ForceShowFailure = o.ForceAdShowFailure,
        };
        Review = new HouseReviewService(Dispatcher, log, Toasts);
        Browser = new SystemBrowser(log, o.ProcessStarter) { Headless = o.Headless };
        Reachability = new NetworkReachability(log, o.Offline);
    }

    public MainThreadDispatcher Dispatcher { get; }
    public Toasts Toasts { get; }
    public AppSettings Settings { get; }
    public UserSettings UserSettings { get; }
    public IClipboard Clipboard { get; }
    public ClipboardShareTarget Share { get; }
    public ShakeVibrator Vibrator { get; }
    public FrameworkBridge Bridge { get; }
    public HouseAdvertising Ads { get; }
    public HouseReviewService Review { get; }
    public SystemBrowser Browser { get; }
    public NetworkReachability Reachability { get; }
    /// <summary>The cards, banner and toast, in the persistent scene.</summary>
    public OverlayLayer Layer { get; private set; } = null!;

    /// <summary>Creates every service, adds their ticks to the engine, registers the interfaces and builds the overlay layer.</summary>
    public static AppServices Register(Engine engine, AppServiceOptions? options = null)
    {
        var d = new AppServices(engine, options ?? new AppServiceOptions());
        engine.AddTickable(d.Ads);
        engine.AddTickable(d.Dispatcher);
        engine.AddOverlay(d.Vibrator);
        d.UserSettings.Apply(engine);
        var s = engine.Services;
        s.Set(d.Dispatcher);
        s.Set(d.Settings);
        s.Set(d.UserSettings);
        s.Set<IAdvertising>(d.Ads);
        s.Set(d.Ads);
        s.Set<IReviewService>(d.Review);
        s.Set(d.Review);
        s.Set<IVibrator>(d.Vibrator);
        s.Set<IShareTarget>(d.Share);
        s.Set<IClipboard>(d.Clipboard);
        s.Set(d.Bridge);
        s.Set<IBrowser>(d.Browser);
        s.Set<IReachability>(d.Reachability);
        s.Set(d.Toasts);
        d.Layer = OverlayLayer.Build(engine, d);
        return d;
    }
}
