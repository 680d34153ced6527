using System.Globalization;

namespace Quietbox.Desktop;

/// <summary>
/// Host-side frame times (input, engine frame, draw and present; not the wait for the frame rate)
/// and main-thread allocation after warm-up.
/// </summary>
internal sealed class FrameStats
{
    const int WarmUpFrames = 120;

    readonly List<double> times = new(4096);
    long allocAtWarm = -1;
    int framesAtWarm;

    public void Add(double ms)
    {
        times.Add(ms);
        if (times.Count == WarmUpFrames)
        {
            allocAtWarm = GC.GetAllocatedBytesForCurrentThread();
            framesAtWarm = times.Count;
        }
    }

    public string Summary(int frames)
    {
        var allocatedNow = GC.GetAllocatedBytesForCurrentThread(); // before this method's own allocations
        if (times.Count == 0) return "frames=0";
        // The first frames pay for start-up (fonts, first uploads); report them apart from the steady state.
        var skip = times.Count > 10 ? Math.Min(times.Count / 10, WarmUpFrames) : 0;
        var steady = times.GetRange(skip, times.Count - skip);
        steady.Sort();
        var avg = 0.0;
        foreach (var t in steady) avg += t;
        avg /= steady.Count;
        var p95 = steady[Math.Min(steady.Count - 1, (int)(steady.Count * 0.95))];
        var max = steady[^1];
        var alloc = allocAtWarm >= 0 && times.Count > framesAtWarm
            ? ((allocatedNow - allocAtWarm) / (double)(times.Count - framesAtWarm)).ToString("F0", CultureInfo.InvariantCulture)
            : "n/a";
        return string.Create(CultureInfo.InvariantCulture,
            $"frames={frames} first_ms={times[0]:F1} frame_ms_avg={avg:F2} frame_ms_p95={p95:F2} frame_ms_max={max:F2} alloc_bytes_per_frame={alloc}");
    }
}
