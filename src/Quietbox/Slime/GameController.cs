using Quietbox.Platform;

namespace Quietbox.Slime;

/// <summary>
/// The playground's switchboard: which toy is shown (the slime with its row, the soap bubbles or
/// the bubble wrap), the controls' layout toggle and the in-scene menu, whose open state switches
/// the slime's input off. The playground always opens on the slime, with the menu closed.
/// </summary>
public sealed class GameController : Component
{
    public enum GameState { GAME = 0, MENU = 1 }

    /// <summary>Game or menu; lives for the run of the app (the scene's creation puts it back to the game).</summary>
    public static GameState gameState = GameState.GAME;

    public Animator? GAME;
    public Animator? MENU;
    public SceneObject? slimeObject;
    public SceneObject? slimeScrollView;
    public SceneObject? soapBubblesParent;
    public SceneObject? wrapBubblesParent;
    public SceneObject? resetWrapButton;
    public bool windowed;
    public int state;

    /// <summary>The page shown by the last switch: 0 slime, 1 soap bubbles, 2 bubble wrap, -1 none.</summary>
    public int Page { get; private set; }

    protected override void OnCreate()
    {
        // A menu left open on the last visit must not lock the slime on this one.
        gameState = GameState.GAME;
        BackToSlime();
    }

    public void BackToSlime() { Show(true, true, false, false, false); Page = 0; }
    public void SetSoapBubbles() { Show(false, false, true, false, false); Page = 1; }
    public void SetBubblePop() { Show(false, false, false, true, true); Page = 2; }
    public void SetShapesGame() { Show(false, false, false, false, false); Page = -1; }
    public void SetSoapCutting() { Show(false, false, false, false, false); Page = -1; }

    void Show(bool slime, bool row, bool bubbles, bool wrap, bool reset)
    {
        slimeObject?.SetActive(slime);
        slimeScrollView?.SetActive(row);
        soapBubblesParent?.SetActive(bubbles);
        wrapBubblesParent?.SetActive(wrap);
        resetWrapButton?.SetActive(reset);
    }

    /// <summary>Steps the slime's visibility through shown, hidden, hidden; the other toys are left alone.</summary>
    public void NextGame()
    {
        state = state < 2 ? state + 1 : 0;
        var shown = state == 0;
        slimeObject?.SetActive(shown);
        slimeScrollView?.SetActive(shown);
    }

    /// <summary>Toggles the controls' layout; the scene starts in the full layout, so the first press plays "Windowed".</summary>
    public void FullscreenButton()
    {
        GAME?.Play(windowed ? "Fullscreen" : "Windowed");
        windowed = !windowed;
    }

    public void ShowMenu()
    {
        MENU?.Play("Open");
        gameState = GameState.MENU;
    }

    public void ShowGameFromMenu()
    {
        MENU?.Play("Close");
        gameState = GameState.GAME;
    }
}
