/*
 * Runs the fingerprint scanner toy frame by frame in a test engine and checks its scan cycle,
 * sounds and picture. Tests press by pointer, by Space or by calling PointerDown, then count
 * frames at 60 a second until the script's state changes. The full cycle is 180 frames of
 * scanning, 6 until the phone slides off, 89 until the carrier jumps to the right with the next
 * phone, and 80 to 90 until that one rests. NumberOfStopping and WhichPhone are static on the
 * script, so they outlive a scene. Sounds are counted from the engine's list of played clips,
 * which grows through a test.
 */
using System.Numerics;
using Quietbox.Platform;
using Quietbox.Tests.Shell;
using Quietbox.Toys.FingerprintScanner;
using Xunit;

namespace Quietbox.Tests.Toys;

public class FingerprintScannerTests
{
    static Engine Open()
    {
        var (e, _) = AppSetup.CreateTestEngineWithFakes();
        e.Boot(10);
        e.Frames(2);
        return e;
    }

    static FingerprintScannerScript Script(Engine e) => e.Scene!.FindObjectOfType<FingerprintScannerScript>()!;
    /// <summary>
    /// Looked up afresh on each call because the pad moves with the phone; a stored point is good
    /// only while the carrier rests.
    /// </summary>
    static Vector2 Pad(Engine e) => SceneDump.ScreenCentre(e, e.Scene!.FindByPath("PhoneCanvas/PhoneTrack/AllPhone/FingerprintScannerStuff/Pad")!)!.Value;
    /// <summary>
    /// A count since the engine started, so a later scan in the same test expects 2, not 1.
    /// </summary>
    static int Chimes(Engine e) => e.Audio.PlayedClips.Count(c => c == "ScanDone");
    static int Hums(Engine e) => e.Audio.PlayedClips.Count(c => c == "ScanHum");
    static float CarrierX(Engine e) => Script(e).AllPhone!.Transform.LocalPosition.X;

    /// <summary>
    /// Says nothing of Speed or the carrier's place, so it also holds for a new phone that is still
    /// off to the right. Tests that need the carrier at rest check that themselves.
    /// </summary>
    static void AssertReady(FingerprintScannerScript f)
    {
        Assert.False(f.isRunningScan);
        Assert.False(f.isDone);
        Assert.True(f.FingerprintScannerStuff!.ActiveSelf);
        Assert.False(f.FingerprintLine!.ActiveSelf);
        Assert.False(f.FingerprintTick!.ActiveSelf);
    }

    [Fact]
    public void AThreeSecondHoldCompletesTheScanAndTheCarrierBringsTheNextPhone()
    {
        var e = Open();
        var f = Script(e);
        AssertReady(f);
        var pad = Pad(e);
        e.Down(pad.X, pad.Y);
        e.Frames(1);
        Assert.True(f.isRunningScan);
        Assert.True(f.FingerprintLine!.ActiveSelf);
        Assert.True(f.Scanning!.IsPlaying);
        Assert.Equal(1f, f.Scanning.Volume);

        // Held on, in frames after the press's frame: 3 s to the tick, 0.1 s to the slide, 1.5 s more to the new phone.
        Assert.Equal(180, e.FramesUntil(() => f.isDone));
        Assert.False(f.FingerprintLine.ActiveSelf);
        Assert.False(f.FingerprintScannerStuff!.ActiveSelf);
        Assert.True(f.FingerprintTick!.ActiveSelf);
        Assert.Equal(1, Chimes(e));
        Assert.False(f.Scanning.IsPlaying);
        // The tick shows for 6 frames, 0.1 s, before the carrier moves, so the speed is still zero
        // in the frame the scan completes.
        Assert.Equal(0, f.Speed);
        Assert.Equal(6, e.FramesUntil(() => f.Speed == -35000));

        // Letting go now changes nothing.
        e.Up(pad.X, pad.Y);
        e.Frames(1);
        Assert.True(f.isDone);
        Assert.Equal(-35000, f.Speed);

        // The lowest X has to be gathered inside the condition, frame by frame, because the jump
        // to EntryX overwrites the carrier's position. The frame of the jump is sampled too, but
        // EntryX lies to the right and cannot lower the minimum.
        var minX = float.MaxValue;
        var jump = e.FramesUntil(() => { minX = MathF.Min(minX, CarrierX(e)); return FingerprintScannerScript.NumberOfStopping == 2; });
        Assert.Equal(89, jump);
        // The old phone went on past 0.5, right off the screen: its right edge, in canvas units, left of the view.
        var rightEdge = 540f + minX * FingerprintScannerScene.TrackScale + FingerprintScannerScene.PhoneSize.X / 2f;
        Assert.True(rightEdge < 0f, $"its right edge got to {rightEdge}");
        Assert.Equal(FingerprintScannerScript.EntryX, CarrierX(e), 3);
        AssertReady(f);
        // The new phone is just past the right edge, and slides in.
        Assert.True(f.AllPhone!.GetComponent<RectTransform>()!.CanvasRect.min.X > 1080f);
        var arrive = e.FramesUntil(() => f.Speed == 0);
        Assert.InRange(arrive, 80, 90);
        // The carrier comes in leftwards and stops on a whole frame's step, so it may end up to 25
        // units past 0. The same range is checked 30 frames later to show that it stays put.
        Assert.InRange(CarrierX(e), -25f, 0.5f);
        Assert.Equal(1, FingerprintScannerScript.NumberOfStopping);
        e.Frames(30);
        Assert.InRange(CarrierX(e), -25f, 0.5f);
        Assert.Equal(1, Chimes(e));
    }

    [Fact]
    public void ReleasingBeforeThreeSecondsAbortsAndTheNextPressStartsAFreshScan()
    {
        var e = Open();
        var f = Script(e);
        var pad = Pad(e);
        e.Down(pad.X, pad.Y);
        // 174 frames are 6 short of the 180 a scan takes, so the release falls just before
        // completion.
        e.Frames(174); // 2.9 s
        e.Up(pad.X, pad.Y);
        e.Frames(1);
        AssertReady(f);
        Assert.Equal(0f, f.Scanning!.Volume);
        Assert.Equal(0, f.Speed);
        Assert.Equal(0, Chimes(e));
        // Runs well past the moment the abandoned scan would have ended, so a timer left running
        // would show up as a chime or a moved carrier.
        e.Frames(120);
        Assert.Equal(0, Chimes(e));
        Assert.Equal(0f, CarrierX(e));

        e.Down(pad.X, pad.Y);
        e.Frames(1);
        // The aborted scan's hum is still in the list, hence 2. The release had turned the volume
        // to 0, so the new scan must also bring it back to 1, and it needs the full 180 frames
        // again.
        Assert.Equal(2, Hums(e));
        Assert.Equal(1f, f.Scanning.Volume);
        Assert.Equal(180, e.FramesUntil(() => f.isDone));
        Assert.Equal(1, Chimes(e));
    }

    [Fact]
    public void HoldingOnCompletesOnceAndTheFingerMustLiftForTheNextScan()
    {
        var e = Open();
        var f = Script(e);
        var pad = Pad(e);
        e.Down(pad.X, pad.Y);
        // 600 frames outlast the whole cycle of about 365, so a finger still down on the new
        // phone's pad had time to start a second scan. One hum shows that it did not.
        e.Frames(600);
        Assert.Equal(1, Chimes(e));
        Assert.Equal(1, Hums(e));
        AssertReady(f);

        // A second press while a scan runs or is done is ignored: one scan at a time.
        e.Up(pad.X, pad.Y);
        e.Frames(1);
        e.Down(pad.X, pad.Y);
        e.Frames(100);
        f.PointerDown();
        // 200 frames after the real press the scan has completed. Had the extra PointerDown at
        // frame 100 restarted it, only 100 of the needed 180 would have passed and the second
        // chime would be missing.
        e.Frames(100);
        Assert.Equal(2, Chimes(e));
        Assert.Equal(2, Hums(e));
    }

    [Fact]
    public void ANewScanCanStartWhileTheNextPhoneIsStillSlidingIn()
    {
        var e = Open();
        var f = Script(e);
        // Called directly, with no pointer down, so there is no release to abort the scan and it
        // runs through to the phone change.
        f.PointerDown();
        e.FramesUntil(() => FingerprintScannerScript.NumberOfStopping == 2);
        // 60 frames is less than the 80 or more the phone needs to arrive, so it is still moving
        // when pressed.
        e.Frames(60);
        Assert.NotEqual(0, f.Speed);
        // The pad rides on the phone: press where it is now.
        var pad = Pad(e);
        e.Down(pad.X, pad.Y);
        e.Frames(1);
        Assert.True(f.isRunningScan);
        Assert.Equal(2, Hums(e));
        // Arrival sets the speed to 0 and must leave the scan alone; it comes well within the new
        // scan's 180 frames.
        e.FramesUntil(() => f.Speed == 0);
        Assert.True(f.isRunningScan);
        Assert.True(f.FingerprintLine!.ActiveSelf);
    }

    [Fact]
    public void PressesBesideThePadOrOnHomeDoNotScan()
    {
        var e = Open();
        var f = Script(e);
        var home = SceneDump.ScreenCentre(e, e.Scene!.FindByPath("Canvas/Home")!)!.Value;
        foreach (var (x, y) in new[] { (540f, 700f), (150f, 1500f), (home.X, home.Y) })
        {
            e.Down(x, y);
            e.Frames(1);
            // Slid onto the pad while held: still not a press on it.
            var pad = Pad(e);
            e.Move(pad.X, pad.Y);
            // Longer than a full scan, so a press wrongly taken up by the pad would have time to
            // hum and even complete. The release is over the pad too, so the press that began on
            // home does not leave the scene.
            e.Frames(200);
            e.Up(pad.X, pad.Y);
            e.Frames(1);
        }
        Assert.Equal(10, e.SceneIndex());
        // Stronger than the ready check, since a scan that started and was aborted would look
        // ready again but leave its hum in the list.
        Assert.Equal(0, Hums(e));
        AssertReady(f);
    }

    [Fact]
    public void HoldingSpaceHoldsTheFingerOnThePadAndLettingGoLiftsIt()
    {
        var e = Open();
        var f = Script(e);
        e.Input.PushKey(Key.Space, true);
        e.Frames(60);
        Assert.True(f.isRunningScan);
        e.Input.PushKey(Key.Space, false);
        e.Frames(1);
        AssertReady(f);
        Assert.Equal(0f, f.Scanning!.Volume);

        // Held through a whole scan and phone change: one scan, and none again until pressed anew.
        e.Input.PushKey(Key.Space, true);
        e.Frames(600);
        Assert.Equal(1, Chimes(e));
        // One hum from the scan aborted by the early release and one from the completed scan. A
        // third would mean the held key had started another on the new phone.
        Assert.Equal(2, Hums(e));
        e.Input.PushKey(Key.Space, false);
        e.Frames(1);
        e.Input.PushKey(Key.Space, true);
        e.Frames(1);
        Assert.True(f.isRunningScan);
    }

    [Fact]
    public void TheLineSweepsThePadUpAndDownWhileAScanRuns()
    {
        var e = Open();
        var f = Script(e);
        var scanner = e.Scene!.FindByPath("PhoneCanvas/PhoneTrack/AllPhone/FingerprintLine/Scanner")!.Transform;
        f.PointerDown();
        float low = float.MaxValue, high = float.MinValue;
        var turns = 0;
        var last = scanner.LocalPosition.Y;
        var rising = true;
        // 170 frames keep the whole loop inside the 180-frame scan, while the line is still shown.
        for (var i = 0; i < 170; i++)
        {
            e.Frames(1);
            var p = scanner.LocalPosition;
            Assert.Equal(21f, p.X);
            low = MathF.Min(low, p.Y);
            high = MathF.Max(high, p.Y);
            // Counts changes of direction and skips frames where the line did not move. Rising is
            // assumed at first, so a line that sets off downwards, say from -500 to -510, counts
            // one turn at once.
            if (p.Y != last && p.Y > last != rising) { rising = !rising; turns++; }
            last = p.Y;
        }
        Assert.InRange(low, -710f, -700f);
        Assert.InRange(high, -345f, -335f);
        Assert.True(turns >= 2, $"{turns} turns in 2.8 s");
    }

    [Fact]
    public void AnUnknownLookLeavesThePictureAsItIs()
    {
        var (e, _) = AppSetup.CreateTestEngineWithFakes();
        // Set before Boot so that the scene starts with it. The number has no picture of its own,
        // so phone_look1 stays, and the script must not correct the number either.
        FingerprintScannerScript.WhichPhone = 0;
        e.Boot(10);
        e.Frames(5);
        Assert.Equal("phone_look1", Script(e).PhoneModel!.GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal(0, FingerprintScannerScript.WhichPhone);
    }

    /// <summary>
    /// Frames counted from the press: 120 is before completion at 180, 200 is after the slide
    /// begins at about 186, and 300 is after the jump at about 275 but before arrival at 355 or
    /// later.
    /// </summary>
    [Theory]
    [InlineData(120)]  // mid-scan
    [InlineData(200)]  // sliding off
    [InlineData(300)]  // the new phone is sliding in
    public void LeavingMidCycleAndComingBackFromTheMenuStartsReadyWithTheCarrierAtRest(int leaveAfter)
    {
        var (e, _) = ShellKit.InMenu();
        e.TapObject("FingerprintScanner");
        e.FramesUntil(() => e.SceneIndex() == 10, 10);
        e.Frames(2);
        Script(e).PointerDown();
        e.Frames(leaveAfter);
        // Read just before leaving, since by 300 frames the phone has been changed. The look must
        // survive the trip through the menu, while the scan, the speed and the carrier's place
        // start afresh.
        var look = FingerprintScannerScript.WhichPhone;
        e.TapObject("Home");
        e.FramesUntil(() => e.SceneIndex() == 1, 10);
        e.Frames(2);
        e.TapObject("FingerprintScanner");
        e.FramesUntil(() => e.SceneIndex() == 10, 10);
        e.Frames(2);

        var f = Script(e);
        AssertReady(f);
        Assert.Equal(1, FingerprintScannerScript.NumberOfStopping);
        Assert.Equal(look, FingerprintScannerScript.WhichPhone);
        Assert.Equal(0, f.Speed);
        Assert.Equal(0f, CarrierX(e));
        Assert.Equal("phone_look" + look, f.PhoneModel!.GetComponent<Image>()!.Sprite!.Name);
        e.Frames(30);
        Assert.Equal(0f, CarrierX(e));
        var pad = Pad(e);
        e.Down(pad.X, pad.Y);
        e.Frames(1);
        Assert.True(f.isRunningScan);
    }

    [Fact]
    public void TheHumLastsAScanAndBothClipsStartAndEndInSilenceWithoutClipping()
    {
        foreach (var clip in new[] { ScannerSounds.Hum, ScannerSounds.Chime })
        {
            var x = clip.Samples;
            // The lower bound keeps the clip audible and the upper one leaves headroom below full
            // scale at 1. First and last samples near zero avoid a click.
            Assert.InRange(x.Max(MathF.Abs), 0.3f, 0.95f);
            Assert.True(MathF.Abs(x[0]) < 1e-3f && MathF.Abs(x[^1]) < 1e-3f, clip.Name);
        }
        // Matches the 180 frames of a scan, so the hum neither falls silent early nor needs to
        // loop.
        Assert.Equal(3f, ScannerSounds.Hum.Length, 2);
    }
}
