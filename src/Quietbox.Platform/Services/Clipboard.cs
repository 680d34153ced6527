namespace Quietbox.Platform;

/// <summary>The system clipboard (text only). Implementations never throw: a failure is logged.</summary>
public interface IClipboard
{
    void SetText(string text);
    string? GetText();
}
