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
            Console.Error.WriteLine("quietbox: " + Log.Escape(ex.Message));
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
                stderr.WriteLine($"quietbox: there is no scene '{Log.Quote(sceneArg)}'. Scenes: {known}.");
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
                stderr.WriteLine("quietbox: bad replay line: " + Log.Escape(ex.Message));
                return 2;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"quietbox: cannot read replay '{Log.Quote(input, 200)}': {Log.Escape(ex.Message)}");
                return 2;
            }
        }

        // Output files are checked before anything runs, so a long run never ends in a failed write.
        foreach (var path in OutputPaths(cl))
        {
            if (WhyUnwritable(path) is { } why)
            {
                stderr.WriteLine($"quietbox: cannot write '{Log.Quote(path, 200)}': {Log.Escape(why)}");
                return 2;
            }
        }
        if (cl.Headless || cl.Frames is not null)
        {
            var frames = cl.Frames ?? HeadlessDefaultFrames;
            foreach (var (frame, path) in cl.Dumps.Concat(cl.Screenshots))
                if (frame >= frames) stderr.WriteLine($"quietbox: warning: frame {frame} of '{Log.Quote(path, 200)}' is beyond the {frames} frames of this run; nothing will be written.");
            if (replay.Count > 0 && replay[^1].Frame >= frames)
                stderr.WriteLine($"quietbox: warning: the replay goes on to frame {replay[^1].Frame}, beyond the {frames} frames of this run.");
        }

        var dataDir = cl.DataDir ?? CommandLine.DefaultDataDir();
        Engine? engine = null;
        LineFile? logWriter = null;
        Shell.Overlay.AppServices? services = null;
        ReplayRecorder? recorder = null;
        Engine Build()
        {
            var e = new Engine(catalogue ?? AppSetup.CreateCatalogue(), AppSetup.Options(cl.Seed, dataDir));
            engine = e;
            e.Log.Console = stderr;
            logWriter = OpenLog(e, cl.LogFile ?? Path.Combine(dataDir, "quietbox.log"), stderr);
            services = AppSetup.ConfigureServices(e, cl.Offline, dataDir, cl.Headless ? null : new Quietbox.Desktop.WindowClipboard(), headless: cl.Headless);
            // Calm mode follows the desktop's reduced-motion wish; a headless run stays exact and asks nothing.
            if (!cl.Headless) Quietbox.Desktop.DesktopMotionPreference.Start(e, services.UserSettings, new Quietbox.Desktop.SystemCommandRunner());
            Quietbox.Desktop.StartupClock.Mark("services");
            if (cl.Record is { } rec)
            {
                try
                {
                    recorder = new ReplayRecorder(e, rec);
                    e.Input.Recorder = recorder;
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    e.Log.Warn($"Cannot record to '{Log.Quote(rec, 200)}' ({ex.Message}); this session is not recorded.");
                }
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
                return o.FailedDumps == 0 ? 0 : 1;
            }
            // The engine and the app's services are built on a worker while the window opens.
            return DesktopLauncher.Run(Build, cl, startScene, replay, stdout);
        }
        finally
        {
            // Values whose save waited (a slider drag cut short by the exit) are written now.
            services?.UserSettings.Store.SaveIfDirty();
            engine?.Prefs.SaveIfDirty();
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

    /// <summary>
    /// Null when the file can be written (its folder is made if missing), else why not. The file
    /// itself is tried, not only its folder: a device, a pipe or a file in a place that takes no new
    /// files (/proc, /sys) is refused before the run.
    /// </summary>
    static string? WhyUnwritable(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (Directory.Exists(full)) return "it is a folder";
            if (System.Text.Encoding.UTF8.GetByteCount(Path.GetFileName(full)) > 255) return "its name is longer than 255 bytes";
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            switch (StoredFile.KindOf(full, out var why))
            {
                case StoredRead.Missing:
                    // Making the file and taking it away again proves the name and the folder.
                    using (new FileStream(full, FileMode.CreateNew, FileAccess.Write)) { }
                    File.Delete(full);
                    return null;
                case StoredRead.NotRegular:
                    return why;
                default:
                    using (File.OpenHandle(full, FileMode.Open, FileAccess.Write)) { }
                    // A file that opens for writing may still live where nothing can be written (procfs).
                    var probe = Path.Combine(dir ?? ".", "." + Path.GetFileName(full) + "." + Guid.NewGuid().ToString("N")[..12] + StoredFile.TempSuffix);
                    try { using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write)) { } }
                    catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                    {
                        return "its folder takes no new files, so it is no place for output (" + ex.Message + ")";
                    }
                    File.Delete(probe);
                    return null;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return ex.Message;
        }
    }

    /// <summary>The log file rotates past this size, keeping one older file beside it.</summary>
    public const long LogMaxBytes = 1024 * 1024;

    static LineFile? OpenLog(Engine engine, string path, TextWriter stderr)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var w = new LineFile(path, append: true, LogMaxBytes, why => Say(stderr, $"quietbox: warning: the log '{Log.Quote(path, 200)}' can no longer be written ({Log.Escape(why)}); the rest of this run is logged to standard error only."));
            engine.Log.AddSink(w);
            return w;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Say(stderr, $"quietbox: warning: cannot write the log to '{Log.Quote(path, 200)}' ({Log.Escape(ex.Message)}); logging to standard error only.");
            return null;
        }
    }

    static void Say(TextWriter w, string line)
    {
        try { w.WriteLine(line); }
        catch (IOException) { }
    }
}
