using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;

namespace Quietbox.Platform;

/// <summary>A rectangular 2D collider; <see cref="EdgeRadius"/> rounds it and grows it by that much on every side.</summary>
public sealed class BoxCollider2D : Collider2D
{
    Vector2 size = Vector2.One;
    float edgeRadius;

    public Vector2 Size
    {
        get => size;
        set
        {
            if (!CheckFinite(value, 2, "size")) return;
            size = Vector2.Abs(value);
            Rebuild();
        }
    }

    public float EdgeRadius
    {
        get => edgeRadius;
        set
        {
            if (!CheckFinite(value, 4, "edge radius")) return;
            edgeRadius = MathF.Max(0f, value);
            Rebuild();
        }
    }

    internal override void BuildShapes(in ShapeFrame frame, List<Shape> into)
    {
        var h = size * 0.5f;
        var o = Offset;
        var v = new Vertices(4)
        {
            frame.Map(o + new Vector2(-h.X, -h.Y)),
            frame.Map(o + new Vector2(h.X, -h.Y)),
            frame.Map(o + new Vector2(h.X, h.Y)),
            frame.Map(o + new Vector2(-h.X, h.Y)),
        };
        // The solver keeps a thin skin round every polygon; an edge radius replaces it.
        var skin = edgeRadius > 0f ? edgeRadius * frame.RadiusScale : nkast.Aether.Physics2D.Settings.PolygonRadius;
        AddConvex(v, skin, into);
    }
}
