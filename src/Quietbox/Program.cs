using Quietbox.Hosting;
using Quietbox.Platform;

namespace Quietbox;

/// <summary>Entry point: parses the command line and runs the desktop or headless host.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Quietbox.Desktop.StartupClock.Mark("main");
        CommandLine cl;
        try
        {
            cl = CommandLine.Parse(args);
        }
        catch (UsageException ex)
        {
            Console.Error.WriteLine("quietbox: " + ex.Message);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (cl.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        return Run(cl, Console.Out, Console.Error);
    }

    /// <summary>Runs the app as the command line says; returns the process exit code.</summary>
    public static int Run(CommandLine cl, TextWriter stdout, TextWriter stderr)
    {
        // Without --scene the catalogue is only needed by the engine, which the desktop builds on a worker.
        var catalogue = cl.Scene is null && !cl.Headless ? null : AppSetup.CreateCatalogue();
        var startScene = AppSetup.StartupScene;
        if (cl.Scene is { } sceneArg && catalogue is not null)
        {
            if (catalogue.Resolve(sceneArg) is not { } entry)
            {
                var known = string.Join(", ", catalogue.Entries.Select(e => $"{e.BuildIndex} {e.Name}"));
                stderr.WriteLine($"quietbox: there is no scene '{sceneArg}'. Scenes: {known}.");
                return 2;
            }
            startScene = entry.BuildIndex;
        }

        IReadOnlyList<ReplayEvent> replay = Array.Empty<ReplayEvent>();
        if (cl.Input is { } input)
        {
            try
            {
                replay = Replay.ParseFile(input);
            }
            catch (ReplayFormatException ex)
            {
                stderr.WriteLine("quietbox: bad replay line: " + ex.Message);
                return 2;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"quietbox: cannot read replay '{input}': {ex.Message}");
                return 2;
            }
        }

        // Output files are checked before anything runs, so a long run never ends in a failed write.
        foreach (var path in OutputPaths(cl))
        {
            if (WhyUnwritable(path) is { } why)
            {
                stderr.WriteLine($"quietbox: cannot write '{path}': {why}");
                return 2;
            }
        }
        if (cl.Headless || cl.Frames is not null)
        {
            var frames = cl.Frames ?? HeadlessDefaultFrames;
            foreach (var (frame, path) in cl.Dumps.Concat(cl.Screenshots))
                if (frame >= frames) stderr.WriteLine($"quietbox: warning: frame {frame} of '{path}' is beyond the {frames} frames of this run; nothing will be written.");
            if (replay.Count > 0 && replay[^1].Frame >= frames)
                stderr.WriteLine($"quietbox: warning: the replay goes on to frame {replay[^1].Frame}, beyond the {frames} frames of this run.");
        }

        var dataDir = cl.DataDir ?? CommandLine.DefaultDataDir();
        Engine? engine = null;
        StreamWriter? logWriter = null;
        ReplayRecorder? recorder = null;
        Engine Build()
        {
            var e = new Engine(catalogue ?? AppSetup.CreateCatalogue(), AppSetup.Options(cl.Seed, dataDir));
            engine = e;
            e.Log.Console = stderr;
            logWriter = OpenLog(e, cl.LogFile ?? Path.Combine(dataDir, "quietbox.log"), stderr);
            AppSetup.ConfigureServices(e, cl.Offline, dataDir, cl.Headless ? null : new Quietbox.Desktop.WindowClipboard());
            Quietbox.Desktop.StartupClock.Mark("services");
            if (cl.Record is { } rec)
            {
                recorder = new ReplayRecorder(e, rec);
                e.Input.Recorder = recorder;
            }
            return e;
        }
        try
        {
            if (cl.Headless)
            {
                var e = Build();
                e.Boot(startScene);
                var stats = cl.Stats ? new FrameStats() : null;
                var o = new HeadlessOptions { Frames = cl.Frames ?? HeadlessDefaultFrames, Dt = cl.Dt ?? 1f / 60f, Replay = replay, Stats = stats };
                o.Dumps.AddRange(cl.Dumps);
                if (cl.Screenshots.Count > 0) stderr.WriteLine("quietbox: --screenshot needs the desktop host (a display); it is ignored with --headless.");
                HeadlessHost.Run(e, o);
                if (stats is not null) stdout.WriteLine(stats.Line());
                return 0;
            }
            // The engine and the app's services are built on a worker while the window opens.
            return DesktopLauncher.Run(Build, cl, startScene, replay, stdout);
        }
        finally
        {
            recorder?.Dispose();
            engine?.Log.Flush();
            logWriter?.Dispose();
        }
    }

    const int HeadlessDefaultFrames = 600;

    static IEnumerable<string> OutputPaths(CommandLine cl)
    {
        foreach (var (_, path) in cl.Dumps) yield return path;
        foreach (var (_, path) in cl.Screenshots) yield return path;
        if (cl.Record is { } rec) yield return rec;
    }

    /// <summary>Null when the file can be written (its folder is made if missing), else why not.</summary>
    static string? WhyUnwritable(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (Directory.Exists(full)) return "it is a folder";
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return ex.Message;
        }
    }

    static StreamWriter? OpenLog(Engine engine, string path, TextWriter stderr)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var w = new StreamWriter(path, append: true) { AutoFlush = false };
            engine.Log.AddSink(w);
            return w;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"quietbox: warning: cannot write the log to '{path}' ({ex.Message}); logging to standard error only.");
            return null;
        }
    }
}
