using System.Collections.Concurrent;

namespace Quietbox.Platform;

/// <summary>What a timed sequence yields to say how long it waits.</summary>
public abstract class WaitInstruction
{
    internal abstract WaitKind Kind { get; }
    internal virtual float Seconds => 0f;
}

internal enum WaitKind { NextFrame, EndOfFrame, PhysicsStep, ScaledSeconds, RealSeconds, Sequence, Async }

/// <summary>
/// The five waits. Instructions are immutable and shared: a timed wait is made once per length and
/// handed out again for the same length, so <c>yield return Wait.Seconds(0.1f)</c> in a loop
/// allocates nothing after its first pass. Only the first <see cref="SharedLengths"/> lengths are
/// kept; a routine that waits for ever-new lengths (random ones) should cache its own waits or it
/// allocates one per call. Yielding null also waits one frame.
/// </summary>
public static class Wait
{
    sealed class Simple(WaitKind kind) : WaitInstruction { internal override WaitKind Kind => kind; }

    sealed class Timed(WaitKind kind, float seconds) : WaitInstruction
    {
        internal override WaitKind Kind => kind;
        internal override float Seconds => seconds;
    }

    public static readonly WaitInstruction NextFrame = new Simple(WaitKind.NextFrame);
    public static readonly WaitInstruction EndOfFrame = new Simple(WaitKind.EndOfFrame);
    public static readonly WaitInstruction PhysicsStep = new Simple(WaitKind.PhysicsStep);

    /// <summary>How many distinct lengths of each kind are kept for reuse.</summary>
    public const int SharedLengths = 512;

    // Hosts may run on several threads at once, hence the concurrent tables.
    static readonly ConcurrentDictionary<float, WaitInstruction> ScaledByLength = new();
    static readonly ConcurrentDictionary<float, WaitInstruction> RealByLength = new();

    /// <summary>Scaled seconds of game time: does not advance while the time scale is 0.</summary>
    public static WaitInstruction Seconds(float seconds) => Shared(ScaledByLength, WaitKind.ScaledSeconds, seconds);

    /// <summary>Real seconds, independent of the time scale.</summary>
    public static WaitInstruction RealSeconds(float seconds) => Shared(RealByLength, WaitKind.RealSeconds, seconds);

    static WaitInstruction Shared(ConcurrentDictionary<float, WaitInstruction> table, WaitKind kind, float seconds)
    {
        if (table.TryGetValue(seconds, out var w)) return w;
        w = new Timed(kind, seconds);
        return table.Count < SharedLengths ? table.GetOrAdd(seconds, w) : w;
    }
}
