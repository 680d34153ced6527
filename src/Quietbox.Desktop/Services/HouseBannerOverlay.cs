/*
 * Draws a promotion strip for the newest shown banner and changes the promotion over time.
 * HouseAdvertising owns the banner list and supplies promotions; Current is worked out from that
 * list on each read, while shown remembers which banner the present promotion was picked for.
 * BannerShown reacts at once to a newer banner, and Update reconciles every other change, such as
 * a banner being hidden. A tap on the strip only raises a toast.
 */
using System.Numerics;
using Quietbox.Platform;

namespace Quietbox.Desktop;

/// <summary>
/// Draws the newest shown house banner at the bottom of the window: 320 × 50 dp on a 360 dp wide
/// phone keeps its proportions as 960 × 150 reference units. It promotes another toy and rotates.
/// </summary>
public sealed class HouseBannerOverlay : IScreenOverlay
{
    /// <summary>
    /// The strip sits on the bottom edge, y 1770 to 1920, with (1080 - 960) / 2 = 60 units free on
    /// either side.
    /// </summary>
    public static readonly Vector2 Min = new(60, 1920 - 150);
    public static readonly Vector2 Size = new(960, 150);
    public const float RotateSeconds = 20f;

    readonly HouseAdvertising ads;
    readonly ToastOverlay? toast;
    HouseBannerAd? shown;
    HousePromotion? promotion;
    /// <summary>
    /// Real seconds the present promotion has been up, since Update adds the unscaled delta.
    /// </summary>
    float shownFor;
    bool pressed;

    internal HouseBannerOverlay(HouseAdvertising ads, ToastOverlay? toast)
    {
        this.ads = ads;
        this.toast = toast;
    }

    public int Layer => 100;
    public bool Visible => Current is not null;
    public HousePromotion? Promotion => promotion;

    /// <summary>The banner being drawn: the newest one that is shown.</summary>
    public HouseBannerAd? Current
    {
        get
        {
            var list = ads.Banners;
            // Searches from the end of the list, so the last shown entry wins and hiding it
            // uncovers the one before.
            for (var i = list.Count - 1; i >= 0; i--) if (list[i].IsShown) return list[i];
            return null;
        }
    }

    internal void BannerShown(HouseBannerAd b)
    {
        // Serial decides which banner is newer: with 3 remembered, showing 2 changes nothing here.
        // Recording b in shown also keeps the next Update from picking a second promotion for the
        // same banner.
        if (shown is null || b.Serial > shown.Serial) { shown = b; promotion = ads.NextPromotion(); shownFor = 0f; }
    }

    public void Update(Engine engine, float unscaledDelta)
    {
        var current = Current;
        // Covers banners hidden or replaced since the last frame. The new one starts with a fresh
        // promotion and a full rotation period; with none left, the promotion is dropped.
        if (current != shown)
        {
            shown = current;
            promotion = current is null ? null : ads.NextPromotion();
            shownFor = 0f;
        }
        if (current is null) return;
        shownFor += unscaledDelta;
        // The timer restarts from zero, so time beyond 20 seconds is not carried into the next
        // period.
        if (shownFor >= RotateSeconds) { shownFor = 0f; promotion = ads.NextPromotion(); }
    }

    public void Draw(IOverlayPainter painter)
    {
        if (Current is null) return;
        painter.FillRect(Min, Size, HousePalette.Paper, 28f);
        var p = promotion;
        if (p?.Icon is { } icon) painter.DrawSprite(icon, Min + new Vector2(20, 15), new Vector2(120, 120), Color.White);
        var textMin = Min + new Vector2(160, 18);
        painter.DrawText(p?.Name ?? "Quietbox", textMin, new Vector2(760, 62), 46f, HousePalette.Ink, TextAlign.Left, bold: true);
        painter.DrawText("Another calm toy in Quietbox", textMin + new Vector2(0, 64), new Vector2(760, 50), 32f, HousePalette.InkSoft, TextAlign.Left);
    }

    public bool OnPointer(PointerEventKind kind, Vector2 referencePoint)
    {
        var inside = HousePalette.Inside(referencePoint, Min, Size);
        switch (kind)
        {
            case PointerEventKind.Down:
                pressed = inside;
                return inside;
            case PointerEventKind.Up:
                if (pressed && inside) toast?.Show("Find it in the menu");
                // The release is consumed whenever the press began on the strip, even if it ends
                // outside, so whoever got no press gets no stray release either.
                var was = pressed;
                pressed = false;
                return was;
            default:
                // Moves are claimed only during a press that began on the strip; others pass
                // through.
                return pressed;
        }
    }
}
