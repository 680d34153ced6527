using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Running;
using Quietbox;
using Quietbox.Platform;

namespace Quietbox.Bench;

/// <summary>
/// "frames" (default): per scene of the catalogue, the headless frame time (median, p99) and the
/// bytes allocated per frame after warm-up, plus the desktop host's launch-to-first-frame time when
/// a display is there. "micro": BenchmarkDotNet runs of single frames. "pieces": the desktop drawing
/// many small static meshes (see <see cref="StaticPiecesBench"/>). "soak": the long monkey run
/// (see <see cref="Soak"/>). "slider": the volume slider dragged for 600 frames. "flood": a
/// sustained tap flood of two lengths. "jelly": the slime under five fingers (see <see cref="JellyBench"/>).
/// "startup [RUNS] [APP.dll]": launch times of a bare hello, a bare window and the app (this
/// build's, or a published one such as the ReadyToRun publish), side by side (needs a display).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "pieces") return StaticPiecesBench.Run(args);
        if (args.Length > 0 && args[0] == "jelly") return JellyBench.Run(args);
        if (args.Length > 0 && args[0] == "soap") return SoapCuttingBench.Run(args);
        if (args.Length > 0 && args[0] == "micro")
        {
            BenchmarkRunner.Run<FrameBenchmarks>(args: args[1..]);
            return 0;
        }
        if (args.Length > 0 && args[0] == "soak") return Soak.Run(args);
        if (args.Length > 0 && args[0] == "slider") return SliderDrag.Run();
        if (args.Length > 0 && args[0] == "flood") return Flood.Run();
        if (args.Length > 0 && args[0] == "startup") return Startup.Run(args.Length > 1 && int.TryParse(args[1], out var runs) ? runs : 9, args.Length > 2 ? args[2] : null);
        if (args.Length > 0 && args[0] == "allocs") return AllocProbe.Run(args);
        var frames = args.Length > 1 && int.TryParse(args[1], out var n) ? n : 1200;
        Quietbox.Toys.Soundscape.SoundscapeSounds.Clips();
        Console.WriteLine($"soundscape loops made in {Quietbox.Toys.Soundscape.SoundscapeSounds.MakeMilliseconds:0} ms on worker threads");
        Console.WriteLine("scene                      idle: median_ms    p99_ms  bytes/frame   busy: median_ms    p99_ms  bytes/frame  returns");
        // Further numbers after the frame count pick scenes ("frames 1200 19 22"); none runs them all.
        var only = new HashSet<int>();
        for (var a = 2; a < args.Length; a++) if (int.TryParse(args[a], out var pick)) only.Add(pick);
        foreach (var entry in AppSetup.CreateCatalogue().Entries)
        {
            if (only.Count > 0 && !only.Contains(entry.BuildIndex)) continue;
            Print(entry.BuildIndex, entry.Name, Measure(entry.BuildIndex, frames, busy: false), Measure(entry.BuildIndex, frames, busy: true));
        }
        // A mix left running with every loop up must cost nothing per frame either.
        if (only.Count == 0 || only.Contains(12))
        {
            Print(12, "SoundsGame, all loops up", Measure(12, frames, busy: false, AllLoopsUp), Measure(12, frames, busy: true, AllLoopsUp));
            Print(12, "SoundsGame, card, timer", Measure(12, frames, busy: false, CardAndTimer), Measure(12, frames, busy: true, CardAndTimer));
        }
        FirstFrame();
        return 0;
    }

    /// <summary>
    /// One scene's figures (median ms, p99 ms, bytes per frame): idle, or while a seeded finger
    /// presses, drags and taps keys all over the view (away from the home button). Frames start to
    /// count after a warm-up of 300 frames; when the play finds the way out (a key on the home
    /// button), the scene is loaded again and counting pauses until it has run 120 frames, since a
    /// scene load is not a frame of play. Loads counts those returns.
    /// </summary>
    static (double Median, double P99, double Alloc, int Loads) Measure(int scene, int frames, bool busy, Action<Engine>? setUp = null)
    {
        var e = AppSetup.CreateTestEngine(seed: 1);
        e.Boot(scene);
        if (setUp is not null)
        {
            e.RunFrame(1f / 60f, 1.0 / 60);
            setUp(e);
        }
        var rng = new Random(scene);
        var held = false;
        var ms = new double[frames];
        int counted = 0, returns = 0, pause = 300;
        long alloc = 0;
        var loads = e.Scenes.LoadsCompleted;
        for (var i = 0; counted < frames && i < frames * 4; i++)
        {
            if (busy) Play(e, rng, ref held);
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            e.RunFrame(1f / 60f, 1.0 / 60);
            var end = Stopwatch.GetTimestamp();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (e.Scenes.LoadsCompleted != loads)
            {
                if (e.Scene?.BuildIndex != scene) { e.Scenes.LoadScene(scene); returns++; }
                loads = e.Scenes.LoadsCompleted + (e.Scene?.BuildIndex != scene ? 1 : 0);
                pause = 120;
                continue;
            }
            if (pause > 0) { pause--; continue; }
            ms[counted++] = (end - start) * 1000.0 / Stopwatch.Frequency;
            alloc += bytes;
        }
        if (counted == 0) return (0, 0, 0, returns);
        var sorted = ms[..counted];
        Array.Sort(sorted);
        return (sorted[counted / 2], sorted[Math.Clamp((int)Math.Ceiling(0.99 * counted) - 1, 0, counted - 1)], (double)alloc / counted, returns);
    }

    static void Print(int scene, string name, (double Median, double P99, double Alloc, int Loads) idle, (double Median, double P99, double Alloc, int Loads) busy) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{scene,2} {name,-25} {idle.Median,13:F3} {idle.P99,9:F3} {idle.Alloc,12:F1} {busy.Median,17:F3} {busy.P99,9:F3} {busy.Alloc,12:F1} {busy.Loads,8}"));

    static void AllLoopsUp(Engine e)
    {
        foreach (var s in e.Scene!.FindObjectOfType<Quietbox.Toys.Soundscape.AmbientManager>()!.VolumeSliders) s!.Value = 1f;
    }

    /// <summary>The saved-mixes card up over a full mix whose sleep timer runs.</summary>
    static void CardAndTimer(Engine e)
    {
        AllLoopsUp(e);
        e.Scene!.FindObjectOfType<Quietbox.Toys.Soundscape.SleepTimer>()!.Choose(1);
        e.Scene.FindObjectOfType<Quietbox.Toys.Soundscape.MixesCard>()!.OpenList();
    }

    static readonly Key[] PlayKeys = { Key.Left, Key.Right, Key.Up, Key.Down, Key.Space, Key.Enter };

    internal static void Play(Engine e, Random rng, ref bool held)
    {
        var p = e.Screen.FromReferenceTopLeft(280 + rng.Next(780), 300 + rng.Next(1500));
        switch (rng.Next(8))
        {
            case 0 when !held: e.Input.PushMouseDown(p); held = true; break;
            case 1 when held: e.Input.PushMouseUp(p); held = false; break;
            case 2 or 3 when held: e.Input.PushMouseMove(p); break;
            case 4: e.Input.PushKey(PlayKeys[rng.Next(PlayKeys.Length)], rng.Next(2) == 0); break;
        }
    }

    /// <summary>Launches the real app on the desktop host and reads its first_frame_ms.</summary>
    static void FirstFrame()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("first_frame_ms: no display (run under xvfb-run to measure the desktop launch)");
            return;
        }
        var app = typeof(AppSetup).Assembly.Location;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { app, "--frames", "30", "--stats", "--data-dir", Path.Combine(Path.GetTempPath(), "qb-bench") }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(60_000);
        foreach (var part in output.Split(' ', '\n'))
            if (part.StartsWith("first_frame_ms=", StringComparison.Ordinal)) Console.WriteLine(part);
    }
}

[MemoryDiagnoser]
public class FrameBenchmarks
{
    Engine engine = null!;

    [Params(0)]
    public int Scene { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        engine = AppSetup.CreateTestEngine(seed: 1);
        engine.Boot(Scene);
        for (var i = 0; i < 120; i++) engine.RunFrame(1f / 60f, 1.0 / 60);
    }

    [Benchmark]
    public void Frame() => engine.RunFrame(1f / 60f, 1.0 / 60);
}
