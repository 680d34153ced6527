using Quietbox.Platform;

namespace Quietbox.Desktop;

/// <summary>Keeps clipboard text in memory when the host has no system clipboard; starts no external command.</summary>
public sealed class MemoryClipboard : IClipboard
{
    public string? Text { get; private set; }
    public void SetText(string text) => Text = text ?? "";
    public string? GetText() => Text;
}
