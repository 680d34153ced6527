using Quietbox.Platform;

namespace Quietbox.Hosting;

/// <summary>Starts the desktop host for a configured engine.</summary>
public static class DesktopLauncher
{
    public static int Run(Engine engine, CommandLine cl, IReadOnlyList<ReplayEvent> replay, TextWriter stdout, TextWriter stderr)
    {
        _ = engine; _ = cl; _ = replay; _ = stdout;
        stderr.WriteLine("quietbox: the desktop host is not available in this build; run with --headless.");
        return 1;
    }
}
