namespace Quietbox.Platform;

/// <summary>Form check of ad unit identifiers: "ca-app-pub-", 16 decimal digits, "/", 10 decimal digits.</summary>
public static class AdUnitIdFormat
{
    const string Prefix = "ca-app-pub-";

    public static bool IsValid(string? id)
    {
        if (id is null || id.Length != Prefix.Length + 16 + 1 + 10) return false;
        if (!id.StartsWith(Prefix, StringComparison.Ordinal)) return false;
        var i = Prefix.Length;
        for (var k = 0; k < 16; k++, i++) if (!IsDigit(id[i])) return false;
        if (id[i++] != '/') return false;
        for (var k = 0; k < 10; k++, i++) if (!IsDigit(id[i])) return false;
        return true;
    }

    // char.IsDigit accepts other scripts' digits; only ASCII belongs in an id.
    static bool IsDigit(char c) => c is >= '0' and <= '9';
}
