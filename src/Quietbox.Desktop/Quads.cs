using System.Numerics;
using Raylib_cs;

namespace Quietbox.Desktop;

/// <summary>Textured shapes the drawing library has no call for (the pie of a radial fill).</summary>
internal static class Quads
{
    static readonly float[] CornerAngles = { MathF.PI * 0.25f, MathF.PI * 0.75f, MathF.PI * 1.25f, MathF.PI * 1.75f };
    static readonly Vector2[] Corners = { new(1f, 0f), new(1f, 1f), new(0f, 1f), new(0f, 0f) };

    /// <summary>
    /// The part of a rectangle swept clockwise from 12 o'clock by <paramref name="amount"/> of a turn,
    /// textured from <paramref name="src"/>; rotation as the library's (degrees, clockwise on screen).
    /// </summary>
    public static void Radial(Texture2D tex, Rectangle src, Rectangle rect, Vector2 origin, float rotation, float amount, Color tint)
    {
        Span<Vector2> pts = stackalloc Vector2[6];
        var n = RadialOutline(amount, pts);
        if (n < 2) return;
        var rad = rotation * MathF.PI / 180f;
        var cos = MathF.Cos(rad); var sin = MathF.Sin(rad);
        var anchor = new Vector2(rect.X + origin.X, rect.Y + origin.Y);
        var tw = tex.Width > 0 ? tex.Width : 1; var th = tex.Height > 0 ? tex.Height : 1;
        // Quads with a repeated corner: the batcher drops the texture when the primitive kind changes.
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (var i = 0; i + 1 < n; i++)
        {
            Vertex(new Vector2(0.5f, 0.5f));
            Vertex(pts[i]);
            Vertex(pts[i + 1]);
            Vertex(pts[i + 1]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        void Vertex(Vector2 uv)
        {
            var lx = uv.X * rect.Width - origin.X; var ly = uv.Y * rect.Height - origin.Y;
            Rlgl.TexCoord2f((src.X + uv.X * src.Width) / tw, (src.Y + uv.Y * src.Height) / th);
            Rlgl.Vertex2f(anchor.X + lx * cos - ly * sin, anchor.Y + lx * sin + ly * cos);
        }
    }

    /// <summary>
    /// Boundary points (unit square, y down) of the swept region in order, from top-centre through
    /// the corners passed to the end of the sweep. Returns how many were written.
    /// </summary>
    internal static int RadialOutline(float amount, Span<Vector2> pts)
    {
        if (!(amount > 0f)) return 0;
        amount = Math.Min(amount, 1f);
        var end = amount * MathF.Tau;
        var n = 0;
        pts[n++] = new Vector2(0.5f, 0f);
        for (var k = 0; k < 4; k++) if (CornerAngles[k] < end) pts[n++] = Corners[k];
        var d = new Vector2(MathF.Sin(end), -MathF.Cos(end));
        var t = 0.5f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        pts[n++] = new Vector2(0.5f, 0.5f) + d * t;
        return n;
    }
}
