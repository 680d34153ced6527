/*
 * Walks the return from a toy to the menu, where a static counter decides whether an ad attempt
 * comes first. With the counter at four, pressing home raises a loading overlay, checks the
 * network, and then either goes home after a short wait or loads and shows a full-screen ad. The
 * fake ad service lets each test choose the outcome and inspect banners, requests and consent
 * calls. Since the counter is static, tests that depend on it set it themselves.
 */
using Quietbox.Platform;
using Quietbox.Shell;
using Xunit;

namespace Quietbox.Tests.Shell;

public class AdFlowTests
{
    public enum Outcome { Closed, FailedToLoad, FailedToShow, Offline }

    /// <summary>In a toy with four returns counted, presses home; returns the toy's banner.</summary>
    static FakeBannerAd FifthReturn(Engine e, FakeServices f)
    {
        e.TapObject("Pen");
        e.Frames(1);
        // Set after the toy has opened, so that the coming press is the fifth return.
        MenuScript.AdPlacementNumber = 4;
        // The newest live banner is last; an older one may still be there after an offline return.
        var banner = f.Ads.LiveBanners()[^1];
        e.TapObject("Home");
        return banner;
    }

    [Theory]
    [InlineData(Outcome.Closed, 0)]
    [InlineData(Outcome.FailedToLoad, 0)]
    [InlineData(Outcome.FailedToShow, 0)]
    [InlineData(Outcome.Offline, 4)]
    public void FifthReturnGoesThroughTheAdFlow(Outcome outcome, int counterAfter)
    {
        var (e, f) = ShellKit.InMenu();
        f.Ads.ForceLoadFailure = outcome == Outcome.FailedToLoad;
        f.Ads.ForceShowFailure = outcome == Outcome.FailedToShow;
        f.Reachability.Reachable = outcome != Outcome.Offline;
        var banner = FifthReturn(e, f);

        Assert.Equal(1, e.Log.Count("Int Ad Shown;"));
        Assert.Equal(6, e.SceneIndex());
        Assert.True(e.Obj("LoadingAds").ActiveSelf);
        // The counter is not reset by the press. It goes to 0 after an ad attempt and stays at 4
        // when offline.
        Assert.Equal(4, MenuScript.AdPlacementNumber);

        if (outcome == Outcome.Offline)
        {
            var frames = e.FramesUntil(() => e.SceneIndex() == 1, 30);
            // The offline path waits about a tenth of a second; at 60 frames a second the range
            // allows 5 to 8 frames.
            Assert.InRange(frames * TestKit.Dt, 0.08f, 0.14f);
            Assert.Equal(1, e.Log.Count("Internet doesn't work!"));
            Assert.Empty(f.Ads.FullScreenAds);
            // Offline leaves before the step that drops the toy's banner, unlike the ad outcomes
            // below.
            Assert.False(banner.IsDestroyed);
        }
        else
        {
            e.FramesUntil(() => f.Ads.FullScreenAds.Count == 1, 30);
            Assert.Equal(1, e.Log.Count("Internet works!"));
            if (outcome == Outcome.Closed)
            {
                e.FramesUntil(() => e.Log.Count("Ad opened.") == 1, 30);
                Assert.False(e.Obj("Home").Scene.FindByPath("LoadingAds")!.ActiveSelf);
                // Half a second with the ad open shows that the scene waits for the close event
                // and not for a timer.
                e.Frames(30);
                Assert.Equal(6, e.SceneIndex());
                f.Ads.FullScreenAds[0].TriggerClosed();
            }
            e.FramesUntil(() => e.SceneIndex() == 1, 30);
            var expected = outcome switch { Outcome.Closed => "Ad closed.", Outcome.FailedToLoad => "Ad Failed to Load.", _ => "Ad Failed to Show." };
            // At least one, because the message may be logged more than once before the scene
            // changes.
            Assert.True(e.Log.Count(expected) >= 1);
            Assert.True(banner.IsDestroyed);
            Assert.Equal("0", f.Ads.FullScreenAds[0].Requests[0].Extras["npa"]);
        }
        Assert.Equal(counterAfter, MenuScript.AdPlacementNumber);

        // Offline, the next return tries again; after an ad attempt the next four go straight home.
        e.VisitAndReturn("Pen");
        Assert.Equal(outcome == Outcome.Offline ? 2 : 1, e.Log.Count("Int Ad Shown;"));
    }

    [Fact]
    public void SlowAdKeepsTheOverlayAndHomePressesStartNothingMore()
    {
        var (e, f) = ShellKit.InMenu();
        // With -1 the load does not finish by itself; the test ends it with TriggerFailedToLoad
        // below.
        f.Ads.LoadFrames = -1;
        FifthReturn(e, f);
        // Taken while the overlay is up, so the later difference counts scene loads made after the
        // home press.
        var loads = e.Scenes.LoadsCompleted;
        for (var i = 0; i < 5; i++) e.Key(Key.Escape);
        e.Frames(20);
        Assert.Equal(6, e.SceneIndex());
        Assert.Equal(loads, e.Scenes.LoadsCompleted);
        Assert.Single(f.Ads.FullScreenAds);
        Assert.True(e.Obj("LoadingAds").ActiveSelf);
        // The waiting flow logs this repeatedly, so a count above ten shows it is still polling
        // and not stuck.
        Assert.True(e.Log.Count("Ad not showing!") > 10);
        Assert.Equal(1, e.Log.Count("Int Ad Shown;"));   // Esc does not reach the covered home button

        f.Ads.FullScreenAds[0].TriggerFailedToLoad();
        e.Key(Key.Escape);
        e.Frames(2);
        Assert.Equal(1, e.SceneIndex());
        // Exactly one load, even though Escape was pressed again as the failure came in.
        Assert.Equal(loads + 1, e.Scenes.LoadsCompleted);
        Assert.Equal(0, MenuScript.AdPlacementNumber);
    }

    [Fact]
    public void EachSceneHasItsOwnBannerAndTheMenuButtonDropsTheMenusFirst()
    {
        var (e, f) = ShellKit.InMenu();
        var menuBanner = Assert.Single(f.Ads.LiveBanners());
        Assert.Equal(AdPosition.Bottom, menuBanner.Position);
        e.TapObject("Pen");
        // Still in the menu frame: the banner is gone before the toy opens.
        Assert.Equal(1, e.SceneIndex());
        Assert.True(menuBanner.IsDestroyed);
        e.Frames(1);
        var toyBanner = Assert.Single(f.Ads.LiveBanners());
        e.TapObject("Home");
        Assert.True(toyBanner.IsDestroyed);
        e.Frames(1);
        Assert.Single(f.Ads.LiveBanners());
        // One each for the menu, the toy and the menu again, counting destroyed ones.
        Assert.Equal(3, f.Ads.Banners.Count);

        // The offline ad path leaves the toy's banner; the menu adds its own.
        f.Reachability.Reachable = false;
        FifthReturn(e, f);
        e.FramesUntil(() => e.SceneIndex() == 1, 30);
        e.Frames(1);
        // The toy's banner outlives its scene here, so it and the new menu banner are both live.
        Assert.Equal(2, f.Ads.LiveBanners().Count);
    }

    /// <summary>
    /// A null answer means nothing has been stored, and the request then carries "0", the same as a
    /// stored 0.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(1, "1")]
    [InlineData(null, "0")]
    public void RequestsCarryTheConsentAnswerAndBothNetworkKeysAreAlwaysOn(int? npa, string extra)
    {
        var (e, f) = ShellKit.App(npa);
        e.Boot(1);
        e.Frames(1);
        e.VisitAndReturn("Pen");
        // Menu, toy and menu again make three banners, each with a single request.
        Assert.Equal(3, f.Ads.Banners.Count);
        foreach (var b in f.Ads.Banners) Assert.Equal(extra, Assert.Single(b.Requests).Extras["npa"]);
        var expected = new List<(string, bool)>();
        // Each of the three scene visits sets both consent keys, in this order, and initializes
        // once; the comparison is order-sensitive.
        for (var i = 0; i < 3; i++) { expected.Add(("privacy.consent", true)); expected.Add(("gdpr.consent", true)); }
        Assert.Equal(expected, f.Ads.ConsentCalls);
        Assert.Equal(3, f.Ads.InitializeCount);
    }
}
