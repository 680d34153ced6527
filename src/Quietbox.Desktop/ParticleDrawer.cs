/*
 * Draws a particle system as one run of textured quads in world space, relying on the caller to
 * have loaded the camera's matrices. Draw picks the texture first, from the system's sprite, then
 * its material's, then a generated dot, and builds four corners per particle from the camera's
 * right and up axes. The dot is made on first need and kept until Dispose.
 */
using System.Numerics;
using Raylib_cs;
using Quietbox.Platform;

namespace Quietbox.Desktop;

/// <summary>
/// Particle systems as camera-facing quads, one per live particle, turned by its rotation and tinted
/// by its colour; textured with the system's sprite or a soft round dot made once.
/// </summary>
internal sealed class ParticleDrawer : IDisposable
{
    /// <summary>
    /// Sprites are requested at this width whatever the particles' size on screen, so the request
    /// does not vary with distance or particle size.
    /// </summary>
    const int SpritePixels = 128;
    const int DotSize = 64;

    readonly SpriteTextures textures;
    Texture2D dot;

    public ParticleDrawer(SpriteTextures textures) => this.textures = textures;

    public void Draw(ParticleSystem ps, Camera camera)
    {
        var particles = ps.Particles;
        if (particles.Length == 0) return;
        var sprite = ps.Sprite ?? ps.Material?.Texture;
        Texture2D tex;
        var aspect = 1f;
        if (sprite is not null)
        {
            // Height over width: a 200×100 sprite gives 0.5 and is requested at 128×64. A sprite
            // without a positive size counts as square.
            aspect = sprite.Width > 0f && sprite.Height > 0f ? sprite.Height / sprite.Width : 1f;
            // Without a texture the system is skipped for this frame; the dot does not stand in
            // for a sprite.
            if (!textures.TryGet(sprite, SpritePixels, SpritePixels * aspect, out tex)) return;
        }
        else tex = Dot();
        var tint = ps.Material?.Color ?? Platform.Color.White;
        var toWorld = ps.ParticleToWorld;
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;

        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (var i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            var half = p.Size * 0.5f;
            // Skips zero, negative, NaN and infinite sizes, so no broken vertex enters the batch.
            if (!(half > 0f) || !float.IsFinite(half)) continue;
            var color = p.Color * tint;
            if (color.a <= 0f) continue;
            var c = Paint.Premultiplied(color);
            var centre = Vector3.Transform(p.Position, toWorld);
            DrawMath.BillboardAxes(right, up, p.Rotation, half, out var ax, out var ay);
            // Only the vertical axis is stretched, so Size sets the quad's width and the height
            // follows the picture.
            ay *= aspect;
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            var bl = centre - ax - ay; var br = centre + ax - ay; var tr = centre + ax + ay; var tl = centre - ax + ay;
            // V is 1 at the bottom corners because the pictures are stored top row first.
            Rlgl.TexCoord2f(0f, 1f); Rlgl.Vertex3f(bl.X, bl.Y, bl.Z);
            Rlgl.TexCoord2f(1f, 1f); Rlgl.Vertex3f(br.X, br.Y, br.Z);
            Rlgl.TexCoord2f(1f, 0f); Rlgl.Vertex3f(tr.X, tr.Y, tr.Z);
            Rlgl.TexCoord2f(0f, 0f); Rlgl.Vertex3f(tl.X, tl.Y, tl.Z);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    unsafe Texture2D Dot()
    {
        // Id 0 marks a dot not yet made.
        if (dot.Id != 0) return dot;
        var pixels = DotPixels(DotSize);
        fixed (byte* p = pixels)
        {
            var image = new Raylib_cs.Image { Data = p, Width = DotSize, Height = DotSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            dot = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(dot, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(dot, TextureWrap.Clamp);
        return dot;
    }

    /// <summary>A white disc, premultiplied, solid in the middle and fading smoothly to nothing at the rim.</summary>
    internal static byte[] DotPixels(int size)
    {
        var px = new byte[size * size * 4];
        var r = size * 0.5f;
        for (var j = 0; j < size; j++)
            for (var i = 0; i < size; i++)
            {
                var dx = (i + 0.5f - r) / r; var dy = (j + 0.5f - r) / r;
                var d = MathF.Sqrt(dx * dx + dy * dy);
                // Coverage is full up to d = 0.37 and zero from 0.97; the smoothstep below takes d
                // = 0.67 to about half.
                var x = Math.Clamp((0.97f - d) / 0.6f, 0f, 1f); // empty before the quad's edge
                var b = (byte)MathF.Round(x * x * (3f - 2f * x) * 255f);
                var o = (j * size + i) * 4;
                px[o] = px[o + 1] = px[o + 2] = px[o + 3] = b;
            }
        return px;
    }

    public void Dispose()
    {
        if (dot.Id != 0) Raylib.UnloadTexture(dot);
        // Clearing the handle stops a second Dispose from unloading the texture again.
        dot = default;
    }
}
