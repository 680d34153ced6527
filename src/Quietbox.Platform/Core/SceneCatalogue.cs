namespace Quietbox.Platform;

/// <summary>One scene of the catalogue: its build index, name and the builder that lays it out.</summary>
public sealed record SceneEntry(int BuildIndex, string Name, Action<Scene> Build);

/// <summary>The table of scenes the app can load, by build index and by name.</summary>
public sealed class SceneCatalogue
{
    readonly List<SceneEntry> entries = new();

    public IReadOnlyList<SceneEntry> Entries => entries;

    public SceneCatalogue Add(int buildIndex, string name, Action<Scene> build)
    {
        if (Find(buildIndex) is not null) throw new ArgumentException($"Scene index {buildIndex} is already in the catalogue.");
        entries.Add(new SceneEntry(buildIndex, name, build));
        entries.Sort((a, b) => a.BuildIndex.CompareTo(b.BuildIndex));
        return this;
    }

    public SceneEntry? Find(int buildIndex)
    {
        foreach (var e in entries) if (e.BuildIndex == buildIndex) return e;
        return null;
    }

    public SceneEntry? Find(string name)
    {
        foreach (var e in entries) if (string.Equals(e.Name, name, StringComparison.Ordinal)) return e;
        return null;
    }

    /// <summary>Resolves a command-line scene argument: a build index or a scene name.</summary>
    public SceneEntry? Resolve(string indexOrName) =>
        int.TryParse(indexOrName, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var i)
            ? Find(i) : Find(indexOrName);
}
