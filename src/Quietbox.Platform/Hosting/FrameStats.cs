using System.Diagnostics;

namespace Quietbox.Platform;

/// <summary>
/// Frame time and allocation figures after a warm-up, printed by --stats as
/// "frames=N frame_ms_median=… frame_ms_p99=… alloc_bytes_per_frame=… gc0=… gc1=… gc2=…".
/// Percentiles cover the whole run: frame times go into fixed buckets 1 % wide, so a run of any
/// length takes the same small memory and recording a frame allocates nothing.
/// </summary>
public sealed class FrameStats
{
    public const int WarmupFrames = 60;

    // Bucket i holds times in [MinMs·Growth^i, MinMs·Growth^(i+1)); the first also holds anything shorter.
    const double MinMs = 0.001, Growth = 1.01;
    static readonly double LogGrowth = Math.Log(Growth);
    const int BucketCount = 2000; // up to about 440 s a frame
    readonly long[] buckets = new long[BucketCount];
    long counted;
    double minMs = double.MaxValue, maxMs;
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
            Add((end - frameStart) * 1000.0 / Stopwatch.Frequency);
            allocTotal += GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        }
        seen++;
    }

    public int MeasuredFrames => Math.Max(0, seen - WarmupFrames);

    public double AllocBytesPerFrame => MeasuredFrames == 0 ? 0 : (double)allocTotal / MeasuredFrames;

    /// <summary>Counts one frame time (milliseconds); EndFrame calls it.</summary>
    public void Add(double ms)
    {
        if (!double.IsFinite(ms) || ms < 0) return;
        var i = ms <= MinMs ? 0 : (int)Math.Min(BucketCount - 1, Math.Log(ms / MinMs) / LogGrowth);
        buckets[i]++;
        counted++;
        if (ms < minMs) minMs = ms;
        if (ms > maxMs) maxMs = ms;
    }

    /// <summary>Frame time at fraction <paramref name="p"/> of all measured frames, within 1 %.</summary>
    public double Percentile(double p)
    {
        if (counted == 0) return 0;
        var rank = Math.Clamp((long)Math.Ceiling(p * counted), 1, counted);
        long seenSoFar = 0;
        for (var i = 0; i < BucketCount; i++)
        {
            seenSoFar += buckets[i];
            if (seenSoFar < rank) continue;
            // The middle of the bucket, never outside what was measured.
            var mid = MinMs * Math.Pow(Growth, i + 0.5);
            return Math.Clamp(mid, minMs, maxMs);
        }
        return maxMs;
    }

    public string Line()
    {
        var ci = System.Globalization.CultureInfo.InvariantCulture;
        var measured = MeasuredFrames > 0;
        int Gc(int gen, int baseline) => measured ? GC.CollectionCount(gen) - baseline : 0;
        return string.Create(ci, $"frames={seen} frame_ms_median={Percentile(0.5):0.000} frame_ms_p99={Percentile(0.99):0.000} alloc_bytes_per_frame={AllocBytesPerFrame:0.0} gc0={Gc(0, gc0)} gc1={Gc(1, gc1)} gc2={Gc(2, gc2)}");
    }
}
