namespace Quietbox.Platform;

/// <summary>How a force or torque given to a 2D body is applied.</summary>
public enum ForceMode2D
{
    /// <summary>A continuous push (N, or N·m for torque) that acts over the next physics step only.</summary>
    Force,
    /// <summary>An instant change of momentum (N·s, or N·m·s for torque), applied at once.</summary>
    Impulse,
}
