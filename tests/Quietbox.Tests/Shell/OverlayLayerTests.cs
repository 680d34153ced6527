/*
 * Runs the app with its own services, not the fakes, and checks the layer that stays above all
 * scenes: ad card, banner, loading overlay and rating card. Overlay objects are reached with
 * e.Persistent or through the dump's "persistent" list, while a toy's own objects come from
 * e.Scene. The usual path is to store "npa" so the consent question stays away, boot a scene, wait
 * with FramesUntil for a banner or card, then tap or press keys. Dump, Walk and ButtonOf find a
 * button by the name of its handler in the JSON dump. The closing theory needs no engine and only
 * measures colour contrast.
 */
using System.Text.Json;
using Quietbox.Platform;
using Quietbox.Shell;
using Quietbox.Shell.Overlay;
using Xunit;

namespace Quietbox.Tests.Shell;

/// <summary>The app's cards, banner and toast above every scene, as a replay meets them through the dump.</summary>
public class OverlayLayerTests
{
    /// <summary>
    /// Clone detaches the element from its JsonDocument, so callers can keep it without holding on
    /// to the document.
    /// </summary>
    static JsonElement Dump(Engine e)
    {
        using var ms = new MemoryStream();
        SceneDump.Write(e, ms);
        return JsonDocument.Parse(ms.ToArray()).RootElement.Clone();
    }

    /// <summary>
    /// Yields an object before its children, depth first. Every object must have a "children"
    /// array, even an empty one, or GetProperty throws.
    /// </summary>
    static IEnumerable<JsonElement> Walk(JsonElement o)
    {
        yield return o;
        foreach (var c in o.GetProperty("children").EnumerateArray())
            foreach (var d in Walk(c)) yield return d;
    }

    /// <summary>The on-screen centre of the shown button bound to <paramref name="handler"/>, found in the dump as a replay would.</summary>
    static (float X, float Y) ButtonOf(JsonElement dump, string handler)
    {
        foreach (var root in dump.GetProperty("persistent").EnumerateArray())
            foreach (var o in Walk(root))
            {
                // Skips only this object; its children are still walked, and each is judged by its
                // own activeInHierarchy.
                if (!o.GetProperty("activeInHierarchy").GetBoolean()) continue;
                foreach (var c in o.GetProperty("components").EnumerateArray())
                    if (c.GetProperty("type").GetString() == "Button" && c.GetProperty("onClick").EnumerateArray().Any(h => h.GetString() == handler))
                    {
                        var s = o.GetProperty("screen");
                        return (s[0].GetSingle(), s[1].GetSingle());
                    }
            }
        throw new InvalidOperationException($"No shown button bound to {handler}.");
    }

    /// <summary>
    /// Brings up the ad card by going home from scene 5 with four returns already counted, which
    /// makes this the fifth. The count is written after the engine is created, since creating one
    /// sets it back to zero, and the extra frame at the end lets the card be laid out before it is
    /// dumped or tapped.
    /// </summary>
    static (Engine e, AppServices s) FifthReturnCard()
    {
        var (e, s) = AppSetup.CreateTestEngineWithAppServices();
        e.Prefs.SetInt("npa", 0);
        MenuScript.AdPlacementNumber = 4;
        e.Boot(5);
        e.Frames(5);
        e.TapOn(e.Scene!.FindByPath("Canvas/Home")!);
        e.FramesUntil(() => s.Ads.CardVisible, max: 300);
        e.Frames(1);
        return (e, s);
    }

    [Fact]
    public void TheAdCardIsInTheDumpAndItsButtonsPressByHandler()
    {
        const string handler = "AdCardView.Close";
        var (e, s) = FifthReturnCard();
        var dump = Dump(e);
        var card = dump.GetProperty("persistent").EnumerateArray().SelectMany(Walk).Single(o => o.GetProperty("path").GetString() == "Overlay/AdCard");
        var canvas = card.GetProperty("components").EnumerateArray().Single(c => c.GetProperty("type").GetString() == "Canvas");
        Assert.True(canvas.GetProperty("modal").GetBoolean());
        // Cancel (Esc) is bound to the same handler as the two buttons.
        Assert.Contains("AdCardView.Close", canvas.GetProperty("onCancel").EnumerateArray().Select(h => h.GetString()));
        // Two buttons close it: the round one on the panel and the pill under it.
        Assert.Equal(2, Walk(card).Count(o => o.GetProperty("components").EnumerateArray()
            .Any(c => c.GetProperty("type").GetString() == "Button" && c.GetProperty("onClick").EnumerateArray().Any(h => h.GetString() == handler))));

        // Marks where the clip list ends now, so the check for "AdClose" looks only at sounds
        // played from the tap on.
        var plays = e.Audio.PlayedClips.Count;
        var (x, y) = ButtonOf(dump, handler);
        e.Tap(x, y);
        e.FramesUntil(() => e.Scene!.BuildIndex == 1, max: 30);
        Assert.Equal(1, e.Log.Count("Ad closed."));
        // Closing the card starts the count of returns again from zero.
        Assert.Equal(0, MenuScript.AdPlacementNumber);
        Assert.False(s.Ads.CardVisible);
        Assert.Contains("AdClose", e.Audio.PlayedClips.Skip(plays));
        // The card is switched off and not destroyed, so it can still be found by its path.
        Assert.False(e.Persistent("Overlay/AdCard").ActiveSelf);
    }

    [Fact]
    public void TheBannerOpensItsToyFromTheMenuAsTheTileWouldAndSurvivesTheLoad()
    {
        var (e, s) = AppSetup.CreateTestEngineWithAppServices();
        e.Prefs.SetInt("npa", 0);
        e.Boot(1);
        e.FramesUntil(() => s.Ads.CurrentBanner is not null, max: 120);
        e.Frames(1);
        // Both the banner and its promotion are held from before the tap, because the same
        // properties describe the toy's banner afterwards.
        var menuBanner = s.Ads.CurrentBanner!;
        var promoted = s.Layer.Banner!.Promotion!;
        var (x, y) = ButtonOf(Dump(e), "BannerView.OpenPromotedToy");
        e.Tap(x, y);
        e.Frames(1);
        Assert.Equal(promoted.SceneIndex, e.Scene!.BuildIndex);
        Assert.True(menuBanner.IsDestroyed);                          // the menu's banner went, as a tile drops it
        e.FramesUntil(() => s.Ads.CurrentBanner is not null, max: 120);
        e.Frames(1);
        Assert.True(e.Persistent("Overlay/Banner/HouseBanner").ActiveInHierarchy);   // the toy's own banner, in the same layer
        // A toy's banner must not advertise the toy that is already open.
        Assert.NotEqual(promoted.SceneIndex, s.Layer.Banner!.Promotion!.SceneIndex);
    }

    [Fact]
    public void TheBannerDarkensWithTheRoom()
    {
        var (e, s) = AppSetup.CreateTestEngineWithAppServices();
        e.Prefs.SetInt("npa", 0);
        e.Boot(5);
        e.FramesUntil(() => s.Ads.CurrentBanner is not null, max: 120);
        e.Frames(1);
        // The shade is an image laid over the banner; its alpha is the amount of darkening, 0 with
        // the light on and above 0.5 with it off.
        var shade = e.Persistent("Overlay/Banner/HouseBanner/Shade").GetComponent<Image>()!;
        Assert.Equal(0f, shade.Color.a);
        e.Key(Key.Space);                                                 // light off
        e.Frames(1);
        Assert.True(shade.Color.a > 0.5f);
        e.Key(Key.Space);
        e.Frames(1);
        Assert.Equal(0f, shade.Color.a);
    }

    [Fact]
    public void AToysCardCoversTheBannerTooAndGivesItBackWhenItCloses()
    {
        var (e, s) = AppSetup.CreateTestEngineWithAppServices();
        e.Prefs.SetInt("npa", 0);
        // Scene 18 is the slime toy, whose own menu panel is the card meant here.
        e.Boot(18);
        e.FramesUntil(() => s.Ads.CurrentBanner is not null, max: 120);
        e.Frames(1);
        var banner = e.Persistent("Overlay/Banner/HouseBanner");
        var shade = e.Persistent("Overlay/Banner/HouseBanner/Shade").GetComponent<Image>()!;
        e.TapOn(e.Scene!.FindByPath("Canvas/MenuButton")!);
        e.Frames(30);
        Assert.True(e.Scene!.FindByPath("Canvas/Menu/Panel")!.ActiveInHierarchy);
        // The banner lives in a different layer from the panel, so it has to be dimmed separately
        // to look covered.
        Assert.True(shade.Color.a >= 0.5f);
        // A tap on the covered banner must do nothing. The same tap after the panel closes does
        // change the scene, which shows that this one was aimed at a working target.
        e.TapOn(banner);
        e.Frames(2);
        Assert.Equal(18, e.Scene!.BuildIndex);

        e.Key(Key.Escape);                                             // the slime's menu closes
        e.Frames(30);
        Assert.False(e.Scene!.FindByPath("Canvas/Menu/Panel")!.ActiveInHierarchy);
        Assert.Equal(0f, shade.Color.a);
        e.TapOn(banner);
        e.Frames(2);
        Assert.NotEqual(18, e.Scene!.BuildIndex);
    }

    [Theory]
    [InlineData(5)]    // light switch: Space flips
    [InlineData(13)]   // balloon pump: Space pumps
    [InlineData(21)]   // chalk board: the arrows move the chalk, Space draws
    public void ArrowKeysInAToyNeverLandOnTheBanner(int scene)
    {
        var (e, s) = AppSetup.CreateTestEngineWithAppServices();
        e.Prefs.SetInt("npa", 0);
        e.Boot(scene);
        e.FramesUntil(() => s.Ads.CurrentBanner is not null, max: 120);
        e.Frames(1);
        e.Key(Key.Right);
        e.Key(Key.Down);
        // The arrows must not select the banner, or the Space and Enter that follow would press it
        // and open another toy, which the final scene check would catch.
        Assert.NotEqual(e.Persistent("Overlay/Banner/HouseBanner"), e.Ui.CurrentSelected);
        e.Key(Key.Space);
        e.Key(Key.Enter);
        e.Frames(2);
        Assert.Equal(scene, e.Scene!.BuildIndex);
    }

    [Fact]
    public void KeysDoNotReachTheToyUnderTheLoadingOverlay()
    {
        var (e, s) = AppSetup.CreateTestEngineWithAppServices();
        e.Prefs.SetInt("npa", 0);
        // A load this long keeps the loading overlay up for the whole test.
        s.Ads.FullScreenLoadSeconds = 100f;
        MenuScript.AdPlacementNumber = 4;
        e.Boot(5);
        e.Frames(5);
        // The fifth return, started by Esc: it raises the loading overlay in place of going
        // straight to the menu.
        e.Key(Key.Escape);
        Assert.True(e.Scene!.FindByPath("LoadingAds")!.ActiveSelf);
        // Space normally flips this switch, so an unchanged number proves that the key stopped at
        // the overlay.
        var light = Quietbox.Toys.LightSwitch.SwitchScript.TheNumber;
        e.Key(Key.Space);
        e.Frames(2);
        Assert.Equal(light, Quietbox.Toys.LightSwitch.SwitchScript.TheNumber);
        Assert.Equal(5, e.Scene!.BuildIndex);
    }

    [Fact]
    public void TheRatingCardTakesEscAsNotNowAndKeepsItFromTheGame()
    {
        var (e, s) = AppSetup.CreateTestEngineWithAppServices();
        e.Prefs.SetInt("npa", 0);
        e.Prefs.SetInt("TimesLaunched", 3);          // this launch is the 4th: the prompt is asked for
        e.Boot(0);
        e.FramesUntil(() => s.Review.CardVisible, max: 120);
        e.Frames(1);
        Assert.Contains("Chime", e.Audio.PlayedClips);
        e.Key(Key.Escape);
        Assert.False(s.Review.CardVisible);
        // 0 means that no rating was given.
        Assert.Equal(0, s.Review.LastRating);
    }

    [Fact]
    public void TheStarsLitAreTheOnesEnterRatesWhenTheKeysMoveUnderARestingPointer()
    {
        var (e, s) = AppSetup.CreateTestEngineWithAppServices();
        e.Prefs.SetInt("npa", 0);
        e.Prefs.SetInt("TimesLaunched", 3);
        e.Boot(0);
        e.FramesUntil(() => s.Review.CardVisible, max: 120);
        e.Frames(1);
        var card = s.Layer.RatingCard!;
        // Counts the stars that show the lit sprite, which is what the user sees, independent of
        // where focus or pointer are.
        int Lit() => card.StarImages.Count(i => i.Sprite == card.StarOn);
        var c = SceneDump.ScreenCentre(e, e.Persistent("Overlay/RatingCard/Panel/Star4"))!.Value;
        e.Move(c.X, c.Y);
        e.Frames(2);
        Assert.Equal(4, Lit());
        e.Key(Key.Right);                                             // the focus lands on the first star
        e.Key(Key.Right);
        // The pointer still rests on the fourth star, so the keys must take over the lighting: 4
        // drops to 2, and Enter rates that 2.
        Assert.Equal(2, Lit());
        e.Key(Key.Enter);
        Assert.Equal(2, s.Review.LastRating);
    }

    /// <summary>
    /// Eight-digit colours carry their alpha in the last two digits: BF is 191 of 255, about 0.75.
    /// Text rows ask for 4.5 and icon rows for 3, the WCAG AA levels for normal text and for
    /// graphics.
    /// </summary>
    public static TheoryData<string, string, string, float> Grounds() => new()
    {
        // what, text or icon colour, ground, the least ratio
        { "banner title on its lilac end", "#0B0F24", "#C9B6F2", 4.5f },
        { "banner title on its sky end", "#0B0F24", "#A8D8F0", 4.5f },
        { "banner line on its lilac end", "#2B2F4A", "#C9B6F2", 4.5f },
        { "banner line on its sky end", "#2B2F4A", "#A8D8F0", 4.5f },
        { "ad card line on the panel", "#2B2F4A", "#FFF6E8", 4.5f },
        { "ad card note on the panel", "#2B2F4ABF", "#FFF6E8", 4.5f },
        { "rating title on its navy", "#FFF6E8", "#232B4D", 4.5f },
        { "rating hint on its navy", "#FFF6E8B3", "#232B4D", 4.5f },
        { "toast text on the toast over a cream scene", "#FFF6E8", "#3C3E4F", 4.5f },
        { "ghost pill caption on the dimmed window over cream", "#FFF6E8", "#3B3E4F", 4.5f },
        { "light switch hint on the wall's darkest", "#2B2F4ACC", "#FBD8C2", 4.5f },
        // The soap-bubble icon's palest stops and the egg's shell, which vanished on the cream banner.
        { "soap-bubble icon's sky rim on the banner's navy square", "#A8D8F0", "#161B33", 3f },
        { "soap-bubble icon's rose rim on the banner's navy square", "#F6B6C8", "#161B33", 3f },
        { "egg icon's shell on the banner's navy square", "#FFF6E8", "#161B33", 3f },
    };

    [Theory]
    [MemberData(nameof(Grounds))]
    public void TextAndIconsReadOnTheirGrounds(string what, string fg, string ground, float least)
    {
        var ratio = Palette.Contrast(Color.Hex(fg), Color.Hex(ground));
        // The row's name serves only this message, so a failure says which pair is too faint and
        // by how much.
        Assert.True(ratio >= least, $"{what}: {ratio:F2}:1");
    }
}
