namespace Quietbox.Platform;

/// <summary>Applies the same address policy as the desktop browser and records what was asked and what opened.</summary>
public sealed class FakeBrowser : IBrowser
{
    public List<string?> Requested { get; } = new();
    public List<string> Opened { get; } = new();

    public bool Open(string? address)
    {
        Requested.Add(address);
        if (!WebAddress.IsOpenable(address)) return false;
        Opened.Add(address!);
        return true;
    }
}
