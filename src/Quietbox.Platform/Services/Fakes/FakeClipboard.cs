/*
 * Keeps clipboard text in memory, with a history of what SetText was given.
 */
namespace Quietbox.Platform;

public sealed class FakeClipboard : IClipboard
{
    public List<string> History { get; } = new();
    public string? Text { get; set; }

    public void SetText(string text)
    {
        Text = text;
        History.Add(text);
    }

    public string? GetText() => Text;
}
