using System.Diagnostics;
using System.Globalization;
using System.Text;
using Quietbox.Platform;
using Xunit;

namespace Quietbox.Tests;

/// <summary>
/// The same busy replay with the same seed, run as two separate processes of the real app, gives
/// byte-identical dumps, over every built scene. Two processes, not one engine twice, so nothing
/// that lives for a process (caches, class-wide values, hash seeds) can hide a difference.
/// </summary>
public class DeterminismTests
{
    const int Frames = 480;

    [Theory]
    [MemberData(nameof(TestKit.BuiltScenes), MemberType = typeof(TestKit))]
    public void TwoRunsOfTheSameReplayDumpTheSame(int scene)
    {
        var dir = Directory.CreateTempSubdirectory("qb-det-");
        try
        {
            var replay = Path.Combine(dir.FullName, "busy.replay");
            File.WriteAllText(replay, BusyReplay(seed: 40 + scene));
            var first = RunApp(dir.FullName, "a", scene, replay);
            var second = RunApp(dir.FullName, "b", scene, replay);
            Assert.True(first.Length > 200, "the dump holds the scene");
            Assert.Equal(first, second);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>Presses, drags, several fingers and keys all over the view, away from the home button.</summary>
    internal static string BusyReplay(int seed)
    {
        var rng = new Random(seed);
        var events = new List<(int Frame, string Line)>();
        var held = false;
        var keys = new[] { "Left", "Right", "Up", "Down", "Space", "Enter" };
        for (var frame = 2; frame < Frames - 10; frame++)
        {
            var x = 280 + rng.Next(780);
            var y = 300 + rng.Next(1500);
            switch (rng.Next(10))
            {
                case 0 when !held: events.Add((frame, $"down {x} {y}")); held = true; break;
                case 1 when held: events.Add((frame, $"up {x} {y}")); held = false; break;
                case 2 or 3 when held: events.Add((frame, $"move {x} {y}")); break;
                case 4:
                    var id = 1 + rng.Next(2);
                    events.Add((frame, $"touch {id} began {x} {y}"));
                    events.Add((frame + 3, $"touch {id} ended {x} {y}"));
                    break;
                case 5:
                    var k = keys[rng.Next(keys.Length)];
                    events.Add((frame, $"key {k} down"));
                    events.Add((frame + 1, $"key {k} up"));
                    break;
            }
        }
        if (held) events.Add((Frames - 5, "up 540 960"));
        var sb = new StringBuilder("# busy replay for the determinism table\n");
        // A stable sort keeps each frame's events in the order they were made.
        foreach (var (frame, line) in events.OrderBy(ev => ev.Frame))
            sb.Append(CultureInfo.InvariantCulture, $"{frame} {line}\n");
        return sb.ToString();
    }

    static string RunApp(string dir, string tag, int scene, string replay)
    {
        var dump = Path.Combine(dir, tag + ".json");
        var app = typeof(AppSetup).Assembly.Location;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[]
        {
            app, "--headless", "--scene", scene.ToString(CultureInfo.InvariantCulture), "--seed", "7",
            "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--input", replay,
            "--data-dir", Path.Combine(dir, tag), "--dump", $"{Frames - 1}:{dump}",
        })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), "the app finishes its frames");
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {stderr.Result}{stdout.Result}");
        return File.ReadAllText(dump);
    }
}
