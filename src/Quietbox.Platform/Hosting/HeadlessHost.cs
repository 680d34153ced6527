namespace Quietbox.Platform;

/// <summary>What a headless run does: how many frames, the step, the replay, the dumps.</summary>
public sealed class HeadlessOptions
{
    public int Frames { get; set; } = 600;
    public float Dt { get; set; } = 1f / 60f;
    public IReadOnlyList<ReplayEvent> Replay { get; set; } = Array.Empty<ReplayEvent>();
    /// <summary>(frame, file): the scene is dumped as JSON after that frame has run.</summary>
    public List<(int frame, string path)> Dumps { get; } = new();
    public FrameStats? Stats { get; set; }
    /// <summary>Dumps that could not be written (each one logged).</summary>
    public int FailedDumps { get; set; }
    /// <summary>Called after every frame with its index (0-based).</summary>
    public Action<Engine, int>? AfterFrame { get; set; }
}

/// <summary>
/// The host without window, sound device or GL: input comes from a replay, time advances by a
/// fixed step (real time too), so the same replay and seed give the same run.
/// </summary>
public static class HeadlessHost
{
    public static void Run(Engine engine, HeadlessOptions o)
    {
        var next = 0;
        var replay = o.Replay;
        for (var frame = 0; frame < o.Frames; frame++)
        {
            while (next < replay.Count && replay[next].Frame <= frame) Replay.Apply(engine, replay[next++]);
            o.Stats?.BeginFrame();
            engine.RunFrame(o.Dt, o.Dt);
            o.Stats?.EndFrame();
            foreach (var (f, path) in o.Dumps)
                if (f == frame && !SceneDump.TryWrite(engine, path)) o.FailedDumps++;
            o.AfterFrame?.Invoke(engine, frame);
        }
    }
}
