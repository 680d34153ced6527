using nkast.Aether.Physics2D.Collision.Shapes;
using Vector2 = System.Numerics.Vector2;

namespace Quietbox.Platform;

/// <summary>A round 2D collider; the radius scales with the larger of the object's x and y scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            if (!CheckFinite(value, 2, "radius")) return;
            radius = MathF.Abs(value);
            Rebuild();
        }
    }

    internal override void BuildShapes(in ShapeFrame frame, List<Shape> into)
    {
        var r = radius * frame.RadiusScale;
        if (r <= 1e-7f) return;
        into.Add(new CircleShape(r, 1f) { Position = frame.Map(Offset) });
    }
}
