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
    static readonly Stopwatch sinceFirstMark = Stopwatch.StartNew();
    static readonly double processToFirstMark = ProcessAgeMs();
    static readonly List<(string Name, double Ms)> marks = new();
    static readonly object gate = new();

    /// <summary>Milliseconds since the process started.</summary>
    public static double Now => processToFirstMark + sinceFirstMark.Elapsed.TotalMilliseconds;

    /// <summary>Notes a milestone (once per name; any thread).</summary>
    public static void Mark(string name)
    {
        var now = Now;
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
        lock (gate)
            foreach (var (name, ms) in marks) sb.Append(CultureInfo.InvariantCulture, $" {name}={ms:F0}");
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
