namespace Quietbox.Platform;

/// <summary>Degrees of freedom of a 2D body that the simulation must not change.</summary>
[Flags]
public enum RigidbodyConstraints2D
{
    None = 0,
    FreezePositionX = 1,
    FreezePositionY = 2,
    /// <summary>Pinned in place: the body may only turn (a spinner on its axle).</summary>
    FreezePosition = FreezePositionX | FreezePositionY,
    FreezeRotation = 4,
    FreezeAll = FreezePosition | FreezeRotation,
}
