/*
 * Plays the phone-smashing scene, build index 7, one frame at a time on an engine with fake
 * services, and checks what a player would see, hear and feel. A press takes the hammer through
 * strike, crack and lift; then the broken phone slides away, a new one slides in, and the hammer
 * is armed again. Smash runs that cycle and records the frame of each step, while other tests
 * interrupt it with taps, held keys or a change of scene. The stage of the cycle and the current
 * look sit in static members of HammerScript, so they outlive an engine, and tests read them there
 * rather than from the scene.
 */
using System.Numerics;
using Quietbox.Platform;
using Quietbox.Tests.Shell;
using Quietbox.Toys.SmashingPhones;
using Xunit;

namespace Quietbox.Tests.Toys;

public class SmashingPhonesTests
{
    // Any point of the desk away from the home button and the banner.
    const float DeskX = 540, DeskY = 900;

    static Engine Open() => OpenWithFakes().e;

    /// <summary>
    /// Gives both the engine and its fakes, for tests that also look at the vibrator. The two
    /// frames let the scene settle before a test reads it or presses.
    /// </summary>
    static (Engine e, FakeServices fakes) OpenWithFakes()
    {
        var (e, fakes) = AppSetup.CreateTestEngineWithFakes();
        e.Boot(7);
        e.Frames(2);
        return (e, fakes);
    }

    /// <summary>
    /// Looks the script up in the current scene on each call, so it still finds the right one after
    /// the scene has been left and loaded again.
    /// </summary>
    static HammerScript Script(Engine e) => e.Scene!.FindObjectOfType<HammerScript>()!;
    static float PhoneX(Engine e) => Script(e).Phone1!.Transform.Position.X;
    /// <summary>
    /// The list of played clips grows for the life of the engine, so this is a running total: 1
    /// after the first smash, 2 after the second.
    /// </summary>
    static int Cracks(Engine e) => e.Audio.PlayedClips.Count(c => c == "PhoneCrack");
    static bool Armed => HammerScript.NumberOfHammerStop == 1;
    /// <summary>
    /// The two poses differ by 29 degrees in the third angle alone. Smash compares the hammer's
    /// target with them exactly, so they must be built from the same angles as the script's.
    /// </summary>
    static readonly Quaternion Raised = Euler.ToQuaternion(0, 260, -155);
    static readonly Quaternion Struck = Euler.ToQuaternion(0, 260, -184);

    /// <summary>
    /// The dot product of two unit quaternions is the cosine of half the angle between them, so 0.5
    /// gives 2 x 60 = 120 degrees. The absolute value is needed because q and -q are the same
    /// rotation, and the clamp because rounding just above 1 would make Acos return NaN.
    /// </summary>
    static float Degrees(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 0f, 1f)) * 180f / MathF.PI;

    /// <summary>Presses (and releases a frame later), then runs frames until the phone is back under the hammer, noting the frame of each step.</summary>
    static Dictionary<string, int> Smash(Engine e)
    {
        var h = Script(e);
        var seen = new Dictionary<string, int>();
        // Keeps the first frame at which a step is seen. A step that does not happen within the
        // 400 frames has no entry, and the caller's lookup by name then throws.
        void Note(string what, bool now, int frame) { if (now && !seen.ContainsKey(what)) seen[what] = frame; }
        e.Down(DeskX, DeskY);
        for (var frame = 0; frame < 400; frame++)
        {
            e.Frames(1);
            if (frame == 1) e.Up(DeskX, DeskY);
            Note("armed off", !Armed, frame);
            Note("struck pose", h.targetAngle_155 == Struck, frame);
            Note("cracked", h.Phone1Broken!.ActiveSelf && !h.Phone1Unbroken!.ActiveSelf, frame);
            Note("crack sound", Cracks(e) > 0, frame);
            // The target is also the raised pose before a blow, so this step counts once the
            // strike has been noted. The armed step below waits for the new phone for the same
            // reason.
            Note("raised pose", seen.ContainsKey("struck pose") && h.targetAngle_155 == Raised, frame);
            Note("sliding", h.Speed == -2000, frame);
            Note("new phone", HammerScript.NumberOfStopping == 2, frame);
            Note("armed", seen.ContainsKey("new phone") && Armed, frame);
            if (seen.ContainsKey("armed")) break;
        }
        return seen;
    }

    [Fact]
    public void ASmashRunsFromTapToANewPhoneAtRestUnderTheHammer()
    {
        var e = Open();
        var h = Script(e);
        Assert.True(Armed);
        Assert.Equal(0f, PhoneX(e));
        Assert.True(h.Phone1Unbroken!.ActiveSelf);
        Assert.False(h.Phone1Broken!.ActiveSelf);
        Assert.True(Degrees(h.Hammer!.Transform.Rotation, Raised) < 0.01f);

        var t = Smash(e);
        // Frames of 1/60 s after the press: 0.1 s, 0.2 s, 0.3 s and 1.8 s, then the slide in at 40 units a second from x 62.5.
        Assert.Equal(0, t["armed off"]);
        Assert.Equal(0, t["struck pose"]);
        Assert.Equal(6, t["cracked"]);
        Assert.Equal(6, t["crack sound"]);
        Assert.Equal(12, t["raised pose"]);
        Assert.Equal(18, t["sliding"]);
        Assert.Equal(108, t["new phone"]);
        // The slide in takes 201 - 108 = 93 frames. At 40 / 60 of a unit a frame that is 62 units,
        // which brings the phone from 62.5 to about 0.5, the upper end of the range checked below.
        Assert.Equal(201, t["armed"]);

        Assert.Equal(0, h.Speed);
        Assert.Equal(1, HammerScript.NumberOfStopping);
        // The phone moves two thirds of a unit a frame, so it stops near 0 and not exactly on it.
        // The range is 1.2 wide, more than one such step.
        Assert.InRange(PhoneX(e), -0.7f, 0.5f);
        Assert.True(h.Phone1Unbroken.ActiveSelf);
        Assert.False(h.Phone1Broken.ActiveSelf);
        Assert.Equal(1, Cracks(e));
        // The new phone stays put and the hammer is back up.
        e.Frames(60);
        Assert.InRange(PhoneX(e), -0.7f, 0.5f);
        Assert.True(Degrees(h.Hammer.Transform.Rotation, Raised) < 0.5f);
    }

    [Fact]
    public void TheBrokenPhoneSlidesOffScreenPastTheRestingPointAndTheNewOneComesFromTheRight()
    {
        var e = Open();
        var h = Script(e);
        var cam = e.Scene!.MainCamera!;
        e.Tap(DeskX, DeskY);
        var minX = float.MaxValue;
        // The condition doubles as a probe that keeps the leftmost x while the frames run. The
        // last reading comes after the jump to the right, which cannot lower the minimum.
        e.FramesUntil(() => { minX = MathF.Min(minX, PhoneX(e)); return HammerScript.NumberOfStopping == 2; });
        // It slid on past 0.5 for 1.5 s, clean off the left of the view.
        Assert.True(minX < -55f, $"went to {minX}");
        const float k = SmashingPhonesScene.StageScale;
        const float halfWidth = k * SmashingPhonesScene.PhoneWidth / 2f, halfLength = k * SmashingPhonesScene.PhoneLength / 2f;
        // Both ends of the phone's length are projected, since a point's place on screen can
        // depend on its depth as well as its x.
        foreach (var z in new[] { -halfLength, halfLength })
        {
            var edge = cam.WorldToScreenPoint(new Vector3(minX + halfWidth, 0f, z));
            Assert.True(edge.X < 0f, $"its right edge was still at {edge.X} px");
        }
        // The jump to local 2000 is just past the right edge.
        Assert.Equal(SmashingPhonesScene.EntryWorldX, PhoneX(e), 3);
        foreach (var z in new[] { -halfLength, halfLength })
        {
            var edge = cam.WorldToScreenPoint(new Vector3(PhoneX(e) - halfWidth, 0f, z));
            Assert.True(edge.X > cam.PixelWidth, $"its left edge showed at {edge.X} px");
        }
        Assert.Equal(2000f, h.Phone1!.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void TapsDuringASmashOrAnArrivalDoNothingAndTheFirstTapAfterStartsTheNext()
    {
        var (e, fakes) = OpenWithFakes();
        e.Tap(DeskX, DeskY);
        // Taps while striking, sliding off and sliding in.
        foreach (var wait in new[] { 2, 20, 90, 40 })
        {
            // Counting these waits and the key frames, the attempts fall near frames 2, 23, 114
            // and 155. Set against the timeline of a smash, that is once in the strike, once in
            // the slide off (18 to 108) and twice in the slide in (108 to 201).
            e.Frames(wait);
            e.Tap(DeskX, DeskY);
            e.Input.PushKey(Key.Space, true);
            e.Frames(1);
            e.Input.PushKey(Key.Space, false);
        }
        e.FramesUntil(() => Armed);
        Assert.Equal(1, Cracks(e));
        // The blow is felt once too.
        Assert.Equal(new[] { "ms:60" }, fakes.Vibrator.Calls);

        e.Tap(DeskX, DeskY);
        Assert.False(Armed);
        // The crack comes 6 frames after a press, so 8 are enough to hear the second one.
        e.Frames(8);
        Assert.Equal(2, Cracks(e));
        Assert.Equal(2, fakes.Vibrator.Calls.Count);
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.Enter)]
    public void AKeySwingsOncePerPressEvenWhenHeld(Key key)
    {
        var e = Open();
        e.Input.PushKey(key, true);
        e.Frames(1);
        Assert.False(Armed);
        // Held through the whole smash and arrival: no second swing.
        e.FramesUntil(() => Armed);
        // Another second with the key still down gives a swing that repeats on a held key time to
        // show itself.
        e.Frames(60);
        Assert.True(Armed);
        Assert.Equal(1, Cracks(e));
        // The release gets a frame of its own, so that the next push is a new press and not a
        // continued hold.
        e.Input.PushKey(key, false);
        e.Frames(1);
        e.Input.PushKey(key, true);
        e.Frames(1);
        Assert.False(Armed);
    }

    [Fact]
    public void APressThatStartsOnTheHomeButtonDoesNotSwing()
    {
        var e = Open();
        var home = SceneDump.ScreenCentre(e, e.Scene!.FindByPath("Canvas/Home")!)!.Value;
        // Pressed on home, slid off it and let go on the desk: no click, and no swing.
        e.Down(home.X, home.Y);
        e.Frames(1);
        e.Move(DeskX, DeskY);
        e.Frames(1);
        e.Up(DeskX, DeskY);
        // Thirty frames are well past the 6 a crack would need, so a swing started by mistake
        // would be heard by now.
        e.Frames(30);
        Assert.Equal(7, e.SceneIndex());
        Assert.True(Armed);
        Assert.Equal(0, Cracks(e));
    }

    [Fact]
    public void TheHeadMeetsTheGlassAndNeverSinksIntoIt()
    {
        var e = Open();
        var head = e.Scene!.FindByPath("Stage/Hammer/Model/Head")!.Transform;
        const float k = SmashingPhonesScene.StageScale;
        // The height of the head's centre when its face touches the glass: the phone's thickness
        // plus half the head's length, scaled to world units and measured from y 0.
        var rest = k * (SmashingPhonesScene.PhoneThickness + SmashingPhonesScene.HeadHalfLength);
        var lowest = float.MaxValue;
        var highest = float.MinValue;
        e.Tap(DeskX, DeskY);
        // Forty frames take in the whole blow, from the strike at frame 0 to the lift that begins
        // at frame 12.
        for (var i = 0; i < 40; i++)
        {
            e.Frames(1);
            lowest = MathF.Min(lowest, head.Position.Y);
            highest = MathF.Max(highest, head.Position.Y);
        }
        Assert.InRange(lowest, rest - 0.01f, rest + 0.3f);
        Assert.True(highest > rest + k * 50f, $"raised head at {highest}");
    }

    [Fact]
    public void OverManySmashesEveryLookComesUpAndALookCanRepeat()
    {
        var e = Open();
        var h = Script(e);
        var unbroken = h.Phone1Unbroken!.GetComponent<Image>()!;
        var broken = h.Phone1Broken!.GetComponent<Image>()!;
        var looks = new List<int>();
        for (var i = 0; i < 24; i++)
        {
            Smash(e);
            e.Frames(1);
            looks.Add(HammerScript.WhichPhone);
            Assert.Equal("phone_look" + HammerScript.WhichPhone, unbroken.Sprite!.Name);
            Assert.Equal("phone_look" + HammerScript.WhichPhone + "_cracked", broken.Sprite!.Name);
        }
        Assert.Equal(new[] { 1, 2, 3 }, looks.Distinct().Order().ToArray());
        // Compares each look with the one before it, for indices 1 to 23. One equal pair is enough
        // to show that the draw does not exclude the current look.
        Assert.Contains(Enumerable.Range(1, looks.Count - 1), i => looks[i] == looks[i - 1]);
    }

    [Fact]
    public void AnUnknownLookLeavesThePicturesAsTheyAre()
    {
        var (e, _) = AppSetup.CreateTestEngineWithFakes();
        // Set after the engine is made and before the boot, so the scene starts with it. Looks run
        // from 1 to 3, so 7 matches no picture: the first look's pictures stay and the number
        // itself is left at 7.
        HammerScript.WhichPhone = 7;
        e.Boot(7);
        e.Frames(5);
        var h = Script(e);
        Assert.Equal("phone_look1", h.Phone1Unbroken!.GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal("phone_look1_cracked", h.Phone1Broken!.GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal(7, HammerScript.WhichPhone);
    }

    /// <summary>
    /// The two waits fall between frames 18 and 108 and between 108 and 201 of a smash. The look
    /// must survive the trip through the menu, while the speed, the stopping state and the phone's
    /// place must start afresh although the statics live on.
    /// </summary>
    [Theory]
    [InlineData(60)]   // sliding off: the look is unchanged
    [InlineData(140)]  // the new phone is sliding in: its look is kept
    public void LeavingMidSmashAndComingBackFromTheMenuStartsArmedWithThePhoneAtRest(int leaveAfter)
    {
        var (e, _) = ShellKit.InMenu();
        e.TapObject("SmashingPhones");
        e.FramesUntil(() => e.SceneIndex() == 7, 10);
        e.Frames(2);
        e.Tap(DeskX, DeskY);
        e.Frames(leaveAfter);
        Assert.False(Armed);
        var look = HammerScript.WhichPhone;
        e.TapObject("Home");
        e.FramesUntil(() => e.SceneIndex() == 1, 10);
        e.Frames(2);
        e.TapObject("SmashingPhones");
        e.FramesUntil(() => e.SceneIndex() == 7, 10);
        e.Frames(2);

        var h = Script(e);
        Assert.True(Armed);
        Assert.Equal(1, HammerScript.NumberOfStopping);
        Assert.Equal(look, HammerScript.WhichPhone);
        Assert.Equal(0, h.Speed);
        Assert.Equal(0f, PhoneX(e));
        Assert.True(h.Phone1Unbroken!.ActiveSelf);
        Assert.False(h.Phone1Broken!.ActiveSelf);
        Assert.Equal("phone_look" + look, h.Phone1Unbroken.GetComponent<Image>()!.Sprite!.Name);
        // Half a second with no input shows that no slide or delayed step of the abandoned smash
        // carries on in the new visit.
        e.Frames(30);
        Assert.Equal(0f, PhoneX(e));

        e.Tap(DeskX, DeskY);
        Assert.False(Armed);
    }

    [Fact]
    public void TheCrackIsASharpClipThatStartsAndEndsInSilenceWithoutClipping()
    {
        var clip = SmashSounds.Crack;
        var x = clip.Samples;
        var peak = x.Max(MathF.Abs);
        // The upper bound leaves headroom below full scale, 1, and the lower one keeps the crack
        // from being faint.
        Assert.InRange(peak, 0.5f, 0.95f);
        Assert.True(MathF.Abs(x[0]) < 1e-3f && MathF.Abs(x[^1]) < 1e-3f);
        // Sharp: the loudest moment comes within 20 ms of the start.
        Assert.True(Array.FindIndex(x, v => MathF.Abs(v) >= peak) < clip.SampleRate / 50);
        Assert.InRange(clip.Length, 0.6f, 1.2f);
    }
}
