/*
 * Times soap cutting under a repeatable run of strokes, either headless or in the desktop host.
 * Headless, Run measures the scene at rest, warms up the cutting, then sorts each frame's time and
 * bytes into Figures by what the bar and the loose pieces were doing. Desktop feeds the same
 * Strokes class from the host's frame callback and measures the time between callbacks. Strokes
 * must be pushed once per frame, before the frame it should affect, because it counts its progress
 * in calls.
 */
using System.Diagnostics;
using System.Globalization;
using Quietbox;
using Quietbox.Desktop;
using Quietbox.Games.SoapCutting;
using Quietbox.Platform;

namespace Quietbox.Bench;

/// <summary>
/// "soap [FRAMES] [desktop]": the soap cutting (scene 19, free cutting) headless, first at rest with
/// no loose piece, then under a steady run of seeded strokes across the bar, with frame time and
/// bytes per frame split by whether pieces were flying. "desktop" runs the same strokes on the
/// desktop host (needs xvfb-run) and prints its frame times.
/// </summary>
internal static class SoapCuttingBench
{
    public static int Run(string[] args)
    {
        var frames = args.Length > 1 && int.TryParse(args[1], out var f) ? f : 2400;
        // The word is looked for only in third place, so a frame count has to stand before it.
        if (args.Length > 2 && args[2] == "desktop") return Desktop(frames);
        var e = AppSetup.CreateTestEngine(seed: 1);
        e.Boot(19);
        e.RunFrame(1f / 60f, 1.0 / 60);
        // Needs the frame run above to have started the scene; the 300 frames after it let the
        // free-cutting bar settle before measuring.
        e.Scene!.FindObjectOfType<StartScene>()!.FreeCut();
        for (var i = 0; i < 300; i++) e.RunFrame(1f / 60f, 1.0 / 60);

        var rest = new Figures(frames);
        for (var i = 0; i < frames / 2; i++) rest.Add(Frame(e));
        Console.WriteLine(rest.Line("at rest, nothing loose"));

        var ground = e.Scene.FindObjectOfType<Ground>()!;
        var flying = new Figures(frames);
        var settled = new Figures(frames);
        var newBar = new Figures(frames);
        // True for the one frame after a bar change. If the bar changes in frame 100, frames 100
        // and 101 both go to newBar and frame 102 is sorted by loose pieces again.
        var setUp = false;
        var strokes = new Strokes(1);
        // Warm the strokes up first: the first cuts load the clips and make the bodies' first contacts.
        for (var i = 0; i < 600; i++) { strokes.Push(e, i); Frame(e); }
        // Created after the warm-up, so first-use allocations stay out of the list; without
        // "trace" it is null, which using accepts.
        using var trace = args.Contains("trace") ? new AllocationTypes() : null;
        for (var i = 0; i < frames; i++)
        {
            strokes.Push(e, i);
            // Kept from before the frame, so the comparison afterwards shows whether this frame
            // replaced the bar.
            var bar = GameManager.instance?.soap;
            // Has to be decided before the frame, while the sorting below looks at the result; a
            // frame that makes a new bar can therefore still be traced.
            if (trace is not null) trace.On = ground.LooseCount > 0 && !setUp;
            var sample = Frame(e);
            // A new bar is made in one frame and its pieces take their bodies in the next.
            if (GameManager.instance?.soap != bar) { newBar.Add(sample); setUp = true; }
            else if (setUp) { newBar.Add(sample); setUp = false; }
            else (ground.LooseCount > 0 ? flying : settled).Add(sample);
        }
        Console.WriteLine(flying.Line("cutting, pieces flying"));
        Console.WriteLine(settled.Line("cutting, none flying"));
        Console.WriteLine(newBar.Line("frames that make a new bar and set up its pieces"));
        Console.WriteLine($"pieces caught: {ground.soapObjCollected}");
        trace?.Print();
        return 0;
    }

    /// <summary>
    /// Runs one frame and returns its time and the bytes this thread allocated; strokes are pushed
    /// before the call and stay out of both figures.
    /// </summary>
    static (double Ms, long Bytes) Frame(Engine e)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        e.RunFrame(1f / 60f, 1.0 / 60);
        var end = Stopwatch.GetTimestamp();
        return ((end - start) * 1000.0 / Stopwatch.Frequency, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>Seeded strokes down and up across the bar, 20 to 40 frames each, with short pauses.</summary>
    sealed class Strokes(int seed)
    {
        readonly Random rng = new(seed);
        /// <summary>
        /// Moves left in the current stroke; 0 means the next Push presses at a new start point.
        /// </summary>
        int left;
        float x0, y0, x1, y1;
        int length;

        public void Push(Engine e, int frame)
        {
            if (left == 0)
            {
                x0 = rng.Next(300, 780); x1 = rng.Next(300, 780);
                y0 = rng.Next(600, 760); y1 = rng.Next(1100, 1350);
                // The start is drawn above the end, so one stroke in three is turned round to go
                // up.
                if (rng.Next(3) == 0) (y0, y1) = (y1, y0);
                length = left = rng.Next(20, 40);
                e.Input.PushMouseDown(e.Screen.FromReferenceTopLeft(x0, y0));
                return;
            }
            left--;
            // left has already been lowered, so a stroke of 20 goes from t = 0.05 on its first
            // move to exactly 1 on its last, where the button is let go at the end point.
            var t = 1f - (float)left / length;
            var p = e.Screen.FromReferenceTopLeft(x0 + (x1 - x0) * t, y0 + (y1 - y0) * t);
            if (left == 0) e.Input.PushMouseUp(p); else e.Input.PushMouseMove(p);
        }
    }

    sealed class Figures(int capacity)
    {
        readonly List<double> ms = new(capacity);
        long bytes;

        public void Add((double Ms, long Bytes) s) { ms.Add(s.Ms); bytes += s.Bytes; }

        public string Line(string what)
        {
            // Keeps the index and the division below away from an empty list, as when no bar was
            // replaced during the run.
            if (ms.Count == 0) return $"{what}: no frames";
            ms.Sort();
            var p99 = ms[Math.Clamp((int)Math.Ceiling(0.99 * ms.Count) - 1, 0, ms.Count - 1)];
            return string.Create(CultureInfo.InvariantCulture, $"{what}: frames={ms.Count} median_ms={ms[ms.Count / 2]:F3} p99_ms={p99:F3} bytes_per_frame={(double)bytes / ms.Count:F1}");
        }
    }

    /// <summary>The runtime's sampled allocation events (one per ~100 KB), by type, to see what a frame allocates.</summary>
    sealed class AllocationTypes : System.Diagnostics.Tracing.EventListener
    {
        /// <summary>
        /// Filled from event callbacks and read by Print, so each use holds its lock.
        /// </summary>
        readonly Dictionary<string, long> bytes = new();
        /// <summary>
        /// Volatile because the measuring loop sets it while event callbacks may read it on another
        /// thread.
        /// </summary>
        public volatile bool On = true;

        protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
        }

        protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
        {
            // Tests On when the event is delivered, not when the allocation happened, so a late
            // sample counts by the later state.
            if (!On || e.EventName is not { } name || !name.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
            var i = e.PayloadNames!.IndexOf("TypeName");
            var type = i >= 0 ? e.Payload[i]?.ToString() ?? "?" : "?";
            // Each sample stands for about 100,000 bytes, so three of one type print as roughly
            // 300 KB: an estimate for ranking types, not a measurement.
            lock (bytes) bytes[type] = bytes.GetValueOrDefault(type) + 100_000;
        }

        public void Print()
        {
            lock (bytes)
                foreach (var (type, b) in bytes.OrderByDescending(kv => kv.Value).Take(15))
                    Console.WriteLine($"  ~{b / 1000,8} KB  {type}");
        }
    }

    static int Desktop(int frames)
    {
        var engine = new Engine(AppSetup.CreateCatalogue(), AppSetup.Options(1, null));
        AppSetup.ConfigureServices(engine, offline: true, dataDir: null);
        var strokes = new Strokes(1);
        var clock = Stopwatch.StartNew();
        var periods = new List<double>(frames);
        var last = 0.0;
        void OnFrame(Engine e, int frame)
        {
            var now = clock.Elapsed.TotalMilliseconds;
            // The first 120 frames are left out as warm-up, but last is still updated, so the
            // first period kept spans one frame and not the whole start.
            if (frame > 120) periods.Add(now - last);
            last = now;
            // Free cutting is chosen at frame 2 and strokes begin at frame 6, after the scene has
            // had a few frames to switch.
            if (frame == 2) e.Scene?.FindObjectOfType<StartScene>()?.FreeCut();
            if (frame > 5) strokes.Push(e, frame);
        }
        var stats = new StringWriter();
        using var host = new DesktopHost(new DesktopOptions { Frames = frames, Stats = true, Audio = false, StatsOut = stats, FixedDt = 1f / 60f, OnFrame = OnFrame });
        // The host must be open before the scene boots; if it cannot open, the run ends with code
        // 1.
        if (!host.Open(engine)) return 1;
        engine.Boot(19);
        var code = host.Run(engine);
        foreach (var line in stats.ToString().Split('\n'))
            if (line.Contains("frame_ms_median", StringComparison.Ordinal)) Console.WriteLine($"desktop cutting: {line.Trim()}");
        periods.Sort();
        // A run too short to pass the warm-up has no periods and prints no line. The p99 index is
        // rounded down: 250 periods give 247.
        if (periods.Count > 0)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"desktop cutting: period_ms_median={periods[periods.Count / 2]:F3} period_ms_p99={periods[(int)(periods.Count * 0.99)]:F3}"));
        return code;
    }
}
