using Quietbox.Platform;

namespace Quietbox.Shell.Overlay;

/// <summary>
/// The rating prompt: five stars that fill up to the one under the pointer (or the focus), a title
/// and "Not now". A star, "Not now" or Esc dismisses it. It is modal while up.
/// </summary>
public sealed class RatingCardView : Component
{
    public const string Title = "Enjoying Quietbox?";

    public HouseReviewService? Review;
    public SceneObject? Card;
    public readonly List<Button> Stars = new();
    public readonly List<Image> StarImages = new();
    public Sprite? StarOn;
    public Sprite? StarOff;
    public AudioSource? OpenSound;
    public AudioSource? StarSound;

    bool shown;
    int lit = -2;
    int hoveredWas = -1, focusedWas = -1;
    bool byKeys;

    protected override void OnLateFrame()
    {
        var visible = Review?.CardVisible ?? false;
        if (visible != shown)
        {
            shown = visible;
            Card?.SetActive(visible);
            if (visible) { OpenSound?.Play(); hoveredWas = focusedWas = -1; byKeys = false; }
        }
        if (!visible) return;
        int pressed = -1, focused = -1, hovered = -1;
        for (var i = 0; i < Stars.Count; i++)
        {
            switch (Stars[i].State)
            {
                case SelectionState.Pressed: pressed = i; break;
                case SelectionState.Selected: focused = i; break;
                case SelectionState.Highlighted: hovered = i; break;
            }
        }
        // The stars follow whichever moved last, the focus or the pointer: they show what Enter or a click would give.
        if (focused != focusedWas) { focusedWas = focused; byKeys = focused >= 0; }
        if (hovered != hoveredWas) { hoveredWas = hovered; if (hovered >= 0) byKeys = false; }
        var upTo = pressed >= 0 ? pressed : byKeys || hovered < 0 ? focused : hovered;
        if (upTo == lit) return;
        lit = upTo;
        for (var i = 0; i < StarImages.Count; i++) StarImages[i].Sprite = i <= upTo ? StarOn : StarOff;
    }

    public void Star1() => Rate(1);
    public void Star2() => Rate(2);
    public void Star3() => Rate(3);
    public void Star4() => Rate(4);
    public void Star5() => Rate(5);

    /// <summary>Bound to "Not now" and Esc.</summary>
    public void NotNow() => Review?.Dismiss(0);

    void Rate(int stars)
    {
        if (Review is not { CardVisible: true } r) return;
        StarSound?.Play();
        r.Dismiss(stars);
    }
}
