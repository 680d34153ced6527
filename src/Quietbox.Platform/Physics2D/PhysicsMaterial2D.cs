namespace Quietbox.Platform;

/// <summary>
/// Surface of a 2D collider. Colliders sharing one material pick up changes to it at the next
/// physics step; assigning a material to a collider applies it at once.
/// </summary>
public sealed class PhysicsMaterial2D
{
    public const float DefaultFriction = 0.4f;
    public const float DefaultBounciness = 0f;

    float friction = DefaultFriction;
    float bounciness = DefaultBounciness;

    public PhysicsMaterial2D() { }
    public PhysicsMaterial2D(float friction, float bounciness)
    {
        Friction = friction;
        Bounciness = bounciness;
    }

    public string Name { get; set; } = "Material";

    /// <summary>Coulomb friction, 0 or more (mixed as the geometric mean of both surfaces).</summary>
    public float Friction
    {
        get => friction;
        set { if (float.IsFinite(value)) { friction = MathF.Max(0f, value); Version++; } }
    }

    /// <summary>0 = no bounce, 1 = perfectly elastic (the larger of both surfaces wins).</summary>
    public float Bounciness
    {
        get => bounciness;
        set { if (float.IsFinite(value)) { bounciness = Math.Clamp(value, 0f, 1f); Version++; } }
    }

    /// <summary>Bumped on every change so colliders can tell their fixtures are stale.</summary>
    internal int Version { get; private set; }
}
