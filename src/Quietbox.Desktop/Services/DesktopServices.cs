/*
 * Builds the desktop's service objects in one constructor and publishes them on an engine through
 * Register. Construction order follows the dependencies: the toast and clipboard exist before the
 * share target, the user settings before the vibrator, and the share target and vibrator before
 * the bridge. Register then attaches ticks and overlays, applies the user settings and fills the
 * engine's service registry. The same instances stay reachable through the returned object's
 * properties.
 */
using Quietbox.Platform;

namespace Quietbox.Desktop;

/// <summary>The desktop implementations of every service, created and registered on one engine.</summary>
public sealed class DesktopServices
{
    DesktopServices(Engine engine, DesktopServiceOptions o)
    {
        var log = engine.Log;
        Dispatcher = new MainThreadDispatcher(engine);
        Toast = new ToastOverlay();
        // Settings supplied in the options win. Otherwise they are loaded, from a file in
        // DataDirectory when one is given and with a null path when not.
        Settings = o.Settings ?? AppSettings.Load(log, o.DataDirectory is null ? null : Path.Combine(o.DataDirectory, AppSettings.FileName));
        UserSettings = new UserSettings(o.DataDirectory is null ? new Prefs(log) : new Prefs(log, o.DataDirectory, UserSettings.FileName));
        // With no clipboard in the options, copied text stays inside this process.
        Clipboard = o.Clipboard ?? new MemoryClipboard();
        Share = new ClipboardShareTarget(Clipboard, Toast, log);
        Vibrator = new ShakeVibrator(UserSettings, log);
        Bridge = new FrameworkBridge(log, Share, Vibrator);
        Ads = new HouseAdvertising(engine, Dispatcher, o.Promotions, Toast)
        {
            ForceLoadFailure = o.ForceAdLoadFailure,
            ForceShowFailure = o.ForceAdShowFailure,
        };
        Review = new HouseReviewService(Dispatcher, log, Toast);
        Browser = new SystemBrowser(log, o.ProcessStarter) { Headless = o.Headless };
        Reachability = new NetworkReachability(log, o.Offline);
    }

    public MainThreadDispatcher Dispatcher { get; }
    public ToastOverlay Toast { get; }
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

    /// <summary>Creates every desktop service, adds their ticks and overlays to the engine and registers the interfaces.</summary>
    public static DesktopServices Register(Engine engine, DesktopServiceOptions? options = null)
    {
        var d = new DesktopServices(engine, options ?? new DesktopServiceOptions());
        engine.AddTickable(d.Ads);
        engine.AddTickable(d.Dispatcher);
        engine.AddOverlay(d.Vibrator);
        engine.AddOverlay(d.Ads.BannerOverlay);
        engine.AddOverlay(d.Ads.CardOverlay);
        engine.AddOverlay(d.Review.Card);
        engine.AddOverlay(d.Toast);
        // Runs before any service is registered, so code that finds a service in the registry
        // meets an engine with the user's settings already applied.
        d.UserSettings.Apply(engine);
        var s = engine.Services;
        s.Set(d.Dispatcher);
        s.Set(d.Settings);
        s.Set(d.UserSettings);
        // The explicit type argument registers the service as its interface; inference would pick
        // the concrete class instead.
        s.Set<IAdvertising>(d.Ads);
        s.Set<IReviewService>(d.Review);
        s.Set<IVibrator>(d.Vibrator);
        s.Set<IShareTarget>(d.Share);
        s.Set<IClipboard>(d.Clipboard);
        s.Set(d.Bridge);
        s.Set<IBrowser>(d.Browser);
        s.Set<IReachability>(d.Reachability);
        s.Set(d.Toast);
        return d;
    }
}
