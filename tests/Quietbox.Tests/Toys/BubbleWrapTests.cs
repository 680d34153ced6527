using Quietbox.Platform;
using Quietbox.Tests.Shell;
using Quietbox.Toys.BubbleWrap;
using Xunit;

namespace Quietbox.Tests.Toys;

/// <summary>Scene 4 as the app builds it, on a 0.02 s frame so every frame has exactly one physics step.</summary>
public class BubbleWrapTests
{
    const float Step = 0.02f;

    static Engine Open()
    {
        var (e, _) = AppSetup.CreateTestEngineWithFakes();
        e.Boot(4);
        Frames(e, 2);
        return e;
    }

    static void Frames(Engine e, int n) { for (var i = 0; i < n; i++) e.RunFrame(Step, Step); }

    static SceneObject BubbleObject(Engine e, int row, int column) => e.Scene!.FindByPath($"Canvas/Sheet/Bubble{row}_{column}")!;
    static PoppingBubble Bubble(Engine e, int row, int column) => BubbleObject(e, row, column).GetComponent<PoppingBubble>()!;
    static string ClipOf(Engine e, int row, int column) => Bubble(e, row, column).Pop!.Clip!.Name;

    /// <summary>A press (no release yet) on a bubble; the frame runs.</summary>
    static void Press(Engine e, int row, int column)
    {
        var c = SceneDump.ScreenCentre(e, BubbleObject(e, row, column))!.Value;
        e.Down(c.X, c.Y);
        Frames(e, 1);
    }

    static void Release(Engine e)
    {
        e.Input.PushMouseUp(e.Input.PointerPosition);
        Frames(e, 1);
    }

    static void KeyTap(Engine e, Key key)
    {
        e.Input.PushKey(key, true);
        Frames(e, 1);
        e.Input.PushKey(key, false);
        Frames(e, 1);
    }

    [Fact]
    public void APressPopsAtOnceAndASecondPressOnThePoppedBubbleIsSilent()
    {
        var e = Open();
        Assert.Equal(1, ResetScriptBubble.ResetInt);
        Assert.False(Bubble(e, 3, 2).IsPopped);

        Press(e, 3, 2);
        Assert.True(Bubble(e, 3, 2).IsPopped);
        Assert.False(Bubble(e, 3, 2).unpoppedBubble!.ActiveSelf);
        Assert.Equal(1, e.Audio.PlayCount);
        Assert.Equal(ClipOf(e, 3, 2), e.Audio.PlayedClips[^1]);
        // The release does nothing more: the bubble popped on the press.
        Release(e);
        Assert.Equal(1, e.Audio.PlayCount);

        Press(e, 3, 2);
        Release(e);
        Assert.True(Bubble(e, 3, 2).IsPopped);
        Assert.Equal(1, e.Audio.PlayCount);
        Assert.False(Bubble(e, 3, 3).IsPopped);
    }

    [Fact]
    public void QuickPressesOnDifferentBubblesRingTogether()
    {
        var e = Open();
        Press(e, 0, 0);
        Release(e);
        Press(e, 0, 1);
        Assert.True(Bubble(e, 0, 0).Pop!.IsPlaying);
        Assert.True(Bubble(e, 0, 1).Pop!.IsPlaying);
    }

    [Fact]
    public void AResetHoldsTheSheetIntactForOneSecondAndAPressInItPopsOnlyUntilTheNextStep()
    {
        var e = Open();
        Press(e, 1, 1); Release(e);
        Press(e, 2, 4); Release(e);
        Assert.True(Bubble(e, 2, 4).IsPopped);

        e.TapObject("Reset");     // press and release: the reset starts on the release's frame
        var resetAt = e.Time.TimeSinceStart;
        Assert.Equal(2, ResetScriptBubble.ResetInt);
        Frames(e, 1);
        Assert.False(Bubble(e, 1, 1).IsPopped);
        Assert.False(Bubble(e, 2, 4).IsPopped);

        // Inside the second: the press pops with its sound, and the next physics step makes it whole.
        var plays = e.Audio.PlayCount;
        Press(e, 5, 5);
        Assert.True(Bubble(e, 5, 5).IsPopped);
        Assert.Equal(plays + 1, e.Audio.PlayCount);
        Frames(e, 1);
        Assert.False(Bubble(e, 5, 5).IsPopped);
        // Nothing is bound to the release: it neither pops the bubble again nor plays.
        Release(e);
        Assert.False(Bubble(e, 5, 5).IsPopped);
        Assert.Equal(plays + 1, e.Audio.PlayCount);

        // A second reset half way through: the first one to finish ends the hold.
        Frames(e, 20);
        e.TapObject("Reset");
        e.FramesUntil(() => ResetScriptBubble.ResetInt == 1, 60, Step);
        Assert.InRange(e.Time.TimeSinceStart - resetAt, 0.99f, 1.03f);
        Press(e, 5, 5);
        Frames(e, 3);
        Assert.True(Bubble(e, 5, 5).IsPopped);
    }

    [Fact]
    public void LeavingDuringAResetDoesNotCarryItIntoTheNextVisit()
    {
        var e = Open();
        e.TapObject("Reset");
        Assert.Equal(2, ResetScriptBubble.ResetInt);
        e.Scenes.LoadScene(1);
        Frames(e, 2);
        e.Scenes.LoadScene(4);
        Frames(e, 2);
        Assert.Equal(1, ResetScriptBubble.ResetInt);
        Press(e, 0, 0);
        Frames(e, 2);
        Assert.True(Bubble(e, 0, 0).IsPopped);
    }

    [Fact]
    public void ArrowsWalkEveryRowSpacePopsTheFocusedBubbleAndRResets()
    {
        var e = Open();
        var halo = BubbleObject(e, 0, 0).GetComponent<Quietbox.Shell.FocusHalo>()!;
        // A pointer press selects quietly: no ring.
        Press(e, 0, 0);
        Release(e);
        Frames(e, 10);
        Assert.Equal(0f, halo.Shown);
        Assert.True(Bubble(e, 0, 0).IsPopped);

        // From the top-left bubble, Down reaches the offset row below, then the row after it.
        KeyTap(e, Key.Down);
        Assert.Same(BubbleObject(e, 1, 0), e.Ui.CurrentSelected);
        KeyTap(e, Key.Down);
        KeyTap(e, Key.Right);
        Assert.Same(BubbleObject(e, 2, 1), e.Ui.CurrentSelected);
        Frames(e, 10);
        Assert.Equal(1f, BubbleObject(e, 2, 1).GetComponent<Quietbox.Shell.FocusHalo>()!.Shown);

        var plays = e.Audio.PlayCount;
        KeyTap(e, Key.Space);
        Assert.True(Bubble(e, 2, 1).IsPopped);
        KeyTap(e, Key.Enter);
        Assert.Equal(plays + 1, e.Audio.PlayCount);

        KeyTap(e, Key.R);
        Assert.Equal(2, ResetScriptBubble.ResetInt);
        Assert.False(Bubble(e, 2, 1).IsPopped);
        Assert.False(Bubble(e, 0, 0).IsPopped);
    }

    public static TheoryData<int> Kinds => new() { 0, 1, 2, 3 };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EachPopIsSoftWithNoClickAtEitherEnd(int kind)
    {
        var x = BubbleWrapSounds.Pop(kind).Samples;
        var peak = x.Max(MathF.Abs);
        Assert.InRange(peak, 0.3f, 0.8f);
        Assert.InRange(x.Length, 2000, 10000);
        Assert.True(x.Take(20).Max(MathF.Abs) < 0.01f, "start");
        Assert.True(x.TakeLast(20).Max(MathF.Abs) < 0.002f, "end");
        Assert.Equal(0f, x[^1]);
    }
}
