using System.Diagnostics;

namespace Quietbox.Desktop;

/// <summary>Finds a system font file: fontconfig first, then a few well-known paths.</summary>
internal static class FontLocator
{
    public static readonly string[] RegularFallbacks =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "C:\\Windows\\Fonts\\segoeui.ttf",
    };

    public static readonly string[] BoldFallbacks =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "C:\\Windows\\Fonts\\segoeuib.ttf",
    };

    /// <summary>
    /// The file <paramref name="query"/> names for the pattern if it is a TrueType/OpenType file that
    /// exists (fontconfig happily answers with a bitmap font when the family is missing), else the
    /// first fallback that exists, else null.
    /// </summary>
    public static string? Find(string pattern, Func<string, string?> query, IReadOnlyList<string> fallbacks)
    {
        string? answer = null;
        try { answer = query(pattern)?.Trim(); }
        catch (Exception) { answer = null; }
        if (IsUsable(answer)) return answer;
        foreach (var f in fallbacks) if (IsUsable(f)) return f;
        return null;
    }

    static bool IsUsable(string? path)
    {
        if (string.IsNullOrEmpty(path)) return false;
        var ext = Path.GetExtension(path);
        return (ext.Equals(".ttf", StringComparison.OrdinalIgnoreCase) || ext.Equals(".otf", StringComparison.OrdinalIgnoreCase)) && File.Exists(path);
    }

    /// <summary>Asks fc-match for the file of a pattern; null when fontconfig is not installed or says nothing.</summary>
    public static string? FcMatch(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p is null) return null;
            var output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(3000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            return p.ExitCode == 0 && output.Length > 0 ? output : null;
        }
        catch (System.ComponentModel.Win32Exception) { return null; }
        catch (InvalidOperationException) { return null; }
    }
}
