using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Running;
using Quietbox;
using Quietbox.Platform;

namespace Quietbox.Bench;

/// <summary>
/// "frames" (default): per scene of the catalogue, the headless frame time (median, p99) and the
/// bytes allocated per frame after warm-up, plus the desktop host's launch-to-first-frame time when
/// a display is there. "micro": BenchmarkDotNet runs of single frames.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "micro")
        {
            BenchmarkRunner.Run<FrameBenchmarks>(args: args[1..]);
            return 0;
        }
        var frames = args.Length > 1 && int.TryParse(args[1], out var n) ? n : 1200;
        Quietbox.Toys.Soundscape.SoundscapeSounds.Clips();
        Console.WriteLine($"soundscape loops made in {Quietbox.Toys.Soundscape.SoundscapeSounds.MakeMilliseconds:0} ms on worker threads");
        Console.WriteLine("scene                        frame_ms_median  frame_ms_p99  alloc_bytes_per_frame  gc0");
        foreach (var entry in AppSetup.CreateCatalogue().Entries)
            Row(entry.BuildIndex, entry.Name, frames, null);
        // A mix left running with every loop up must cost nothing per frame either.
        Row(12, "SoundsGame, all loops up", frames, static e =>
        {
            foreach (var s in e.Scene!.FindObjectOfType<Quietbox.Toys.Soundscape.AmbientManager>()!.VolumeSliders) s!.Value = 1f;
        });
        FirstFrame();
        return 0;
    }

    static void Row(int scene, string name, int frames, Action<Engine>? setUp)
    {
        var e = AppSetup.CreateTestEngine(seed: 1);
        e.Boot(scene);
        if (setUp is not null)
        {
            e.RunFrame(1f / 60f, 1.0 / 60);
            setUp(e);
        }
        var stats = new FrameStats();
        for (var i = 0; i < frames; i++)
        {
            stats.BeginFrame();
            e.RunFrame(1f / 60f, 1.0 / 60);
            stats.EndFrame();
        }
        var line = stats.Line();
        Console.WriteLine($"{scene,2} {name,-25} {Field(line, "frame_ms_median"),15} {Field(line, "frame_ms_p99"),13} {Field(line, "alloc_bytes_per_frame"),22} {Field(line, "gc0"),4}");
    }

    static string Field(string line, string key)
    {
        foreach (var part in line.Split(' '))
            if (part.StartsWith(key + "=", StringComparison.Ordinal)) return part[(key.Length + 1)..];
        return "?";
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
