/*
 * Holds the colours and the rectangle hit test that the card and banner overlays use.
 */
using Quietbox.Platform;

namespace Quietbox.Desktop;

/// <summary>The calm colours the service overlays share with the rest of the app.</summary>
internal static class HousePalette
{
    public static readonly Color Paper = Color.Hex("#F6F1E7");
    public static readonly Color Navy = Color.Hex("#1E2A44");
    public static readonly Color NavySoft = Color.Hex("#2C3B5C");
    public static readonly Color Ink = Color.Hex("#2B2F3A");
    public static readonly Color InkSoft = Color.Hex("#6B7080");
    public static readonly Color Accent = Color.Hex("#8FB8DE");
    public static readonly Color Star = Color.Hex("#F2C46D");
    public static readonly Color StarOff = Color.Hex("#D9D4CA");
    /// <summary>
    /// Partly transparent, so the view behind a modal card is dimmed but still visible.
    /// </summary>
    public static readonly Color Scrim = Color.Hex("#141B2D").WithAlpha(0.82f);

    /// <summary>
    /// Edges count as inside on all four sides: with min.X 60 and size.X 960, x = 1020 is a hit and
    /// 1021 is not.
    /// </summary>
    public static bool Inside(System.Numerics.Vector2 p, System.Numerics.Vector2 min, System.Numerics.Vector2 size) =>
        p.X >= min.X && p.Y >= min.Y && p.X <= min.X + size.X && p.Y <= min.Y + size.Y;
}
