using Quietbox.Desktop;
using Quietbox.Platform;

namespace Quietbox.Hosting;

/// <summary>Starts the desktop host for a configured engine, replays input if asked, and boots the first scene.</summary>
public static class DesktopLauncher
{
    public static int Run(Engine engine, CommandLine cl, int startScene, IReadOnlyList<ReplayEvent> replay, TextWriter stdout)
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
        if (!host.Open(engine)) return 1;
        while (next < replay.Count && replay[next].Frame <= 0) Replay.Apply(engine, replay[next++]);
        engine.Boot(startScene);
        StartupClock.Mark("scene");
        return host.Run(engine);
    }
}
