namespace Quietbox.Toys.Soundscape;

/// <summary>
/// One saved mix: its name and a level in [0, 1] for each sound, keyed by the sound's clip name so
/// that a mix still plays right when sounds are added or reordered. Levels of sounds this build
/// does not have are kept as they are and written back.
/// </summary>
public sealed class SavedMix
{
    public SavedMix(string name, IEnumerable<KeyValuePair<string, float>> levels)
    {
        Name = name;
        foreach (var kv in levels) Levels[kv.Key] = kv.Value;
    }

    public string Name { get; internal set; }
    public Dictionary<string, float> Levels { get; } = new(StringComparer.Ordinal);

    /// <summary>The level of sound <paramref name="clipName"/>, 0 when the mix does not name it.</summary>
    public float LevelOf(string clipName) => Levels.TryGetValue(clipName, out var v) ? v : 0f;
}
