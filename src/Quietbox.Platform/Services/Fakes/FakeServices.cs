/*
 * Builds a full set of fake services around one engine and registers them there, so code under
 * test finds them as it would real ones. The fakes share one dispatcher and the engine's log, and
 * the test keeps the returned object to steer them and read their records.
 */
namespace Quietbox.Platform;

/// <summary>All services as scriptable fakes, registered on an engine for tests.</summary>
public sealed class FakeServices
{
    FakeServices(Engine engine)
    {
        // Comes first because the ads and review fakes take it. Share and Vibrator are property
        // initializers, which run before this body, so the bridge gets finished objects.
        Dispatcher = new MainThreadDispatcher(engine);
        Ads = new FakeAdvertising(Dispatcher, engine.Log);
        Review = new FakeReviewService(Dispatcher);
        Bridge = new FrameworkBridge(engine.Log, Share, Vibrator);
        UserSettings = new UserSettings(new Prefs(engine.Log));
    }

    public MainThreadDispatcher Dispatcher { get; }
    public FakeAdvertising Ads { get; }
    public FakeReviewService Review { get; }
    public FakeVibrator Vibrator { get; } = new();
    public FakeShareTarget Share { get; } = new();
    public FakeClipboard Clipboard { get; } = new();
    public FrameworkBridge Bridge { get; }
    public FakeBrowser Browser { get; } = new();
    public FakeReachability Reachability { get; } = new();
    public AppSettings Settings { get; } = new();
    public UserSettings UserSettings { get; }

    /// <summary>Creates the fakes, adds the event pump to the engine's ticks and registers every interface.</summary>
    public static FakeServices Register(Engine engine)
    {
        var f = new FakeServices(engine);
        // Without this tick, posted work such as ad loads and review completions would not be run
        // by the engine.
        engine.AddTickable(f.Dispatcher);
        var s = engine.Services;
        s.Set(f.Dispatcher);
        // The interface is named explicitly, since inference would pick the fake's own type
        // instead.
        s.Set<IAdvertising>(f.Ads);
        s.Set<IReviewService>(f.Review);
        s.Set<IVibrator>(f.Vibrator);
        s.Set<IShareTarget>(f.Share);
        s.Set<IClipboard>(f.Clipboard);
        s.Set(f.Bridge);
        s.Set<IBrowser>(f.Browser);
        s.Set<IReachability>(f.Reachability);
        s.Set(f.Settings);
        s.Set(f.UserSettings);
        return f;
    }
}
