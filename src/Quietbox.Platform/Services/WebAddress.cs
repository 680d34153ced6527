namespace Quietbox.Platform;

/// <summary>
/// Which addresses may be opened: absolute https with a host, nothing else. The text must already
/// be clean (no surrounding or inner whitespace, no control characters), since a browser or a system
/// opener may read a "tidied" string differently from the one we checked.
/// </summary>
public static class WebAddress
{
    public const int MaxLength = 2048;

    /// <summary>Null when <paramref name="address"/> may be opened, otherwise why not.</summary>
    public static string? WhyRefused(string? address)
    {
        if (string.IsNullOrEmpty(address)) return "it is empty";
        if (address.Length > MaxLength) return $"it is longer than {MaxLength} characters";
        foreach (var c in address)
        {
            if (char.IsControl(c)) return "it contains a control character";
            if (char.IsWhiteSpace(c)) return "it contains whitespace";
            if (c is '\\' or '"' or '<' or '>' or '`') return $"it contains '{c}'";
            // Bidirectional and other invisible format characters can disguise the real target.
            if (char.GetUnicodeCategory(c) == System.Globalization.UnicodeCategory.Format) return "it contains an invisible character";
        }
        if (!address.StartsWith("https://", StringComparison.OrdinalIgnoreCase)) return "only https addresses are opened";
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) return "it is not a valid absolute address";
        if (uri.Scheme != Uri.UriSchemeHttps) return "only https addresses are opened";
        if (string.IsNullOrEmpty(uri.Host)) return "it has no host";
        if (!string.IsNullOrEmpty(uri.UserInfo)) return "it carries a user name";
        return null;
    }

    public static bool IsOpenable(string? address) => WhyRefused(address) is null;
}
