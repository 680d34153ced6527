using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.ConvexHull;
using nkast.Aether.Physics2D.Common.Decomposition;
using Vector2 = System.Numerics.Vector2;

namespace Quietbox.Platform;

/// <summary>
/// A 2D collider from an outline of local points (either winding). A concave outline is split
/// into convex pieces; one that cannot be split (it crosses itself) falls back to its convex
/// hull, with a warning.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    Vector2[] points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    /// <summary>The outline (a copy is kept, so later edits of the array need another assignment).</summary>
    public Vector2[] Points
    {
        get => points;
        set
        {
            if (value is null || value.Length < 3) { Warn(2, "outline (it needs at least 3 points)"); return; }
            foreach (var p in value) if (!CheckFinite(p, 2, "outline point")) return;
            points = (Vector2[])value.Clone();
            Rebuild();
        }
    }

    internal override void BuildShapes(in ShapeFrame frame, List<Shape> into)
    {
        var v = new Vertices(points.Length);
        foreach (var p in points) v.Add(frame.Map(p + Offset));
        if (v.IsSimple() && MathF.Abs(v.GetSignedArea()) < 1e-10f)
        {
            Log.Warn($"PolygonCollider2D on '{SceneObject.Path}': the outline has no area; it has no collision.");
            return;
        }
        if (!v.IsCounterClockWise()) v.Reverse();
        if (v.IsConvex())
        {
            AddConvex(v, nkast.Aether.Physics2D.Settings.PolygonRadius, into);
            return;
        }
        if (v.IsSimple())
        {
            List<Vertices>? parts = null;
            try { parts = Triangulate.ConvexPartition(v, TriangulationAlgorithm.Bayazit, true, 0.001f, false); }
            catch (Exception) { parts = null; }
            if (parts is { Count: > 0 })
            {
                foreach (var part in parts) AddConvex(part, nkast.Aether.Physics2D.Settings.PolygonRadius, into);
                if (into.Count > 0) return;
            }
        }
        Log.Warn($"PolygonCollider2D on '{SceneObject.Path}': the outline crosses itself or could not be split; using its convex hull.");
        into.Clear();
        AddConvex(GiftWrap.GetConvexHull(v), nkast.Aether.Physics2D.Settings.PolygonRadius, into);
    }
}
