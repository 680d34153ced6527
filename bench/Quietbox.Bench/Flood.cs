using System.Globalization;
using Quietbox;

namespace Quietbox.Bench;

/// <summary>
/// "flood": five press-release pairs every frame on the light switch, for 2,000 and for 20,000
/// frames; the time per frame must not grow with the length of the flood.
/// </summary>
public static class Flood
{
    public static int Run()
    {
        foreach (var frames in new[] { 2_000, 20_000 })
        {
            var e = AppSetup.CreateTestEngine(seed: 1);
            e.Boot(5);
            var at = e.Screen.FromReferenceTopLeft(540, 960);
            var clock = System.Diagnostics.Stopwatch.StartNew();
            var before = GC.GetAllocatedBytesForCurrentThread();
            var most = 0;
            for (var f = 0; f < frames; f++)
            {
                for (var i = 0; i < 5; i++) { e.Input.PushMouseDown(at); e.Input.PushMouseUp(at); }
                e.RunFrame(1f / 60f, 1.0 / 60);
                most = Math.Max(most, e.Input.Backlog);
            }
            var secs = clock.Elapsed.TotalSeconds;
            var alloc = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"flood frames={frames} seconds={secs:0.000} ms_per_frame={secs * 1000 / frames:0.000} most_waiting={most} dropped={e.Input.DroppedEvents} alloc_bytes_per_frame={alloc:0.0}"));
        }
        return 0;
    }
}
