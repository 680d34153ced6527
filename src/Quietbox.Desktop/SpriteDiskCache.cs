namespace Quietbox.Desktop;

/// <summary>
/// Rasterised sprites kept on disk between runs, one file per (SVG content hash, width, height) in
/// the user's cache folder, so a later start shows its art without parsing or rasterising an SVG.
/// Raw premultiplied RGBA after a small header; a file that does not match is ignored and replaced.
/// Any failure only means a miss (logged once): the cache is never needed.
/// </summary>
internal sealed class SpriteDiskCache
{
    const uint Magic = 0x31425351; // "QSB1"
    const int HeaderBytes = 16;

    readonly string folder;
    int failed;

    public SpriteDiskCache(string folder) => this.folder = folder;

    /// <summary>$XDG_CACHE_HOME/quietbox/sprites, else ~/.cache/quietbox/sprites (the platform's local application data elsewhere).</summary>
    public static string DefaultFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg
            : OperatingSystem.IsLinux() ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache")
            : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return Path.Combine(root, "quietbox", "sprites");
    }

    /// <summary>Set when reading or writing failed once; the message names the folder and why.</summary>
    public string? Problem { get; private set; }

    string PathOf(ulong hash, int w, int h) => Path.Combine(folder, $"{hash:x16}-{w}x{h}.rgba");

    public byte[]? TryRead(ulong hash, int w, int h)
    {
        var path = PathOf(hash, w, h);
        try
        {
            if (!File.Exists(path)) return null;
            var bytes = File.ReadAllBytes(path);
            var want = HeaderBytes + (long)w * h * 4;
            if (bytes.Length != want || BitConverter.ToUInt32(bytes, 0) != Magic || BitConverter.ToInt32(bytes, 4) != w || BitConverter.ToInt32(bytes, 8) != h) return null;
            return bytes.AsSpan(HeaderBytes).ToArray();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Fail(ex);
            return null;
        }
    }

    public void Write(ulong hash, int w, int h, byte[] pixels)
    {
        if (failed > 0 || pixels.Length != w * h * 4) return;
        var path = PathOf(hash, w, h);
        try
        {
            Directory.CreateDirectory(folder);
            var tmp = path + "." + Environment.ProcessId + ".tmp";
            using (var f = new FileStream(tmp, FileMode.Create, FileAccess.Write))
            {
                Span<byte> header = stackalloc byte[HeaderBytes];
                BitConverter.TryWriteBytes(header, Magic);
                BitConverter.TryWriteBytes(header[4..], w);
                BitConverter.TryWriteBytes(header[8..], h);
                f.Write(header);
                f.Write(pixels);
            }
            // Whole files only: a reader never sees half a sprite.
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Fail(ex);
        }
    }

    void Fail(Exception ex)
    {
        if (Interlocked.Exchange(ref failed, 1) == 0) Problem = $"the sprite cache in '{folder}' cannot be used ({ex.Message}); sprites are rasterised each run";
    }
}
