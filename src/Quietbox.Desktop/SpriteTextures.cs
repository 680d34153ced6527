using Raylib_cs;
using Quietbox.Platform;

namespace Quietbox.Desktop;

/// <summary>
/// Sprite textures at on-screen size, cached by (SVG content, width, height). A missing size is
/// rasterised off the main thread; until it arrives the sprite draws at a size it already has, or
/// not at all. Uploads happen on the main thread in <see cref="Pump"/>.
/// </summary>
internal sealed class SpriteTextures : IDisposable
{
    internal readonly record struct Key(ulong Hash, int Width, int Height);

    internal sealed class Entry
    {
        public Texture2D Texture;
        public bool Ready, Failed, Unloaded;
        public int LastUsedFrame;
        public string Name = "";
    }

    /// <summary>What a sprite object remembers between frames (in <see cref="Sprite.HostCache"/>).</summary>
    sealed class Slot
    {
        public ulong Hash;
        public Key LastKey;
        public Entry? Last;
        public Entry? LastReady;
    }

    const int EvictAfterFrames = 900;

    readonly Dictionary<Key, Entry> entries = new();
    readonly List<Key> evictBuffer = new();
    readonly SvgRasterizer rasterizer;
    readonly Log? log;
    int frame;

    public SpriteTextures(SvgRasterizer rasterizer, Log? log)
    {
        this.rasterizer = rasterizer;
        this.log = log;
    }

    /// <summary>The texture to draw a sprite with at about this many pixels, or false while none is ready.</summary>
    public bool TryGet(Sprite sprite, float widthPixels, float heightPixels, out Texture2D texture)
    {
        texture = default;
        var w = TextureSize.Bucket(widthPixels);
        var h = TextureSize.Bucket(heightPixels);
        if (w == 0 || h == 0) return false;
        var slot = SlotOf(sprite);
        var key = new Key(slot.Hash, w, h);
        Entry? e;
        if (slot.Last is { Unloaded: false } last && slot.LastKey == key) e = last;
        else
        {
            if (!entries.TryGetValue(key, out e))
            {
                e = new Entry { Name = sprite.Name };
                entries.Add(key, e);
                rasterizer.Request(key.Hash, sprite.Svg, w, h);
            }
            slot.LastKey = key;
            slot.Last = e;
        }
        e.LastUsedFrame = frame;
        if (e.Ready) { slot.LastReady = e; texture = e.Texture; return true; }
        if (!e.Failed) MissesThisFrame++;
        if (slot.LastReady is { Ready: true, Unloaded: false } previous)
        {
            previous.LastUsedFrame = frame;
            texture = previous.Texture;
            return true;
        }
        return false;
    }

    /// <summary>Starts rasterising a sprite at a pixel size ahead of its first draw.</summary>
    public void Preload(Sprite sprite, float widthPixels, float heightPixels)
    {
        var w = TextureSize.Bucket(widthPixels);
        var h = TextureSize.Bucket(heightPixels);
        var slot = SlotOf(sprite);
        if (w == 0 || h == 0) { rasterizer.Request(slot.Hash, sprite.Svg, 0, 0); return; }
        var key = new Key(slot.Hash, w, h);
        if (entries.ContainsKey(key)) return;
        entries.Add(key, new Entry { LastUsedFrame = frame, Name = sprite.Name });
        rasterizer.Request(key.Hash, sprite.Svg, w, h);
    }

    /// <summary>Parses a sprite's SVG now (no size yet), so its first rasterisation is cheap.</summary>
    public void Parse(Sprite sprite) => rasterizer.Request(SlotOf(sprite).Hash, sprite.Svg, 0, 0);

    static Slot SlotOf(Sprite sprite)
    {
        if (sprite.HostCache is Slot s) return s;
        s = new Slot { Hash = ContentHash.Of(sprite.Svg) };
        sprite.HostCache = s;
        return s;
    }

    /// <summary>Main thread, once a frame: uploads finished rasterisations and drops long-unused textures.</summary>
    public unsafe void Pump()
    {
        frame++;
        MissesThisFrame = 0;
        while (rasterizer.TryTake(out var r))
        {
            if (!entries.TryGetValue(new Key(r.Hash, r.Width, r.Height), out var e) || e.Ready) continue;
            if (r.Pixels is null)
            {
                e.Failed = true;
                log?.Warn($"Could not rasterise sprite '{e.Name}' at {r.Width}x{r.Height}: {r.Error}; it is not drawn.");
                continue;
            }
            fixed (byte* p = r.Pixels)
            {
                var image = new Raylib_cs.Image { Data = p, Width = r.Width, Height = r.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                e.Texture = Raylib.LoadTextureFromImage(image);
            }
            Raylib.SetTextureFilter(e.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(e.Texture, TextureWrap.Clamp);
            e.Ready = e.Texture.Id != 0;
            e.Failed = !e.Ready;
        }
        if (frame % 300 == 0) Evict();
    }

    void Evict()
    {
        evictBuffer.Clear();
        foreach (var kv in entries)
            if (kv.Value.Ready && frame - kv.Value.LastUsedFrame > EvictAfterFrames) evictBuffer.Add(kv.Key);
        foreach (var k in evictBuffer)
        {
            var e = entries[k];
            Raylib.UnloadTexture(e.Texture);
            e.Unloaded = true;
            e.Ready = false;
            entries.Remove(k);
        }
    }

    public int Count => entries.Count;

    /// <summary>Sprites drawn this frame (so far) without their texture at the asked size.</summary>
    public int MissesThisFrame { get; private set; }

    public void Dispose()
    {
        foreach (var e in entries.Values)
            if (e.Ready) { Raylib.UnloadTexture(e.Texture); e.Unloaded = true; e.Ready = false; }
        entries.Clear();
    }
}
