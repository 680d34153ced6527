using Quietbox.Platform;

namespace Quietbox.Toys.PopIt;

/// <summary>
/// The pop-it, on every bubble and on the controller. A bubble flips between up and pressed on each
/// tap, shading itself while pressed; the controller shows one of the three boards and fades the
/// selectors of the other two. Every tap plays one of six pops, drawn one tap ahead.
/// </summary>
public sealed class PopItScriptPop : Component
{
    /// <summary>The bubble is pressed in.</summary>
    public bool isPopped;

    public AudioSource? Sound1;
    public AudioSource? Sound2;
    public AudioSource? Sound3;
    public AudioSource? Sound4;
    public AudioSource? Sound5;
    public AudioSource? Sound6;

    /// <summary>The pop the next tap plays, 1 to 6.</summary>
    public int WhichSound;

    public SceneObject? CirclePopIt;
    public SceneObject? SqaurePopIt;
    public SceneObject? characterPopIt;
    public SceneObject? sqaureButton;
    public SceneObject? circleButton;
    public SceneObject? characterButton;

    /// <summary>Opacity of the two selectors not chosen.</summary>
    public const float ButtonFadeAmount = 0.4f;

    protected override void OnCreate()
    {
        isPopped = false;
        WhichSound = Random.Range(1, 7);
    }

    /// <summary>Bound to the bubble's click: presses it in, or lets it out.</summary>
    public void clickButton()
    {
        if (isPopped)
        {
            PlayPop();
            isPopped = false;
            SetAlpha(SceneObject, 0f);
        }
        else
        {
            PlayPop();
            isPopped = true;
            SetAlpha(SceneObject, 0.5f);
        }
    }

    /// <summary>Bound to the square board's selector.</summary>
    public void PopSquare() => Show(true, false, false);

    /// <summary>Bound to the circular board's selector.</summary>
    public void PopCircle() => Show(false, true, false);

    /// <summary>Bound to the character board's selector.</summary>
    public void PopCharacter() => Show(false, false, true);

    void Show(bool square, bool circle, bool character)
    {
        SqaurePopIt?.SetActive(square);
        CirclePopIt?.SetActive(circle);
        characterPopIt?.SetActive(character);
        SetAlpha(sqaureButton, square ? 1f : ButtonFadeAmount);
        SetAlpha(circleButton, circle ? 1f : ButtonFadeAmount);
        SetAlpha(characterButton, character ? 1f : ButtonFadeAmount);
        PlayPop();
    }

    void PlayPop()
    {
        var source = WhichSound switch
        {
            1 => Sound1,
            2 => Sound2,
            3 => Sound3,
            4 => Sound4,
            5 => Sound5,
            6 => Sound6,
            _ => null,
        };
        source?.Play();
        WhichSound = Random.Range(1, 7);
    }

    static void SetAlpha(SceneObject? target, float alpha)
    {
        if (target?.GetComponent<Image>() is not { } image) return;
        image.Color = image.Color.WithAlpha(alpha);
    }
}
