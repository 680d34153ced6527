namespace Quietbox.Platform;

/// <summary>How a rotation tween gets from its start to its target.</summary>
public enum RotateMode
{
    /// <summary>The shortest arc between the two orientations (never more than 180°).</summary>
    Shortest,
    /// <summary>Each Euler angle runs straight from its current reading (0..360) to the target's, so 0 → 360 is a full turn.</summary>
    Literal,
    /// <summary>The target is added to the current Euler angles and run straight, for spins of any size.</summary>
    Add,
}
