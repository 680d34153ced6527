/*
 * Plays the pop-it scene by taps and keys and checks bubble state, board switching, pop sounds and
 * arrow navigation. Open boots scene 17 with a seed, and that seed decides the order of the random
 * pops. Bubbles are found by board name and index, and tapped at the centre where they are laid
 * out. Visible state is read from image alpha: a bubble goes from 0 to 0.5 when pressed, a
 * selector from 0.4 to 1 when its board is shown. The last test checks the generated samples
 * without a scene.
 */
using Quietbox.Platform;
using Quietbox.Tests.Shell;
using Quietbox.Toys.PopIt;
using Xunit;

namespace Quietbox.Tests.Toys;

/// <summary>Scene 17 as the app builds it: three boards, three selectors, a pop drawn ahead for every tap.</summary>
public class PopItTests
{
    static Engine Open(int seed = 1)
    {
        var (e, _) = AppSetup.CreateTestEngineWithFakes(seed);
        e.Boot(17);
        e.Frames(2);
        return e;
    }

    static SceneObject BubbleObject(Engine e, string board, int i) => e.Scene!.FindByPath($"Canvas/{board}/Bubble{i}")!;
    static PopItScriptPop Bubble(Engine e, string board, int i) => BubbleObject(e, board, i).GetComponent<PopItScriptPop>()!;
    static float Shade(Engine e, string board, int i) => BubbleObject(e, board, i).GetComponent<Image>()!.Color.a;
    static PopItScriptPop Controller(Engine e) => e.Scene!.FindByPath("PopItController")!.GetComponent<PopItScriptPop>()!;
    static float SelectorAlpha(Engine e, string name) => e.Scene!.FindByPath("Canvas/" + name)!.GetComponent<Image>()!.Color.a;

    static void TapBubble(Engine e, string board, int i)
    {
        // The centre comes from the current layout, so the tap follows the bubble if the board is
        // moved or resized.
        var c = SceneDump.ScreenCentre(e, BubbleObject(e, board, i))!.Value;
        e.Tap(c.X, c.Y);
    }

    /// <summary>
    /// Press and release each get a frame of their own, so two calls in a row count as two key
    /// presses and not as one long hold.
    /// </summary>
    static void KeyTap(Engine e, Key key)
    {
        e.Input.PushKey(key, true);
        e.Frames(1);
        e.Input.PushKey(key, false);
        e.Frames(1);
    }

    [Fact]
    public void TappingABubbleTwicePressesItInAndLetsItOutWithTwoPops()
    {
        var e = Open();
        var b = Bubble(e, "SquarePopIt", 8);
        // Kept to show that pressing and releasing touches the alpha and leaves the colour alone.
        var rgb = BubbleObject(e, "SquarePopIt", 8).GetComponent<Image>()!.Color;
        Assert.False(b.isPopped);
        Assert.Equal(0f, Shade(e, "SquarePopIt", 8));

        TapBubble(e, "SquarePopIt", 8);
        Assert.True(b.isPopped);
        Assert.Equal(0.5f, Shade(e, "SquarePopIt", 8));
        Assert.True(e.Scene!.FindByPath("Canvas/SquarePopIt/Bubble8/Dip")!.ActiveSelf);

        TapBubble(e, "SquarePopIt", 8);
        Assert.False(b.isPopped);
        Assert.Equal(0f, Shade(e, "SquarePopIt", 8));
        Assert.False(e.Scene!.FindByPath("Canvas/SquarePopIt/Bubble8/Dip")!.ActiveSelf);
        var after = BubbleObject(e, "SquarePopIt", 8).GetComponent<Image>()!.Color;
        Assert.Equal((rgb.r, rgb.g, rgb.b), (after.r, after.g, after.b));
        // Which pop plays is random, so the clips are counted by their common prefix.
        Assert.Equal(2, e.Audio.PlayedClips.Count(c => c.StartsWith("PopItPop", StringComparison.Ordinal)));
    }

    [Fact]
    public void SwitchingBoardsKeepsPressedBubblesAndReselectingStillPops()
    {
        var e = Open();
        Assert.True(e.Scene!.FindByPath("Canvas/SquarePopIt")!.ActiveSelf);
        Assert.False(e.Scene.FindByPath("Canvas/CirclePopIt")!.ActiveSelf);
        TapBubble(e, "SquarePopIt", 0);
        TapBubble(e, "SquarePopIt", 35);

        e.TapObject("CircleButton");
        Assert.False(e.Scene.FindByPath("Canvas/SquarePopIt")!.ActiveSelf);
        Assert.True(e.Scene.FindByPath("Canvas/CirclePopIt")!.ActiveSelf);
        Assert.False(e.Scene.FindByPath("Canvas/CharacterPopIt")!.ActiveSelf);
        // Values are in the order square, circle, character; the selector of the shown board is
        // the opaque one.
        Assert.Equal((0.4f, 1f, 0.4f), (SelectorAlpha(e, "SquareButton"), SelectorAlpha(e, "CircleButton"), SelectorAlpha(e, "CharacterButton")));
        TapBubble(e, "CirclePopIt", 18);
        Assert.True(Bubble(e, "CirclePopIt", 18).isPopped);

        e.TapObject("CharacterButton");
        Assert.Equal((0.4f, 0.4f, 1f), (SelectorAlpha(e, "SquareButton"), SelectorAlpha(e, "CircleButton"), SelectorAlpha(e, "CharacterButton")));
        e.TapObject("SquareButton");
        Assert.True(e.Scene.FindByPath("Canvas/SquarePopIt")!.ActiveSelf);
        Assert.True(Bubble(e, "SquarePopIt", 0).isPopped);
        Assert.True(Bubble(e, "SquarePopIt", 35).isPopped);
        Assert.Equal(0.5f, Shade(e, "SquarePopIt", 35));
        // An untouched neighbour shows that coming back restores the bubbles that were pressed,
        // not the whole board.
        Assert.False(Bubble(e, "SquarePopIt", 1).isPopped);
        // The round board is hidden at this point, and its bubble still keeps its state.
        Assert.True(Bubble(e, "CirclePopIt", 18).isPopped);

        // The board already shown: no change to see, and still a pop.
        var plays = e.Audio.PlayCount;
        e.TapObject("SquareButton");
        Assert.True(e.Scene.FindByPath("Canvas/SquarePopIt")!.ActiveSelf);
        Assert.Equal(1f, SelectorAlpha(e, "SquareButton"));
        Assert.Equal(plays + 1, e.Audio.PlayCount);
    }

    /// <summary>Taps one bubble <paramref name="taps"/> times; returns the pops heard, checking each is the one drawn before it.</summary>
    static List<int> PopsOf(Engine e, int taps)
    {
        var b = Bubble(e, "SquarePopIt", 14);
        var heard = new List<int>();
        for (var i = 0; i < taps; i++)
        {
            // Must be read before the tap, because the tap plays this number and then draws the
            // next one.
            var drawn = b.WhichSound;
            Assert.InRange(drawn, 1, 6);
            TapBubble(e, "SquarePopIt", 14);
            var clip = e.Audio.PlayedClips[^1];
            Assert.Equal("PopItPop" + drawn, clip);
            heard.Add(drawn);
        }
        return heard;
    }

    [Fact]
    public void EachTapPlaysThePopDrawnBeforeItAndAFixedSeedGivesTheSamePops()
    {
        // 48 taps are eight times the six pops, enough for each to turn up with this seed. A
        // changed draw order, such as an extra random call in the scene, can break the checks that
        // depend on the seed.
        var first = PopsOf(Open(seed: 7), 48);
        var again = PopsOf(Open(seed: 7), 48);
        var other = PopsOf(Open(seed: 8), 48);
        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6 }, first.Distinct().Order());
        // The draw does not avoid a repeat: this seed plays one pop twice in a row.
        Assert.Contains(first.Zip(first.Skip(1)), p => p.First == p.Second);
    }

    [Fact]
    public void QuickTapsOnDifferentBubblesRingTogether()
    {
        var e = Open();
        TapBubble(e, "SquarePopIt", 2);
        TapBubble(e, "SquarePopIt", 3);
        var a = Bubble(e, "SquarePopIt", 2);
        var b = Bubble(e, "SquarePopIt", 3);
        // Each bubble has six sources of its own and the pop is random, so it is enough that one
        // of the six is playing. With shared sources the second tap could cut the first pop short.
        Assert.Contains(new[] { a.Sound1, a.Sound2, a.Sound3, a.Sound4, a.Sound5, a.Sound6 }, s => s!.IsPlaying);
        Assert.Contains(new[] { b.Sound1, b.Sound2, b.Sound3, b.Sound4, b.Sound5, b.Sound6 }, s => s!.IsPlaying);
    }

    [Fact]
    public void ArrowsReachEveryRowOfTheRoundBoardHomeAboveAndTheSelectorsBelow()
    {
        var e = Open();
        // The first arrow of a visit lands on the board's top-left bubble, not on home.
        KeyTap(e, Key.Down);
        Assert.Same(BubbleObject(e, "SquarePopIt", 0), e.Ui.CurrentSelected);

        // From the round board's top row: Up goes home, Down walks every row of it.
        e.TapObject("CircleButton");
        var top = BubbleObject(e, "CirclePopIt", 0).GetComponent<Button>()!;
        // Focus is set directly so the walk starts from a known bubble, whatever the taps before
        // it left selected.
        top.Select();
        KeyTap(e, Key.Up);
        Assert.Equal("Home", e.Ui.CurrentSelected!.Name);
        top.Select();
        // Collects the heights of the focused bubbles. The start and six steps give seven values
        // if each step reaches a new row; a step that stays in a row or returns to one leaves the
        // set smaller.
        var rows = new HashSet<float> { SceneDump.ScreenCentre(e, top.SceneObject)!.Value.Y };
        for (var i = 0; i < 6; i++)
        {
            KeyTap(e, Key.Down);
            Assert.True(e.Ui.CurrentSelected!.Transform.Parent!.Owner.Name == "CirclePopIt", $"step {i}: {e.Ui.CurrentSelected.Path}");
            rows.Add(SceneDump.ScreenCentre(e, e.Ui.CurrentSelected)!.Value.Y);
        }
        Assert.Equal(7, rows.Count);

        // Space presses the focused bubble; Down past the bottom row reaches the selectors.
        var bubble = e.Ui.CurrentSelected!.GetComponent<PopItScriptPop>()!;
        // The bubble was fetched before this, since the next Down moves the focus away from it.
        KeyTap(e, Key.Space);
        Assert.True(bubble.isPopped);
        KeyTap(e, Key.Down);
        Assert.EndsWith("Button", e.Ui.CurrentSelected!.Name);
        // Down may land on any selector, as the check above looks at the end of the name alone;
        // after two steps right the focus is on the character's, the one Enter then picks.
        KeyTap(e, Key.Right);
        KeyTap(e, Key.Right);
        KeyTap(e, Key.Enter);
        Assert.True(e.Scene!.FindByPath("Canvas/CharacterPopIt")!.ActiveSelf);
        // The focus mark is looked at after ten frames, and against a threshold rather than an
        // exact alpha.
        e.Frames(10);
        Assert.True(e.Scene.FindByPath("Canvas/CharacterButton/Focus")!.GetComponent<Image>()!.Color.a > 0.5f);

        // Up from a selector goes to the lowest row of the board now shown (the owl's feet).
        KeyTap(e, Key.Up);
        Assert.Equal("CharacterPopIt", e.Ui.CurrentSelected!.Transform.Parent!.Owner.Name);
        // Y grows downwards on the reference canvas, so the largest value is the lowest row. The
        // character board's 26 bubbles have indexes 0 to 25.
        var lowest = Enumerable.Range(0, 26).Max(i => SceneDump.ScreenCentre(e, BubbleObject(e, "CharacterPopIt", i))!.Value.Y);
        Assert.Equal(lowest, SceneDump.ScreenCentre(e, e.Ui.CurrentSelected)!.Value.Y);
    }

    public static TheoryData<int> Sounds => new() { 1, 2, 3, 4, 5, 6 };

    [Theory]
    [MemberData(nameof(Sounds))]
    public void EachPopIsSoftWithNoClickAtEitherEnd(int which)
    {
        var x = PopItSounds.Pop(which).Samples;
        var peak = x.Max(MathF.Abs);
        // The peak is bounded on both sides, so a pop can be neither too faint to hear nor harsh.
        Assert.InRange(peak, 0.3f, 0.8f);
        Assert.InRange(x.Length, 2000, 10000);
        Assert.True(x.Take(20).Max(MathF.Abs) < 0.01f, "start");
        // The tail has a tighter limit than the start and must end on exactly zero, as a jump from
        // the last sample to silence would be heard as a click.
        Assert.True(x.TakeLast(20).Max(MathF.Abs) < 0.002f, "end");
        Assert.Equal(0f, x[^1]);
    }
}
