/*
 * Drives the desktop advertising service, and a recording fake of it, through an engine that the
 * tests step frame by frame. The desktop tests get their engine from Desktop(), which boots scene
 * 0 with a PointerProbe in it; they then act on the service and advance frames until the result is
 * due. Ad events are expected on a later frame, not inside the call that causes them, so the
 * number of frames stepped between a call and its assertion is part of what is tested. EventLog
 * keeps the full-screen events in order of arrival, while the probe shows which presses got past
 * the overlay to the scene.
 */
using System.Numerics;
using Quietbox.Desktop;
using Quietbox.Shell.Overlay;
using Quietbox.Platform;
using Xunit;

namespace Quietbox.Tests.Services;

public class AdvertisingTests
{
    /// <summary>
    /// Well formed by the rules AdUnitIdForm checks: the lower-case prefix, 16 digits, a slash,
    /// then 10 digits.
    /// </summary>
    const string Valid = "ca-app-pub-1234567890123456/1234567890";

    /// <summary>
    /// Lives in scene 0 and counts the frames in which scene code sees a press. A press taken by
    /// the overlay leaves Downs unchanged, which is how the tests tell the two apart.
    /// </summary>
    sealed class PointerProbe : Component
    {
        public int Downs;
        protected internal override void OnFrame() { if (Input.PointerDown) Downs++; }
    }

    /// <summary>
    /// The probe is assigned by scene 0's build callback, so it is read only after Boot has built
    /// that scene. Services are registered before Boot, and component exceptions are rethrown so
    /// that a failure inside a frame fails the test. Scene 1 has no probe, so Downs stops counting
    /// once it is loaded.
    /// </summary>
    static (Engine e, AppServices d, PointerProbe probe) Desktop(IReadOnlyList<HousePromotion>? promos = null)
    {
        PointerProbe? probe = null;
        var cat = new SceneCatalogue()
            .Add(0, "Zero", s => probe = s.Create("Probe").AddComponent<PointerProbe>())
            .Add(1, "One", s => s.Create("Other"));
        var e = new Engine(cat, new EngineOptions { Seed = 1, RethrowComponentExceptions = true });
        var d = AppServices.Register(e, new AppServiceOptions { Promotions = promos ?? Promos });
        e.Boot(0);
        return (e, d, probe!);
    }

    /// <summary>
    /// Index 0 is the scene Desktop() boots, so the bubble wrap entry is the one that must be
    /// passed over while that scene is open.
    /// </summary>
    static readonly HousePromotion[] Promos =
    [
        new("Bubble wrap", null, SceneIndex: 0),
        new("Light switch", null, SceneIndex: 1),
        new("Breathing", null, SceneIndex: 3),
    ];

    /// <summary>
    /// Only the form is judged: an id of all zeros passes. The match covers the whole string, so a
    /// single space at either end is enough to fail it, and null gives false instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(Valid, true)]
    [InlineData("ca-app-pub-0000000000000000/0000000000", true)]
    [InlineData("ca-app-pub-123456789012345/1234567890", false)]    // 15 digits
    [InlineData("ca-app-pub-12345678901234567/1234567890", false)]  // 17 digits
    [InlineData("ca-app-pub-1234567890123456/123456789", false)]    // 9 digits
    [InlineData("ca-app-pub-1234567890123456~1234567890", false)]
    [InlineData("ca-app-pub-12345678901234x6/1234567890", false)]
    [InlineData("ca-app-pub-1234567890123456/12345678٩0", false)]   // non-ASCII digit
    [InlineData("CA-APP-PUB-1234567890123456/1234567890", false)]
    [InlineData(" ca-app-pub-1234567890123456/1234567890", false)]
    [InlineData("ca-app-pub-1234567890123456/1234567890 ", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void AdUnitIdForm(string? id, bool valid) => Assert.Equal(valid, AdUnitIdFormat.IsValid(id));

    [Fact]
    public void BannerShowsAfterLoadSurvivesSceneLoadsAndOnlyDestroyRemovesIt()
    {
        var (e, d, _) = Desktop();
        var banner = (HouseBannerAd)d.Ads.CreateBanner(Valid, AdSize.Banner, AdPosition.Bottom);
        banner.LoadAd(AdRequest.WithExtra("npa", "1"));
        e.Frames(10);                       // 0.17 s: still loading
        Assert.False(banner.IsShown);
        // Twenty frames in all, about 0.33 s, so the simulated load must finish somewhere between
        // frame 10 and frame 20.
        e.Frames(10);
        Assert.True(banner.IsShown);
        Assert.Same(banner, d.Ads.CurrentBanner);
        // The open scene is 0, so its own toy is not the one promoted.
        Assert.NotEqual("Bubble wrap", d.Layer.Banner!.Promotion!.Name);

        // The banner's object is looked up among the persistent ones, outside the scene being
        // replaced, so the load must leave it active.
        e.Scenes.LoadScene(1);
        e.Frames(3);
        Assert.Equal(1, e.Scene!.BuildIndex);
        Assert.True(banner.IsShown);
        Assert.True(e.Persistent("Overlay/Banner/HouseBanner").ActiveInHierarchy);

        // A second banner nobody destroyed the first for: the newest is drawn, the old one still exists.
        var second = (HouseBannerAd)d.Ads.CreateBanner(Valid, AdSize.Banner, AdPosition.Bottom);
        second.LoadAd(AdRequest.WithExtra("npa", "1"));
        e.Frames(20);
        Assert.Same(second, d.Ads.CurrentBanner);
        // Destroying the newest banner makes the older, still living one current again, without
        // another LoadAd.
        second.Destroy();
        e.Frames(1);
        Assert.Same(banner, d.Ads.CurrentBanner);
        banner.Destroy();
        e.Frames(1);
        Assert.Null(d.Ads.CurrentBanner);
        // The object is switched off, not removed: the lookup still finds it after the last banner
        // has gone.
        Assert.False(e.Persistent("Overlay/Banner/HouseBanner").ActiveSelf);
    }

    [Fact]
    public void MalformedBannerIdIsLoggedAndNeverShown()
    {
        var (e, d, _) = Desktop();
        var banner = (HouseBannerAd)d.Ads.CreateBanner("ca-app-pub-123/456", AdSize.Banner, AdPosition.Bottom);
        banner.LoadAd(AdRequest.WithExtra("npa", "0"));
        // A valid banner is up within 20 frames, so 60 rules out one that is merely still loading.
        e.Frames(60);
        Assert.False(banner.IsShown);
        Assert.Contains(e.Log.Lines, l => l.level == LogLevel.Warning && l.text.Contains("ca-app-pub-123/456", StringComparison.Ordinal));
    }

    [Fact]
    public void BannerClickOpensThePromotedToyAndIsNotSeenByTheGame()
    {
        var (e, d, probe) = Desktop();
        d.Ads.CreateBanner(Valid, AdSize.Banner, AdPosition.Bottom).LoadAd(AdRequest.WithExtra("npa", "0"));
        e.Frames(20);
        e.Tap(540, 900);                    // above the banner: the game's
        // Shows that the probe does hear presses, which gives the unchanged count after the banner
        // tap its meaning.
        Assert.Equal(1, probe.Downs);
        // Taken before the tap, because the click changes the open scene and with it what may be
        // promoted.
        var promoted = d.Layer.Banner!.Promotion!;
        Assert.NotEqual(0, promoted.SceneIndex);
        e.TapOn(e.Persistent("Overlay/Banner/HouseBanner"));
        Assert.Equal(1, probe.Downs);
        e.Frames(1);
        Assert.Equal(promoted.SceneIndex, e.Scene!.BuildIndex);
    }

    /// <summary>
    /// Failures are stored as the event name, a colon and the message, so tests can match on the
    /// prefix alone. Events raised before Attach are not recorded.
    /// </summary>
    sealed class EventLog
    {
        public readonly List<string> Events = new();
        public void Attach(IFullScreenAd ad)
        {
            ad.OnAdOpening += (_, _) => Events.Add("opening");
            ad.OnAdClosed += (_, _) => Events.Add("closed");
            ad.OnAdFailedToLoad += (_, a) => Events.Add("failedToLoad:" + a.Message);
            ad.OnAdFailedToShow += (_, a) => Events.Add("failedToShow:" + a.Message);
        }
    }

    [Fact]
    public void FullScreenAdLoadsShowsOnceAndClosesByItsButton()
    {
        var (e, d, probe) = Desktop();
        var ad = d.Ads.CreateFullScreenAd(Valid);
        var log = new EventLog();
        ad.LoadAd(AdRequest.WithExtra("npa", "0"));
        log.Attach(ad);
        e.Frames(30);                       // 0.5 s
        Assert.False(ad.IsLoaded());
        // 38 frames are about 0.63 s, so a full-screen load takes longer than the 0.5 s just
        // checked and also longer than a banner's.
        e.Frames(8);
        Assert.True(ad.IsLoaded());

        ad.Show();
        Assert.Empty(log.Events);           // never inside the caller
        ad.Show();                          // the app asks again every frame until the opening arrives
        e.Frames(1);
        // Two Show calls before the pump still give one opening, so repeated requests must not
        // queue a second card.
        Assert.Equal(["opening"], log.Events);
        Assert.True(d.Ads.CardVisible);

        e.Tap(540, 960);                    // the card takes every press
        e.Tap(540, 40);
        Assert.Equal(0, probe.Downs);
        Assert.Equal(["opening"], log.Events);

        e.TapOn(e.Persistent("Overlay/AdCard/Panel/CloseButton"));
        e.Frames(2);
        Assert.Equal(["opening", "closed"], log.Events);
        Assert.False(d.Ads.CardVisible);
        Assert.False(e.Persistent("Overlay/AdCard").ActiveSelf);
        Assert.Equal(0, probe.Downs);
        // One load serves one showing: after the card closes the ad no longer counts as loaded.
        Assert.False(ad.IsLoaded());
    }

    [Fact]
    public void EscapeClosesTheCard()
    {
        var (e, d, _) = Desktop();
        var ad = d.Ads.CreateFullScreenAd(Valid);
        var log = new EventLog();
        log.Attach(ad);
        ad.LoadAd(AdRequest.WithExtra("npa", "0"));
        e.FramesUntil(ad.IsLoaded);
        ad.Show();
        e.Frames(1);
        // The key is held for one whole frame before its release, so that the frame can see it
        // down.
        e.Input.PushKey(Key.Escape, true);
        e.Frames(1);
        e.Input.PushKey(Key.Escape, false);
        e.Frames(2);
        Assert.Equal(["opening", "closed"], log.Events);
    }

    [Theory]
    [InlineData("show-before-load", "failedToShow")]
    [InlineData("malformed-id", "failedToLoad")]
    [InlineData("forced-load-failure", "failedToLoad")]
    [InlineData("forced-show-failure", "failedToShow")]
    public void FailuresRaiseTheirEventOnceOnALaterPump(string scenario, string expected)
    {
        var (e, d, _) = Desktop();
        // The switches are set before the ad is created and loaded, so they are in force for the
        // whole scenario.
        d.Ads.ForceLoadFailure = scenario == "forced-load-failure";
        d.Ads.ForceShowFailure = scenario == "forced-show-failure";
        var ad = d.Ads.CreateFullScreenAd(scenario == "malformed-id" ? "ca-app-pub-1234567890123456/12345" : Valid);
        var log = new EventLog();
        // Subscribed after the load call, as the app does: a synchronous failure would be lost.
        ad.LoadAd(AdRequest.WithExtra("npa", "1"));
        log.Attach(ad);
        // LoadAd has been called but no frame has run, so the ad is still loading when Show is
        // asked for.
        if (scenario == "show-before-load") ad.Show();
        // The load has to succeed first, otherwise the event would come from loading and not from
        // showing.
        if (scenario == "forced-show-failure") { e.FramesUntil(ad.IsLoaded); ad.Show(); }
        Assert.Empty(log.Events);
        e.Frames(60);
        // Sixty frames leave time for a repeat or for a second kind of event, so a single entry
        // shows that the failure is raised once and followed by nothing else.
        Assert.Single(log.Events);
        Assert.StartsWith(expected, log.Events[0], StringComparison.Ordinal);
        Assert.False(d.Ads.CardVisible);
    }

    [Fact]
    public void InitializeCompletesOnALaterFrame()
    {
        var (e, d, _) = Desktop();
        var done = 0;
        d.Ads.Initialize(() => done++);
        Assert.Equal(0, done);
        // The callback is due on the second frame, not the first; the five extra frames later show
        // that it does not run again.
        e.Frames(1);
        Assert.Equal(0, done);
        e.Frames(1);
        Assert.Equal(1, done);
        e.Frames(5);
        Assert.Equal(1, done);
    }

    [Fact]
    public void FakeRecordsCallsAndDeliversTriggeredEventsOnThePump()
    {
        var e = TestKit.Fixture(_ => { });
        var f = FakeServices.Register(e);
        var ads = e.Services.Require<IAdvertising>();
        ads.SetConsentMetadata("privacy.consent", true);
        ads.SetConsentMetadata("gdpr.consent", true);
        var banner = ads.CreateBanner(Valid, AdSize.Banner, AdPosition.Bottom);
        banner.LoadAd(AdRequest.WithExtra("npa", "1"));
        var ad = ads.CreateFullScreenAd(Valid);
        ad.LoadAd(AdRequest.WithExtra("npa", "1"));
        var log = new EventLog();
        log.Attach(ad);
        // Two frames are enough for the fake's ads to load, against more than 30 for a desktop
        // full-screen ad.
        e.Frames(2);

        Assert.Equal([("privacy.consent", true), ("gdpr.consent", true)], f.Ads.ConsentCalls);
        var fb = Assert.Single(f.Ads.Banners);
        Assert.Equal((Valid, 320, 50, AdPosition.Bottom), (fb.AdUnitId, fb.Size.Width, fb.Size.Height, fb.Position));
        Assert.Equal("1", Assert.Single(fb.Requests).Extras["npa"]);
        Assert.True(fb.IsShown);
        var fa = Assert.Single(f.Ads.FullScreenAds);
        Assert.True(ad.IsLoaded());
        ad.Show();
        e.Frames(1);
        // The trigger only queues the event: the log is unchanged until the next frame delivers
        // it.
        fa.TriggerClosed();
        Assert.Equal(["opening"], log.Events);
        e.Frames(1);
        Assert.Equal(["opening", "closed"], log.Events);
        Assert.Equal(1, fa.ShowCount);
    }
}
