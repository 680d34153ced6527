using System.Diagnostics;
using Quietbox.Platform;

namespace Quietbox.Tests.Fixtures;

/// <summary>
/// Entry point of the test assembly when it is run as a program: runs one named fixture scene
/// headless and writes its dump, so determinism checks can compare two separate processes.
/// Usage: <c>dotnet Quietbox.Tests.dll --fixture NAME --frames N --dump FILE [--seed N]</c>.
/// </summary>
public static class FixtureHost
{
    public const float Dt = 0.02f;

    public static int Main(string[] args)
    {
        string? name = null, dump = null;
        int frames = 0, seed = 1;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--fixture": name = args[i + 1]; break;
                case "--dump": dump = args[i + 1]; break;
                case "--frames": _ = int.TryParse(args[i + 1], out frames); break;
                case "--seed": _ = int.TryParse(args[i + 1], out seed); break;
            }
        }
        if (name is null || dump is null || frames <= 0 || !PhysicsFixtures.ByName.TryGetValue(name, out var build))
        {
            Console.Error.WriteLine("usage: --fixture NAME --frames N --dump FILE [--seed N]; fixtures: " + string.Join(", ", PhysicsFixtures.ByName.Keys));
            return 2;
        }
        File.WriteAllBytes(dump, Run(build, frames, seed));
        return 0;
    }

    /// <summary>Runs a fixture on a fresh engine at a fixed step and returns its dump.</summary>
    public static byte[] Run(Action<Scene> build, int frames, int seed = 1)
    {
        var e = TestKit.Fixture(build, seed);
        e.Frames(frames, Dt);
        using var ms = new MemoryStream();
        SceneDump.Write(e, ms);
        return ms.ToArray();
    }

    /// <summary>Runs a fixture in a child process of this assembly and returns its dump.</summary>
    public static byte[] RunInChildProcess(string fixture, int frames, string dumpPath, int seed = 1)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var psi = new ProcessStartInfo(dotnet) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "exec", typeof(FixtureHost).Assembly.Location, "--fixture", fixture, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
                     "--dump", dumpPath, "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture) })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start " + dotnet);
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(120_000)) { p.Kill(); throw new TimeoutException($"fixture '{fixture}' did not finish"); }
        if (p.ExitCode != 0) throw new InvalidOperationException($"fixture '{fixture}' exited with {p.ExitCode}: {err.Result}");
        return File.ReadAllBytes(dumpPath);
    }
}
