using System.Numerics;
using Raylib_cs;
using Quietbox.Platform;

namespace Quietbox.Desktop;

/// <summary>
/// One loaded typeface: the glyph atlas (premultiplied, mipmapped so small text stays smooth) and
/// per-glyph metrics copied into managed arrays, so layout and drawing need no lookups in native code.
/// </summary>
internal sealed unsafe class FontFace : IGlyphMetrics, IDisposable
{
    public const int LoadSize = 96;

    // ASCII, Latin-1 and the punctuation our texts use.
    static readonly int[] Codepoints = BuildCodepoints();

    readonly Font font;
    readonly bool owned;
    readonly int[] glyphOf = new int[0x2200];
    readonly Rectangle[] recs;
    readonly float[] advance;
    readonly Vector2[] offset;
    readonly int fallbackGlyph;
    Texture2D texture;

    FontFace(Font font, bool owned, Texture2D? premultiplied = null)
    {
        this.font = font;
        this.owned = owned;
        var n = Math.Max(0, font.GlyphCount);
        recs = new Rectangle[n];
        advance = new float[n];
        offset = new Vector2[n];
        Array.Fill(glyphOf, -1);
        for (var i = 0; i < n; i++)
        {
            var g = font.Glyphs[i];
            recs[i] = font.Recs[i];
            advance[i] = g.AdvanceX != 0 ? g.AdvanceX : recs[i].Width;
            offset[i] = new Vector2(g.OffsetX, g.OffsetY);
            if ((uint)g.Value < (uint)glyphOf.Length) glyphOf[g.Value] = i;
        }
        fallbackGlyph = glyphOf['?'] >= 0 ? glyphOf['?'] : 0;
        texture = premultiplied ?? Premultiplied(font.Texture);
    }

    /// <summary>A typeface's glyphs and atlas made on the CPU, ready to upload (any thread).</summary>
    internal sealed class Prepared
    {
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public int Count;
        public Raylib_cs.Image Atlas;
    }

    const int Padding = 4;

    /// <summary>Rasterises a TTF/OTF file's glyphs into a premultiplied atlas without the GPU, so it
    /// can run while the window opens; null if the file gives no glyphs.</summary>
    public static Prepared? Prepare(string path)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
        fixed (byte* b = bytes)
        fixed (int* cps = Codepoints)
        {
            var glyphs = Raylib.LoadFontData(b, bytes.Length, LoadSize, cps, Codepoints.Length, FontType.Default);
            if (glyphs == null) return null;
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, Codepoints.Length, LoadSize, Padding, 0);
            if (atlas.Data == null || recs == null) { Raylib.UnloadFontData(glyphs, Codepoints.Length); return null; }
            // Everything is drawn with premultiplied blending; the atlas is white with coverage in alpha.
            Raylib.ImageFormat(ref atlas, PixelFormat.UncompressedR8G8B8A8);
            Raylib.ImageAlphaPremultiply(ref atlas);
            return new Prepared { Glyphs = glyphs, Recs = recs, Count = Codepoints.Length, Atlas = atlas };
        }
    }

    /// <summary>Uploads a prepared typeface (main thread, with the window open).</summary>
    public static FontFace? Upload(Prepared? p)
    {
        if (p is null) return null;
        var t = Raylib.LoadTextureFromImage(p.Atlas);
        Raylib.UnloadImage(p.Atlas);
        if (t.Id == 0) return null;
        // Mipmaps come once the first frame is up (see FinishMipmaps): making them costs a tenth of a second here.
        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(t, TextureWrap.Clamp);
        // The font keeps no texture of its own: unloading it frees the glyphs and rectangles only.
        var font = new Font { BaseSize = LoadSize, GlyphCount = p.Count, GlyphPadding = Padding, Glyphs = p.Glyphs, Recs = p.Recs };
        return new FontFace(font, owned: true, t);
    }

    public int BaseSize => Math.Max(1, font.BaseSize);
    public bool IsDefault => !owned;

    public static FontFace Default() => new(Raylib.GetFontDefault(), owned: false);

    static Texture2D Premultiplied(Texture2D source)
    {
        // Everything is drawn with premultiplied blending; the atlas is white with coverage in alpha.
        var image = Raylib.LoadImageFromTexture(source);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.ImageAlphaPremultiply(ref image);
        var t = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref t);
        Raylib.SetTextureFilter(t, t.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(t, TextureWrap.Clamp);
        return t;
    }

    /// <summary>Gives an uploaded atlas its mipmaps, so small text stays smooth (main thread, once).</summary>
    public void FinishMipmaps()
    {
        if (texture.Mipmaps > 1 || texture.Id == 0) return;
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
    }

    int Glyph(char c) => c < glyphOf.Length && glyphOf[c] >= 0 ? glyphOf[c] : fallbackGlyph;

    public float Advance(char c) => advance.Length == 0 ? 0f : advance[Glyph(c)];

    /// <summary>Draws one character with its box's top-left at <paramref name="pos"/> (pixels, y down).</summary>
    public void DrawChar(char c, Vector2 pos, float fontPixels, Raylib_cs.Color tint)
    {
        if (c <= ' ' || recs.Length == 0) return;
        var i = Glyph(c);
        var scale = fontPixels / BaseSize;
        var pad = font.GlyphPadding;
        var r = recs[i];
        var src = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
        var dst = new Rectangle(pos.X + (offset[i].X - pad) * scale, pos.Y + (offset[i].Y - pad) * scale, src.Width * scale, src.Height * scale);
        Raylib.DrawTexturePro(texture, src, dst, Vector2.Zero, 0f, tint);
    }

    static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (var c = 0xA0; c <= 0xFF; c++) list.Add(c);
        list.AddRange(new[] { 0x2018, 0x2019, 0x201C, 0x201D, 0x2013, 0x2014, 0x2026, 0x2022, 0x00B7, 0x2190, 0x2192, 0x2191, 0x2193, 0x2212, 0x00D7, 0x2122 });
        return list.ToArray();
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(texture);
        texture = default;
        if (owned) Raylib.UnloadFont(font);
    }
}
