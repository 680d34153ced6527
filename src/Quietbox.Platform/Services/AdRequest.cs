namespace Quietbox.Platform;

/// <summary>One ad request, built fresh for every load, with its extra key/value parameters.</summary>
public sealed class AdRequest
{
    readonly Dictionary<string, string> extras = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, string> Extras => extras;

    /// <summary>A request carrying one extra parameter (e.g. "npa" → "1").</summary>
    public static AdRequest WithExtra(string key, string value) => new AdRequest().AddExtra(key, value);

    public AdRequest AddExtra(string key, string value)
    {
        extras[key ?? ""] = value ?? "";
        return this;
    }

    public override string ToString()
    {
        var parts = new List<string>(extras.Count);
        foreach (var kv in extras) parts.Add(kv.Key + "=" + kv.Value);
        return "AdRequest(" + string.Join(", ", parts) + ")";
    }
}
