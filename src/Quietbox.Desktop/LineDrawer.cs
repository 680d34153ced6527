using System.Numerics;
using Raylib_cs;
using Quietbox.Platform;

namespace Quietbox.Desktop;

/// <summary>Line renderers as camera-facing triangle strips in world space.</summary>
internal sealed class LineDrawer
{
    readonly LineStrip strip = new();

    public void Draw(LineRenderer lr, in Facing facing)
    {
        var count = lr.PositionCount;
        if (count < 2) return;
        strip.Clear();
        var positions = lr.Positions;
        if (lr.UseWorldSpace)
            for (var i = 0; i < count; i++) strip.Add(positions[i]);
        else
        {
            var m = lr.Transform.LocalToWorld;
            for (var i = 0; i < count; i++) strip.Add(Vector3.Transform(positions[i], m));
        }
        var tint = lr.Material?.Color ?? Platform.Color.White;
        strip.Build(lr.StartWidth, lr.EndWidth, lr.StartColor * tint, lr.EndColor * tint, lr.Loop, lr.CornerVertices, lr.CapVertices, facing);
        var tris = strip.Triangles;
        if (tris.Length == 0) return;
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        for (var i = 0; i < tris.Length; i++)
        {
            var c = Paint.Premultiplied(tris[i].Color);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            var p = tris[i].Position;
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
