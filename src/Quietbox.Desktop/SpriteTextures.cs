using Raylib_cs;
using Quietbox.Platform;

namespace Quietbox.Desktop;

/// <summary>
/// Sprite textures at on-screen size, cached by (SVG content, width, height). A missing size is
/// rasterised off the main thread; until it arrives the sprite draws at a size it already has (any
/// ready size of the same picture), or, for a picture never seen before, not at all. A picture whose
/// textures were all freed is rasterised at once on the main thread when it is drawn again, so it
/// never leaves a hole. Uploads happen on the main thread in <see cref="Pump"/>; what may be freed
/// is decided by <see cref="SpriteEviction"/>.
/// </summary>
internal sealed class SpriteTextures : IDisposable
{
    internal readonly record struct Key(ulong Hash, int Width, int Height);

    internal sealed class Entry
    {
        public Texture2D Texture;
        public bool Ready, Failed, Unloaded;
        public int LastUsedFrame;
        public int Scene;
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
    /// <summary>Texture memory kept for pictures of earlier scenes before the oldest are freed.</summary>
    const long BudgetBytes = 256L * 1024 * 1024;

    readonly Dictionary<Key, Entry> entries = new();
    readonly List<Key> evictKeys = new();
    readonly List<SpriteEviction.Candidate> evictCandidates = new();
    readonly List<int> evictChosen = new();
    readonly HashSet<ulong> evicted = new();
    readonly SvgRasterizer rasterizer;
    readonly Log? log;
    object? scene;
    int frame, sceneNumber;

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
        Touch(e);
        if (e.Ready) { slot.LastReady = e; texture = e.Texture; return true; }
        if (!e.Failed) MissesThisFrame++;
        var stand = slot.LastReady is { Ready: true, Unloaded: false } previous ? previous : AnyReady(key.Hash);
        if (stand is null && !e.Failed && evicted.Contains(key.Hash))
        {
            // It was on screen before and its textures were freed: drawing it late is better than a hole.
            Upload(e, rasterizer.RasterizeNow(key.Hash, sprite.Svg, w, h));
            if (e.Ready) { slot.LastReady = e; texture = e.Texture; return true; }
        }
        if (stand is null) return false;
        Touch(stand);
        slot.LastReady = stand;
        texture = stand.Texture;
        return true;
    }

    void Touch(Entry e)
    {
        e.LastUsedFrame = frame;
        e.Scene = sceneNumber;
    }

    // Another size of the same picture, to stand in while the wanted size is rasterised.
    Entry? AnyReady(ulong hash)
    {
        Entry? best = null;
        foreach (var (k, e) in entries)
            if (k.Hash == hash && e.Ready && (best is null || e.LastUsedFrame > best.LastUsedFrame)) best = e;
        return best;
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
        entries.Add(key, new Entry { LastUsedFrame = frame, Scene = sceneNumber, Name = sprite.Name });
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

    /// <summary>
    /// Main thread, once a frame, with the loaded scene: uploads finished rasterisations and frees
    /// textures the eviction policy lets go.
    /// </summary>
    public void Pump(object? loadedScene = null)
    {
        frame++;
        if (!ReferenceEquals(loadedScene, scene)) { scene = loadedScene; sceneNumber++; }
        MissesThisFrame = 0;
        while (rasterizer.TryTake(out var r))
        {
            if (!entries.TryGetValue(new Key(r.Hash, r.Width, r.Height), out var e) || e.Ready) continue;
            Upload(e, r);
        }
        if (frame % 300 == 0) Evict();
    }

    unsafe void Upload(Entry e, SvgRasterizer.Result r)
    {
        if (r.Pixels is null)
        {
            e.Failed = true;
            log?.Warn($"Could not rasterise sprite '{e.Name}' at {r.Width}x{r.Height}: {r.Error}; it is not drawn.");
            return;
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

    void Evict()
    {
        evictKeys.Clear();
        evictCandidates.Clear();
        foreach (var (k, e) in entries)
        {
            if (!e.Ready) continue;
            evictKeys.Add(k);
            evictCandidates.Add(new SpriteEviction.Candidate { Hash = k.Hash, LastUsedFrame = e.LastUsedFrame, Scene = e.Scene, Bytes = 4L * k.Width * k.Height });
        }
        SpriteEviction.Choose(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(evictCandidates), frame, sceneNumber, EvictAfterFrames, BudgetBytes, evictChosen);
        foreach (var i in evictChosen)
        {
            var k = evictKeys[i];
            var e = entries[k];
            Raylib.UnloadTexture(e.Texture);
            e.Unloaded = true;
            e.Ready = false;
            entries.Remove(k);
            evicted.Add(k.Hash);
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
