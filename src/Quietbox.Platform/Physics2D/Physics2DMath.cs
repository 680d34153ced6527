using System.Numerics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Quietbox.Platform;

/// <summary>Conversions between the engine's vectors and degrees and the solver's own types and radians.</summary>
internal static class Physics2DMath
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static AVec ToA(Vector2 v) => new(v.X, v.Y);
    public static Vector2 ToN(AVec v) => new(v.X, v.Y);
    public static bool Finite(float v) => float.IsFinite(v);
    public static bool Finite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);
    public static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}

/// <summary>
/// Maps collider-local points into the frame of the body that carries the collider, through the
/// collider object's full world matrix (so child colliders, offsets and scale all land right),
/// and from scene units into solver units.
/// </summary>
internal readonly struct ShapeFrame
{
    readonly Matrix4x4 toWorld;
    readonly Vector2 bodyPos;
    readonly float cos, sin;
    readonly float worldScale;

    /// <param name="bodyPosition">Body origin in scene units.</param>
    /// <param name="worldScale">Scene units per solver unit.</param>
    public ShapeFrame(Transform collider, Vector2 bodyPosition, float bodyAngle, float worldScale)
    {
        toWorld = collider.LocalToWorld;
        bodyPos = bodyPosition;
        cos = MathF.Cos(bodyAngle);
        sin = MathF.Sin(bodyAngle);
        this.worldScale = worldScale;
        var s = collider.LossyScale;
        RadiusScale = MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)) / worldScale;
        Mirrored = s.X * s.Y < 0f;
    }

    /// <summary>
    /// Local length to solver length for radii: the larger of the x and y scale (circles stay
    /// round), over the world's scale.
    /// </summary>
    public float RadiusScale { get; }
    /// <summary>One axis is mirrored, which flips the winding of polygons.</summary>
    public bool Mirrored { get; }

    /// <summary>A collider-local point in the body's frame, solver units.</summary>
    public AVec Map(Vector2 local)
    {
        var w = Vector3.Transform(new Vector3(local, 0f), toWorld);
        var dx = w.X - bodyPos.X;
        var dy = w.Y - bodyPos.Y;
        return new AVec((cos * dx + sin * dy) / worldScale, (-sin * dx + cos * dy) / worldScale);
    }
}
