/*
 * Shows one full-screen ad as a modal card and reports back when the user closes it. Present
 * stores the ad, and a non-null Ad is what makes the card visible, drawn and receptive to input.
 * Esc or a completed press on the close button leads to Close, which clears the state and then
 * tells HouseAdvertising through CardClosed. Dismiss clears the same state without that report.
 * Positions are in the 1080 × 1920 reference space that Draw covers with its scrim.
 */
using System.Numerics;
using Quietbox.Platform;

namespace Quietbox.Desktop;

/// <summary>
/// The full-window card of a house full-screen ad. While up it takes every pointer event; the close
/// button (top-right, large) or Esc closes it.
/// </summary>
public sealed class HouseAdCardOverlay : IScreenOverlay
{
    /// <summary>
    /// Leaves a 40-unit margin at the right: 1080 - 40 - 150 = 890, so the button spans x 890 to
    /// 1040 and y 40 to 190, wholly above the card, which starts at y 300.
    /// </summary>
    public static readonly Vector2 CloseMin = new(1080 - 40 - 150, 40);
    public static readonly Vector2 CloseSize = new(150, 150);
    static readonly Vector2 CardMin = new(90, 300);
    static readonly Vector2 CardSize = new(900, 1250);

    readonly HouseAdvertising ads;
    /// <summary>
    /// True between a press that began on the close button and its release; it also fades the
    /// button while held.
    /// </summary>
    bool pressedClose;

    internal HouseAdCardOverlay(HouseAdvertising ads) => this.ads = ads;

    public int Layer => 200;
    public bool Visible => Ad is not null;
    public HouseFullScreenAd? Ad { get; private set; }
    public HousePromotion? Promotion { get; private set; }

    /// <summary>
    /// Clears pressedClose so that a press left over from an earlier card cannot close this one.
    /// </summary>
    internal void Present(HouseFullScreenAd ad, HousePromotion? promotion)
    {
        Ad = ad;
        Promotion = promotion;
        pressedClose = false;
    }

    internal void Dismiss()
    {
        Ad = null;
        Promotion = null;
        pressedClose = false;
    }

    public void Close()
    {
        // The ad is copied first because Dismiss nulls the property. Dismissing before CardClosed
        // means the callback finds the card already down, and a card it presented would not be
        // wiped afterwards. A second Close finds no ad and reports nothing.
        var ad = Ad;
        if (ad is null) return;
        Dismiss();
        ads.CardClosed(ad);
    }

    public void Update(Engine engine, float unscaledDelta) { }

    /// <summary>The card is modal: Esc closes it and no key reaches the game behind it.</summary>
    public bool OnKey(Key key, bool down)
    {
        if (Ad is null) return false;
        if (down && key == Key.Escape) Close();
        return true;
    }

    public void Draw(IOverlayPainter painter)
    {
        if (Ad is null) return;
        painter.FillRect(Vector2.Zero, new Vector2(1080, 1920), HousePalette.Scrim);
        painter.FillRect(CardMin, CardSize, HousePalette.Paper, 56f);
        // A missing promotion or icon still gives a usable card: the text falls back to the app's
        // own and the picture is left out.
        var p = Promotion;
        if (p?.Icon is { } icon) painter.DrawSprite(icon, new Vector2(330, 420), new Vector2(420, 420), Color.White);
        painter.DrawText(p?.Name ?? "Quietbox", new Vector2(140, 900), new Vector2(800, 110), 76f, HousePalette.Ink, TextAlign.Center, bold: true);
        painter.DrawText(p?.Line ?? "A quiet moment is one tap away.", new Vector2(160, 1030), new Vector2(760, 180), 44f, HousePalette.InkSoft);
        painter.DrawText("Find it in the menu", new Vector2(160, 1330), new Vector2(760, 80), 38f, HousePalette.NavySoft);
        painter.FillRect(CloseMin, CloseSize, HousePalette.Paper.WithAlpha(pressedClose ? 0.7f : 0.95f), 75f);
        painter.DrawText("X", CloseMin, CloseSize, 64f, HousePalette.Ink, TextAlign.Center, bold: true);
    }

    public bool OnPointer(PointerEventKind kind, Vector2 referencePoint)
    {
        if (Ad is null) return false;
        var onClose = HousePalette.Inside(referencePoint, CloseMin, CloseSize);
        if (kind == PointerEventKind.Down) pressedClose = onClose;
        else if (kind == PointerEventKind.Up)
        {
            // Closing needs both press and release on the button, so sliding off before letting go
            // cancels it.
            var close = pressedClose && onClose;
            pressedClose = false;
            if (close) Close();
        }
        // Pointer events that miss the button are consumed as well, which keeps the card modal.
        return true;
    }
}
