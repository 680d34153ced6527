/*
 * Turns overlay drawing calls from reference units into view pixels and passes them to the shared
 * paint, texture and text helpers. SetView stores one scale per axis, which the drawing methods
 * then apply, so it has to run before drawing whenever the view size changes. ViewShake is only
 * stored here and does not move what these methods draw.
 */
using System.Numerics;
using Raylib_cs;
using Quietbox.Platform;
using PColor = Quietbox.Platform.Color;

namespace Quietbox.Desktop;

/// <summary>
/// Draws screen overlays into the view. Coordinates are reference units (1080×1920, origin
/// top-left, y down); rotations are degrees clockwise on screen, about the rectangle's centre.
/// </summary>
public sealed class OverlayPainter : IOverlayPainter
{
    readonly SpriteTextures textures;
    readonly Paint paint;
    readonly TextPainter text;
    float sx = 0.5f, sy = 0.5f;

    internal OverlayPainter(SpriteTextures textures, Paint paint, TextPainter text)
    {
        this.textures = textures;
        this.paint = paint;
        this.text = text;
    }

    /// <summary>Offset of the whole view in reference units; it stays until set again (zero when still).</summary>
    public Vector2 ViewShake
    {
        // One non-finite component resets the whole offset to zero, so a reader gets two finite
        // numbers.
        get => shake;
        set => shake = float.IsFinite(value.X) && float.IsFinite(value.Y) ? value : Vector2.Zero;
    }
    Vector2 shake;

    internal void SetView(int width, int height)
    {
        sx = width / ScreenInfo.ReferenceWidth;
        sy = height / ScreenInfo.ReferenceHeight;
    }

    public void FillRect(Vector2 min, Vector2 size, PColor color, float cornerRadius = 0f)
    {
        // The radius scales by sx alone, which keeps corners round when the two axes scale
        // differently.
        paint.FillRect(min.X * sx, min.Y * sy, size.X * sx, size.Y * sy, cornerRadius * sx, Paint.Premultiplied(color));
    }

    public void DrawSprite(Sprite sprite, Vector2 min, Vector2 size, PColor tint, float rotationDegrees = 0f)
    {
        if (sprite is null || tint.a <= 0f) return;
        var w = size.X * sx; var h = size.Y * sy;
        // The negated comparisons also reject NaN, which a plain w <= 0 test would let through.
        if (!(w > 0f) || !(h > 0f) || !float.IsFinite(min.X) || !float.IsFinite(min.Y)) return;
        if (!textures.TryGet(sprite, w, h, out var tex)) return;
        var rotation = float.IsFinite(rotationDegrees) ? rotationDegrees : 0f;
        var half = new Vector2(w * 0.5f, h * 0.5f);
        // Raylib puts the origin point at the destination's x and y, so half is added there to
        // cancel it. With min.X 100, width 200 and sx 0.5, x is 50 + 50 and the left edge lands
        // back on 50.
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height),
            new Rectangle(min.X * sx + half.X, min.Y * sy + half.Y, w, h), half, rotation, Paint.Premultiplied(tint));
    }

    public void DrawText(string text, Vector2 min, Vector2 size, float fontSize, PColor color, TextAlign align = TextAlign.Center, bool bold = false)
    {
        this.text.Draw(text, min.X * sx, min.Y * sy, size.X * sx, size.Y * sy, fontSize * sx, color, align, bold, wrap: true, lineSpacing: 1.15f);
    }
}
