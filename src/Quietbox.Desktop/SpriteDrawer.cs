/*
 * Draws one sprite renderer per call as a quad in world space. Draw first drops what cannot show,
 * then places the corners from pivot, size and pose, projects three of them to learn the pixel
 * size, asks SpriteTextures for a texture near that size, and emits the quad through Rlgl.
 */
using System.Numerics;
using Raylib_cs;
using Quietbox.Platform;

namespace Quietbox.Desktop;

/// <summary>Sprite renderers as textured quads at their world pose, for one camera at a time.</summary>
internal sealed class SpriteDrawer
{
    readonly SpriteTextures textures;

    public SpriteDrawer(SpriteTextures textures) => this.textures = textures;

    public void Draw(SpriteRenderer sr, Camera camera, in Matrix4x4 viewProjection, int viewWidth, int viewHeight)
    {
        var sprite = sr.Sprite;
        if (sprite is null) return;
        if (sr.CullBackFace && DrawMath.SpriteFacesAway(sr.Transform.Rotation, camera.Transform.Forward)) return;
        var tint = sr.Color;
        if (tint.a <= 0f) return;
        var size = sr.DrawSize;
        // Negative sizes pass and mirror the quad; zero, NaN and infinite ones stop here.
        if (!(size.X != 0f && size.Y != 0f) || !float.IsFinite(size.X) || !float.IsFinite(size.Y)) return;
        var pivot = sprite.Pivot;
        var m = sr.Transform.LocalToWorld;
        // The pivot is a fraction of the size: 0.5 with width 2 spans x from -1 to 1.
        var x0 = -pivot.X * size.X; var x1 = (1f - pivot.X) * size.X;
        var y0 = -pivot.Y * size.Y; var y1 = (1f - pivot.Y) * size.Y;
        var bl = Vector3.Transform(new Vector3(x0, y0, 0f), m);
        var br = Vector3.Transform(new Vector3(x1, y0, 0f), m);
        var tl = Vector3.Transform(new Vector3(x0, y1, 0f), m);
        var tr = Vector3.Transform(new Vector3(x1, y1, 0f), m);

        // The texture is rasterised at the size the quad covers on screen.
        var pbl = CameraMatrices.ToPixels(viewProjection, bl, viewWidth, viewHeight, out var w0);
        var pbr = CameraMatrices.ToPixels(viewProjection, br, viewWidth, viewHeight, out var w1);
        var ptl = CameraMatrices.ToPixels(viewProjection, tl, viewWidth, viewHeight, out var w2);
        // A w of zero or less means a corner is not in front of the camera; one tested corner in
        // front is enough to go on.
        if (w0 <= 0f && w1 <= 0f && w2 <= 0f) return;
        var widthPx = Vector2.Distance(new Vector2(pbl.X, pbl.Y), new Vector2(pbr.X, pbr.Y));
        var heightPx = Vector2.Distance(new Vector2(pbl.X, pbl.Y), new Vector2(ptl.X, ptl.Y));
        if (!float.IsFinite(widthPx) || !float.IsFinite(heightPx)) return;
        // The cap limits texture resolution, not the quad: a 1080-pixel-high view asks for at most
        // 2160 a side. On false the sprite is skipped for this call.
        if (!textures.TryGet(sprite, Math.Min(widthPx, 2f * viewHeight), Math.Min(heightPx, 2f * viewHeight), out var tex)) return;

        float u0 = 0f, u1 = 1f, v0 = 1f, v1 = 0f; // texture rows run top-down
        // Flips swap texture coordinates only, so corner order and winding stay as they were.
        if (sr.FlipX) (u0, u1) = (u1, u0);
        if (sr.FlipY) (v0, v1) = (v1, v0);
        var c = Paint.Premultiplied(tint);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(bl.X, bl.Y, bl.Z);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(br.X, br.Y, br.Z);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(tr.X, tr.Y, tr.Z);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(tl.X, tl.Y, tl.Z);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
