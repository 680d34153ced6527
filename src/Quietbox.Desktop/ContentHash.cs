namespace Quietbox.Desktop;

/// <summary>64-bit FNV-1a over text, so equal art shares one texture whatever sprite object holds it.</summary>
internal static class ContentHash
{
    public static ulong Of(string text)
    {
        var h = 14695981039346656037UL;
        foreach (var c in text)
        {
            h = (h ^ (byte)c) * 1099511628211UL;
            h = (h ^ (byte)(c >> 8)) * 1099511628211UL;
        }
        return h ^ (ulong)text.Length;
    }
}
