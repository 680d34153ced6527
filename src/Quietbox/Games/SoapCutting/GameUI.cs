using Quietbox.Platform;

namespace Quietbox.Games.SoapCutting;

/// <summary>Switches a level's panels and changes scenes: tap to play, level done or failed, restart, next.</summary>
public sealed class GameUI : Component
{
    public static GameUI? instance;

    public SceneObject? ingame;
    public SceneObject? levelfail;
    public SceneObject? levelcomplete;
    /// <summary>The "tap to play" cover, put away by the tap.</summary>
    public SceneObject? tapToPlay;

    protected override void OnCreate()
    {
        instance = this;
        Engine.TargetFrameRate = 60;
    }

    public void TapToPlay()
    {
        tapToPlay?.SetActive(false);
        ingame?.SetActive(true);
        Prefs.SetInt(SoapLevels.OnceKey, 1);
    }

    public void LevelCompleted()
    {
        levelcomplete?.SetActive(true);
        levelfail?.SetActive(false);
        ingame?.SetActive(false);
    }

    public void LevelFailed()
    {
        levelcomplete?.SetActive(false);
        levelfail?.SetActive(true);
        ingame?.SetActive(false);
    }

    public void Restart() => Scenes.LoadScene(Scene.Name);

    public void Retry() => Scenes.LoadScene(Scene.Name);

    public void Next()
    {
        if (!SoapLevels.TryNumber(Scene.Name, out var number))
        {
            Log.Warn($"Scene '{Scene.Name}' is not a numbered level; Next loads nothing.");
            return;
        }
        // Worked out as the level after this one, though the loading scene finds its own way on.
        _ = number + 1 > 100 ? 1 : number + 1;
        Scenes.LoadScene(SoapLevels.LoadingScene);
    }

    public void PrivacyPolicy() => SoapLevels.OpenPolicy(Engine, SoapLevels.PolicyPage1(Engine));
}
