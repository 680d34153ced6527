using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Quietbox.Platform;

/// <summary>
/// Runs the timed sequences of all components. A sequence takes its first step at once when it is
/// started, then resumes in the frame phase that its wait names. Sequences of hidden objects wait;
/// those of destroyed components end.
/// </summary>
public sealed class SequenceRunner
{
    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> MethodCache = new();
    static readonly Predicate<Sequence> IsFinished = s => !s.IsRunning;

    readonly Engine engine;
    readonly List<Sequence> sequences = new();

    internal SequenceRunner(Engine engine) => this.engine = engine;

    public int Count => sequences.Count;
    internal List<Sequence> All => sequences;

    internal Sequence Start(Component owner, IEnumerator routine, string? name)
    {
        var s = new Sequence(owner, routine, name);
        if (owner.IsDestroyed) { s.IsRunning = false; return s; }
        sequences.Add(s);
        // A sequence of a hidden object waits, its first step too, until the object is shown.
        if (owner.SceneObject.ActiveInHierarchy) Step(s);
        else { s.Waiting = WaitKind.NextFrame; s.StepFrame = -1; }
        return s;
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

    internal void Stop(Sequence s)
    {
        s.IsRunning = false;
        if (s.Inner is { } inner) Stop(inner);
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
        var persistent = engine.Scenes.PersistentIfAny;
        foreach (var s in sequences)
            if (persistent is null || s.Owner.SceneObject.Scene != persistent) s.IsRunning = false;
        sequences.RemoveAll(static s => !s.IsRunning);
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
            if (s.Owner.IsDestroyed) { s.IsRunning = false; continue; }
            if (!s.Owner.SceneObject.ActiveInHierarchy) continue;
            if (!Due(s, phase, frame)) continue;
            Step(s);
        }
    }

    bool Due(Sequence s, WaitKind phase, int frame)
    {
        switch (s.Waiting)
        {
            case WaitKind.Sequence:
                if (s.Inner is { IsRunning: true }) return false;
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

    void Step(Sequence s)
    {
        // Started between frames (at boot, from a host), a one-frame wait ends in the coming frame.
        s.StepFrame = engine.Time.InFrame ? engine.Time.FrameCount : engine.Time.FrameCount - 1;
        bool more;
        try
        {
            more = s.Routine.MoveNext();
        }
        catch (Exception ex)
        {
            engine.ReportException(s.Owner, "timed sequence " + (s.Name ?? "(unnamed)"), ex);
            more = false;
        }
        if (!more || !s.IsRunning) { s.IsRunning = false; return; }
        switch (s.Routine.Current)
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
                s.Inner = Start(s.Owner, nested, null);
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

    internal void Compact() => sequences.RemoveAll(IsFinished);
}

/// <summary>An operation a timed sequence can yield to wait until it is done (scene loads, SDK requests).</summary>
public interface IAsyncWait
{
    bool IsDone { get; }
}
