using System.Numerics;
using Quietbox.Desktop;
using Quietbox.Platform;

namespace Quietbox.Bench;

/// <summary>
/// "pieces [COUNT] [static|moving] [FRAMES] [SHOT.png]": the desktop host drawing COUNT small cubes of one
/// material in a grid, seen by a perspective camera, as a soap bar's pieces are. Static pieces are
/// merged into one draw; "moving" ones (the same scene with the flag off) are one draw each. Prints
/// the host's work-time line and the whole frame period (frame start to frame start, which includes
/// the buffer swap where a software GL does much of its drawing), with a fixed step so the frame rate
/// never waits. Needs a display (xvfb-run).
/// </summary>
internal static class StaticPiecesBench
{
    public static int Run(string[] args)
    {
        var count = args.Length > 1 && int.TryParse(args[1], out var c) ? Math.Max(1, c) : 384;
        var mode = args.Length > 2 ? args[2] : "static";
        var frames = args.Length > 3 && int.TryParse(args[3], out var f) ? f : 600;
        var isStatic = mode == "static";
        var shots = args.Length > 4 ? new[] { (Math.Min(100, frames - 1), args[4]) } : Array.Empty<(int, string)>();
        var material = new Material(Color.Hex("#F4B6C2")) { Name = "Soap", Shininess = 0.2f, RimLight = 0.3f };
        var cube = Mesh.Cube(0.18f);
        var catalogue = new SceneCatalogue().Add(0, "Pieces", scene =>
        {
            var cam = scene.Create("Camera").AddComponent<Camera>();
            cam.Orthographic = false;
            cam.Transform.Position = new Vector3(0f, 2.2f, -6f);
            cam.Transform.EulerAngles = new Vector3(20f, 0f, 0f);
            var bar = scene.Create("Bar");
            bar.Transform.EulerAngles = new Vector3(0f, 25f, 0f);
            var side = (int)MathF.Ceiling(MathF.Cbrt(count));
            for (var i = 0; i < count; i++)
            {
                var piece = scene.Create("Piece" + i, bar);
                piece.Transform.LocalPosition = new Vector3(i % side - side / 2f, i / side % side - side / 2f, i / (side * side) - side / 2f) * 0.2f;
                var mr = piece.AddComponent<MeshRenderer>();
                mr.Mesh = cube;
                mr.Material = material;
                mr.Static = isStatic;
            }
        });
        var engine = new Engine(catalogue, new EngineOptions { Seed = 1 });
        var stats = new StringWriter();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var periods = new List<double>(frames);
        var last = 0.0;
        void OnFrame(Engine _, int frame)
        {
            var now = clock.Elapsed.TotalMilliseconds;
            if (frame > 60) periods.Add(now - last); // after warm-up (uploads, first merge)
            last = now;
        }
        using var host = new DesktopHost(new DesktopOptions { Frames = frames, Stats = true, Audio = false, StatsOut = stats, FixedDt = 1f / 60f, OnFrame = OnFrame, Screenshots = shots });
        if (!host.Open(engine)) return 1;
        engine.Boot(0);
        var code = host.Run(engine);
        foreach (var line in stats.ToString().Split('\n'))
            if (line.Contains("frame_ms_median", StringComparison.Ordinal)) Console.WriteLine($"pieces={count} {mode}: {line.Trim()}");
        periods.Sort();
        if (periods.Count > 0)
            Console.WriteLine($"pieces={count} {mode}: period_ms_median={periods[periods.Count / 2]:F3} period_ms_p99={periods[(int)(periods.Count * 0.99)]:F3}");
        return code;
    }
}
