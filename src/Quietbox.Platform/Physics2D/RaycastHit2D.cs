using System.Numerics;

namespace Quietbox.Platform;

/// <summary>The nearest collider a 2D ray met: where, with which surface normal, and how far along.</summary>
public readonly record struct RaycastHit2D(Collider2D? Collider, Vector2 Point, Vector2 Normal, float Distance, float Fraction)
{
    public Rigidbody2D? Rigidbody => Collider?.AttachedBody;
    public SceneObject? SceneObject => Collider?.SceneObject;
}
