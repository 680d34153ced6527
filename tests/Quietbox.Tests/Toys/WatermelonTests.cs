/*
 * Plays scene 11 on a test engine: seeds are flicked by tap or key, reset, and checked for
 * position, speed, spin, look and focus. The tests change the scene through input or ResetButton,
 * step frames, and then read each SeedsScript and its body. WatermelonResetScript.PlaceHolder is
 * static and shared by all visits: it is 2 while a reset's short window is open and 1 afterwards.
 * A test that resets must therefore step past the window before it flicks or counts again.
 */
using System.Numerics;
using Quietbox.Platform;
using Quietbox.Shell;
using Quietbox.Tests.Shell;
using Quietbox.Toys.Watermelon;
using Xunit;

namespace Quietbox.Tests.Toys;

/// <summary>Scene 11 as the app builds it: seventeen seeds that fly on a tap and come back on a reset.</summary>
public class WatermelonTests
{
    /// <summary>
    /// The seed fixes the random draws, so a test sees the same looks on every run.
    /// </summary>
    static Engine Open(int seed = 1)
    {
        var (e, _) = AppSetup.CreateTestEngineWithFakes(seed);
        e.Boot(11);
        e.Frames(2);
        return e;
    }

    /// <summary>
    /// Sorted by name as text, which puts Seed10 before Seed2, so an index in this array is not the
    /// seed's number. Use SeedAt to reach a seed by number.
    /// </summary>
    static SeedsScript[] Seeds(Engine e)
    {
        var list = new List<SeedsScript>();
        e.Scene!.FindObjectsOfType(list);
        return list.OrderBy(s => s.Name, StringComparer.Ordinal).ToArray();
    }

    static SeedsScript SeedAt(Engine e, int i) => e.Scene!.FindByPath($"Canvas/Slice/Seed{i}")!.GetComponent<SeedsScript>()!;
    static float FaceAngle(SeedsScript s) => s.ImageSeed!.Transform.LocalEulerAngles.Z;

    /// <summary>The turn from one angle to another, in (-180, 180].</summary>
    static float Turn(float from, float to)
    {
        // The remainder keeps its sign, so both ends need folding. From 350 to 10 gives -340 and
        // then 20; from 10 to 350 gives 340 and then -20.
        var d = (to - from) % 360f;
        return d > 180f ? d - 360f : d <= -180f ? d + 360f : d;
    }

    static void TapSeed(Engine e, int i)
    {
        var c = SceneDump.ScreenCentre(e, SeedAt(e, i).SceneObject)!.Value;
        e.Tap(c.X, c.Y);
    }

    [Fact]
    public void ATappedSeedPopsAndFliesStraightDownOutOfViewWithASpinWhileTheOthersStay()
    {
        var e = Open();
        var seeds = Seeds(e);
        Assert.Equal(WatermelonScene.Layout.Length, seeds.Length);
        var seed = SeedAt(e, 4);
        var start = seed.Transform.Position;
        // The resting angle is read before the tap, because the spin is measured against it.
        var rest = FaceAngle(seed);

        TapSeed(e, 4);
        Assert.Equal(seed.PopOut!.Clip!.Name, e.Audio.PlayedClips[^1]);
        Assert.StartsWith("SeedFlick", e.Audio.PlayedClips[^1], StringComparison.Ordinal);
        Assert.Equal(new Vector2(0, -1500), seed.rb!.Velocity);
        e.Frames(6);
        // Six frames of 1/60 s at 1,500 units a second, to within the last physics step.
        var fallen = start.Y - seed.Transform.Position.Y;
        // The exact fall is 6 × 25 = 150 units, and the range leaves 30 either way, a little more
        // than one frame's travel.
        Assert.InRange(fallen, 120f, 180f);
        Assert.Equal(start.X, seed.Transform.Position.X, 3);
        Assert.True(MathF.Abs(Turn(rest, FaceAngle(seed))) > 10f, "it spins");
        e.Frames(60);
        // The lower edge plus the seed's height is its upper edge, so below 0 means that no part
        // of it is left in view.
        Assert.True(seed.GetComponent<RectTransform>()!.CanvasRect.min.Y + WatermelonScene.SeedHit.Y < 0f, "out of view below");
        foreach (var other in seeds.Where(s => s != seed)) Assert.True(other.InPlace && other.rb!.Velocity == Vector2.Zero, other.Name);
    }

    [Fact]
    public void AResetBringsBackFlownSeedsStopsTheOthersAndDrawsNewLooks()
    {
        var e = Open();
        var seeds = Seeds(e);
        TapSeed(e, 0);
        TapSeed(e, 9);
        e.Frames(90);
        // A seed still in place that has been given a push (as by a second finger) is stopped and put back too.
        var nudged = SeedAt(e, 3);
        // At 40 units a second, three frames move it only about 2 units, which is already enough
        // for InPlace to turn false.
        nudged.rb!.Velocity = new Vector2(40, 0);
        e.Frames(3);
        Assert.False(SeedAt(e, 0).InPlace);
        Assert.False(nudged.InPlace);

        e.TapObject("ResetButton");
        // Five frames outlast the 0.05 s window, so PlaceHolder is back at 1 and the seeds can be
        // checked at rest.
        e.Frames(5);
        Assert.Equal(1, WatermelonResetScript.PlaceHolder);
        foreach (var s in seeds)
        {
            Assert.Equal(s.startPosition, s.Transform.LocalPosition);
            Assert.Equal(Vector2.Zero, s.rb!.Velocity);
            // Compared through Turn, so an angle just under 360 still counts as equal to one near
            // 0.
            Assert.Equal(0f, Turn(s.GetComponent<SeedFlight>()!.restAngle, FaceAngle(s)), 3);
            var face = s.ImageSeed!.GetComponent<Image>()!.Sprite;
            Assert.Same(s.WhichSkin switch { 1 => s.Seed1, 2 => s.Seed2, 3 => s.Seed3, 4 => s.Seed4, _ => s.Seed5 }, face);
        }
        // Reset again a second later: the seeds stay where they are.
        e.Frames(60);
        foreach (var s in seeds) Assert.Equal(s.startPosition, s.Transform.LocalPosition);
    }

    [Fact]
    public void TwoResetsWithinTheWindowMakeOneWindowEndingAfterTheFirst()
    {
        var e = Open();
        var reset = e.Scene!.FindObjectOfType<WatermelonResetScript>()!;
        var frames = new List<int>();
        for (var f = 0; f < 12; f++)
        {
            if (f == 0 || f == 2) reset.ResetButton();
            // Read before the frame is stepped, so entry f is the state after f frames, with a
            // press made at f already counted. Had the second press opened a window of its own, 3
            // and 4 would be listed too.
            if (WatermelonResetScript.PlaceHolder == 2) frames.Add(f);
            e.Frames(1);
        }
        // Set at once; the window's 0.05 s end after three frames of 1/60 s, counted from the first press.
        Assert.Equal(new[] { 0, 1, 2 }, frames);
    }

    [Fact]
    public void LeavingDuringAResetLetsTheSeedsFlyOnTheNextVisit()
    {
        var (e, _) = ShellKit.InMenu();
        e.TapObject("WaterMelonGame");
        e.FramesUntil(() => e.SceneIndex() == 11, 10);
        e.Frames(2);
        // R, and home on the very next frame: the window has not run out when the scene goes.
        e.Input.PushKey(Key.R, true);
        e.Frames(1);
        e.Input.PushKey(Key.R, false);
        e.Input.PushKey(Key.Escape, true);
        e.Frames(1);
        e.Input.PushKey(Key.Escape, false);
        e.FramesUntil(() => e.SceneIndex() == 1, 10);
        e.Frames(1);
        // PlaceHolder outlives the scene, so leaving has to put it back to 1 even though the
        // window never ran out.
        Assert.Equal(1, WatermelonResetScript.PlaceHolder);

        e.TapObject("WaterMelonGame");
        e.FramesUntil(() => e.SceneIndex() == 11, 10);
        e.Frames(2);
        TapSeed(e, 4);
        e.Frames(10);
        Assert.False(SeedAt(e, 4).InPlace);
    }

    [Fact]
    public void LooksAreDrawnAtTheStartAndAgainAtEveryReset()
    {
        var e = Open(seed: 5);
        var seeds = Seeds(e);
        Assert.True(seeds.Select(s => s.WhichSkin).Distinct().Count() >= 4, "the start draws each seed's look");
        var reset = e.Scene!.FindObjectOfType<WatermelonResetScript>()!;
        int same = 0, draws = 0;
        var seen = new HashSet<int>();
        for (var round = 0; round < 40; round++)
        {
            var before = seeds.Select(s => s.WhichSkin).ToArray();
            reset.ResetButton();
            // Six frames let each window close before the next press, since a press inside an open
            // window does not extend it.
            e.Frames(6);
            for (var i = 0; i < seeds.Length; i++)
            {
                Assert.InRange(seeds[i].WhichSkin, 1, 5);
                seen.Add(seeds[i].WhichSkin);
                if (seeds[i].WhichSkin == before[i]) same++;
                draws++;
            }
        }
        Assert.Equal(5, seen.Count);
        // One chance in five of the same look again: 680 draws give about 136.
        Assert.InRange(same, 100, 175);
    }

    [Fact]
    public void TheKeyboardFlicksTheFocusedSeedHopsToTheNearestAndRResets()
    {
        var e = Open();
        e.Key(Key.Down);
        var first = e.Ui.CurrentSelected!.GetComponent<SeedsScript>();
        Assert.NotNull(first);
        e.Frames(10);
        Assert.True(first.SceneObject.GetComponent<FocusHalo>()!.Shown > 0.5f, "the ring shows");

        e.Key(Key.Space);
        e.Frames(3);
        Assert.False(first.InPlace);
        // A flown seed leaves keyboard navigation, so the arrows cannot land on a seed that is out
        // of view.
        Assert.Equal(NavigationMode.None, first.GetComponent<Button>()!.Navigation);
        var next = e.Ui.CurrentSelected!.GetComponent<SeedsScript>()!;
        Assert.True(next.InPlace);
        // Distances are taken between starting places, because the flicked seed has already moved.
        var nearest = Seeds(e).Where(s => s != first).MinBy(s => Vector3.Distance(s.startPosition, first.startPosition));
        Assert.Same(nearest, next);

        // Flick every seed from the keyboard: the ring ends on the reset button.
        for (var i = 0; i < WatermelonScene.Layout.Length + 2 && e.Ui.CurrentSelected?.GetComponent<SeedsScript>() is not null; i++)
        {
            e.Key(Key.Enter);
            e.Frames(3);
        }
        Assert.All(Seeds(e), s => Assert.False(s.InPlace));
        Assert.Equal("ResetButton", e.Ui.CurrentSelected!.Name);

        e.Key(Key.R);
        e.Frames(4);
        Assert.All(Seeds(e), s => Assert.True(s.InPlace));
        // The reset must also undo the None set by each flick, or the seeds would be back but out
        // of reach of the arrows.
        Assert.All(Seeds(e), s => Assert.Equal(NavigationMode.Automatic, s.GetComponent<Button>()!.Navigation));
    }

    [Fact]
    public void AMouseTapLeavesNoRingBehindAndNoFlownSeedSelected()
    {
        var e = Open();
        TapSeed(e, 6);
        e.Frames(5);
        // A pointer tap must not leave the seed selected, or a later key press would act on one
        // that has flown.
        Assert.Null(e.Ui.CurrentSelected);
        Assert.All(Seeds(e), s => Assert.Equal(0f, s.SceneObject.GetComponent<FocusHalo>()!.Shown));
    }

    public static TheoryData<int> Flicks => new() { 0, 1, 2, 3 };

    [Theory]
    [MemberData(nameof(Flicks))]
    public void EachFlickIsSoftWithNoClickAtEitherEnd(int kind)
    {
        // Peak and edges are read from the raw samples: the first 20 must stay under 0.01, the
        // last 20 under 0.002, and the final one must be exactly 0.
        var x = WatermelonSounds.Flick(kind).Samples;
        Assert.InRange(x.Max(MathF.Abs), 0.3f, 0.8f);
        Assert.True(x.Take(20).Max(MathF.Abs) < 0.01f, "start");
        Assert.True(x.TakeLast(20).Max(MathF.Abs) < 0.002f, "end");
        Assert.Equal(0f, x[^1]);
    }
}
