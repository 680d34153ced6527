/*
 * Checks scene 14's button and the Vibration calls against fakes that log what they are asked. One
 * test taps the real button; the other calls Vibration directly and compares the object ids in the
 * bridge's log.
 */
using Quietbox.Platform;
using Quietbox.Shell;
using Xunit;

namespace Quietbox.Tests.Toys;

public class VibrationTests
{
    [Fact]
    public void EachPressOfTheButtonAsksForOneShortVibration()
    {
        var (e, fakes) = AppSetup.CreateTestEngineWithFakes();
        e.Boot(14);
        e.Frames(2);
        var button = SceneDump.ScreenCentre(e, e.Scene!.FindByPath("Canvas/VibrateButton")!)!.Value;
        // Three taps must give exactly three requests and three sounds, so none is merged or
        // doubled.
        for (var i = 0; i < 3; i++) e.Tap(button.X, button.Y);
        Assert.Equal(3, fakes.Vibrator.DefaultCount);
        Assert.Equal(3, e.Audio.PlayedClips.Count(c => c == "Buzz"));
    }

    [Fact]
    public void VibrateAndCancelGoToTheActivitysServiceAndHasVibratorAsksTheContexts()
    {
        var (e, fakes) = AppSetup.CreateTestEngineWithFakes();
        e.Boot(14);
        Vibration.Vibrate(e, 250L);
        Vibration.Vibrate(e, new long[] { 0, 100, 50, 100 }, -1);
        Vibration.Cancel(e);
        Assert.True(Vibration.HasVibrator(e));
        // HasVibrator has already run here, yet adds no entry to this list.
        Assert.Equal(new[] { "ms:250", "pattern:0,100,50,100@-1", "cancel" }, fakes.Vibrator.Calls);

        var calls = fakes.Bridge.CallLog;
        var activityService = calls.First(c => c.Member == "getSystemService" && c.ClassName != FrameworkBridge.ApplicationClass);
        var vibrateTarget = calls.First(c => c.Member == "vibrate").ObjectId;
        var hasTarget = calls.First(c => c.Member == "hasVibrator").ObjectId;
        // Different ids show that hasVibrator was asked of another object than vibrate and cancel.
        Assert.NotEqual(vibrateTarget, hasTarget);
        Assert.Equal(vibrateTarget, calls.First(c => c.Member == "cancel").ObjectId);
        Assert.NotNull(activityService);
    }
}
