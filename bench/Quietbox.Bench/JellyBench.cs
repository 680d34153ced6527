/*
 * Measures the slime scene twice per loop: once as a whole frame driven by five touches, then the
 * jelly's spring and press work called directly on the same live objects. Run places the fingers,
 * checks that each frame really registered five presses, and stores timings after the warm-up; Ms,
 * Median and P99 turn them into the printed line. Bytes are counted for the whole frame only.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Quietbox.Platform;
using Quietbox.Slime;

namespace Quietbox.Bench;

/// <summary>
/// "jelly [FRAMES]": the slime playground headless with five fingers on the slime, each drifting a
/// little every frame. Prints the median and p99 of the whole frame, of the jelly's own work (the
/// springs and the mesh rewrite) and of the five presses, and the bytes allocated per frame after
/// a warm-up of 300 frames.
/// </summary>
internal static class JellyBench
{
    public static int Run(string[] args)
    {
        var frames = args.Length > 1 && int.TryParse(args[1], out var n) ? n : 1200;
        var e = AppSetup.CreateTestEngine(seed: 1);
        e.Boot(18);
        for (var i = 0; i < 10; i++) e.RunFrame(1f / 60f, 1.0 / 60);
        var scene = e.Scene!;
        var jelly = scene.FindByPath("Slime")!.GetComponent<Jellyfier>()!;
        var input = scene.FindObjectOfType<Raycaster>()!;
        var cam = scene.MainCamera!;
        // Projects a point on the slime's local negative Z side, at its height, to find where the
        // ring of fingers is centred on screen.
        var centre = cam.WorldToScreenPoint(jelly.Transform.TransformPoint(new Vector3(0, 0, -SlimeShapes.Height)));
        var fingers = new Vector2[5];
        for (var f = 0; f < fingers.Length; f++)
        {
            var a = f * MathF.Tau / fingers.Length;
            // Spaces the fingers 72 degrees apart on a ring of 90 canvas units: finger 0 sits at
            // offset (90, 0), finger 1 near (28, 86).
            fingers[f] = new Vector2(centre.X, centre.Y) + 90f * e.Screen.CanvasScale * new Vector2(MathF.Cos(a), MathF.Sin(a));
            e.Input.PushTouch(f + 1, TouchPhase.Began, fingers[f]);
        }

        var whole = new double[frames];
        var springs = new double[frames];
        var presses = new double[frames];
        long bytes = 0;
        var hit = new RaycastHit[fingers.Length];
        for (var i = 0; i < 300 + frames; i++)
        {
            for (var f = 0; f < fingers.Length; f++)
                e.Input.PushTouch(f + 1, TouchPhase.Moved, fingers[f] + new Vector2(MathF.Sin(i * 0.05f + f), MathF.Cos(i * 0.04f + f)) * 20f);
            var before = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            e.RunFrame(1f / 60f, 1.0 / 60);
            var t1 = Stopwatch.GetTimestamp();
            var after = GC.GetAllocatedBytesForCurrentThread();
            // A finger that slides off would make the frame cheaper and the figures incomparable,
            // so the run ends with exit code 1.
            if (input.PressesThisFrame != fingers.Length) { Console.WriteLine($"frame {i}: {input.PressesThisFrame} presses, not {fingers.Length}"); return 1; }

            // The same work again on its own: the springs and the mesh, then five presses.
            var t2 = Stopwatch.GetTimestamp();
            // Works on the live jelly, not a copy, so the next frame starts from the state these
            // extra calls leave.
            jelly.UpdateVertices(1f / 60f);
            var t3 = Stopwatch.GetTimestamp();
            for (var f = 0; f < fingers.Length; f++)
            {
                // Casts from the undrifted finger positions; a ray that hits nothing skips its
                // press.
                if (!scene.Physics3D.Raycast(cam.ScreenPointToRay(fingers[f]), float.PositiveInfinity, out hit[f])) continue;
                jelly.ApplyPressureToPoint(hit[f].Point, input.pressure, input.targetElevation, input.followFactor, input.maxFollow, input.aoe, input.sum);
            }
            var t4 = Stopwatch.GetTimestamp();
            if (i < 300) continue;
            // Loop 300 fills slot 0, so the warm-up does the full work but leaves no figure.
            var k = i - 300;
            whole[k] = Ms(t1 - t0);
            springs[k] = Ms(t3 - t2);
            presses[k] = Ms(t4 - t3);
            bytes += after - before;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"jelly, five fingers, {frames} frames: frame median {Median(whole):F3} ms p99 {P99(whole):F3}; springs+mesh median {Median(springs):F3} p99 {P99(springs):F3}; " +
            $"five presses median {Median(presses):F3} p99 {P99(presses):F3}; jelly work median {Median(springs) + Median(presses):F3} ms; bytes/frame {(double)bytes / frames:F1}"));
        return 0;
    }

    static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
    /// <summary>
    /// Sorts a copy, leaving the samples in frame order; an even count takes the upper middle,
    /// index 600 of 1200.
    /// </summary>
    static double Median(double[] x) { var s = (double[])x.Clone(); Array.Sort(s); return s[s.Length / 2]; }
    /// <summary>
    /// Nearest rank: 1200 samples give rank 1188, index 1187.
    /// </summary>
    static double P99(double[] x) { var s = (double[])x.Clone(); Array.Sort(s); return s[Math.Clamp((int)Math.Ceiling(0.99 * s.Length) - 1, 0, s.Length - 1)]; }
}
