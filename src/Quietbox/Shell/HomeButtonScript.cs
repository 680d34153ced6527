using Quietbox.Platform;

namespace Quietbox.Shell;

/// <summary>The home button of every toy scene: back to the menu, and every fifth return through a full-screen ad.</summary>
public sealed class HomeButtonScript : Component
{
    public AudioSource? Click;

    /// <summary>Bound to the home button.</summary>
    public void HomeButton()
    {
        var ads = FindObjectOfType<AdManager>();
        if (MenuScript.AdPlacementNumber == 4)
        {
            Log.Write("Int Ad Shown;");
            if (ads is null) return;
            ads.Show_InterstitialAd();
        }
        else
        {
            // A second press before the load lands must not count a second return.
            if (Scenes.LoadPending) return;
            MenuScript.AdPlacementNumber++;
            Scenes.LoadScene(1);
            if (ads is null) return;
            ads.deleteBannerView();
        }
        Click?.Play();
        Engine.Audio.Volume = 1f;
    }

    protected override void OnFrame()
    {
        // Esc and Backspace press the home button on the desktop.
        if (Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.Backspace)) HomeButton();
    }
}
