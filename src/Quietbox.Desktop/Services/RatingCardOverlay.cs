/*
 * Shows a modal rating card for one review launch and completes that launch when the card goes
 * away. HouseReviewService hands the pending operation to Present, and op being non-null is the
 * single sign that the card is up. OnPointer turns a press and release into a star or "Not now",
 * OnKey maps Esc to the latter, and both end in Dismiss. The rating goes only to LastRating and
 * the log; the completion carries NoError whatever was chosen.
 */
using System.Numerics;
using Quietbox.Platform;

namespace Quietbox.Desktop;

/// <summary>
/// The rating prompt: five stars, a title and "Not now". A star or "Not now" (or Esc) dismisses it
/// and completes the launch. It takes every pointer event while up.
/// </summary>
public sealed class RatingCardOverlay : IScreenOverlay
{
    public const string Title = "Enjoying Quietbox?";
    public static readonly Vector2 CardMin = new(140, 640);
    public static readonly Vector2 CardSize = new(800, 640);
    public static readonly Vector2 StarSize = new(120, 120);
    public const float StarGap = 20f;
    /// <summary>
    /// Centres the row in the card: five stars and four gaps take 5 × 120 + 4 × 20 = 680 of 800,
    /// leaving 60 on each side, so the first star starts at x = 200. Static initialisers run in
    /// textual order, so CardMin and CardSize must stay declared above this.
    /// </summary>
    public static readonly Vector2 FirstStarMin = new(CardMin.X + (CardSize.X - (5 * 120 + 4 * StarGap)) / 2f, 900);
    public static readonly Vector2 NotNowMin = new(340, 1110);
    public static readonly Vector2 NotNowSize = new(400, 110);

    static readonly Sprite StarOn = MakeStar("rating_star_on", "#F2C46D");
    static readonly Sprite StarOff = MakeStar("rating_star_off", "#D9D4CA");

    readonly Log log;
    readonly ToastOverlay? toast;
    ReviewOperation? op;
    /// <summary>
    /// Zero-based index of the star under a press that began on a star, or -1 when there is none.
    /// </summary>
    int pressedStar = -1;
    bool pressedNotNow;

    internal RatingCardOverlay(Log log, ToastOverlay? toast)
    {
        this.log = log;
        this.toast = toast;
    }

    public int Layer => 300;
    public bool Visible => op is not null;
    /// <summary>Stars chosen on the last dismissal, 0 for "Not now".</summary>
    public int LastRating { get; private set; } = -1;

    /// <summary>
    /// Steps by star plus gap, 140 units, so index 4 starts at x = 760 and ends at 880. Drawing and
    /// hit testing both use it, which keeps them aligned.
    /// </summary>
    public static Vector2 StarMin(int index) => FirstStarMin + new Vector2(index * (StarSize.X + StarGap), 0);

    internal void Present(ReviewOperation operation)
    {
        op = operation;
        pressedStar = -1;
        pressedNotNow = false;
    }

    /// <summary>Closes the card with <paramref name="stars"/> (1 to 5) or 0 for "Not now".</summary>
    public void Dismiss(int stars)
    {
        // Clearing op before Complete makes the card invisible first, so code run by the
        // completion can launch another review without being refused for a card already up. It
        // also makes a repeated Dismiss do nothing, so an operation is completed once.
        var o = op;
        if (o is null) return;
        op = null;
        // Out-of-range values are pulled into 0 to 5, so a negative count is treated as "Not now".
        LastRating = Math.Clamp(stars, 0, 5);
        log.Write(LastRating == 0 ? "Review: rating card dismissed." : $"Review: rated {LastRating} of 5 (kept on this computer).");
        if (LastRating > 0) toast?.Show("Thank you!");
        o.Complete(ReviewErrorCode.NoError);
    }

    public void Update(Engine engine, float unscaledDelta) { }

    /// <summary>The card is modal: Esc dismisses it and no key reaches the game behind it.</summary>
    public bool OnKey(Key key, bool down)
    {
        if (op is null) return false;
        if (down && key == Key.Escape) Dismiss(0);
        return true;
    }

    public void Draw(IOverlayPainter painter)
    {
        if (op is null) return;
        painter.FillRect(Vector2.Zero, new Vector2(1080, 1920), HousePalette.Scrim);
        painter.FillRect(CardMin, CardSize, HousePalette.Paper, 48f);
        painter.DrawText(Title, CardMin + new Vector2(40, 70), new Vector2(CardSize.X - 80, 90), 60f, HousePalette.Ink, TextAlign.Center, bold: true);
        painter.DrawText("Tap a star to rate it.", CardMin + new Vector2(40, 170), new Vector2(CardSize.X - 80, 60), 36f, HousePalette.InkSoft);
        // Lights every star up to the pressed one: index 2 lights three, and -1 lights none.
        for (var i = 0; i < 5; i++)
            painter.DrawSprite(pressedStar >= i ? StarOn : StarOff, StarMin(i), StarSize, Color.White);
        painter.FillRect(NotNowMin, NotNowSize, HousePalette.Accent.WithAlpha(pressedNotNow ? 0.55f : 0.35f), 55f);
        painter.DrawText("Not now", NotNowMin, NotNowSize, 42f, HousePalette.Ink);
    }

    public bool OnPointer(PointerEventKind kind, Vector2 referencePoint)
    {
        if (op is null) return false;
        var star = StarAt(referencePoint);
        var onNotNow = HousePalette.Inside(referencePoint, NotNowMin, NotNowSize);
        switch (kind)
        {
            case PointerEventKind.Down:
                pressedStar = star;
                pressedNotNow = onNotNow;
                break;
            case PointerEventKind.Move:
                // Dragging along the row updates the preview. Over a gap or off the row the last
                // star stays lit, and a drag that began elsewhere never starts a rating.
                if (pressedStar >= 0 && star >= 0) pressedStar = star;
                break;
            case PointerEventKind.Up:
                // The star under the release decides, not the one first pressed: press the second,
                // let go on the fourth (index 3), and the rating is 4. A release in a gap or off
                // the row leaves the card open.
                if (pressedStar >= 0 && star >= 0) Dismiss(star + 1);
                else if (pressedNotNow && onNotNow) Dismiss(0);
                // Reset after each release, so an abandoned press leaves no star lit and cannot
                // combine with a later release.
                pressedStar = -1;
                pressedNotNow = false;
                break;
        }
        return true;
    }

    static int StarAt(Vector2 p)
    {
        // The 20-unit gaps keep the star rectangles apart, so at most one can match.
        for (var i = 0; i < 5; i++) if (HousePalette.Inside(p, StarMin(i), StarSize)) return i;
        return -1;
    }

    /// <summary>
    /// Both star sprites share one outline and differ only in fill, so switching between them never
    /// shifts the shape.
    /// </summary>
    static Sprite MakeStar(string name, string fill) => Sprite.FromSvg(name,
        "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 100 100\" width=\"100\" height=\"100\">" +
        "<path d=\"M50 7 L61.8 35.5 L92.6 37.9 L69.1 57.9 L76.3 88 L50 71.8 L23.7 88 L30.9 57.9 L7.4 37.9 L38.2 35.5 Z\" " +
        "fill=\"" + fill + "\" stroke=\"#C9A24F\" stroke-width=\"3\" stroke-linejoin=\"round\"/></svg>");
}
