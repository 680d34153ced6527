namespace Quietbox.Platform;

/// <summary>What a timed sequence yields to say how long it waits.</summary>
public abstract class WaitInstruction
{
    internal abstract WaitKind Kind { get; }
    internal virtual float Seconds => 0f;
}

internal enum WaitKind { NextFrame, EndOfFrame, PhysicsStep, ScaledSeconds, RealSeconds, Sequence, Async }

/// <summary>
/// The five waits. Instructions are immutable, so a sequence may cache and reuse one
/// (e.g. a static readonly <c>Wait.Seconds(0.1f)</c>) to stay allocation-free.
/// Yielding null also waits one frame.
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

    /// <summary>Scaled seconds of game time: does not advance while the time scale is 0.</summary>
    public static WaitInstruction Seconds(float seconds) => new Timed(WaitKind.ScaledSeconds, seconds);

    /// <summary>Real seconds, independent of the time scale.</summary>
    public static WaitInstruction RealSeconds(float seconds) => new Timed(WaitKind.RealSeconds, seconds);
}
