using Quietbox.Platform;

namespace Quietbox.Games.SoapCutting;

/// <summary>The second start menu (the loading scene's): it opens the next level by itself after a moment.</summary>
#pragma warning disable CS8981 // the name the soap scenes bind to
public sealed class playmenu : Component
{
    /// <summary>Seconds before the next level opens on its own; 0 waits for the button.</summary>
    public float autoPlayAfter = 1.2f;

    protected override void OnStart()
    {
        if (autoPlayAfter > 0f) Invoke(play, autoPlayAfter);
    }

    /// <summary>Opens the next level to play (never a toy of the menu).</summary>
    public void play()
    {
        if (Scenes.LoadPending) return;
        Scenes.LoadScene(SoapLevels.Name(SoapLevels.NextToPlay(Prefs, Log)));
    }

    public void PP() => SoapLevels.OpenPolicy(Engine, SoapLevels.PolicyPage2(Engine));
}
#pragma warning restore CS8981
