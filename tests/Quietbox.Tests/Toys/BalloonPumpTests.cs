using System.Numerics;
using Quietbox.Platform;
using Quietbox.Shared.Sounds;
using Quietbox.Tests.Shell;
using Quietbox.Toys.BalloonPump;
using Xunit;

namespace Quietbox.Tests.Toys;

/// <summary>
/// The balloon pump at 60 frames a second (physics every 0.02 s). A stroke that starts in frame F
/// turns the handle up in frame F + 11 and ends in frame F + 22, so the next tap can start one in
/// frame F + 23 at the earliest.
/// </summary>
public class BalloonPumpTests
{
    const int StrokeFrames = 22;
    // Anywhere away from the home button and the banner.
    const float TapX = 600, TapY = 900;

    static Engine Open()
    {
        var (e, _) = AppSetup.CreateTestEngineWithFakes();
        e.Boot(13);
        e.Frames(2);
        return e;
    }

    static BalloonPumpScript Script(Engine e) => e.Scene!.FindObjectOfType<BalloonPumpScript>()!;
    static Transform Balloon(Engine e) => Script(e).Balloon!.Transform;
    static float HandleY(Engine e) => Script(e).Handle!.Transform.LocalPosition.Y;
    static int Plays(Engine e, string clip) => e.Audio.PlayedClips.Count(c => c == clip);

    /// <summary>Presses in this frame and releases in the next; returns after those two frames.</summary>
    static void Tap(Engine e) => e.Tap(TapX, TapY);

    /// <summary>Taps every <paramref name="period"/> frames until the balloon is full; returns the strokes it took.</summary>
    static int PumpUntilFull(Engine e, int period = 24, int maxTaps = 60)
    {
        for (var i = 1; i <= maxTaps; i++)
        {
            Tap(e);
            if (Script(e).isRunningwait) return i;
            e.Frames(period - 2);
        }
        throw new InvalidOperationException("the balloon never filled");
    }

    [Fact]
    public void AStrokeMovesTheHandleDownAndUpGrowsTheBalloonAndSoundsOnce()
    {
        var e = Open();
        var s = Script(e);
        Assert.Equal((0.5f, false, false), (s.ScalingSpeed, s.isRunning, s.isRunningwait));
        Assert.Equal(new Vector3(0.1f, 0.1f, 0f), Balloon(e).LocalScale);
        Assert.Equal(-112f, Balloon(e).LocalPosition.Y);
        Assert.Equal(-297f, HandleY(e));
        var x = Balloon(e).LocalPosition.X;

        e.Down(TapX, TapY);
        e.Frames(1);                                   // frame F
        Assert.True(s.isRunning);
        Assert.Equal(1, Plays(e, "BalloonPump"));
        Assert.Equal(0.3f, Balloon(e).LocalScale.X, 3);
        Assert.Equal(-112f + 45.4f, Balloon(e).LocalPosition.Y, 1);
        e.Up(TapX, TapY);

        e.Frames(9);                                   // F + 9: still going down
        Assert.True(HandleY(e) < -297f - 120f, $"handle at {HandleY(e)}");
        var lowest = HandleY(e);
        e.Frames(5);                                   // F + 14: on its way up
        Assert.True(HandleY(e) > lowest);
        e.Frames(StrokeFrames - 15);                   // F + 21: not back yet
        Assert.True(s.isRunning);
        e.Frames(1);                                   // F + 22: the stroke ends
        Assert.False(s.isRunning);
        Assert.Equal(-297f, HandleY(e));
        Assert.Equal(Vector2.Zero, s.rbHandle!.Velocity);

        // Left alone the balloon shrinks and sinks back along the same line, its x unchanged.
        e.Frames(900);
        Assert.InRange(Balloon(e).LocalScale.X, 0.1f, 0.101f);
        Assert.InRange(Balloon(e).LocalPosition.Y, -112f, -111.7f);
        Assert.Equal(x, Balloon(e).LocalPosition.X);
        Assert.Equal(0f, Balloon(e).LocalScale.Z);
        Assert.Equal(1, Plays(e, "BalloonPump"));
    }

    [Fact]
    public void TapsDuringAStrokeAreIgnored()
    {
        var e = Open();
        var starts = new List<int>();
        // A fresh press every other frame for a second.
        for (var f = 0; f < 60; f += 2)
        {
            var before = Plays(e, "BalloonPump");
            Tap(e);
            if (Plays(e, "BalloonPump") > before) starts.Add(f);
        }
        // Strokes begin 24 frames apart: 22 for a stroke, and the press lands on an even frame.
        Assert.Equal(new[] { 0, 24, 48 }, starts);
    }

    [Fact]
    public void BriskPumpingBurstsTheBalloonAfterAOneSecondHoldAndTheNextTapPumpsAgain()
    {
        var e = Open();
        var s = Script(e);
        var strokes = PumpUntilFull(e);
        // At a stroke every 0.4 s the balloon keeps 0.99^20 of its growth between strokes: the 13th fills it.
        Assert.Equal(13, strokes);
        var full = Balloon(e).LocalScale;
        Assert.True(full.X >= 1.1f && full.Y >= 1.1f);
        Assert.Equal((0f, true), (s.ScalingSpeed, s.isRunning));

        // The hold: the balloon stays exactly as it is and no press pumps it, not even the one in
        // the frame after the filling stroke ends (F + 23). Presses land on the odd frames.
        var pumps = Plays(e, "BalloonPump");
        var k = 1;                                     // the tap's frames were F and F + 1
        while (Plays(e, "BalloonPop") == 0)
        {
            k++;
            if (k % 2 == 1) e.Down(TapX, TapY); else e.Up(TapX, TapY);
            e.Frames(1);
            if (Plays(e, "BalloonPop") == 0) Assert.Equal(full, Balloon(e).LocalScale);
            Assert.True(k <= 61, "no pop within a second");
        }
        // One second after the stroke that filled it.
        Assert.Equal(60, k);
        Assert.Equal(pumps, Plays(e, "BalloonPump"));
        Assert.Equal(new Vector3(0.1f, 0.1f, 0f), Balloon(e).LocalScale);
        Assert.Equal(-112f, Balloon(e).LocalPosition.Y);
        Assert.Equal((0.5f, false, false), (s.ScalingSpeed, s.isRunning, s.isRunningwait));

        e.Up(TapX, TapY);
        e.Frames(1);
        Tap(e);
        Assert.Equal(pumps + 1, Plays(e, "BalloonPump"));
        Assert.InRange(Balloon(e).LocalScale.X, 0.29f, 0.3f);
    }

    [Fact]
    public void PumpingTooSlowlyNeverReachesTheLimit()
    {
        var e = Open();
        var s = Script(e);
        var biggest = 0f;
        for (var i = 0; i < 30; i++)
        {
            Tap(e);
            biggest = Math.Max(biggest, Balloon(e).LocalScale.X);
            e.Frames(58);
        }
        Assert.Equal(30, Plays(e, "BalloonPump"));
        Assert.InRange(biggest, 0.5f, 0.75f);
        Assert.False(s.isRunningwait);
        Assert.Equal(0, Plays(e, "BalloonPop"));
    }

    public static TheoryData<float, float, bool> Limits => new()
    {
        { 1.2f, 1.09f, false },
        { 1.09f, 1.2f, false },
        { 1.1f, 1.1f, true },
        { 1.3f, 1.25f, true },
    };

    [Theory, MemberData(nameof(Limits))]
    public void TheBurstNeedsBothScalesAtTheLimit(float x, float y, bool bursts)
    {
        var e = Open();
        var s = Script(e);
        s.ScalingSpeed = 0f;
        Balloon(e).LocalScale = new Vector3(x, y, 0f);
        e.Frames(1);
        Assert.Equal(bursts, s.isRunningwait);
        Assert.Equal(bursts, s.isRunning);
    }

    [Fact]
    public void APressOnTheHomeButtonDoesNotPump()
    {
        var e = Open();
        var home = SceneDump.ScreenCentre(e, e.Obj("Home"))!.Value;
        e.Down(home.X, home.Y);
        e.Frames(1);
        Assert.False(Script(e).isRunning);
        Assert.Equal(0, Plays(e, "BalloonPump"));
        e.Up(home.X, home.Y);
        e.FramesUntil(() => e.SceneIndex() == 1, 5);
    }

    [Fact]
    public void SpaceAndEnterWorkOneStrokePerPressWithoutRepeat()
    {
        var e = Open();
        e.Input.PushKey(Key.Space, true);
        e.Frames(90);                                  // held for a second and a half
        e.Input.PushKey(Key.Space, false);
        e.Frames(1);
        Assert.Equal(1, Plays(e, "BalloonPump"));
        e.Key(Key.Enter);
        Assert.Equal(2, Plays(e, "BalloonPump"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LeavingMidStrokeOrWhileFullAndComingBackStartsSmallAndStill(bool whileFull)
    {
        var e = Open();
        if (whileFull) PumpUntilFull(e);
        else { Tap(e); Tap(e); e.Frames(20); Tap(e); }
        Assert.True(Script(e).isRunning);
        e.Scenes.LoadScene(1);
        e.Frames(90);                                  // longer than the hold: no pop in the menu
        Assert.Equal(0, Plays(e, "BalloonPop"));
        e.Scenes.LoadScene(13);
        e.Frames(1);
        var s = Script(e);
        Assert.Equal((0.5f, false, false), (s.ScalingSpeed, s.isRunning, s.isRunningwait));
        Assert.Equal(new Vector3(0.1f, 0.1f, 0f), Balloon(e).LocalScale);
        Assert.Equal(-297f, HandleY(e));
        var pumps = Plays(e, "BalloonPump");
        Tap(e);
        Assert.Equal(pumps + 1, Plays(e, "BalloonPump"));
    }

    public static TheoryData<string> Clips => new() { "pump", "pop" };

    [Theory, MemberData(nameof(Clips))]
    public void SoundsStayBelowFullScaleAndStartAndEndSilent(string which)
    {
        var x = which == "pump" ? BalloonSounds.PumpSwell(31) : BalloonSounds.BalloonPop(32);
        var peak = x.Max(MathF.Abs);
        Assert.InRange(peak, 0.3f, 0.9f);
        Assert.True(x.All(float.IsFinite));
        Assert.InRange(MathF.Abs(x[0]), 0f, 1e-3f);
        Assert.InRange(MathF.Abs(x[^1]), 0f, 1e-3f);
        Assert.InRange(x.Length / (float)SoundRecipes.SampleRate, 0.2f, 0.6f);
    }
}
