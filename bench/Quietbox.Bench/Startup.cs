using System.Diagnostics;
using System.Globalization;

namespace Quietbox.Bench;

/// <summary>
/// Launch to first finished frame, measured from outside: a bare .NET hello (to its line), a bare
/// window of the same library (to its first drawn frame) and the app launched as a user does (to
/// its first frame, and to the first frame of the menu with all its art, after the start screen),
/// in turns so each sees the same machine; medians and the app's ratios to both, then the app's
/// own start-up milestones of its median run.
/// </summary>
internal static class Startup
{
    public static int Run(int runs, string? appPath = null)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("startup: no display (run under xvfb-run)");
            return 1;
        }
        var bare = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "Quietbox.Bench.Bare", "bin",
            Path.GetFileName(Path.GetDirectoryName(AppContext.BaseDirectory.TrimEnd('/'))!), "net10.0", "Quietbox.Bench.Bare.dll"));
        if (!File.Exists(bare)) { Console.WriteLine($"startup: {bare} is not built"); return 1; }
        var app = appPath ?? typeof(AppSetup).Assembly.Location;
        Console.WriteLine($"startup: the app is {app}");
        var data = Path.Combine(Path.GetTempPath(), "qb-bench-startup");
        Directory.CreateDirectory(data);
        // A stored answer, so the app opens on the menu (its fullest screen), not the consent card.
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"npa\": 0, \"TimesLaunched\": 30}");

        var hello = new List<double>(); var window = new List<double>(); var finished = new List<double>(); var first = new List<double>();
        var milestones = new List<(double, string)>();
        Time(bare, ["hello"], "ready", out _); // the first launch of each warms the disk caches
        Time(bare, ["window"], "ready", out _);
        Time(app, ["--frames", "200", "--stats", "--data-dir", data], "finished_frame_ms", out _);
        const string menuFinished = "finished_frame_ms";
        for (var i = 0; i < runs; i++)
        {
            hello.Add(Time(bare, ["hello"], "ready", out _));
            window.Add(Time(bare, ["window"], "ready", out _));
            var f = Time(app, ["--frames", "200", "--stats", "--data-dir", data], menuFinished, out var lines, "first_frame_ms", " scene=1");
            finished.Add(f);
            first.Add(firstSeen);
            milestones.Add((f, lines.FirstOrDefault(l => l.StartsWith("startup_ms", StringComparison.Ordinal)) ?? ""));
        }
        double hm = Median(hello), wm = Median(window), fm = Median(finished), ffm = Median(first);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup over {runs} runs (median ms): hello {hm:F0}, bare window {wm:F0}, app first frame {ffm:F0}, app's menu finished {fm:F0}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"app's menu finished / bare window = {fm / wm:F2} (goal 1.5), / hello = {fm / hm:F2} (goal 6); first frame / bare window = {ffm / wm:F2}"));
        milestones.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        Console.WriteLine("app milestones of its median run (ms since launch): " + milestones[milestones.Count / 2].Item2);
        return 0;
    }

    static double firstSeen;

    /// <summary>Milliseconds from launch until a line starting with <paramref name="marker"/>; the process is then ended.</summary>
    static double Time(string dll, string[] args, string marker, out List<string> lines, string? alsoMarker = null, string? markerContains = null)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        lines = new List<string>();
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        p.ErrorDataReceived += static (_, _) => { };
        p.BeginErrorReadLine();
        double at = double.NaN;
        firstSeen = double.NaN;
        string? line;
        while ((line = p.StandardOutput.ReadLine()) is not null)
        {
            lines.Add(line);
            if (alsoMarker is not null && double.IsNaN(firstSeen) && line.StartsWith(alsoMarker, StringComparison.Ordinal)) firstSeen = sw.Elapsed.TotalMilliseconds;
            if (double.IsNaN(at) && line.StartsWith(marker, StringComparison.Ordinal) && (markerContains is null || line.Contains(markerContains, StringComparison.Ordinal)))
                at = sw.Elapsed.TotalMilliseconds;
        }
        p.WaitForExit(30_000);
        return at;
    }

    static double Median(List<double> xs)
    {
        var s = xs.Where(double.IsFinite).OrderBy(x => x).ToList();
        return s.Count == 0 ? double.NaN : s[s.Count / 2];
    }
}
