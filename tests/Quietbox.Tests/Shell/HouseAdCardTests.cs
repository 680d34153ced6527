/*
 * Runs the ad flow against the real desktop card, with Escape first pressing home and later
 * closing the card. The counter is set to four before the toy boots, so the first press starts an
 * ad attempt.
 */
using Quietbox.Desktop;
using Quietbox.Shell.Overlay;
using Quietbox.Platform;
using Quietbox.Shell;
using Xunit;

namespace Quietbox.Tests.Shell;

/// <summary>The fifth return with the desktop's own house ads, as a user meets them.</summary>
public class HouseAdCardTests
{
    [Fact]
    public void EscClosesTheCardWithoutPressingHomeAgain()
    {
        var (e, services) = AppSetup.CreateTestEngineWithAppServices();
        e.Prefs.SetInt("npa", 0);
        MenuScript.AdPlacementNumber = 4;
        e.Boot(5);
        e.Frames(5);
        e.Input.PushKey(Key.Escape, true);
        e.Frames(1);
        e.Input.PushKey(Key.Escape, false);
        e.FramesUntil(() => services.Ads.CardVisible, max: 300);
        Assert.Equal(1, e.Log.Count("Int Ad Shown;"));

        e.Input.PushKey(Key.Escape, true);
        e.Frames(1);
        e.Input.PushKey(Key.Escape, false);
        e.FramesUntil(() => e.Scene!.BuildIndex == 1, max: 30);
        // Still one: had the closing Escape also reached the home button, a second attempt would
        // have been logged.
        Assert.Equal(1, e.Log.Count("Int Ad Shown;"));
        Assert.Equal(1, e.Log.Count("Ad closed."));
        Assert.Equal(0, MenuScript.AdPlacementNumber);
    }
}
