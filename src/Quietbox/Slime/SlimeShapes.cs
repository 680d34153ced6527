using System.Numerics;
using Quietbox.Platform;

namespace Quietbox.Slime;

/// <summary>The playground's meshes: the slime's dome (a seamless sphere pressed flat underneath) and the table's props.</summary>
public static class SlimeShapes
{
    /// <summary>The slime's radius on the table and its height, in world units.</summary>
    public const float Radius = 2.6f, Height = 1.5f;

    /// <summary>
    /// A soft dome from the seamless sphere: round on top (toward the camera, local −z), nearly
    /// flat where it sits (local z 0 to a little behind). Every vertex keeps its neighbours, so
    /// dents never show a seam; UVs are a projection from above, so the visible top has no seam
    /// or pinch either.
    /// </summary>
    public static Mesh Dome()
    {
        var m = Mesh.IcoSphere(1f, 4);
        var v = (Vector3[])m.Vertices.Clone();
        var uv = new Vector2[v.Length];
        for (var i = 0; i < v.Length; i++)
        {
            var d = v[i];
            // The body bulges a little wider just above the table, as a heavy jelly does.
            var spread = 1f + 0.06f * MathF.Max(0f, 1f - MathF.Abs(d.Z + 0.15f) * 2f);
            // A few soft lumps around the rim, so it reads as a blob of goo rather than a ball.
            var a = MathF.Atan2(d.Y, d.X);
            spread *= 1f + 0.022f * MathF.Sin(3f * a + 0.7f) + 0.014f * MathF.Sin(5f * a + 2.1f) + 0.012f * MathF.Sin(2f * a);
            var z = d.Z < 0f ? d.Z * Height : d.Z * 0.15f * Height;
            v[i] = new Vector3(d.X * Radius * spread, d.Y * Radius * spread, z);
            uv[i] = new Vector2(0.5f + d.X * 0.5f, 0.5f + d.Y * 0.5f);
        }
        m.Vertices = v;
        m.UVs = uv;
        m.Name = "SlimeDome";
        m.RecalculateNormals();
        m.RecalculateBounds();
        return m;
    }

    /// <summary>The sphere collider that matches the dome's top: it passes through the rim and the crown.</summary>
    public static (Vector3 Center, float Radius) DomeCollider()
    {
        var c = (Radius * Radius - Height * Height) / (2f * Height);
        return (new Vector3(0f, 0f, c), c + Height);
    }
}
