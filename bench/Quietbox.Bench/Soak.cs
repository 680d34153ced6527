/*
 * Drives one engine through the whole catalogue twice with seeded random input, looking for
 * failures that only build up over a long run. Run parses the arguments and owns the temporary
 * data folder; Soak1 loads each scene, alternates Push batches with Step frames, then releases
 * everything and checks that no input is stuck. Step is the only way frames run here, so its
 * counters cover the loads and quiet spells too. Memory is read after the first round and at the
 * end, and the exit code reflects exceptions and soft-locks.
 */
using System.Diagnostics;
using System.Globalization;
using Quietbox;
using Quietbox.Platform;

namespace Quietbox.Bench;

/// <summary>
/// "soak [EVENTS] [SEED]": one app, the desktop's own services, preferences on disk, a seeded monkey
/// pushing EVENTS (default 1,000,000) random pointer, finger, key and wheel events and now and then
/// a flood, over every scene of the catalogue in turn. It counts exceptions (thrown out of a frame
/// or caught and logged by the engine), soft-locks (after a quiet spell a scene still holds input,
/// or a requested load does not arrive) and stalled frames, and reports managed heap and RSS growth
/// between the end of the first round of scenes and the end of the run (the log keeps its last
/// lines in memory, so their count is printed beside the heap).
/// </summary>
public static class Soak
{
    const float Dt = 1f / 60f;
    /// <summary>
    /// Wall-clock time above which Step counts a frame as stalled; stalls are reported but do not
    /// fail the run.
    /// </summary>
    const double StallMs = 250;
    static readonly Key[] Keys = { Key.Left, Key.Right, Key.Up, Key.Down, Key.Enter, Key.Space, Key.A, Key.Tab, Key.Escape, Key.Backspace };

    public static int Run(string[] args)
    {
        // NumberStyles.None refuses signs and separators, so "-5" or "2,000" falls back to the
        // default instead of giving a negative or partial count.
        var events = args.Length > 1 && long.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 1_000_000;
        var seed = args.Length > 2 && int.TryParse(args[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var s) ? s : 16;
        var dataDir = Directory.CreateTempSubdirectory("qb-soak-").FullName;
        try { return Soak1(events, seed, dataDir); }
        finally { Directory.Delete(dataDir, recursive: true); }
    }

    static int Soak1(long totalEvents, int seed, string dataDir)
    {
        var engine = new Engine(AppSetup.CreateCatalogue(), AppSetup.Options(seed, dataDir));
        var services = AppSetup.ConfigureServices(engine, offline: false, dataDir, headless: true);
        // Set after ConfigureServices, so the services see a fixed answer and not the state of the
        // machine's network.
        engine.Services.Set<IReachability>(new FakeReachability { Reachable = true });
        var scenes = engine.Scenes.Catalogue.Entries.Select(e => e.BuildIndex).ToArray();
        var rng = new Random(seed);
        // Split by scene, then by round: 1,000,000 events over 20 scenes make 50,000 each, 25,000
        // per visit. A batch is never cut short, so a visit can overshoot and the report prints
        // the events really pushed.
        var perScene = Math.Max(1, totalEvents / scenes.Length);
        const int rounds = 2;
        perScene /= rounds;

        long pushed = 0, frames = 0, thrown = 0, stalls = 0;
        var softLocks = new List<string>();
        var worstMs = 0.0;
        long heapBase = 0, rssBase = 0;
        var logLinesBase = 0;
        var clock = Stopwatch.StartNew();
        engine.Boot(scenes[0]);

        for (var round = 0; round < rounds; round++)
        {
            foreach (var scene in scenes)
            {
                if (engine.Scene?.BuildIndex != scene)
                {
                    engine.Scenes.LoadScene(scene);
                    // The load gets exactly one frame to arrive; a frame that throws is also
                    // recorded as a failed load.
                    if (!Step(engine, Dt, ref frames, ref thrown, ref stalls, ref worstMs) || engine.Scene?.BuildIndex != scene)
                        softLocks.Add($"round {round} scene {scene}: a requested load did not arrive in its frame");
                }
                // Read after the load, so exceptions logged while loading appear in the final
                // total but not in this scene's line.
                var exceptionsBefore = engine.ExceptionCount;
                var held = false;
                long sceneEvents = 0;
                while (sceneEvents < perScene)
                {
                    // One batch in fifty is a flood of 40 to 199 events; the others hold 0 to 5,
                    // so some frames get no input.
                    var count = rng.Next(50) == 0 ? 40 + rng.Next(160) : rng.Next(6);
                    for (var i = 0; i < count; i++) { Push(engine, rng, ref held); sceneEvents++; }
                    // Mixes in half-second hitches and 1 ms frames, since time steps far from 1/60
                    // exercise different paths in the scenes.
                    var dt = rng.Next(50) == 0 ? 0.5f : rng.Next(10) == 0 ? 0.001f : Dt;
                    Step(engine, dt, ref frames, ref thrown, ref stalls, ref worstMs);
                }
                pushed += sceneEvents;
                // A quiet spell: whatever the monkey did, nothing stays held or queued.
                engine.Input.ReleaseAll();
                // Forty frames, about two thirds of a second of game time, for queued events to
                // drain before the checks below.
                for (var i = 0; i < 40; i++) Step(engine, Dt, ref frames, ref thrown, ref stalls, ref worstMs);
                if (engine.Input.Backlog > 0) softLocks.Add($"round {round} scene {scene}: {engine.Input.Backlog} input events still waiting after a quiet spell");
                if (engine.Input.PointerHeld) softLocks.Add($"round {round} scene {scene}: the pointer still held after everything was released ({Touches(engine)})");
                if (engine.Input.TouchCount > 0) softLocks.Add($"round {round} scene {scene}: {engine.Input.TouchCount} fingers still down after everything was released");
                var exceptions = engine.ExceptionCount - exceptionsBefore;
                if (exceptions > 0) Console.WriteLine($"  scene {scene}: {exceptions} exceptions logged");
            }
            // By now each scene has been visited once, so first-load costs are in the baseline and
            // later growth comes from repeat visits.
            if (round == 0) { (heapBase, rssBase) = Memory(); logLinesBase = engine.Log.Lines.Count; }
        }
        // Must come before Run deletes the data folder, while pending settings still have
        // somewhere to go.
        services.UserSettings.SavePending();
        var (heapEnd, rssEnd) = Memory();
        var secs = clock.Elapsed.TotalSeconds;
        foreach (var l in softLocks) Console.WriteLine("  soft-lock: " + l);
        var ci = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(ci,
            $"soak seed={seed} scenes={scenes.Length} rounds={rounds} events={pushed} frames={frames} seconds={secs:0.0} " +
            $"exceptions={engine.ExceptionCount + thrown} soft_locks={softLocks.Count} stalled_frames={stalls} worst_frame_ms={worstMs:0.0} " +
            $"input_dropped={engine.Input.DroppedEvents} prefs_saves={engine.Prefs.SaveCount} " +
            $"heap_mb={heapBase / 1048576.0:0.0}->{heapEnd / 1048576.0:0.0} rss_mb={rssBase / 1048576.0:0.0}->{rssEnd / 1048576.0:0.0} " +
            $"log_lines_kept={logLinesBase}->{engine.Log.Lines.Count}"));
        // Logged and escaped exceptions are counted separately and added here; stalls, dropped
        // events and memory growth never change the exit code.
        return engine.ExceptionCount + thrown + softLocks.Count == 0 ? 0 : 1;
    }

    static string Touches(Engine e)
    {
        var parts = new List<string>();
        for (var i = 0; i < e.Input.TouchCount; i++) parts.Add(e.Input.GetTouch(i).ToString());
        return $"scene {e.Scene?.Name}, multi-touch {e.Input.MultiTouchEnabled}, " + string.Join("; ", parts);
    }

    /// <summary>
    /// Draws position and action independently, so sequences no hand would make turn up: an up
    /// without a down, or a finger that moves before it began. The position is drawn even for keys
    /// and the wheel; changing the number or order of draws changes what a given seed replays.
    /// </summary>
    static void Push(Engine e, Random rng, ref bool held)
    {
        var x = (float)rng.NextDouble() * 1080f;
        var y = (float)rng.NextDouble() * 1920f;
        var at = e.Screen.FromReferenceTopLeft(x, y);
        switch (rng.Next(12))
        {
            case 0 or 1: e.Input.PushMouseDown(at); held = true; break;
            case 2 or 3: e.Input.PushMouseUp(at); held = false; break;
            case 4 or 5 or 6: e.Input.PushMouseMove(at); break;
            // Three finger ids over five phases, few enough that the same finger often gets
            // conflicting events.
            case 7 or 8: e.Input.PushTouch(1 + rng.Next(3), (TouchPhase)rng.Next(5), at); break;
            case 9 or 10: e.Input.PushKey(Keys[rng.Next(Keys.Length)], rng.Next(2) == 0); break;
            default: e.Input.PushWheel((float)(rng.NextDouble() - 0.5) * 400f); break;
        }
    }

    /// <summary>
    /// Runs one frame and updates the caller's counters. An exception is counted and swallowed so
    /// the soak goes on, and false is returned; running out of memory is let through and ends the
    /// run.
    /// </summary>
    static bool Step(Engine e, float dt, ref long frames, ref long thrown, ref long stalls, ref double worstMs)
    {
        var t0 = Stopwatch.GetTimestamp();
        var ok = true;
        try { e.RunFrame(dt, dt); }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            thrown++;
            ok = false;
            // Only the first five are printed, so a fault repeating every frame does not bury the
            // report.
            if (thrown <= 5) Console.WriteLine($"  thrown out of frame {frames}: {ex.GetType().Name}: {Log.Quote(ex.Message, 200)}");
        }
        var ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        if (ms > StallMs) stalls++;
        if (ms > worstMs) worstMs = ms;
        frames++;
        return ok;
    }

    static (long heap, long rss) Memory()
    {
        // The second collection frees objects that the first one only handed to their finalizers.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        using var p = Process.GetCurrentProcess();
        return (GC.GetTotalMemory(forceFullCollection: true), p.WorkingSet64);
    }
}
