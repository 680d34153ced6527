using Quietbox.Platform;

namespace Quietbox.Shell;

/// <summary>
/// The startup scene: asks once whether ads may be personalised (the game clock stops while the
/// question is up) and opens the main menu 0.05 s of game time after start.
/// </summary>
public sealed class Loading : Component
{
    /// <summary>The consent popup; inactive when the scene opens.</summary>
    public SceneObject? GDPR_Popup;

    protected override void OnCreate()
    {
        Invoke(CheckForGDPR, 0f);
        Invoke(StartGame, 0.05f);
    }

    public void CheckForGDPR()
    {
        if (Prefs.GetInt("npa", -1) != -1) return;
        if (GDPR_Popup is null)
        {
            // Stopping the clock with nothing to answer would keep the menu from ever opening.
            Log.Warn("Loading has no consent popup; the question is skipped this launch.");
            return;
        }
        GDPR_Popup.SetActive(true);
        Time.TimeScale = 0f;
    }

    public void StartGame()
    {
        // A first frame of 0.05 s or more makes both calls due at once: the question, just shown,
        // must still hold the menu back until it is answered.
        if (GDPR_Popup is { ActiveSelf: true })
        {
            Invoke(StartGame, 0.05f);
            return;
        }
        Scenes.LoadSceneInBackground(1);
    }

    public void OnUserClickAccept()
    {
        Prefs.SetInt("npa", 0);
        GDPR_Popup?.SetActive(false);
        Time.TimeScale = 1f;
    }

    public void OnUserClickCancel()
    {
        Prefs.SetInt("npa", 1);
        GDPR_Popup?.SetActive(false);
        Time.TimeScale = 1f;
    }

    public void OnUserClickPrivacyPolicy() => Engine.Services.Get<IBrowser>()?.Open(ShellSettings.Of(Engine).PrivacyPolicyUrl);
}
