using System.Numerics;

namespace Quietbox.Platform;

/// <summary>Draws a sprite at its object's pose in the world (2D and 3D cameras alike).</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    /// <summary>Higher draws later (on top); ties keep hierarchy order.</summary>
    public int SortingOrder { get; set; }
    /// <summary>World size to draw at instead of the sprite's own size.</summary>
    public Vector2? Size { get; set; }
    /// <summary>Draw nothing while the sprite's front (its −z side) faces away from the camera.</summary>
    public bool CullBackFace { get; set; }

    public Vector2 DrawSize => Size ?? Sprite?.WorldSize ?? Vector2.Zero;

    /// <summary>World-space axis-aligned bounds of the drawn sprite.</summary>
    public (Vector3 center, Vector3 size) Bounds
    {
        get
        {
            var s = DrawSize;
            var pivot = Sprite?.Pivot ?? new Vector2(0.5f, 0.5f);
            var m = Transform.LocalToWorld;
            Span<Vector3> corners = stackalloc Vector3[4];
            corners[0] = new Vector3(-pivot.X * s.X, -pivot.Y * s.Y, 0);
            corners[1] = new Vector3((1 - pivot.X) * s.X, -pivot.Y * s.Y, 0);
            corners[2] = new Vector3(-pivot.X * s.X, (1 - pivot.Y) * s.Y, 0);
            corners[3] = new Vector3((1 - pivot.X) * s.X, (1 - pivot.Y) * s.Y, 0);
            var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
            foreach (var c in corners)
            {
                var w = Vector3.Transform(c, m);
                min = Vector3.Min(min, w); max = Vector3.Max(max, w);
            }
            return ((min + max) / 2f, max - min);
        }
    }
}
