namespace Quietbox.Platform;

/// <summary>When an <see cref="AnimatorTransition"/> fires.</summary>
public enum AnimatorCondition
{
    /// <summary>The trigger parameter is set; firing consumes it.</summary>
    Trigger,
    IsTrue,
    IsFalse,
    /// <summary>The integer parameter equals the threshold.</summary>
    Equals,
    NotEquals,
    Greater,
    Less,
    /// <summary>The state played to its end (no parameter; never for looping states).</summary>
    StateEnded,
}
