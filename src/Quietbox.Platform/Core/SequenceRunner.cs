using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Quietbox.Platform;

/// <summary>
/// Runs the timed sequences of all components. A sequence takes its first step at once when it is
/// started, then resumes in the frame phase that its wait names. Sequences of hidden objects wait;
/// those of destroyed components end. The per-sequence records are pooled: a finished or stopped
/// one is put back at the end of the frame (or when its scene goes) and reused by a later start.
/// </summary>
public sealed class SequenceRunner
{
    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> MethodCache = new();

    readonly Engine engine;
    readonly List<SequenceState> sequences = new(64);
    readonly Stack<SequenceState> free = new(64);
    readonly Stack<DelayedCall> freeCalls = new();

    internal SequenceRunner(Engine engine) => this.engine = engine;

    public int Count => sequences.Count;

    /// <summary>Records made so far and not in use now, waiting for the next start.</summary>
    internal int Pooled => free.Count;

    internal Sequence Start(Component owner, IEnumerator routine, string? name)
    {
        var s = free.Count > 0 ? free.Pop() : new SequenceState();
        s.Begin(owner, routine, name);
        var handle = new Sequence(s);
        if (owner.IsDestroyed) { Recycle(s); return handle; }
        sequences.Add(s);
        // A sequence of a hidden object waits, its first step too, until the object is shown.
        if (owner.SceneObject.ActiveInHierarchy) Step(s);
        return handle;
    }

    /// <summary>Calls <paramref name="action"/> after a delay, on a pooled routine of the engine's own.</summary>
    internal Sequence StartDelayed(Component owner, Action action, float delay)
    {
        var call = freeCalls.Count > 0 ? freeCalls.Pop() : new DelayedCall();
        call.Set(action, delay);
        return Start(owner, call, action.Method.Name);
    }

    internal Sequence? StartByName(Component owner, string methodName)
    {
        var method = MethodCache.GetOrAdd((owner.GetType(), methodName), static key =>
            key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is { } m
            && typeof(IEnumerator).IsAssignableFrom(m.ReturnType) ? m : null);
        if (method is null)
        {
            engine.Log.Warn($"No timed sequence '{methodName}' on {owner}.");
            return null;
        }
        return Start(owner, (IEnumerator)method.Invoke(owner, null)!, methodName);
    }

    internal void Stop(Sequence handle)
    {
        // A handle kept after its sequence ended must not stop whatever reuses the record.
        if (handle.Live is { } s) Stop(s);
    }

    void Stop(SequenceState s)
    {
        s.IsRunning = false;
        if (s.Inner.Live is { } inner) Stop(inner);
    }

    internal void StopByName(Component owner, string name)
    {
        foreach (var s in sequences)
            if (s.IsRunning && s.Owner == owner && s.Name == name) Stop(s);
    }

    internal void StopAll(Component owner)
    {
        foreach (var s in sequences)
            if (s.IsRunning && s.Owner == owner) Stop(s);
    }

    internal void StopAllInScene()
    {
        // The persistent layer's sequences live on; every other record goes back to the pool.
        var persistent = engine.Scenes.PersistentIfAny;
        var kept = 0;
        for (var i = 0; i < sequences.Count; i++)
        {
            var s = sequences[i];
            if (persistent is not null && s.IsRunning && s.Owner?.SceneObject.Scene == persistent) sequences[kept++] = s;
            else Recycle(s);
        }
        sequences.RemoveRange(kept, sequences.Count - kept);
    }

    /// <summary>Resumes every sequence waiting for <paramref name="phase"/> whose wait is over.</summary>
    internal void Resume(WaitKind phase)
    {
        var frame = engine.Time.FrameCount;
        // Index loop: sequences started while resuming are appended and have already taken their first step.
        var count = sequences.Count;
        for (var i = 0; i < count; i++)
        {
            var s = sequences[i];
            if (!s.IsRunning) continue;
            var owner = s.Owner!;
            if (owner.IsDestroyed) { s.IsRunning = false; continue; }
            if (!owner.SceneObject.ActiveInHierarchy) continue;
            if (!Due(s, phase, frame)) continue;
            Step(s);
        }
    }

    bool Due(SequenceState s, WaitKind phase, int frame)
    {
        switch (s.Waiting)
        {
            case WaitKind.Sequence:
                if (s.Inner.IsRunning) return false;
                // The inner one finished: carry on in the next frame phase, like a one-frame wait.
                return phase == WaitKind.NextFrame;
            case WaitKind.Async:
                // Resumes in the first frame phase after the operation is done, with no extra frame.
                return phase == WaitKind.NextFrame && s.StepFrame < frame && s.Async is { IsDone: true };
            case WaitKind.ScaledSeconds:
                return phase == WaitKind.NextFrame && s.StepFrame < frame && engine.Time.TimeSinceStartPrecise >= s.WakeAt - 1e-6;
            case WaitKind.RealSeconds:
                return phase == WaitKind.NextFrame && s.StepFrame < frame && engine.Time.RealTimeSinceStart >= s.WakeAt - 1e-6;
            case WaitKind.NextFrame:
                return phase == WaitKind.NextFrame && s.StepFrame < frame;
            default:
                return s.Waiting == phase;
        }
    }

    void Step(SequenceState s)
    {
        // Started between frames (at boot, from a host), a one-frame wait ends in the coming frame.
        s.StepFrame = engine.Time.InFrame ? engine.Time.FrameCount : engine.Time.FrameCount - 1;
        bool more;
        try
        {
            more = s.Routine!.MoveNext();
        }
        catch (Exception ex)
        {
            engine.ReportException(s.Owner!, "timed sequence " + (s.Name ?? "(unnamed)"), ex);
            more = false;
        }
        if (!more || !s.IsRunning) { s.IsRunning = false; return; }
        switch (s.Routine!.Current)
        {
            case null:
                s.Waiting = WaitKind.NextFrame;
                break;
            case WaitInstruction w:
                s.Waiting = w.Kind;
                if (w.Kind == WaitKind.ScaledSeconds) s.WakeAt = engine.Time.TimeSinceStartPrecise + Math.Max(0f, w.Seconds);
                else if (w.Kind == WaitKind.RealSeconds) s.WakeAt = engine.Time.RealTimeSinceStart + Math.Max(0f, w.Seconds);
                break;
            case Sequence inner:
                s.Inner = inner;
                s.Waiting = WaitKind.Sequence;
                break;
            case IEnumerator nested:
                s.Inner = Start(s.Owner!, nested, null);
                s.Waiting = WaitKind.Sequence;
                break;
            case IAsyncWait async:
                s.Async = async;
                s.Waiting = WaitKind.Async;
                break;
            default:
                s.Waiting = WaitKind.NextFrame;
                break;
        }
    }

    void Recycle(SequenceState s)
    {
        if (s.Routine is DelayedCall call) { call.Set(null, 0f); freeCalls.Push(call); }
        s.Release();
        free.Push(s);
    }

    /// <summary>Waits, then calls; its wait is made once per delay (see <see cref="Wait.Seconds"/>).</summary>
    sealed class DelayedCall : IEnumerator
    {
        Action? action;
        WaitInstruction wait = Wait.NextFrame;
        int step;

        public void Set(Action? call, float delay)
        {
            action = call;
            wait = call is null ? Wait.NextFrame : Wait.Seconds(delay);
            step = 0;
        }

        public object Current => wait;

        public bool MoveNext()
        {
            if (step++ == 0) return true;
            if (step == 2) action?.Invoke();
            return false;
        }

        public void Reset() => step = 0;
    }

    /// <summary>Puts finished and stopped records back in the pool, keeping the order of the rest.</summary>
    internal void Compact()
    {
        var kept = 0;
        for (var i = 0; i < sequences.Count; i++)
        {
            var s = sequences[i];
            if (s.IsRunning) { sequences[kept++] = s; continue; }
            Recycle(s);
        }
        if (kept < sequences.Count) sequences.RemoveRange(kept, sequences.Count - kept);
    }
}

/// <summary>An operation a timed sequence can yield to wait until it is done (scene loads, SDK requests).</summary>
public interface IAsyncWait
{
    bool IsDone { get; }
}
