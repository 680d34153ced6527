using System.Text;
using System.Text.Json;

namespace Quietbox.Platform;

/// <summary>
/// Stored preferences: integers under string keys, in one JSON object on disk. Every change is
/// saved at once and atomically (temporary file in the same folder, flushed, renamed over the old
/// one), so a kill at any moment leaves either the old or the new values. A bad file is moved aside
/// and the app starts with defaults; an unwritable folder keeps values in memory only.
/// </summary>
public sealed class Prefs
{
    /// <summary>Files larger than this are not read: they cannot be ours.</summary>
    public const long MaxFileBytes = 256 * 1024;

    readonly SortedDictionary<string, int> values = new(StringComparer.Ordinal);
    readonly Log log;
    readonly string? path;
    bool writeWarned;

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

    public void SetInt(string key, int value)
    {
        if (values.TryGetValue(key, out var old) && old == value) return;
        values[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) Save();
    }

    void Load()
    {
        if (path is null || !File.Exists(path)) return;
        string text;
        try
        {
            var info = new FileInfo(path);
            if (info.Length > MaxFileBytes) { MoveAside($"it is {info.Length} bytes, larger than {MaxFileBytes}"); return; }
            text = File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warn($"Could not read preferences '{path}' ({ex.Message}); starting with defaults.");
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { MoveAside("it is not a JSON object"); return; }
            var parsed = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var v))
                {
                    MoveAside($"the value of \"{p.Name}\" is not a 32-bit integer");
                    return;
                }
                parsed[p.Name] = v;
            }
            foreach (var kv in parsed) values[kv.Key] = kv.Value;
        }
        catch (JsonException ex)
        {
            MoveAside($"it is not valid JSON ({ex.Message})");
        }
    }

    void MoveAside(string why)
    {
        values.Clear();
        var aside = path + ".bad-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            File.Move(path!, aside, overwrite: true);
            log.Warn($"Preferences file '{path}' was unusable because {why}; it was moved to '{aside}' and defaults are used.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warn($"Preferences file '{path}' was unusable because {why}, and could not be moved aside ({ex.Message}); defaults are used.");
        }
    }

    /// <summary>Writes the values now; called after every change.</summary>
    public void Save()
    {
        if (path is null) return;
        var tmp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            var json = JsonSerializer.Serialize(values, PrefsJsonContext.Default.SortedDictionaryStringInt32);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = Encoding.UTF8.GetBytes(json);
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { }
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
