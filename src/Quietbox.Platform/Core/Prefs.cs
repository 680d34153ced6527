using System.Text;
using System.Text.Json;

namespace Quietbox.Platform;

/// <summary>
/// Stored preferences: integers under string keys, in one JSON object on disk. Every change is
/// saved at once and atomically (see <see cref="StoredFile.WriteAtomically"/>), so a kill at any
/// moment leaves either the old or the new values; a change made with <c>save: false</c> waits for
/// <see cref="SaveIfDirty"/>. A bad file (not JSON, too large, a device or a pipe) is moved aside and
/// the app starts with defaults. A file that is there but cannot be read is never overwritten: the
/// run keeps its values in memory only, as it does when the folder cannot be written.
/// </summary>
public sealed class Prefs
{
    /// <summary>Files larger than this are not read: they cannot be ours.</summary>
    public const long MaxFileBytes = 256 * 1024;

    readonly SortedDictionary<string, int> values = new(StringComparer.Ordinal);
    readonly Log log;
    readonly string? path;
    bool writeWarned;
    // Set when the file exists but could not be read: saving would destroy what it holds.
    bool keepFile;
    bool dirty;

    /// <summary>Files written so far (each one a temporary file, an fsync, a rename and an fsync of the folder).</summary>
    public int SaveCount { get; private set; }

    /// <summary>Changes made with <c>save: false</c> wait for <see cref="SaveIfDirty"/>.</summary>
    public bool IsDirty => dirty;

    /// <summary>In-memory preferences (tests, or when no folder is usable).</summary>
    public Prefs(Log log)
    {
        this.log = log;
    }

    /// <summary>Preferences backed by <paramref name="fileName"/> in <paramref name="directory"/>.</summary>
    public Prefs(Log log, string directory, string fileName = "prefs.json")
    {
        this.log = log;
        path = System.IO.Path.Combine(directory, fileName);
        Load();
    }

    public string? FilePath => path;
    public IReadOnlyDictionary<string, int> All => values;

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) ? v : defaultValue;
    public bool HasKey(string key) => values.ContainsKey(key);

    public void SetInt(string key, int value) => SetInt(key, value, save: true);

    /// <summary>Sets a value; with <paramref name="save"/> false it is written by the next <see cref="SaveIfDirty"/> or save.</summary>
    public void SetInt(string key, int value, bool save)
    {
        if (values.TryGetValue(key, out var old) && old == value) return;
        values[key] = value;
        dirty = true;
        if (save) Save();
    }

    /// <summary>Writes the values if a change is waiting (the end of a drag, the app's exit).</summary>
    public void SaveIfDirty()
    {
        if (dirty) Save();
    }

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) Save();
    }

    void Load()
    {
        if (path is null) return;
        StoredFile.RemoveStaleTemporaries(System.IO.Path.GetDirectoryName(path)!, System.IO.Path.GetFileName(path));
        switch (StoredFile.TryRead(path, MaxFileBytes, out var bytes, out var why))
        {
            case StoredRead.Missing: return;
            case StoredRead.NotRegular or StoredRead.TooLarge: MoveAside(why); return;
            case StoredRead.Unreadable:
                keepFile = true;
                log.Warn($"Could not read preferences '{path}' ({why}); the file is left as it is and this run keeps its values in memory only.");
                return;
        }
        try
        {
            // Parsed as UTF-8 bytes: a byte-order mark is skipped, bytes that are not UTF-8 are a JSON error.
            ReadOnlyMemory<byte> json = bytes;
            if (json.Span.StartsWith("\uFEFF"u8)) json = json[3..];
            // Names and strings are read as text later: bytes that are not UTF-8 must not get that far.
            if (!System.Text.Unicode.Utf8.IsValid(json.Span)) { MoveAside("it is not UTF-8 text"); return; }
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { MoveAside("it is not a JSON object"); return; }
            var parsed = new Dictionary<string, int>(StringComparer.Ordinal);
            List<string>? bad = null;
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // One bad value costs only its own key: the launch count must not restart over a stray consent value.
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var v)) (bad ??= new()).Add(p.Name);
                else parsed[p.Name] = v;
            }
            if (bad is not null) CopyAside(bad);
            foreach (var kv in parsed) values[kv.Key] = kv.Value;
        }
        catch (JsonException ex)
        {
            MoveAside($"it is not valid JSON ({ex.Message})");
        }
    }

    /// <summary>
    /// Keeps a copy of a file whose named keys hold bad values (they fall back to their defaults,
    /// the rest are kept); when no copy can be made the file is never overwritten.
    /// </summary>
    void CopyAside(List<string> badKeys)
    {
        var aside = AsideName();
        var keys = string.Join(", ", badKeys.Select(k => "\"" + Log.Quote(k) + "\""));
        try
        {
            File.Copy(path!, aside, overwrite: false);
            log.Warn($"Preferences file '{path}' has values that are not 32-bit integers under {keys}; those keys use their defaults, the others are kept, and the file as it was is copied to '{aside}'.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            keepFile = true;
            log.Warn($"Preferences file '{path}' has values that are not 32-bit integers under {keys}, and no copy of it could be made ({ex.Message}); the good values are used and the file is left as it is.");
        }
    }

    string AsideName()
    {
        var stamp = path + ".bad-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var aside = stamp;
        // An earlier bad file of the same second keeps its place too.
        for (var n = 2; System.IO.Path.Exists(aside) && n < 100; n++) aside = stamp + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return aside;
    }

    void MoveAside(string why)
    {
        values.Clear();
        var aside = AsideName();
        try
        {
            File.Move(path!, aside, overwrite: false);
            log.Warn($"Preferences file '{path}' was unusable because {why}; it was moved to '{aside}' and defaults are used.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            keepFile = true;
            log.Warn($"Preferences file '{path}' was unusable because {why}, and could not be moved aside ({ex.Message}); it is left as it is and this run keeps its values in memory only.");
        }
    }

    /// <summary>Writes the values now; called after every change.</summary>
    public void Save()
    {
        dirty = false;
        if (path is null || keepFile) return;
        try
        {
            var json = JsonSerializer.Serialize(values, PrefsJsonContext.Default.SortedDictionaryStringInt32);
            StoredFile.WriteAtomically(path, Encoding.UTF8.GetBytes(json));
            SaveCount++;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            if (!writeWarned)
            {
                writeWarned = true;
                log.Warn($"Could not save preferences to '{path}' ({ex.Message}); values are kept in memory for this run.");
            }
        }
    }
}

[System.Text.Json.Serialization.JsonSerializable(typeof(SortedDictionary<string, int>))]
[System.Text.Json.Serialization.JsonSourceGenerationOptions(WriteIndented = true)]
internal sealed partial class PrefsJsonContext : System.Text.Json.Serialization.JsonSerializerContext;
