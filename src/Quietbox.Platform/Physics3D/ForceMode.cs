namespace Quietbox.Platform;

/// <summary>How <see cref="Rigidbody.AddForce"/> and <see cref="Rigidbody.AddTorque"/> read their argument.</summary>
public enum ForceMode
{
    /// <summary>Newtons (or newton-metres), spread over the next physics step; call every step to push steadily.</summary>
    Force,
    /// <summary>An instant change of momentum (mass-dependent).</summary>
    Impulse,
    /// <summary>An instant change of velocity, ignoring mass (degrees per second for torque).</summary>
    VelocityChange,
}
