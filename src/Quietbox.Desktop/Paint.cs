using System.Numerics;
using Raylib_cs;
using PColor = Quietbox.Platform.Color;
using RColor = Raylib_cs.Color;

namespace Quietbox.Desktop;

/// <summary>
/// 2D drawing helpers in view pixels (origin top-left, y down). Everything in the view is drawn with
/// premultiplied-alpha blending: rasterised art comes premultiplied, so colours are premultiplied too.
/// </summary>
internal sealed class Paint : IDisposable
{
    readonly Dictionary<int, Texture2D> corners = new();

    public static RColor Premultiplied(PColor c)
    {
        var a = Clamp01(c.a);
        return new RColor(ToByte(Clamp01(c.r) * a), ToByte(Clamp01(c.g) * a), ToByte(Clamp01(c.b) * a), ToByte(a));
    }

    public static RColor Opaque(PColor c) => new(ToByte(Clamp01(c.r)), ToByte(Clamp01(c.g)), ToByte(Clamp01(c.b)), (byte)255);

    static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
    static byte ToByte(float v) => (byte)MathF.Round(v * 255f);

    public static Texture2D White => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    /// <summary>
    /// A filled rectangle with rounded corners, rotated about <paramref name="origin"/> (pixels from its
    /// top-left). Corners come from a small anti-aliased nine-patch, so edges stay smooth without MSAA.
    /// </summary>
    public void FillRect(float x, float y, float w, float h, float radius, RColor color, Vector2 origin = default, float rotation = 0f)
    {
        if (!(w > 0f) || !(h > 0f) || color.A == 0) return;
        var r = (int)MathF.Round(Math.Clamp(float.IsFinite(radius) ? radius : 0f, 0f, Math.Min(w, h) * 0.5f));
        if (r < 1)
        {
            Raylib.DrawRectanglePro(new Rectangle(x + origin.X, y + origin.Y, w, h), origin, rotation, color);
            return;
        }
        var tex = Corner(r);
        var info = new NPatchInfo { Source = new Rectangle(0, 0, tex.Width, tex.Height), Left = r, Top = r, Right = r, Bottom = r, Layout = NPatchLayout.NinePatch };
        Raylib.DrawTextureNPatch(tex, info, new Rectangle(x + origin.X, y + origin.Y, w, h), origin, rotation, color);
    }

    Texture2D Corner(int radius)
    {
        radius = Math.Min(radius, 1024);
        if (corners.TryGetValue(radius, out var t)) return t;
        var pixels = CornerPixels(radius);
        var size = 2 * radius + 1;
        unsafe
        {
            fixed (byte* p = pixels)
            {
                var image = new Raylib_cs.Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                t = Raylib.LoadTextureFromImage(image);
            }
        }
        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(t, TextureWrap.Clamp);
        corners[radius] = t;
        return t;
    }

    /// <summary>A (2r+1)² white rounded square, premultiplied, coverage from the distance to the inner square.</summary>
    internal static byte[] CornerPixels(int radius)
    {
        var size = 2 * radius + 1;
        var px = new byte[size * size * 4];
        for (var j = 0; j < size; j++)
            for (var i = 0; i < size; i++)
            {
                var cx = i + 0.5f; var cy = j + 0.5f;
                var dx = MathF.Max(0f, MathF.Max(radius - cx, cx - (radius + 1)));
                var dy = MathF.Max(0f, MathF.Max(radius - cy, cy - (radius + 1)));
                var d = MathF.Sqrt(dx * dx + dy * dy);
                var cover = Math.Clamp(radius - d + 0.5f, 0f, 1f);
                var b = (byte)MathF.Round(cover * 255f);
                var o = (j * size + i) * 4;
                px[o] = px[o + 1] = px[o + 2] = px[o + 3] = b;
            }
        return px;
    }

    public void Dispose()
    {
        foreach (var t in corners.Values) Raylib.UnloadTexture(t);
        corners.Clear();
    }
}
