using System.Numerics;
using Raylib_cs;
using Quietbox.Platform;

namespace Quietbox.Desktop;

/// <summary>
/// Line renderers as camera-facing triangles in world space, with the material's texture laid along
/// them when it has one.
/// </summary>
internal sealed class LineDrawer
{
    const float TexturePixels = 256f;

    readonly LineStrip strip = new();
    readonly SpriteTextures? textures;

    public LineDrawer(SpriteTextures? textures = null) => this.textures = textures;

    public void Draw(LineRenderer lr, in Facing facing)
    {
        var count = lr.PositionCount;
        if (count < 1) return;
        var texture = Paint.White;
        var tileLength = 0f;
        var textured = false;
        if (lr.Material?.Texture is { } sprite && textures is not null)
        {
            var aspect = sprite.Width > 0f && sprite.Height > 0f ? sprite.Height / sprite.Width : 1f;
            // Until its picture is ready the line is left out, rather than flashing untextured.
            if (!textures.TryGet(sprite, TexturePixels, TexturePixels * aspect, out texture)) return;
            textured = true;
            if (lr.TextureMode == LineTextureMode.Tile) tileLength = 0.5f * (lr.StartWidth + lr.EndWidth) / aspect;
        }
        strip.Clear();
        var positions = lr.Positions;
        if (lr.UseWorldSpace)
            for (var i = 0; i < count; i++) strip.Add(positions[i]);
        else
        {
            var m = lr.Transform.LocalToWorld;
            for (var i = 0; i < count; i++) strip.Add(Vector3.Transform(positions[i], m));
        }
        strip.Build(new StripStyle
        {
            StartWidth = lr.StartWidth, EndWidth = lr.EndWidth,
            StartColor = lr.StartColor, EndColor = lr.EndColor, Gradient = lr.Gradient,
            Tint = lr.Material?.Color ?? Platform.Color.White,
            Loop = lr.Loop, CornerVertices = lr.CornerVertices, CapVertices = lr.CapVertices,
            TileLength = tileLength,
        }, facing);
        var tris = strip.Triangles;
        if (tris.Length == 0) return;
        var repeat = textured && tileLength > 0f;
        if (repeat) Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
        // The batch keeps a mode and a texture per draw: setting the texture first opens a new draw,
        // Begin gives it our mode but resets its texture, so the texture is set again (into the same,
        // still empty draw).
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(texture.Id);
        for (var i = 0; i < tris.Length; i++)
        {
            var c = Paint.Premultiplied(tris[i].Color);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            var uv = tris[i].Uv;
            Rlgl.TexCoord2f(uv.X, uv.Y);
            var p = tris[i].Position;
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
        Rlgl.End();
        if (repeat)
        {
            // The wrap mode is the texture's own state, read when the batch is drawn: draw now, then
            // give the texture back its clamped edges for sprites that share it.
            Rlgl.DrawRenderBatchActive();
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        }
        Rlgl.SetTexture(0);
    }
}
