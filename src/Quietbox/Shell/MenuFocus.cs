using Quietbox.Platform;

namespace Quietbox.Shell;

/// <summary>
/// Makes the first arrow key of a menu visit land on the first tile rather than on a header button
/// (the header sits higher, so the event system would start there): the header joins arrow-key
/// navigation only once something is selected.
/// </summary>
public sealed class MenuFocus : Component
{
    public readonly List<Selectable> Header = new();
    public SettingsCard? Settings;

    bool? headerReachable;

    protected override void OnLateFrame()
    {
        // The card manages navigation itself while it is up.
        if (Settings is { IsOpen: true }) { headerReachable = null; return; }
        var reachable = Engine.Ui.CurrentSelected is not null;
        if (reachable == headerReachable) return;
        headerReachable = reachable;
        foreach (var b in Header) b.Navigation = reachable ? NavigationMode.Automatic : NavigationMode.None;
    }
}
