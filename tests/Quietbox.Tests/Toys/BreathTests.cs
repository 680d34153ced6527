/*
 * Follows the ten-second breath and its speaker button through the real menu. The size is a pure
 * function of the app clock, not of the time since the scene opened, so tests compare what is on
 * screen with MoveScaleCircle.Size at the engine's current time. The mute lives in the static
 * SpeakerInt, 1 for sound and 2 for muted, and outlasts the scene, while the engine's volume must
 * return to 1 on leaving. Most tests start with ShellKit.InMenu and then OpenFromMenu.
 */
using System.Numerics;
using Quietbox.Platform;
using Quietbox.Shell;
using Quietbox.Tests.Shell;
using Quietbox.Toys.Breath;
using Xunit;

namespace Quietbox.Tests.Toys;

/// <summary>Scene 3 as the app builds it, entered from the menu as a user would.</summary>
public class BreathTests
{
    static float Scale(Engine e, string name) => e.Obj(name).Transform.LocalScale.X;
    /// <summary>
    /// Reads the object's own active flag. The path lookup has to find hidden objects too, since
    /// one of the two icons is hidden at any time.
    /// </summary>
    static bool Shown(Engine e, string name) => e.Scene!.FindByPath("Canvas/SpeakerButton/" + name)!.ActiveSelf;

    /// <summary>
    /// Needs an engine that is in the menu; gives up with a TimeoutException if scene 3 is not
    /// there within 10 frames.
    /// </summary>
    static Engine OpenFromMenu(Engine e)
    {
        e.TapObject("Breath");
        e.FramesUntil(() => e.SceneIndex() == 3, 10);
        return e;
    }

    /// <summary>
    /// The time modulo 10 decides: up to 5 it is the size itself, after that 10 minus it. So 123.4
    /// gives 3.4 rising and 7.5 gives 2.5 falling. The turning points belong to the half that
    /// follows, so 5.0 is already falling and 10.0 rising.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0f, true)]
    [InlineData(2.5, 2.5f, true)]
    [InlineData(5.0, 5f, false)]
    [InlineData(7.5, 2.5f, false)]
    [InlineData(10.0, 0f, true)]
    [InlineData(15.0, 5f, false)]
    [InlineData(25.0, 5f, false)]
    [InlineData(123.4, 3.4f, true)]
    [InlineData(3601.25, 1.25f, true)]
    public void TheSizeIsAPingPongOfTheAppClock(double t, float size, bool rising)
    {
        Assert.Equal(size, MoveScaleCircle.Size(t), 3);
        Assert.Equal(rising, MoveScaleCircle.Rising(t));
    }

    [Fact]
    public void EnteringLateShowsThePhaseOfTheClockAndOneSequenceCarriesIt()
    {
        var (e, _) = ShellKit.InMenu();
        // Bring the app clock to about 123.3 s in the menu.
        e.FramesUntil(() => e.Time.TimeSinceStartPrecise >= 123.3, 2000, 0.1f);
        OpenFromMenu(e);
        Assert.Equal(0f, Scale(e, "MovingCircle"));   // the preset start from nothing
        e.Frames(3);
        var expected = MoveScaleCircle.Size(e.Time.TimeSinceStartPrecise);
        // Guards the comparison below: the clock really is near 123.4 s, well away from a fresh
        // start at 0.
        Assert.InRange(expected, 3.2f, 3.6f);
        foreach (var name in new[] { "MovingCircle", "BreathIn", "BreathOut" }) Assert.Equal(expected, Scale(e, name), 4);

        // The breath goes on frame by frame without a new sequence per physics step.
        var sequences = e.Sequences.Count;
        // Two seconds carry the breath over its turn at 125 s, from about 3.4 up to 5 and back to
        // about 4.6, still without a new sequence.
        e.Frames(120);
        Assert.Equal(sequences, e.Sequences.Count);
        Assert.Equal(MoveScaleCircle.Size(e.Time.TimeSinceStartPrecise), Scale(e, "MovingCircle"), 4);
    }

    [Fact]
    public void CuesAndPadFollowThePhase()
    {
        var (e, _) = ShellKit.InMenu();
        OpenFromMenu(e);
        var look = e.Scene!.FindObjectOfType<BreathLook>()!;
        // The waits run in clock order through one breath and sample the pad at sizes of about
        // 2.5, 4.9 and below 0.1. Its volume must rank the same way.
        e.FramesUntil(() => e.Time.TimeSinceStartPrecise % 10 is > 2.5 and < 3);
        Assert.True(look.inCue!.Color.a > 0.5f && look.outCue!.Color.a == 0f);
        var risingPad = look.pad!.Volume;
        Assert.True(look.pad.IsPlaying);
        e.FramesUntil(() => e.Time.TimeSinceStartPrecise % 10 is > 4.9 and < 5.05);
        var fullPad = look.pad.Volume;
        e.FramesUntil(() => e.Time.TimeSinceStartPrecise % 10 is > 7.5 and < 8);
        Assert.True(look.outCue.Color.a > 0.5f && look.inCue.Color.a == 0f);
        e.FramesUntil(() => e.Time.TimeSinceStartPrecise % 10 > 9.9);
        Assert.True(fullPad > risingPad && risingPad > look.pad.Volume, $"pad {risingPad} {fullPad} {look.pad.Volume}");
    }

    public enum Toggle { Click, M, Space }

    [Theory]
    [InlineData(Toggle.Click)]
    [InlineData(Toggle.M)]
    [InlineData(Toggle.Space)]
    public void TheSpeakerMutesAllSoundAndTheSecondPressBringsItBack(Toggle how)
    {
        var (e, _) = ShellKit.InMenu();
        OpenFromMenu(e);
        e.Frames(3);
        void Press()
        {
            if (how == Toggle.Click) e.TapObject("SpeakerButton");
            else e.Key(how == Toggle.M ? Key.M : Key.Space);
            // Two frames last 0.033 s, longer than the 0.02 s physics step, so at least one step
            // runs before the checks.
            e.Frames(2);
        }
        Press();
        Assert.Equal(2, MoveScaleCircle.SpeakerInt);
        Assert.Equal(0f, e.Audio.Volume);
        Assert.True(Shown(e, "SpeakerOff") && !Shown(e, "SpeakerOn"));
        Press();
        Assert.Equal(1, MoveScaleCircle.SpeakerInt);
        Assert.Equal(1f, e.Audio.Volume);
        Assert.True(Shown(e, "SpeakerOn") && !Shown(e, "SpeakerOff"));
    }

    [Fact]
    public void AMuteSilencesOnlyThisSceneAndIsThereAgainOnTheNextVisit()
    {
        var (e, _) = ShellKit.InMenu();
        OpenFromMenu(e);
        e.Frames(3);
        e.TapObject("SpeakerButton");
        e.TapObject("Home");
        e.FramesUntil(() => e.SceneIndex() == 1, 10);
        e.Frames(5);
        // Still 1 after five frames in the menu, and again after another toy, so nothing from
        // scene 3 goes on muting.
        Assert.Equal(1f, e.Audio.Volume);
        e.VisitAndReturn("FidgetSpinner");
        Assert.Equal(1f, e.Audio.Volume);

        OpenFromMenu(e);
        e.Frames(3);
        Assert.True(Shown(e, "SpeakerOff"));
        Assert.Equal(0f, e.Audio.Volume);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AMuteDoesNotLeakThroughTheFifthReturn(bool online)
    {
        var (e, f) = ShellKit.InMenu();
        f.Reachability.Reachable = online;
        OpenFromMenu(e);
        e.Frames(3);
        // Puts the count one short, so that a single trip home is the fifth return, the one that
        // goes through the ad flow.
        MenuScript.AdPlacementNumber = 4;
        e.TapObject("SpeakerButton");
        Assert.Equal(0f, e.Audio.Volume);
        e.TapObject("Home");
        // The ad flow keeps the scene alive a while; its physics steps must not mute again.
        e.Frames(5);
        Assert.Equal(3, e.SceneIndex());
        Assert.Equal(1f, e.Audio.Volume);
        // Online, the way to the menu waits for the full-screen ad to be closed. Offline there is
        // none to close, and the menu must come by itself within 60 frames.
        if (online)
        {
            e.FramesUntil(() => f.Ads.FullScreenAds.Count == 1, 30);
            e.Frames(10);
            f.Ads.FullScreenAds[0].TriggerClosed();
        }
        e.FramesUntil(() => e.SceneIndex() == 1, 60);
        e.Frames(30);
        Assert.Equal(1f, e.Audio.Volume);
        // The choice stays muted for the next visit even though the volume is back at 1.
        Assert.Equal(2, MoveScaleCircle.SpeakerInt);
    }
}
