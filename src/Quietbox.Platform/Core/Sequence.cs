using System.Collections;

namespace Quietbox.Platform;

/// <summary>Handle of a running timed sequence.</summary>
public sealed class Sequence
{
    internal Sequence(Component owner, IEnumerator routine, string? name)
    {
        Owner = owner;
        Routine = routine;
        Name = name;
    }

    public Component Owner { get; }
    public string? Name { get; }
    internal IEnumerator Routine { get; }
    internal WaitKind Waiting { get; set; } = WaitKind.NextFrame;
    internal double WakeAt { get; set; }
    /// <summary>A sequence yielded by this one, waited on until it ends.</summary>
    internal Sequence? Inner { get; set; }
    /// <summary>An operation this sequence waits on until it is done.</summary>
    internal IAsyncWait? Async { get; set; }
    public bool IsRunning { get; internal set; } = true;
    internal int StepFrame { get; set; } = -1;
}
