using System.Numerics;
using Quietbox.Platform;
using Quietbox.Shared.Sounds;
using Quietbox.Tests.Shell;
using Quietbox.Toys.CrackingEgg;
using Xunit;

namespace Quietbox.Tests.Toys;

/// <summary>
/// Egg cracking at 60 frames a second (physics every 0.02 s). A crack that starts in frame F plays
/// the sizzle in frame F + 120, sends the set off in F + 390 and brings a new egg to the far right in
/// F + 480; the carrier then needs 2.5 s and one step, and the new egg is ready in F + 631.
/// </summary>
public class CrackingEggTests
{
    static Engine Open()
    {
        var (e, _) = AppSetup.CreateTestEngineWithFakes();
        e.Boot(15);
        e.Frames(2);
        return e;
    }

    static CrackingEggScript Script(Engine e) => e.Scene!.FindObjectOfType<CrackingEggScript>()!;
    static float YolkY(Engine e) => Script(e).Yolk!.Transform.LocalPosition.Y;
    static float CarrierX(Engine e) => Script(e).MoveAll!.Transform.LocalPosition.X;
    static int Plays(Engine e, string clip) => e.Audio.PlayedClips.Count(c => c == clip);
    static bool Cracked(Engine e) => Script(e).Egg!.GetComponent<Image>()!.Sprite == Script(e).CrackedEgg;

    /// <summary>Presses the egg where it is drawn now, for one frame, and lets go in the next.</summary>
    static void PressEgg(Engine e)
    {
        var at = SceneDump.ScreenCentre(e, Script(e).Egg!)!.Value;
        e.Down(at.X, at.Y);
        e.Frames(1);
        e.Up(at.X, at.Y);
    }

    /// <summary>One whole cycle from a press in frame F; returns the frame (counted from F) the new egg is ready in.</summary>
    static int CrackAndFollow(Engine e)
    {
        var s = Script(e);
        var cracks = Plays(e, "EggCrack");
        var sizzles = Plays(e, "FryingSizzle");
        var restX = CarrierX(e);
        PressEgg(e);                                          // frame F
        Assert.Equal(cracks + 1, Plays(e, "EggCrack"));
        Assert.True(Cracked(e));
        Assert.Equal((true, false, false), (s.isCrackingEgg, s.CanYouClick, s.ShouldStopAll));
        Assert.Equal(-40000f, s.Speed);

        // The yolk drops 16 units a step from 400: past -882 after 81 steps (frame F + 97), well
        // before the sizzle. The stop is seen after that step's velocity is set, so it rests one
        // step lower, at -912, and stays there.
        var landed = e.FramesUntil(() => YolkY(e) <= -882f, 119);
        Assert.Equal(97, landed);
        e.Frames(3);
        Assert.Equal(0f, s.Speed);
        var rest = YolkY(e);
        Assert.Equal(-912f, rest, 1);
        e.Frames(119 - landed - 3);                           // F + 119
        Assert.Equal(sizzles, Plays(e, "FryingSizzle"));
        e.Frames(1);                                          // F + 120
        Assert.Equal(sizzles + 1, Plays(e, "FryingSizzle"));
        Assert.Equal(rest, YolkY(e));

        e.Frames(269);                                        // F + 389: still frying in place
        Assert.Equal((0f, restX), (s.AllSpeed, CarrierX(e)));
        e.Frames(1);                                          // F + 390: off it goes
        Assert.Equal(-50000f, s.AllSpeed);
        e.Frames(89);                                         // F + 479: slid past 0 without stopping
        Assert.InRange(CarrierX(e) - restX, -1540f, -1440f);
        Assert.Equal((-50000f, false), (s.AllSpeed, s.CanYouClick));
        Assert.Equal(rest, YolkY(e));                         // rode along in the pan
        e.Frames(1);                                          // F + 480: the new egg, far right
        Assert.Equal(new Vector3(2500f, 0f, 0f), Script(e).MoveAll!.Transform.LocalPosition);
        Assert.Equal(new Vector3(0f, 400f, 0f), Script(e).Yolk!.Transform.LocalPosition);
        Assert.False(Cracked(e));
        Assert.Equal((false, true, false), (s.isCrackingEgg, s.ShouldStopAll, s.CanYouClick));

        // 125 steps of 20 units bring it to 0; the stop is seen one step later, at -20.
        var arrived = 480 + e.FramesUntil(() => s.CanYouClick, 200);
        Assert.Equal(631, arrived);
        Assert.Equal(0f, s.AllSpeed);
        Assert.Equal(-20f, CarrierX(e), 1);
        e.Frames(60);
        Assert.Equal(-20f, CarrierX(e), 1);
        Assert.Equal(400f, YolkY(e));                         // does not fall until the next tap
        Assert.True(s.ShouldStopAll);
        return arrived;
    }

    [Fact]
    public void TwoCracksInARowEachDropTheYolkIntoThePanBeforeItFries()
    {
        var e = Open();
        var s = Script(e);
        Assert.Equal((0f, 0f, true, false, false), (s.Speed, s.AllSpeed, s.CanYouClick, s.ShouldStopAll, s.isCrackingEgg));
        e.Frames(60);
        Assert.Equal((0f, 400f), (CarrierX(e), YolkY(e)));    // nothing moves before the first tap

        var first = CrackAndFollow(e);
        var second = CrackAndFollow(e);
        Assert.Equal(first, second);
        Assert.Equal(2, Plays(e, "EggCrack"));
    }

    [Fact]
    public void TapsAreIgnoredWhileCrackingAndWhileTheNewEggSlidesIn()
    {
        var e = Open();
        var s = Script(e);
        PressEgg(e);
        foreach (var wait in new[] { 60, 200, 150, 90 })      // falling, frying, sliding off, arriving
        {
            e.Frames(wait);
            PressEgg(e);
            e.Input.PushKey(Key.Space, true);
            e.Frames(1);
            e.Input.PushKey(Key.Space, false);
        }
        Assert.False(s.CanYouClick);
        Assert.Equal(1, Plays(e, "EggCrack"));
        e.FramesUntil(() => s.CanYouClick, 200);
        e.Frames(1);
        PressEgg(e);
        Assert.Equal(2, Plays(e, "EggCrack"));
    }

    [Fact]
    public void APressOnTheHomeButtonDoesNotCrack()
    {
        var e = Open();
        var home = SceneDump.ScreenCentre(e, e.Obj("Home"))!.Value;
        e.Down(home.X, home.Y);
        e.Frames(1);
        Assert.Equal((false, 0), (Script(e).isCrackingEgg, Plays(e, "EggCrack")));
        e.Up(home.X, home.Y);
        e.FramesUntil(() => e.SceneIndex() == 1, 5);
    }

    [Fact]
    public void SpaceCracksOncePerPressAndAPressBesideTheEggDoesNot()
    {
        var e = Open();
        e.Tap(150, 1000);                                     // bare background
        Assert.Equal(0, Plays(e, "EggCrack"));
        e.Input.PushKey(Key.Space, true);
        e.Frames(2);
        Assert.True(Script(e).isCrackingEgg);
        Assert.Equal(1, Plays(e, "EggCrack"));
        e.Input.PushKey(Key.Space, false);
        e.Frames(1);
        e.Key(Key.Enter);
        Assert.Equal(1, Plays(e, "EggCrack"));
    }

    [Theory]
    [InlineData(60)]     // the yolk falling
    [InlineData(300)]    // frying
    [InlineData(430)]    // sliding off
    [InlineData(540)]    // the new egg arriving
    public void LeavingMidCycleAndComingBackStartsReady(int leaveAfter)
    {
        var e = Open();
        PressEgg(e);
        e.Frames(leaveAfter);
        e.Scenes.LoadScene(1);
        e.Frames(30);
        e.Scenes.LoadScene(15);
        e.Frames(1);
        var s = Script(e);
        Assert.Equal((false, true, false, 0f, 0f), (s.isCrackingEgg, s.CanYouClick, s.ShouldStopAll, s.Speed, s.AllSpeed));
        Assert.False(Cracked(e));
        e.Frames(30);
        Assert.Equal((0f, 400f), (CarrierX(e), YolkY(e)));
        PressEgg(e);
        Assert.True(s.isCrackingEgg);
    }

    public static TheoryData<string> Clips => new() { "crack", "sizzle" };

    [Theory, MemberData(nameof(Clips))]
    public void SoundsStayBelowFullScaleAndStartAndEndSilent(string which)
    {
        var x = which == "crack" ? EggSounds.EggCrack(41) : EggSounds.FryingSizzle(42);
        var peak = x.Max(MathF.Abs);
        Assert.InRange(peak, 0.3f, 0.9f);
        Assert.True(x.All(float.IsFinite));
        Assert.InRange(MathF.Abs(x[0]), 0f, 1e-3f);
        Assert.InRange(MathF.Abs(x[^1]), 0f, 1e-3f);
        // The sizzle is over before the set slides away (4.5 s after it starts).
        Assert.True(x.Length / (float)SoundRecipes.SampleRate < (which == "crack" ? 0.5f : 4.5f));
    }
}
