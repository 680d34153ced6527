using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Running;
using Quietbox;
using Quietbox.Platform;

namespace Quietbox.Bench;

/// <summary>
/// "frames" (default): per scene of the catalogue, the headless frame time (median, p99) and the
/// bytes allocated per frame after warm-up, plus the desktop host's launch-to-first-frame time when
/// a display is there. "micro": BenchmarkDotNet runs of single frames. "soak": the long monkey run
/// (see <see cref="Soak"/>). "slider": the volume slider dragged for 600 frames. "flood": a
/// sustained tap flood of two lengths.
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
        if (args.Length > 0 && args[0] == "soak") return Soak.Run(args);
        if (args.Length > 0 && args[0] == "slider") return SliderDrag.Run();
        if (args.Length > 0 && args[0] == "flood") return Flood.Run();
        var frames = args.Length > 1 && int.TryParse(args[1], out var n) ? n : 1200;
        Console.WriteLine("scene                        frame_ms_median  frame_ms_p99  alloc_bytes_per_frame  gc0");
        foreach (var entry in AppSetup.CreateCatalogue().Entries)
        {
            var e = AppSetup.CreateTestEngine(seed: 1);
            e.Boot(entry.BuildIndex);
            var stats = new FrameStats();
            for (var i = 0; i < frames; i++)
            {
                stats.BeginFrame();
                e.RunFrame(1f / 60f, 1.0 / 60);
                stats.EndFrame();
            }
            var line = stats.Line();
            Console.WriteLine($"{entry.BuildIndex,2} {entry.Name,-25} {Field(line, "frame_ms_median"),15} {Field(line, "frame_ms_p99"),13} {Field(line, "alloc_bytes_per_frame"),22} {Field(line, "gc0"),4}");
        }
        FirstFrame();
        return 0;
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
