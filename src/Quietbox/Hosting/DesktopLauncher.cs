using Quietbox.Desktop;
using Quietbox.Platform;

namespace Quietbox.Hosting;

/// <summary>Opens the desktop host while the engine is built on a worker, replays input if asked, and boots the first scene.</summary>
public static class DesktopLauncher
{
    public static int Run(Func<Engine> build, CommandLine cl, int startScene, IReadOnlyList<ReplayEvent> replay, TextWriter stdout)
    {
        var next = 0;
        using var host = new DesktopHost(new DesktopOptions
        {
            Screenshots = cl.Screenshots,
            Frames = cl.Frames ?? 0,
            FixedDt = cl.Dt,
            Stats = cl.Stats,
            StatsOut = stdout,
            OnFrame = (e, frame) =>
            {
                // Events of frame F go in before frame F runs, as on the headless host.
                while (next < replay.Count && replay[next].Frame <= frame + 1) Replay.Apply(e, replay[next++]);
                foreach (var (f, path) in cl.Dumps)
                    if (f == frame) SceneDump.TryWrite(e, path);
            },
        });
        var building = Task.Run(build);
        var windowOpen = host.OpenWindow();
        var engine = building.GetAwaiter().GetResult();
        if (!windowOpen || !host.Open(engine)) return 1;
        while (next < replay.Count && replay[next].Frame <= 0) Replay.Apply(engine, replay[next++]);
        engine.Boot(startScene);
        StartupClock.Mark("scene");
        return host.Run(engine);
    }
}
