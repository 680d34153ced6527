using Quietbox.Shared;
using Quietbox.Desktop;
using Quietbox.Platform;
using Quietbox.Shell;
using Quietbox.Shell.Overlay;

namespace Quietbox;

/// <summary>Builds the app: its scene catalogue and an engine configured from the command line.</summary>
public static class AppSetup
{
    /// <summary>The scene a run starts in when no --scene is given.</summary>
    public const int StartupScene = 0;

    public static SceneCatalogue CreateCatalogue()
    {
        var c = new SceneCatalogue()
            .Add(0, "Startup", StartupScene0.Build)
            .Add(1, "Menu", MenuScene.Build);
        foreach (var toy in ToyInfo.All)
            c.Add(toy.Scene, toy.Operation, toy.Builder);
        // The soap cutting's level scenes, opened by name ("1" to "20", then "LoadingScene").
        var first = Games.SoapCutting.SoapCuttingScene.FirstLevelIndex;
        for (var n = 1; n <= Games.SoapCutting.SoapLevels.Count; n++)
            c.Add(first + n - 1, Games.SoapCutting.SoapLevels.Name(n), Games.SoapCutting.SoapCuttingScene.Level(n));
        c.Add(first + Games.SoapCutting.SoapLevels.Count, Games.SoapCutting.SoapLevels.LoadingScene, Games.SoapCutting.SoapCuttingScene.BuildLoading);
        return c;
    }

    /// <summary>The scenes whose own content is in: the startup scene, the menu and every built toy.</summary>
    public static IEnumerable<int> BuiltScenes()
    {
        yield return 0;
        yield return 1;
        foreach (var toy in ToyInfo.All)
            if (toy.Built) yield return toy.Scene;
    }

    public static EngineOptions Options(int seed, string? dataDir)
    {
        var o = new EngineOptions { Seed = seed, DataDirectory = dataDir };
        o.AppAssemblies.Add(typeof(AppSetup).Assembly);
        return o;
    }

    /// <summary>An engine for tests: in-memory preferences, scriptable fake services, exceptions fail the test.</summary>
    public static (Engine engine, FakeServices fakes) CreateTestEngineWithFakes(int seed = 1, string? dataDir = null)
    {
        var o = Options(seed, dataDir);
        o.RethrowComponentExceptions = true;
        var e = new Engine(CreateCatalogue(), o);
        var fakes = FakeServices.Register(e);
        return (e, fakes);
    }

    public static Engine CreateTestEngine(int seed = 1, string? dataDir = null) => CreateTestEngineWithFakes(seed, dataDir).engine;

    /// <summary>An engine for tests with the app's own services (house ads, cards, toasts in the overlay layer) and the internet up.</summary>
    public static (Engine engine, AppServices services) CreateTestEngineWithAppServices(int seed = 1)
    {
        var o = Options(seed, null);
        o.RethrowComponentExceptions = true;
        var e = new Engine(CreateCatalogue(), o);
        var services = ConfigureServices(e, offline: false, dataDir: null, headless: true);
        e.Services.Set<IReachability>(new FakeReachability { Reachable = true });
        return (e, services);
    }

    /// <summary>Registers the run's services (house ads, the rating card, clipboard sharing, the shake vibrator) and builds the overlay layer.</summary>
    /// <remarks>A <paramref name="headless"/> run never starts the system browser: it logs the address it would open.</remarks>
    public static AppServices ConfigureServices(Engine engine, bool offline, string? dataDir, IClipboard? clipboard = null, bool headless = false)
    {
        var promotions = new List<HousePromotion>();
        foreach (var toy in ToyInfo.All) promotions.Add(new HousePromotion(toy.Title, Art.Get(toy.Icon), toy.PromotionLine, toy.Scene));
        return AppServices.Register(engine, new AppServiceOptions
        {
            DataDirectory = dataDir,
            Offline = offline,
            Promotions = promotions,
            Clipboard = clipboard,
            Headless = headless,
        });
    }
}
