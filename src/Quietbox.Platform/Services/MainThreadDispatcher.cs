namespace Quietbox.Platform;

/// <summary>
/// Delivers service callbacks and events on the engine's main thread, in the frame's tick phase,
/// never inside the call that caused them: SDK handlers load scenes and change objects, and a
/// handler subscribed right after a call must still see that call's outcome.
/// </summary>
public sealed class MainThreadDispatcher : IFrameTickable
{
    readonly struct Item(Action action, int dueFrame)
    {
        public readonly Action Action = action;
        public readonly int DueFrame = dueFrame;
    }

    readonly Engine engine;
    readonly List<Item> queue = new();
    readonly List<Item> running = new();

    public MainThreadDispatcher(Engine engine) => this.engine = engine;

    public int PendingCount => queue.Count;

    /// <summary>Runs <paramref name="action"/> at the next pump at least <paramref name="framesLater"/> frames from now (0 = this frame's pump).</summary>
    public void Post(Action action, int framesLater = 0) =>
        queue.Add(new Item(action, engine.Time.FrameCount + Math.Max(0, framesLater)));

    public void Tick(Engine e, float scaledDelta, float unscaledDelta) => Pump();

    /// <summary>Delivers what is due; anything posted while delivering waits for the next pump.</summary>
    public void Pump()
    {
        if (queue.Count == 0) return;
        var frame = engine.Time.FrameCount;
        running.Clear();
        var kept = 0;
        for (var i = 0; i < queue.Count; i++)
        {
            if (queue[i].DueFrame <= frame) running.Add(queue[i]);
            else queue[kept++] = queue[i];
        }
        if (running.Count == 0) return;
        queue.RemoveRange(kept, queue.Count - kept);
        for (var i = 0; i < running.Count; i++)
        {
            try { running[i].Action(); }
            catch (Exception ex)
            {
                engine.Log.Error("Exception in a service callback", ex);
                if (engine.Options.RethrowComponentExceptions) { running.Clear(); throw; }
            }
        }
        running.Clear();
    }
}
