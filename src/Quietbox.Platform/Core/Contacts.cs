using System.Numerics;

namespace Quietbox.Platform;

/// <summary>A 2D contact as reported to the components of both objects involved.</summary>
public readonly record struct Contact2D(SceneObject Other, Component? ThisCollider, Component? OtherCollider, Vector2 Point, Vector2 Normal, Vector2 RelativeVelocity);

/// <summary>A 3D contact as reported to the components of both objects involved.</summary>
public readonly record struct Contact3D(SceneObject Other, Component? ThisCollider, Component? OtherCollider, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity);
