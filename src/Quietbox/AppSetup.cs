using Quietbox.Hosting;
using Quietbox.Platform;
using Quietbox.Shell;

namespace Quietbox;

/// <summary>Builds the app: its scene catalogue and an engine configured from the command line.</summary>
public static class AppSetup
{
    public static SceneCatalogue CreateCatalogue() =>
        new SceneCatalogue()
            .Add(0, "EngineDemo", EngineDemo.Build);

    /// <summary>The scene a run starts in when no --scene is given.</summary>
    public const int StartupScene = 0;

    public static EngineOptions Options(int seed, string? dataDir)
    {
        var o = new EngineOptions { Seed = seed, DataDirectory = dataDir };
        o.AppAssemblies.Add(typeof(AppSetup).Assembly);
        return o;
    }

    /// <summary>An engine for tests: in-memory preferences, exceptions fail the test.</summary>
    public static Engine CreateTestEngine(int seed = 1, string? dataDir = null)
    {
        var o = Options(seed, dataDir);
        o.RethrowComponentExceptions = true;
        var e = new Engine(CreateCatalogue(), o);
        ConfigureServices(e, offline: true, desktop: false);
        return e;
    }

    /// <summary>Registers the outside services (advertising, review, bridge, browser, reachability).</summary>
    public static void ConfigureServices(Engine engine, bool offline, bool desktop)
    {
        _ = engine; _ = offline; _ = desktop;
    }
}
