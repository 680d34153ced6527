using System.Collections;

namespace Quietbox.Platform;

/// <summary>
/// Handle of a timed sequence. The engine reuses its bookkeeping for later sequences, so starting
/// one allocates nothing on its side; the handle carries the generation it was made for, so a
/// handle kept after its sequence finished or was stopped still reads as not running and stops
/// nothing, even once the bookkeeping runs another sequence. The default handle is of no sequence.
/// </summary>
public readonly struct Sequence : IEquatable<Sequence>
{
    readonly SequenceState? state;
    readonly int generation;

    internal Sequence(SequenceState state)
    {
        this.state = state;
        generation = state.Generation;
        Owner = state.Owner!;
        Name = state.Name;
    }

    /// <summary>The component that started it (null only for the default handle).</summary>
    public Component Owner { get; }
    public string? Name { get; }
    public bool IsRunning => Live is { IsRunning: true };

    /// <summary>The bookkeeping while it still belongs to this sequence, else null.</summary>
    internal SequenceState? Live => state is not null && state.Generation == generation ? state : null;

    public bool Equals(Sequence other) => state == other.state && generation == other.generation;
    public override bool Equals(object? obj) => obj is Sequence other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(state, generation);
    public static bool operator ==(Sequence a, Sequence b) => a.Equals(b);
    public static bool operator !=(Sequence a, Sequence b) => !a.Equals(b);
}

/// <summary>Reads a possibly missing handle as code written against a nullable one expects.</summary>
public static class SequenceHandleExtensions
{
    extension(Sequence? sequence)
    {
        /// <summary>False for a missing handle.</summary>
        public bool IsRunning => sequence is { IsRunning: true };
    }
}

/// <summary>The engine's pooled record of one running sequence.</summary>
internal sealed class SequenceState
{
    public int Generation;
    public Component? Owner;
    public string? Name;
    public IEnumerator? Routine;
    public WaitKind Waiting;
    public double WakeAt;
    /// <summary>A sequence yielded by this one, waited on until it ends.</summary>
    public Sequence Inner;
    /// <summary>An operation this sequence waits on until it is done.</summary>
    public IAsyncWait? Async;
    public bool IsRunning;
    public int StepFrame;

    public void Begin(Component owner, IEnumerator routine, string? name)
    {
        Owner = owner;
        Routine = routine;
        Name = name;
        Waiting = WaitKind.NextFrame;
        WakeAt = 0;
        Inner = default;
        Async = null;
        IsRunning = true;
        StepFrame = -1;
    }

    /// <summary>Ends this use: handles made so far go stale, and nothing the sequence held is kept alive.</summary>
    public void Release()
    {
        Generation++;
        IsRunning = false;
        Owner = null;
        Routine = null;
        Name = null;
        Inner = default;
        Async = null;
    }
}
