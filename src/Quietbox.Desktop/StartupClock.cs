using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Quietbox.Desktop;

/// <summary>
/// Milestones of one launch, in milliseconds since the process started, so --stats can say where
/// the start-up time goes (runtime, window, fonts, first scene, first frame, art, sound device).
/// </summary>
public static class StartupClock
{
    static readonly long firstTouch = Stopwatch.GetTimestamp();
    static readonly List<(string Name, long At)> marks = new();
    static readonly object gate = new();
    // Asking the system when the process started is slow the first time: it is done once, when a
    // figure is read, not while the app is starting.
    static double processToFirstTouch = double.NaN;

    static double Offset
    {
        get
        {
            if (double.IsNaN(processToFirstTouch)) processToFirstTouch = ProcessAgeMs() - Stopwatch.GetElapsedTime(firstTouch).TotalMilliseconds;
            return processToFirstTouch;
        }
    }

    /// <summary>Works out the process's start on a worker, so the first figure read costs nothing.</summary>
    public static void Prepare() => ThreadPool.QueueUserWorkItem(static _ => _ = Offset);

    /// <summary>Milliseconds since the process started.</summary>
    public static double Now => Offset + Stopwatch.GetElapsedTime(firstTouch).TotalMilliseconds;

    /// <summary>Notes a milestone (once per name; any thread).</summary>
    public static void Mark(string name)
    {
        var now = Stopwatch.GetTimestamp();
        lock (gate)
        {
            foreach (var m in marks) if (m.Name == name) return;
            marks.Add((name, now));
        }
    }

    /// <summary>"startup_ms name=ms …" in the order the milestones came.</summary>
    public static string Line()
    {
        var sb = new StringBuilder("startup_ms");
        var offset = Offset;
        lock (gate)
            foreach (var (name, at) in marks) sb.Append(CultureInfo.InvariantCulture, $" {name}={offset + Stopwatch.GetElapsedTime(firstTouch, at).TotalMilliseconds:F0}");
        return sb.ToString();
    }

    static double ProcessAgeMs()
    {
        try
        {
            using var p = Process.GetCurrentProcess();
            return (DateTime.Now - p.StartTime).TotalMilliseconds;
        }
        catch (InvalidOperationException) { return 0; }
    }
}
