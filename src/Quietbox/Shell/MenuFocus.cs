using Quietbox.Platform;
using Quietbox.Shell.Overlay;

namespace Quietbox.Shell;

/// <summary>
/// The menu's keyboard focus and scroll. The first arrow key of a menu visit lands on the first
/// tile rather than on a header button (the header sits higher, so the event system would start
/// there): the header joins arrow-key navigation only once something is selected. A return to the
/// menu finds it scrolled as it was left, with the keyboard focus back on the tile just left.
/// </summary>
public sealed class MenuFocus : Component
{
    public readonly List<Selectable> Header = new();
    public readonly List<Selectable> Tiles = new();
    public SettingsCard? Settings;
    public ScrollView? Scroll;

    bool? headerReachable;
    string? restoreTile;

    /// <summary>Puts the scroll back where the last visit left it (called by the builder, before the first layout).</summary>
    public void Restore()
    {
        var m = MenuMemory.Of(Engine);
        if (m.HasScroll && Scroll?.Content is { } content) content.AnchoredPosition = m.Scroll;
        restoreTile = m.FocusVisible ? m.Tile : null;
        m.Tile = null;
        m.FocusVisible = false;
    }

    protected override void OnStart()
    {
        if (restoreTile is null) return;
        foreach (var t in Tiles)
            if (t.SceneObject.Name == restoreTile) { t.Select(); break; }
        restoreTile = null;
    }

    protected override void OnLateFrame()
    {
        Remember();
        // The card manages navigation itself while it is up.
        if (Settings is { IsOpen: true }) { headerReachable = null; return; }
        var reachable = Engine.Ui.CurrentSelected is not null;
        if (reachable == headerReachable) return;
        headerReachable = reachable;
        foreach (var b in Header) b.Navigation = reachable ? NavigationMode.Automatic : NavigationMode.None;
    }

    // Every frame, so whatever ends the visit (a tile, the banner, an ad) leaves it noted.
    void Remember()
    {
        var m = MenuMemory.Of(Engine);
        if (Scroll?.Content is { } content) { m.Scroll = content.AnchoredPosition; m.HasScroll = true; }
        var es = Engine.Ui.EventSystem;
        var selected = es?.CurrentSelected;
        if (selected is null) return;
        for (var i = 0; i < Tiles.Count; i++)
        {
            if (Tiles[i].SceneObject != selected) continue;
            m.Tile = selected.Name;
            m.FocusVisible = es!.FocusVisible;
            return;
        }
    }
}
