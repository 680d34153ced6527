using System.Globalization;
using System.Text;
using System.Text.Json;
using Quietbox.Platform;

namespace Quietbox.Toys.Soundscape;

/// <summary>
/// The saved mixes of one run of the app, kept in <see cref="FileName"/> in the data folder beside
/// the settings (in memory only when there is no folder). Every change is written at once and
/// atomically through <see cref="StoredFile"/>. Each mix is its own entry in the file, so one
/// damaged entry is skipped with a log line and the others load; the file as it was is then copied
/// aside before it is first rewritten, so nothing in it is lost. A file that cannot be parsed at all
/// is moved aside and the list starts empty; one that cannot be read is never overwritten.
/// </summary>
public sealed class MixStore
{
    public const string FileName = "mixes.json";
    /// <summary>The card lists this many: a short list to choose from, not a library.</summary>
    public const int MaxMixes = 6;
    public const int MaxNameLength = 24;
    /// <summary>Six mixes of a dozen sounds take about 2 KB; anything this large is not ours.</summary>
    public const long MaxFileBytes = 64 * 1024;

    readonly List<SavedMix> mixes = new();
    readonly Log log;
    readonly string? path;
    // The file holds something we could not read: saving would destroy it.
    bool keepFile;
    // Entries were skipped on load: the bytes as they were go aside before the first save.
    byte[]? damagedOriginal;
    bool writeWarned;

    public MixStore(Log log, string? directory)
    {
        this.log = log;
        if (directory is null) return;
        path = Path.Combine(directory, FileName);
        Load();
    }

    /// <summary>The store of <paramref name="engine"/>'s run, made on first use from its data folder.</summary>
    public static MixStore Of(Engine engine)
    {
        if (engine.Services.Get<MixStore>() is { } s) return s;
        s = new MixStore(engine.Log, engine.Options.DataDirectory);
        engine.Services.Set(s);
        return s;
    }

    public IReadOnlyList<SavedMix> Mixes => mixes;
    public string? FilePath => path;
    public bool IsFull => mixes.Count >= MaxMixes;
    /// <summary>Files written so far.</summary>
    public int SaveCount { get; private set; }

    public int IndexOf(string name)
    {
        for (var i = 0; i < mixes.Count; i++)
            if (string.Equals(mixes[i].Name, name, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }

    /// <summary>"Mix 1", or the first such name not taken yet.</summary>
    public string DefaultName()
    {
        for (var n = 1; ; n++)
        {
            var name = "Mix " + n.ToString(CultureInfo.InvariantCulture);
            if (IndexOf(name) < 0) return name;
        }
    }

    /// <summary>A name as it is stored: control characters dropped, spaces trimmed, at most <see cref="MaxNameLength"/> characters.</summary>
    public static string CleanName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "";
        var sb = new StringBuilder(name.Length);
        foreach (var c in name) if (!char.IsControl(c)) sb.Append(c);
        var s = sb.ToString().Trim();
        return s.Length > MaxNameLength ? s[..MaxNameLength].TrimEnd() : s;
    }

    /// <summary>
    /// Saves <paramref name="levels"/> under <paramref name="name"/>: a mix of that name (in any case)
    /// takes the new levels, otherwise a new mix joins the end of the list. Null when the name is
    /// empty or the list is full.
    /// </summary>
    public SavedMix? Save(string name, IEnumerable<KeyValuePair<string, float>> levels)
    {
        name = CleanName(name);
        if (name.Length == 0) return null;
        var clean = new List<KeyValuePair<string, float>>();
        foreach (var kv in levels) clean.Add(new(kv.Key, float.IsFinite(kv.Value) ? Math.Clamp(kv.Value, 0f, 1f) : 0f));
        var at = IndexOf(name);
        SavedMix mix;
        if (at >= 0)
        {
            mix = mixes[at];
            mix.Name = name;
            mix.Levels.Clear();
            foreach (var kv in clean) mix.Levels[kv.Key] = kv.Value;
        }
        else
        {
            if (IsFull) return null;
            mix = new SavedMix(name, clean);
            mixes.Add(mix);
        }
        Write();
        return mix;
    }

    /// <summary>Renames mix <paramref name="index"/>; a name another mix has gets a number after it. False for a bad index or an empty name.</summary>
    public bool Rename(int index, string name)
    {
        name = CleanName(name);
        if ((uint)index >= (uint)mixes.Count || name.Length == 0) return false;
        var other = IndexOf(name);
        if (other >= 0 && other != index)
        {
            var stem = name;
            for (var n = 2; other >= 0 && other != index; n++)
            {
                var suffix = " " + n.ToString(CultureInfo.InvariantCulture);
                name = (stem.Length + suffix.Length > MaxNameLength ? stem[..(MaxNameLength - suffix.Length)].TrimEnd() : stem) + suffix;
                other = IndexOf(name);
            }
        }
        if (mixes[index].Name == name) return true;
        mixes[index].Name = name;
        Write();
        return true;
    }

    public bool Delete(int index)
    {
        if ((uint)index >= (uint)mixes.Count) return false;
        mixes.RemoveAt(index);
        Write();
        return true;
    }

    // ---- the file ----

    void Load()
    {
        StoredFile.RemoveStaleTemporaries(Path.GetDirectoryName(path)!, FileName);
        switch (StoredFile.TryRead(path!, MaxFileBytes, out var bytes, out var why))
        {
            case StoredRead.Missing: return;
            case StoredRead.NotRegular or StoredRead.TooLarge: MoveAside(why); return;
            case StoredRead.Unreadable:
                keepFile = true;
                log.Warn($"Could not read saved mixes '{path}' ({why}); the file is left as it is and this run keeps its mixes in memory only.");
                return;
        }
        ReadOnlyMemory<byte> json = bytes;
        if (json.Span.StartsWith("\uFEFF"u8)) json = json[3..];
        if (!System.Text.Unicode.Utf8.IsValid(json.Span)) { MoveAside("it is not UTF-8 text"); return; }
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException ex) { MoveAside($"it is not valid JSON ({ex.Message})"); return; }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("mixes", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                MoveAside("it has no list of mixes");
                return;
            }
            var skipped = 0;
            var n = 0;
            foreach (var entry in list.EnumerateArray())
            {
                n++;
                if (mixes.Count >= MaxMixes)
                {
                    log.Warn($"Saved mixes '{path}': entry {n} is past the {MaxMixes} the list holds; it is not shown.");
                    skipped++;
                    continue;
                }
                var problem = ReadEntry(entry, out var mix);
                if (mix is null)
                {
                    log.Warn($"Saved mixes '{path}': entry {n} is skipped because {problem}.");
                    skipped++;
                    continue;
                }
                if (IndexOf(mix.Name) >= 0)
                {
                    log.Warn($"Saved mixes '{path}': entry {n} has the name \"{mix.Name}\" of an earlier one; it is skipped.");
                    skipped++;
                    continue;
                }
                mixes.Add(mix);
            }
            if (skipped > 0) damagedOriginal = bytes;
        }
    }

    /// <summary>One entry: a name and its levels; anything off and the entry is not used (why says what).</summary>
    static string ReadEntry(JsonElement entry, out SavedMix? mix)
    {
        mix = null;
        if (entry.ValueKind != JsonValueKind.Object) return "it is not an object";
        if (!entry.TryGetProperty("name", out var nameEl) || nameEl.ValueKind != JsonValueKind.String) return "it has no name";
        var name = CleanName(nameEl.GetString());
        if (name.Length == 0) return "its name is empty";
        if (!entry.TryGetProperty("levels", out var levelsEl) || levelsEl.ValueKind != JsonValueKind.Object) return "it has no levels";
        var levels = new List<KeyValuePair<string, float>>();
        foreach (var p in levelsEl.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetDouble(out var v) || !double.IsFinite(v) || v < 0 || v > 1)
                return $"the level of \"{p.Name}\" is not a number from 0 to 1";
            levels.Add(new(p.Name, (float)v));
        }
        mix = new SavedMix(name, levels);
        return "";
    }

    string AsidePath()
    {
        var stamp = path + ".bad-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        var aside = stamp;
        for (var n = 2; Path.Exists(aside) && n < 100; n++) aside = stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        return aside;
    }

    void MoveAside(string why)
    {
        mixes.Clear();
        var aside = AsidePath();
        try
        {
            File.Move(path!, aside, overwrite: false);
            log.Warn($"Saved mixes '{path}' were unusable because {why}; the file was moved to '{aside}' and the list starts empty.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            keepFile = true;
            log.Warn($"Saved mixes '{path}' were unusable because {why}, and the file could not be moved aside ({ex.Message}); it is left as it is and this run keeps its mixes in memory only.");
        }
    }

    void Write()
    {
        if (path is null || keepFile) return;
        try
        {
            if (damagedOriginal is { } original)
            {
                var aside = AsidePath();
                StoredFile.WriteAtomically(aside, original);
                damagedOriginal = null;
                log.Warn($"Saved mixes '{path}': the file as it was, with the entries that were skipped, is kept at '{aside}'.");
            }
            StoredFile.WriteAtomically(path, Serialize());
            SaveCount++;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            if (writeWarned) return;
            writeWarned = true;
            log.Warn($"Could not save mixes to '{path}' ({ex.Message}); they are kept in memory for this run.");
        }
    }

    byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", 1);
            w.WriteStartArray("mixes");
            foreach (var m in mixes)
            {
                w.WriteStartObject();
                w.WriteString("name", m.Name);
                w.WriteStartObject("levels");
                foreach (var kv in m.Levels) w.WriteNumber(kv.Key, MathF.Round(kv.Value, 4));
                w.WriteEndObject();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }
}
