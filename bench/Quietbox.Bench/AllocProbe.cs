/*
 * Pairs two sources to tell what a scene's frames allocate: the thread's byte counter read around
 * each frame, and the runtime's allocation events, which Sampler collects. Run picks the scenes;
 * Probe warms one up, plays it and keeps the time window of each frame that allocated. After a
 * wait for late events, Sampler.Types matches events to those windows by UTC time, so samples from
 * scene loads drop out. Both Sampler lists are shared between threads and are locked on every use.
 */
using System.Diagnostics.Tracing;
using System.Globalization;
using Quietbox;
using Quietbox.Platform;

namespace Quietbox.Bench;

/// <summary>
/// "allocs [SCENE] [FRAMES]": plays each scene (or one) as the busy frame run does and lists which
/// types the frames allocate, from the runtime's allocation samples (one about every 100 kB, so
/// the run is long and the counts are a share of the bytes, not exact).
/// </summary>
public static class AllocProbe
{
    public static int Run(string[] args)
    {
        // A missing or non-numeric scene leaves this null, which probes the whole catalogue;
        // "allocs 12 50000" plays only scene 12, for 50,000 frames.
        int? only = args.Length > 1 && int.TryParse(args[1], out var s) ? s : null;
        var frames = args.Length > 2 && int.TryParse(args[2], out var f) ? f : 200_000;
        foreach (var entry in AppSetup.CreateCatalogue().Entries)
            if (only is null || only == entry.BuildIndex) Probe(entry.BuildIndex, entry.Name, frames);
        return 0;
    }

    static void Probe(int scene, string name, int frames)
    {
        var e = AppSetup.CreateTestEngine(seed: 1);
        e.Boot(scene);
        var rng = new Random(scene);
        var held = false;
        // Warms up before the Sampler exists, so first-use allocations are neither sampled nor
        // counted.
        for (var i = 0; i < 300; i++) { Program.Play(e, rng, ref held); e.RunFrame(1f / 60f, 1.0 / 60); }
        using var listener = new Sampler();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var loads = e.Scenes.LoadsCompleted;
        long counted = 0, frameBytes = 0;
        for (var i = 0; i < frames; i++)
        {
            Program.Play(e, rng, ref held);
            var start = DateTime.UtcNow;
            var b0 = GC.GetAllocatedBytesForCurrentThread();
            e.RunFrame(1f / 60f, 1.0 / 60);
            var spent = GC.GetAllocatedBytesForCurrentThread() - b0;
            if (e.Scenes.LoadsCompleted != loads)
            {
                // Samples arrive late on another thread: leave out the load's time by its clock.
                if (e.Scene?.BuildIndex != scene) e.Scenes.LoadScene(scene);
                for (var k = 0; k < 120; k++) e.RunFrame(1f / 60f, 1.0 / 60);
                // Read again after the settling frames, so the reload just asked for is not taken
                // for a new one.
                loads = e.Scenes.LoadsCompleted;
                continue;
            }
            counted++;
            frameBytes += spent;
            // Only frames that allocated can hold a sample; keep their times to match the samples against.
            if (spent > 0) lock (listener.Keep) listener.Keep.Add((start, DateTime.UtcNow));
        }
        Thread.Sleep(1500);
        // Covers the whole loop, reloads and settling frames included, unlike frameBytes.
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{scene,2} {name}: {frameBytes / (double)Math.Max(1, counted):0.0} bytes per frame of play over {counted} frames ({bytes:0.0} with loads)"));
        var lines = e.Log.Lines;
        Console.WriteLine($"     log: {lines.Count} lines; last: {(lines.Count > 0 ? lines[^1].text : "-")}");
        foreach (var (type, n) in listener.Types.OrderByDescending(kv => kv.Value).Take(12))
            Console.WriteLine($"     {n,6} x {type}");
    }

    sealed class Sampler : EventListener
    {
        public readonly List<(DateTime From, DateTime To)> Keep = new();
        readonly List<(DateTime At, string Type)> seen = new();

        public Dictionary<string, int> Types
        {
            get
            {
                var d = new Dictionary<string, int>();
                lock (seen) lock (Keep)
                {
                    var windows = Keep.ToArray();
                    foreach (var (at, type) in seen)
                    {
                        var k = Array.BinarySearch(windows, (at, DateTime.MaxValue), Comparer<(DateTime, DateTime)>.Create((x, y) => x.Item1.CompareTo(y.Item1)));
                        // With no exact match the search returns the complement of the first later
                        // window, so one less is the last that started before the sample. For
                        // starts 10, 20, 30 a sample at 25 gives 1, and one at 5 gives -1 and is
                        // dropped.
                        if (k < 0) k = ~k - 1;
                        if (k >= 0 && at <= windows[k].To.AddMilliseconds(0.2)) d[type] = d.GetValueOrDefault(type) + 1;
                    }
                }
                return d;
            }
        }

        protected override void OnEventSourceCreated(EventSource source)
        {
            // The base constructor can call this for sources that already exist, so the lists must
            // stay field initialisers, which run before it.
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs ev)
        {
            if (ev.EventName is null || !ev.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || ev.Payload is null) return;
            var i = ev.PayloadNames!.IndexOf("TypeName");
            var type = i >= 0 ? ev.Payload[i] as string ?? "?" : "?";
            lock (seen) seen.Add((ev.TimeStamp.ToUniversalTime(), type));
        }
    }
}
