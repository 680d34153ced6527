/*
 * Exercises the soap-cutting game from raw input to stored progress. Pointer strokes and arrow
 * keys move the knife, pieces come loose and are counted by the Ground catcher, nearly empty
 * layers clear and lower the knife, and SlideSoap brings the next bar or ends a level. The panels
 * behind GameUI then update the counters in the preferences and choose the next scene. FreeCut and
 * Level open the real scenes, while Bar builds a tiny bar whose numbers can be followed by hand.
 * Several tests reach objects through static instance members, so a scene has to be up before
 * those are read.
 */
using System.Numerics;
using Quietbox.Games.SoapCutting;
using Quietbox.Platform;
using Xunit;

namespace Quietbox.Tests.Toys;

public class SoapCuttingTests
{
    // Reference points: a stroke from behind the bar to in front of it passes over its top.
    const float BarX = 540, Behind = 660, InFront = 1250;
    /// <summary>
    /// Build index of level 1. Level n sits at FirstLevel + n - 1 and its scene is named after its
    /// number, so level 3 is at FirstLevel + 2.
    /// </summary>
    const int FirstLevel = SoapCuttingScene.FirstLevelIndex;

    /// <summary>
    /// Opens the start screen at index 19 and chooses free cutting there, which needs no change of
    /// scene. The seed fixes the engine's random draws, so a run can be repeated.
    /// </summary>
    static Engine FreeCut(int seed = 1)
    {
        var (e, _) = AppSetup.CreateTestEngineWithFakes(seed);
        e.Boot(19);
        e.Frames(2);
        e.Scene!.FindObjectOfType<StartScene>()!.FreeCut();
        e.Frames(1);
        return e;
    }

    static Engine Level(int n, int? stored = null)
    {
        var (e, _) = AppSetup.CreateTestEngineWithFakes();
        // Stored before the boot, so the scene finds it when it starts. With null the key is left
        // unset, as on a fresh install.
        if (stored is { } v) e.Prefs.SetInt("level", v);
        e.Boot(FirstLevel + n - 1);
        e.Frames(2);
        return e;
    }

    /// <summary>The in-game label, as the tap to play shows it.</summary>
    static string LevelLabel(Engine e)
    {
        // Reading the label has a side effect: it starts play. The extra frame gives the label
        // time to be filled in.
        GameUI.instance!.TapToPlay();
        e.Frames(1);
        return InGame.instance!.levelTxt!.Value;
    }

    static KnifeControl Knife(Engine e) => e.Scene!.FindObjectOfType<KnifeControl>()!;
    /// <summary>
    /// A dot product above 0.9999 means the rotations are within about 1.6 degrees of each other.
    /// The sign is dropped because q and -q are the same rotation.
    /// </summary>
    static bool Near(Quaternion a, Vector3 euler) => MathF.Abs(Quaternion.Dot(a, Euler.ToQuaternion(euler))) > 0.9999f;

    // ---------------------------------------------------------------- the knife

    [Fact]
    public void TheDragDirectionPicksThePoseAndReleaseRestsTheKnife()
    {
        var e = FreeCut();
        var k = Knife(e);
        var edges = k.knife!.knifeColliders!;
        // A copy of the rest place, since Vector3 is a value type. The knife's later moves cannot
        // change it.
        var rest = k.resetPos;

        // A press without movement keeps the pose the scene starts with: blunt.
        e.Down(BarX, Behind);
        e.Frames(2);
        Assert.False(k.is90);
        Assert.True(Near(k.Transform.Rotation, KnifeControl.BluntPose));
        Assert.True(edges.bluntEdge!.ActiveSelf);
        Assert.False(edges.sharpEdge!.ActiveSelf);
        // The knife is over the pointer, at its working height.
        Assert.Equal(rest.Y, k.Transform.Position.Y, 4);
        Assert.NotEqual(rest.X, k.Transform.Position.X);

        // Down the screen: sharp. Sideways only: the pose stays. Up the screen: blunt again.
        e.Move(BarX, Behind + 60);
        e.Frames(1);
        Assert.True(k.is90);
        Assert.True(Near(k.Transform.Rotation, KnifeControl.SharpPose));
        Assert.True(edges.sharpEdge.ActiveSelf);
        Assert.False(edges.bluntEdge.ActiveSelf);
        e.Move(BarX + 80, Behind + 60);
        e.Frames(1);
        Assert.True(k.is90);
        e.Move(BarX + 80, Behind + 20);
        e.Frames(1);
        Assert.False(k.is90);

        // A point where the ray meets no board leaves the knife where it was; the pose still follows.
        var before = k.Transform.Position;
        e.Move(BarX + 80, 10);
        e.Frames(1);
        Assert.Equal(before, k.Transform.Position);
        Assert.False(k.is90);
        // From 10 to 400 is down the screen, yet 400 is still above the last point over the board,
        // at 680. The sharp pose therefore shows that direction is measured from the last pointer
        // position, even where the knife could not follow.
        e.Move(BarX + 80, 400);
        e.Frames(1);
        Assert.True(k.is90);

        // Release: rest pose and place; the edges stay as they were.
        e.Up(BarX + 80, 400);
        e.Frames(1);
        Assert.Equal(rest, k.Transform.Position);
        Assert.True(Near(k.Transform.Rotation, k.resetRot));
        Assert.True(edges.sharpEdge.ActiveSelf);
        Assert.True(k.is90);
    }

    [Fact]
    public void ACutDownTheBarKnocksPiecesOffAndTheCatcherCountsThem()
    {
        var e = FreeCut();
        var ground = e.Scene!.FindObjectOfType<Ground>()!;
        var soap = GameManager.instance!.soap!;
        e.Down(BarX, Behind);
        // Thirty steps of about 20 pixels, one a frame, draw the knife through the bar. A single
        // jump from behind to in front would give it no frames over the soap.
        for (var i = 1; i <= 30; i++) { e.Move(BarX, Behind + (InFront - Behind) * i / 30f); e.Frames(1); }
        e.Up(BarX, InFront);
        // Pieces cut early in the stroke may already have been caught, so either count is proof of
        // a cut.
        Assert.True(ground.LooseCount > 0 || ground.soapObjCollected > 0);
        Assert.Contains(e.Audio.PlayedClips, c => c.StartsWith("SoapScrape", StringComparison.Ordinal));
        e.Frames(200);
        Assert.Equal(0, ground.LooseCount);
        Assert.True(ground.soapObjCollected > 3);
        // The two counts agree as long as no layer has cleared. The last pieces of a cleared layer
        // are added to the bar's count and not to the catcher's.
        Assert.Equal(ground.soapObjCollected, soap.soapObjsGone);
    }

    /// <summary>
    /// Scribbles 40 random strokes over the bar and measures how long each loosened piece stays in
    /// the scene. The seed drives both the engine and the strokes, so a failing case can be
    /// replayed.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void EveryLoosePieceIsCaughtWithinThreeSeconds(int seed)
    {
        var e = FreeCut(seed);
        var rng = new Random(seed);
        var since = new Dictionary<SceneObject, int>();
        var frame = 0;
        var worst = 0;
        var loosened = 0;
        // Runs one frame and updates the ages. Every frame of the test goes through here, because
        // a frame run elsewhere would be missing from the count.
        void Step()
        {
            e.Frames(1);
            frame++;
            // A piece counts from the frame it is first seen loose until it is gone (it may shrink away kinematic).
            foreach (var o in e.Scene!.AllObjects)
            {
                if (o.Tag != "block" || !o.ActiveInHierarchy) continue;
                // Once a piece is recorded its age keeps growing whatever its body does. Testing
                // for a loose body each time would lose sight of pieces that turn kinematic while
                // they shrink.
                if (since.TryGetValue(o, out var first)) worst = Math.Max(worst, frame - first);
                else if (o.GetComponent<Rigidbody>() is { IsKinematic: false }) { since[o] = frame; loosened++; }
            }
        }
        for (var stroke = 0; stroke < 40; stroke++)
        {
            float x0 = rng.Next(260, 820), y0 = rng.Next(560, 900), x1 = rng.Next(260, 820), y1 = rng.Next(700, 1400);
            var down = rng.Next(2) == 0;
            // Swapping the ends turns the stroke round, so about half of them run mostly up the
            // screen, with the blunt edge leading.
            if (!down) (y0, y1) = (y1, y0);
            e.Down(x0, y0);
            var n = rng.Next(6, 30);
            for (var i = 1; i <= n; i++) { e.Move(x0 + (x1 - x0) * i / n, y0 + (y1 - y0) * i / n); Step(); }
            e.Up(x1, y1);
            for (var i = rng.Next(1, 20); i > 0; i--) Step();
        }
        for (var i = 0; i < 200; i++) Step();
        // Without enough loose pieces the next check would prove nothing, as the worst age would
        // simply stay 0.
        Assert.True(loosened > 50, $"only {loosened} pieces came loose");
        // 180 frames are three seconds at 60 frames a second.
        Assert.InRange(worst, 0, 180);
        Assert.Equal(0, e.Scene!.FindObjectOfType<Ground>()!.LooseCount);
    }

    [Fact]
    public void TheCursorIsConfinedOnlyWhileTheKnifeIsHeld()
    {
        var e = FreeCut();
        Assert.False(e.CursorConfined);
        e.Down(BarX, Behind);
        e.Frames(1);
        Assert.True(e.CursorConfined);
        e.Up(BarX, Behind);
        e.Frames(1);
        Assert.False(e.CursorConfined);

        // A second hold, this time ended by a change of scene and not by a release. The
        // confinement must go with the knife, or the cursor would stay locked in the menu.
        e.Down(BarX, Behind);
        e.Frames(1);
        e.Scenes.LoadScene(1);
        e.Frames(1);
        Assert.False(e.CursorConfined);
    }

    /// <summary>
    /// Free cutting is deliberately not chosen here, so the start screen is still up and the held
    /// arrow belongs to its buttons.
    /// </summary>
    [Fact]
    public void OnTheStartScreenTheArrowsMoveTheFocusAndLeaveTheKnifeAlone()
    {
        var (e, _) = AppSetup.CreateTestEngineWithFakes();
        e.Boot(19);
        e.Frames(2);
        var k = Knife(e);
        e.Input.PushKey(Key.Down, true);
        e.Frames(20);
        Assert.NotNull(e.Ui.CurrentSelected);
        Assert.Equal(k.resetPos, k.Transform.Position);
        e.Input.PushKey(Key.Down, false);
        e.Frames(1);
    }

    [Fact]
    public void ArrowsMoveTheKnifeDownCutsAndLettingGoRestsIt()
    {
        var e = FreeCut();
        var k = Knife(e);
        var ground = e.Scene!.FindObjectOfType<Ground>()!;
        e.Input.PushKey(Key.Down, true);
        e.Frames(60);
        Assert.True(k.is90);
        Assert.True(ground.LooseCount + ground.soapObjCollected > 0);
        Assert.NotEqual(k.resetPos, k.Transform.Position);
        // Up goes down before Down is let go, so some arrow is held throughout. A gap would send
        // the knife to rest and hide the change of pose.
        e.Input.PushKey(Key.Up, true);
        e.Input.PushKey(Key.Down, false);
        e.Frames(3);
        Assert.False(k.is90);
        e.Input.PushKey(Key.Up, false);
        e.Frames(1);
        Assert.Equal(k.resetPos, k.Transform.Position);
    }

    /// <summary>
    /// Repeats the held-arrow case with a banner on screen that focus could move to. If a held
    /// arrow selected something there, the knife would lose its input part of the way through a
    /// cut.
    /// </summary>
    [Fact]
    public void HeldArrowsKeepCuttingWithTheHouseBannerUp()
    {
        // The app's own services: the house banner sits at the bottom, as in a real run.
        var (e, _) = AppSetup.CreateTestEngineWithAppServices();
        e.Boot(19);
        // A second of frames gives the banner time to appear before the test relies on it.
        e.Frames(60);
        Assert.True(e.Persistent("Overlay/Banner/HouseBanner").ActiveInHierarchy);
        e.Scene!.FindObjectOfType<StartScene>()!.FreeCut();
        e.Frames(1);
        var k = Knife(e);
        e.Input.PushKey(Key.Down, true);
        e.Frames(60);   // past the arrows' repeat delay
        Assert.Null(e.Ui.CurrentSelected);
        Assert.NotEqual(k.resetPos, k.Transform.Position);
        e.Input.PushKey(Key.Down, false);
        e.Frames(1);
        Assert.Equal(k.resetPos, k.Transform.Position);
    }

    // ---------------------------------------------------------------- layers and bars

    /// <summary>A knife at rest, a catcher, a registry and a dispenser of one bar with layers of the given piece counts.</summary>
    static (Engine e, KnifeControl knife, SlideSoap slide) Bar(params int[] layers)
    {
        // The template's callback builds a new bar each time it is used, so a replacement bar has
        // the same layers and piece counts as the first.
        var bar = new Template("TestBar", (s, parent) =>
        {
            var root = s.Create("Bar", parent);
            root.AddComponent<Soap>();
            for (var l = 0; l < layers.Length; l++)
            {
                var layerObj = s.Create("Layer" + (l + 1), root);
                // Layers are 0.125 apart, with centres at 1.4375, 1.3125 and so on down. The knife
                // below starts at 1.5, half a layer above the first centre.
                layerObj.Transform.LocalPosition = new Vector3(0, 1.4375f - 0.125f * l, 0);
                var layer = layerObj.AddComponent<SoapLayer>();
                for (var p = 0; p < layers[l]; p++)
                {
                    var piece = s.Create("Piece", layerObj);
                    piece.Tag = "block";
                    // Pieces are 0.2 wide and 0.3 apart, which leaves a gap of 0.1, so neighbours
                    // do not touch.
                    piece.Transform.LocalPosition = new Vector3(0.3f * p, 0, 0);
                    piece.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.1f, 0.2f);
                    // A piece is both a child of its layer and an entry in this list. Catching it
                    // takes it out of the children, and the clearing rule goes by how many are
                    // left.
                    layer.soapObj.Add(piece);
                }
            }
            return root;
        });
        KnifeControl? knife = null;
        SlideSoap? slide = null;
        var e = TestKit.Fixture(s =>
        {
            var k = s.Create("Knife");
            k.Transform.Position = new Vector3(3f, 1.5f, 0f);
            knife = k.AddComponent<KnifeControl>();
            s.Create("Ground").AddComponent<Ground>();
            slide = s.Create("SlideSoap").AddComponent<SlideSoap>();
            // With a single template to choose from, every bar the dispenser brings is this one.
            slide.Soaps = new[] { bar };
            s.Create("GameManager").AddComponent<GameManager>();
        });
        return (e, knife!, slide!);
    }

    /// <summary>
    /// Searches the bar now in play, counting layers from 1 at the top. After a swap the same call
    /// returns a layer of the new bar, so a test that needs the old one must keep its reference.
    /// </summary>
    static SoapLayer LayerOf(SlideSoap slide, int n) => slide.currentSoap!.Transform.Find("Layer" + n)!.Owner.GetComponent<SoapLayer>()!;

    /// <summary>
    /// A layer clears once three or fewer pieces are left. Four is the smallest count that does not
    /// clear by itself, so one catch is enough to tip it.
    /// </summary>
    [Fact]
    public void ALayerOfFourClearsTheFrameAfterACatchAndItsLastThreeVanish()
    {
        var (e, knife, slide) = Bar(4, 6);
        e.Frames(2);
        var top = LayerOf(slide, 1);
        Assert.False(top.clear);
        Assert.Equal(10, slide.currentSoap!.GetComponent<Soap>()!.totalsoapObjs);

        // Hands a piece straight to the catcher, which leaves the knife and the physics out of the
        // test.
        Ground.instance!.Catch(top.Transform.GetChild(0).Owner);
        e.Frames(1);
        Assert.False(top.clear);   // the caught piece leaves its layer at the end of that frame
        Assert.Equal(3, top.Transform.ChildCount);
        e.Frames(1);
        Assert.True(top.clear);
        for (var i = 0; i < 3; i++) Assert.False(top.Transform.GetChild(i).Owner.ActiveSelf);
        // One cleared layer lowers the rest height by one layer: 1.5 - 0.125 = 1.375. The knife
        // itself must move too, as it is at rest.
        Assert.Equal(1.375f, knife.resetPos.Y, 5);
        Assert.Equal(knife.resetPos, knife.Transform.Position);
        var soap = slide.currentSoap.GetComponent<Soap>()!;
        Assert.Equal(1, soap.currentLayerCount);
        // All four pieces are gone from the bar, one caught and three vanished, while the catcher
        // below has counted just the one it was given.
        Assert.Equal(4, soap.soapObjsGone);
        Assert.Equal(1, Ground.instance.soapObjCollected);
    }

    /// <summary>
    /// Layers of 3 and 2 are already at or under the limit of three, while the layer of 5 is not.
    /// Both clear in the same frame, and each must lower the knife: 1.5 - 2 x 0.125 = 1.25.
    /// </summary>
    [Fact]
    public void SmallLayersClearOnTheirFirstFrameAndTwoAtOnceLowerTheKnifeTwice()
    {
        var (e, knife, slide) = Bar(3, 2, 5);
        e.Frames(1);
        Assert.True(LayerOf(slide, 1).clear);
        Assert.True(LayerOf(slide, 2).clear);
        Assert.False(LayerOf(slide, 3).clear);
        Assert.Equal(1.25f, knife.resetPos.Y, 5);
        Assert.Equal(2, slide.currentSoap!.GetComponent<Soap>()!.currentLayerCount);
    }

    /// <summary>Notes, late in each frame, whether the watched layer is clear and which bar is in play.</summary>
    sealed class LateProbe : Component
    {
        public SoapLayer? layer;
        public SlideSoap? slide;
        public bool sawClear;
        public SceneObject? barWhenClear;

        protected internal override void OnLateFrame()
        {
            // Keeps the first sighting and ignores later frames, so the bar noted is the one in
            // play in the very frame the layer cleared.
            if (sawClear || layer is not { clear: true }) return;
            sawClear = true;
            barWhenClear = slide!.currentSoap;
        }
    }

    [Fact]
    public void TheLastLayerBringsTheNewBarInTheSameFrameWithTheKnifeBackAtTheTop()
    {
        var (e, knife, slide) = Bar(4);
        e.Frames(2);
        var old = slide.currentSoap!;
        var layer = LayerOf(slide, 1);
        // The probe is needed because a look between frames could not tell a swap in the clearing
        // frame from one that left the player without a bar for part of it.
        var probe = e.Scene!.Create("Probe").AddComponent<LateProbe>();
        probe.layer = layer;
        probe.slide = slide;
        Ground.instance!.Catch(layer.Transform.GetChild(0).Owner);
        // The first frame removes the caught piece from its layer, and the second finds three left
        // and clears it.
        e.Frames(2);
        Assert.True(probe.sawClear);
        Assert.NotSame(old, probe.barWhenClear);
        Assert.True(old.IsDestroyed);
        Assert.Same(slide.currentSoap, probe.barWhenClear);
        Assert.Same(slide.currentSoap!.GetComponent<Soap>(), GameManager.instance!.soap);
        // Back to the full height of 1.5, and not 1.375: the step down for the cleared layer must
        // not carry over to the new bar.
        Assert.Equal(1.5f, knife.resetPos.Y, 5);
        Assert.Equal(knife.resetPos, knife.Transform.Position);
        Assert.True(old.GetComponent<Soap>() is null || old.IsDestroyed);
        // The new bar counts afresh; the catcher does not.
        Assert.Equal(4, GameManager.instance.soap!.totalsoapObjs);
        Assert.Equal(1, Ground.instance.soapObjCollected);
    }

    /// <summary>
    /// Guards the cost of drawing a bar. Each shape stays between 150 and 250 pieces, the pieces
    /// are marked static, and each soap layer has a layer number of its own so that its pieces can
    /// be merged together.
    /// </summary>
    [Fact]
    public void PiecesStayStaticAndWithinTheSizeLimits()
    {
        foreach (var shape in SoapBars.Shapes)
            Assert.InRange(SoapBars.CountKept(shape) * shape.Layers, 150, 250);
        var e = FreeCut();
        var soap = GameManager.instance!.soap!;
        var pieces = new List<MeshRenderer>();
        soap.SceneObject.GetComponentsInChildren(pieces);
        Assert.All(pieces, p => Assert.True(p.Static));
        // One merge per layer: each layer's pieces share a layer number of their own.
        var layers = soap.layers.Select(l => l.Transform.GetChild(0).Owner.Layer).ToArray();
        Assert.Equal(layers.Length, layers.Distinct().Count());
        // The bar's total must match the layers' own lists, because progress is worked out as a
        // share of that total.
        Assert.Equal(soap.totalsoapObjs, soap.layers.Sum(l => l.soapObj.Count));
    }

    // ---------------------------------------------------------------- levels, panels and counters

    [Fact]
    public void AFreshInstallPlaysLevelOneUnderItsLabel()
    {
        var (e, fakes) = AppSetup.CreateTestEngineWithFakes();
        e.Boot(19);
        e.Frames(2);
        Assert.Equal("Level 1", e.Scene!.FindByPath("Canvas/StartPanel/Level")!.GetComponent<Text>()!.Value);
        e.Scene.FindObjectOfType<StartScene>()!.OnPlayer();
        e.Frames(2);
        Assert.Equal("1", e.Scene!.Name);
        Assert.Equal("LEVEL 1", LevelLabel(e));
        // FirstOrDefault gives null for an empty list, so this says that starting to play opened
        // no page in the browser.
        Assert.Null(fakes.Browser.Opened.FirstOrDefault());
    }

    /// <summary>
    /// Follows the three ways to the policy: the start screen and the loading scene use the second
    /// setting, and the in-game panel uses the default address. The setting is replaced before the
    /// boot, so the scenes find it from the start.
    /// </summary>
    [Fact]
    public void ThePolicyButtonsOpenTheTwoSuppliedAddresses()
    {
        var (e, fakes) = AppSetup.CreateTestEngineWithFakes();
        var settings = new AppSettings();
        Assert.True(settings.Set(e.Log, "PrivacyPolicyUrl2", "https://quietbox.example/soap-policy"));
        e.Services.Set(settings);
        e.Boot(19);
        e.Frames(2);
        e.Scene!.FindObjectOfType<StartScene>()!.privacypolicy();
        e.Scenes.LoadScene(SoapLevels.LoadingScene);
        e.Frames(2);
        e.Scene!.FindObjectOfType<playmenu>()!.PP();
        e.Scenes.LoadScene("1");
        e.Frames(2);
        GameUI.instance!.PrivacyPolicy();
        Assert.Equal(new[] { "https://quietbox.example/soap-policy", "https://quietbox.example/soap-policy", AppSettings.DefaultPrivacyPolicyUrl }, fakes.Browser.Opened);
    }

    /// <summary>
    /// Play opens the stored number plus one, up to level 20: 5 opens 6 and 19 opens 20. A stored
    /// 20 or more, or a negative number, opens level 1, and an unset key acts like 0.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]
    [InlineData(0, 1)]
    [InlineData(5, 6)]
    [InlineData(14, 15)]
    [InlineData(19, 20)]
    [InlineData(20, 1)]
    [InlineData(21, 1)]
    [InlineData(-4, 1)]
    public void PlayOpensTheLevelAfterTheStoredOneAndBadValuesStartAgain(int? stored, int opened)
    {
        foreach (var viaLoading in new[] { false, true })
        {
            // A new engine for each way in, so what the first run stored cannot affect the second.
            var (e, _) = AppSetup.CreateTestEngineWithFakes();
            if (stored is { } v) e.Prefs.SetInt("level", v);
            // The scene 20 places after level 1 is the loading scene, right behind the last level.
            // Its play button must pick the same level as the start screen's.
            e.Boot(viaLoading ? FirstLevel + 20 : 19);
            e.Frames(2);
            if (viaLoading) e.Scene!.FindObjectOfType<playmenu>()!.play();
            else
            {
                Assert.Equal("Level " + opened, e.Scene!.FindByPath("Canvas/StartPanel/Level")!.GetComponent<Text>()!.Value);
                e.Scene.FindObjectOfType<StartScene>()!.OnPlayer();
            }
            e.Frames(1);
            Assert.Equal(opened.ToString(System.Globalization.CultureInfo.InvariantCulture), e.Scene!.Name);
        }
    }

    /// <summary>
    /// The new count comes from the stored one and not from the level played, which is 3 in each
    /// case: 14 becomes 15 and 0 becomes 1. From 15 it wraps to 1, a different limit from the one
    /// Play uses when it opens a level.
    /// </summary>
    [Theory]
    [InlineData(14, 15)]
    [InlineData(15, 1)]
    [InlineData(0, 1)]
    public void CompletingALevelCountsItWithTheWrap(int stored, int after)
    {
        var e = Level(3, stored);
        GameUI.instance!.TapToPlay();
        e.Frames(1);
        // Asking for the next bar stands in for cutting the whole one away; in a level, that
        // request is what completes it.
        e.Scene!.FindObjectOfType<SlideSoap>()!.SlideNewSoap();
        e.Frames(3);
        Assert.True(GameUI.instance.levelcomplete!.ActiveSelf);
        Assert.False(GameUI.instance.ingame!.ActiveSelf);
        Assert.Equal(after, e.Prefs.GetInt("level"));
        Assert.Equal(1, e.Prefs.GetInt("once"));
        Assert.Contains("SoapJingle", e.Audio.PlayedClips);
        Assert.Equal(1, e.Prefs.GetInt("LevelCompleteads"));
    }

    /// <summary>
    /// Next goes by the level being played. With nothing stored, completing a level sets the count
    /// to 1, yet level 15 still leads to 16 and its label says so.
    /// </summary>
    [Theory]
    [InlineData(15, "16")]
    [InlineData(16, "1")]
    [InlineData(3, "4")]
    public void NextGoesToTheFollowingLevelAndAfterSixteenBackToOne(int level, string next)
    {
        var e = Level(level);
        GameUI.instance!.LevelCompleted();
        e.Frames(1);
        LevelComplete.instance!.Next();
        e.Frames(1);
        Assert.Equal(next, e.Scene!.Name);
        Assert.Equal("LEVEL " + next, LevelLabel(e));
    }

    [Fact]
    public void TheResultCountersCycle()
    {
        var e = Level(1);
        GameUI.instance!.LevelCompleted();
        e.Frames(1);
        var lc = LevelComplete.instance!;
        // Showing the panel already counted 1, so these four calls bring it to 5. The sixth count
        // goes back to 0.
        for (var i = 2; i <= 5; i++) lc.AdsComplete();
        Assert.Equal(5, e.Prefs.GetInt("LevelCompleteads"));
        lc.AdsComplete();
        Assert.Equal(0, e.Prefs.GetInt("LevelCompleteads"));

        GameUI.instance.LevelFailed();
        e.Frames(1);
        Assert.False(GameUI.instance.levelcomplete!.ActiveSelf);
        var lf = LevelFail.instance!;
        lf.AdsFail();
        lf.AdsFail();
        // The failure counter has a shorter cycle: showing the panel gives 1, two calls give 3,
        // and the next returns it to 0.
        Assert.Equal(3, e.Prefs.GetInt("LevelFailads"));
        lf.AdsFail();
        Assert.Equal(0, e.Prefs.GetInt("LevelFailads"));
    }

    [Fact]
    public void TheClockRunningOutFailsTheLevelAndRetryReplaysIt()
    {
        var e = Level(4);
        Assert.False(GameUI.instance!.ingame!.ActiveSelf);
        e.Input.PushKey(Key.Enter, true);
        e.Frames(1);
        e.Input.PushKey(Key.Enter, false);
        Assert.True(GameUI.instance.ingame.ActiveSelf);
        var rules = e.Scene!.FindObjectOfType<LevelRules>()!;
        // A tenth of a second is 6 frames, so the 10 run next take the clock past zero.
        rules.seconds = 0.1f;
        e.Frames(10);
        Assert.True(GameUI.instance.levelfail!.ActiveSelf);
        Assert.Equal(1, e.Prefs.GetInt("LevelFailads"));
        // Failing leaves the level count alone, so the player is offered the same level again.
        Assert.Equal(0, e.Prefs.GetInt("level"));
        // The same key that started the level now presses retry, because its meaning follows the
        // panel that is showing.
        e.Input.PushKey(Key.Enter, true);
        e.Frames(2);
        Assert.Equal("4", e.Scene!.Name);
        Assert.False(GameUI.instance.levelfail!.ActiveSelf);
    }

    [Fact]
    public void TheKnifeWaitsForTapToPlayAndRestsWhenTheLevelEnds()
    {
        var e = Level(5);
        var k = Knife(e);
        var ground = GameManager.instance!.ground!;
        // Under the cover the arrows cut nothing, as a finger there would not.
        e.Input.PushKey(Key.Down, true);
        e.Frames(20);
        Assert.Equal(k.resetPos, k.Transform.Position);
        Assert.Equal(0, ground.LooseCount + ground.soapObjCollected);
        e.Input.PushKey(Key.Down, false);
        e.Frames(1);

        GameUI.instance!.TapToPlay();
        e.Input.PushKey(Key.Down, true);
        e.Frames(20);
        Assert.NotEqual(k.resetPos, k.Transform.Position);
        // The arrow is still held when the level ends, so the return to rest comes from the end of
        // the level and not from a release.
        GameUI.instance.LevelFailed();
        e.Frames(1);
        Assert.Equal(k.resetPos, k.Transform.Position);
        e.Input.PushKey(Key.Down, false);
    }

    [Fact]
    public void TheProgressBarShowsTheShareOfTheCurrentBar()
    {
        var e = Level(2);
        GameUI.instance!.TapToPlay();
        e.Frames(10);
        var inGame = InGame.instance!;
        var soap = GameManager.instance!.soap!;
        Assert.Same(soap, inGame.soap);
        // Figures chosen by hand: 12 gone out of 48 is a quarter.
        soap.totalsoapObjs = 48;
        soap.soapObjsGone = 12;
        inGame.PercentageCalculator();
        Assert.Equal(0.25f, inGame.fillBar!.FillAmount, 5);
        // With no pieces the share would be a division by zero, and the bar must show empty
        // instead.
        soap.totalsoapObjs = 0;
        inGame.PercentageCalculator();
        Assert.Equal(0f, inGame.fillBar.FillAmount);

        // A new bar starts from nothing, whatever the catcher has counted.
        GameManager.instance.ground!.soapObjCollected = 99;
        e.Scene!.FindObjectOfType<SlideSoap>()!.SlideNewSoap();
        e.Frames(2);
        // The 99 set on the catcher would show here if the bar were filled from its count. The
        // share comes from the new bar's own count, which starts at 0.
        Assert.Equal(0f, inGame.fillBar.FillAmount);
    }

    /// <summary>
    /// Scene 19 has no number for a name, so neither a level to count nor a next one to load can be
    /// worked out from it. The stored 7, the result counter and the current scene must all stay as
    /// they are.
    /// </summary>
    [Fact]
    public void ANameThatIsNoNumberKeepsTheCountAndLoadsNothing()
    {
        var e = FreeCut();
        var ui = e.Scene!.Create("UI").AddComponent<GameUI>();
        var panel = e.Scene.Create("Panel");
        // The panel starts hidden, as in a level, so that completing the level is what brings it
        // up.
        panel.SetActive(false);
        var lc = panel.AddComponent<LevelComplete>();
        ui.levelcomplete = panel;
        e.Prefs.SetInt("level", 7);
        ui.LevelCompleted();
        e.Frames(1);
        Assert.Equal(7, e.Prefs.GetInt("level"));
        Assert.Equal(0, e.Prefs.GetInt("LevelCompleteads"));
        ui.Next();
        lc.Next();
        e.Frames(1);
        Assert.Equal(19, e.Scene!.BuildIndex);
    }

    // ---------------------------------------------------------------- sounds

    public static TheoryData<string> Clips => new() { "Scrape1", "Scrape2", "Scrape3", "Scrape4", "Jingle" };

    [Theory]
    [MemberData(nameof(Clips))]
    public void EachClipIsSoftWithNoClickAtEitherEnd(string name)
    {
        // Test cases carry names and not clips, so each shows up readably in the results. Any name
        // that is not a scrape falls through to the jingle, so a new clip needs an arm of its own.
        var clip = name switch
        {
            "Scrape1" => SoapSounds.Scrape1, "Scrape2" => SoapSounds.Scrape2, "Scrape3" => SoapSounds.Scrape3,
            "Scrape4" => SoapSounds.Scrape4, _ => SoapSounds.Jingle,
        };
        var x = clip.Samples;
        var peak = x.Max(MathF.Abs);
        Assert.InRange(peak, 0.3f, 0.8f);
        // The lengths are in samples, and the jingle has its own, much longer range.
        Assert.InRange(x.Length, name == "Jingle" ? 40000 : 2000, name == "Jingle" ? 80000 : 5000);
        // The start may be ten times louder than the end, 0.02 against 0.002, which leaves room
        // for a quick attack while the tail has to fade almost to nothing.
        Assert.True(x.Take(20).Max(MathF.Abs) < 0.02f, "start");
        Assert.True(x.TakeLast(20).Max(MathF.Abs) < 0.002f, "end");
    }
}
