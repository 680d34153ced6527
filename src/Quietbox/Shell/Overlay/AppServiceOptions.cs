using Quietbox.Desktop;
using Quietbox.Platform;

namespace Quietbox.Shell.Overlay;

public sealed class AppServiceOptions
{
    /// <summary>Folder of the user settings and the app settings file; null keeps them in memory.</summary>
    public string? DataDirectory { get; init; }
    /// <summary>The --offline option: the internet is never reachable.</summary>
    public bool Offline { get; init; }
    /// <summary>Toys the house ads promote.</summary>
    public IReadOnlyList<HousePromotion> Promotions { get; init; } = [];
    /// <summary>The host's system clipboard; a memory clipboard when null.</summary>
    public IClipboard? Clipboard { get; init; }
    public IProcessStarter? ProcessStarter { get; init; }
    /// <summary>A run without a window: the browser logs the address it would open and opens nothing.</summary>
    public bool Headless { get; init; }
    /// <summary>App settings to use as they are; otherwise loaded from the data folder.</summary>
    public AppSettings? Settings { get; init; }
    public bool ForceAdLoadFailure { get; init; }
    public bool ForceAdShowFailure { get; init; }
}
