using Quietbox.Platform;
using Raylib_cs;

namespace Quietbox.Desktop;

/// <summary>The window system's clipboard while the window is open; in memory before and after.</summary>
public sealed class WindowClipboard : IClipboard
{
    readonly MemoryClipboard fallback = new();

    public void SetText(string text)
    {
        fallback.SetText(text);
        if (Raylib.IsWindowReady()) Raylib.SetClipboardText(text ?? "");
    }

    public string? GetText() => Raylib.IsWindowReady() ? Raylib.GetClipboardText_() : fallback.GetText();
}
