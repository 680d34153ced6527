using Quietbox.Platform;

namespace Quietbox.Games.SoapCutting;

/// <summary>The soap game's start screen: play the next level, or just cut the bar behind it.</summary>
public sealed class StartScene : Component
{
    public int level;
    /// <summary>The start panel, put away for free cutting.</summary>
    public SceneObject? panel;
    /// <summary>The caption that names the level Play opens.</summary>
    public Text? levelLabel;

    protected override void OnCreate()
    {
        if (levelLabel is not null) levelLabel.Value = "Level " + SoapLevels.Name(SoapLevels.NextToPlay(Prefs, Log));
    }

    public void OnPlayer()
    {
        level = SoapLevels.NextToPlay(Prefs, Log);
        Scenes.LoadScene(SoapLevels.Name(level));
    }

    /// <summary>Puts the start panel away and leaves the bar to cut, without levels.</summary>
    public void FreeCut() => panel?.SetActive(false);

    public void privacypolicy() => SoapLevels.OpenPolicy(Engine, SoapLevels.PolicyPage2(Engine));
}
