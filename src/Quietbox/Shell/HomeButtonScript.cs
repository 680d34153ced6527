using Quietbox.Platform;

namespace Quietbox.Shell;

/// <summary>The home button of every toy scene: back to the menu, and every fifth return through a full-screen ad.</summary>
public sealed class HomeButtonScript : Component
{
    public AudioSource? Click;

    /// <summary>Bound to the home button.</summary>
    public void HomeButton()
    {
        // A press after a scene change was already asked for (a second click, Esc, or the ad flow
        // ending) would count a second return or load twice: the first one stands.
        if (Scenes.LoadPending) return;
        var ads = FindObjectOfType<AdManager>();
        if (MenuScript.AdPlacementNumber == 4)
        {
            Log.Write("Int Ad Shown;");
            if (ads is null) return;
            ads.Show_InterstitialAd();
        }
        else
        {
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
        // Esc and Backspace press the home button on the desktop, but not through the overlay
        // that covers it while a full-screen ad is on its way.
        if (!Input.GetKeyDown(Key.Escape) && !Input.GetKeyDown(Key.Backspace)) return;
        if (FindObjectOfType<AdManager>() is { loadingAdsStarted: true }) return;
        HomeButton();
    }
}
