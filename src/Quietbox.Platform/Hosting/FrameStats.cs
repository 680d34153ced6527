using System.Diagnostics;

namespace Quietbox.Platform;

/// <summary>
/// Frame time and allocation figures after a warm-up, printed by --stats as
/// "frames=N frame_ms_median=… frame_ms_p99=… alloc_bytes_per_frame=… gc0=… gc1=… gc2=…".
/// </summary>
public sealed class FrameStats
{
    public const int WarmupFrames = 60;

    readonly List<double> frameMs = new(4096);
    long allocTotal, allocBefore;
    int gc0, gc1, gc2;
    int seen;
    long frameStart;

    public FrameStats()
    {
        // A run shorter than the warm-up reports no collections rather than the process's totals.
        gc0 = GC.CollectionCount(0); gc1 = GC.CollectionCount(1); gc2 = GC.CollectionCount(2);
    }

    /// <summary>Call right before a frame runs.</summary>
    public void BeginFrame()
    {
        if (seen == WarmupFrames)
        {
            gc0 = GC.CollectionCount(0); gc1 = GC.CollectionCount(1); gc2 = GC.CollectionCount(2);
        }
        // Only what the frame itself allocates counts, not the host's work between frames (dumps, screenshots).
        allocBefore = GC.GetAllocatedBytesForCurrentThread();
        frameStart = Stopwatch.GetTimestamp();
    }

    /// <summary>Call right after a frame ran.</summary>
    public void EndFrame()
    {
        var end = Stopwatch.GetTimestamp();
        if (seen >= WarmupFrames)
        {
            if (frameMs.Count < frameMs.Capacity) frameMs.Add((end - frameStart) * 1000.0 / Stopwatch.Frequency);
            allocTotal += GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        }
        seen++;
    }

    public int MeasuredFrames => Math.Max(0, seen - WarmupFrames);

    public double AllocBytesPerFrame => MeasuredFrames == 0 ? 0 : (double)allocTotal / MeasuredFrames;

    public double Percentile(double p)
    {
        if (frameMs.Count == 0) return 0;
        var sorted = frameMs.ToArray();
        Array.Sort(sorted);
        var idx = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(idx, 0, sorted.Length - 1)];
    }

    public string Line()
    {
        var ci = System.Globalization.CultureInfo.InvariantCulture;
        var measured = MeasuredFrames > 0;
        int Gc(int gen, int baseline) => measured ? GC.CollectionCount(gen) - baseline : 0;
        return string.Create(ci, $"frames={seen} frame_ms_median={Percentile(0.5):0.000} frame_ms_p99={Percentile(0.99):0.000} alloc_bytes_per_frame={AllocBytesPerFrame:0.0} gc0={Gc(0, gc0)} gc1={Gc(1, gc1)} gc2={Gc(2, gc2)}");
    }
}
