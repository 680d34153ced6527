using System.Collections;
using Quietbox.Platform;

namespace Quietbox.Games.SoapCutting;

/// <summary>The in-game panel: the level's number and how much of the bar is gone.</summary>
public sealed class InGame : Component
{
    public static InGame? instance;

    public Text? levelTxt;
    public Image? fillBar;
    public Soap? soap;
    public Ground? ground;

    protected override void OnCreate()
    {
        instance = this;
        // A level scene shows its own number, so a replayed level is not labelled as the next one.
        var level = SoapLevels.TryNumber(Scene.Name, out var own) && own >= 1 ? own : SoapLevels.NextToPlay(Prefs, Log);
        if (levelTxt is not null) levelTxt.Value = "LEVEL " + SoapLevels.Name(level);
    }

    protected override void OnStart() => StartSequence(TakeParts());

    IEnumerator TakeParts()
    {
        yield return Wait.Seconds(0.1f);
        soap = GameManager.instance?.soap;
        ground = GameManager.instance?.ground;
    }

    protected override void OnFrame()
    {
        // A new bar starts its own count.
        if (soap is not null && GameManager.instance?.soap is { } current && current != soap) soap = current;
        PercentageCalculator();
    }

    /// <summary>The fill of the progress bar: the share of the current bar that is gone.</summary>
    public void PercentageCalculator()
    {
        if (fillBar is null) return;
        fillBar.FillAmount = soap is { IsDestroyed: false } ? soap.Progress : 0f;
    }
}
