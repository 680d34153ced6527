using Quietbox.Platform;

namespace Quietbox.Games.KnifeLog;

/// <summary>
/// The game's display: a row of knife icons, one per knife of the game, tinted one by one as knives
/// are thrown, and the restart button shown after a loss (Enter presses it too).
/// </summary>
public sealed class GameUIKnifeLog : Component
{
    public SceneObject? restartButton;
    /// <summary>The panel that lays out the icons; it holds nothing else.</summary>
    public SceneObject? panelKnives;
    public Template? iconKnife;
    /// <summary>Tint of the icon of a knife that has been thrown.</summary>
    public Color usedKnifeIconColor = new(0.45f, 0.48f, 0.6f, 0.45f);
    /// <summary>Index among the panel's children of the next icon to tint.</summary>
    public int knifeIconIndexToChange;

    // The frame the button came up in: an Enter pressed then was meant for a throw, not a restart.
    int shownInFrame = -1;

    public void SetInitialDisplayKnifeCount(int count)
    {
        if (panelKnives is null || iconKnife is null)
        {
            Log.Warn("GameUIKnifeLog: no icon panel or icon template; the knives left are not shown.");
            return;
        }
        for (var i = 0; i < count; i++) Instantiate(iconKnife, panelKnives.Transform);
    }

    public void DecrementDisplayedKnifeCount()
    {
        if (panelKnives is null) return;
        var panel = panelKnives.Transform;
        if (knifeIconIndexToChange < 0 || knifeIconIndexToChange >= panel.ChildCount)
        {
            Log.Warn($"GameUIKnifeLog: no icon at {knifeIconIndexToChange} to tint ({panel.ChildCount} icons).");
            return;
        }
        var child = panel.GetChild(knifeIconIndexToChange);
        knifeIconIndexToChange++;
        if (child.Owner.GetComponent<Image>() is { } image) image.Color = usedKnifeIconColor;
    }

    public void ShowRestartButton()
    {
        restartButton?.SetActive(true);
        shownInFrame = Time.FrameCount;
    }

    protected override void OnFrame()
    {
        // The keyboard's restart: Enter presses the button once it shows (its click also plays its sound).
        if (restartButton is not { ActiveInHierarchy: true } || !Input.GetKeyDown(Key.Enter)) return;
        if (Time.FrameCount == shownInFrame) return;
        if (Engine.Ui.CurrentSelected is not null) return;
        if (restartButton.GetComponent<Button>() is { Interactable: true } button) button.OnClick.Invoke();
    }
}
