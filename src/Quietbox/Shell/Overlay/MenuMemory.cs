using System.Numerics;
using Quietbox.Platform;

namespace Quietbox.Shell.Overlay;

/// <summary>
/// What the menu was showing when it was left (its scroll, the tile that had the focus), kept for
/// the run so a return to the menu finds it as it was.
/// </summary>
public sealed class MenuMemory
{
    public bool HasScroll;
    public Vector2 Scroll;
    /// <summary>Operation name of the tile that was selected, if any.</summary>
    public string? Tile;
    /// <summary>The focus was shown (the user was on the keyboard).</summary>
    public bool FocusVisible;

    /// <summary>The run's memory, made on first use.</summary>
    public static MenuMemory Of(Engine engine)
    {
        if (engine.Services.Get<MenuMemory>() is { } m) return m;
        m = new MenuMemory();
        engine.Services.Set(m);
        return m;
    }
}
