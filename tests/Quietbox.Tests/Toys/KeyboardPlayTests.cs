using Quietbox.Platform;
using Quietbox.Tests.Shell;
using Quietbox.Toys.BalloonPump;
using Quietbox.Toys.CrackingEgg;
using Quietbox.Toys.FidgetSpinner;
using Quietbox.Toys.FingerprintScanner;
using Quietbox.Toys.LightSwitch;
using Quietbox.Toys.SmashingPhones;
using Xunit;

namespace Quietbox.Tests.Toys;

/// <summary>Every built toy can be played from the keyboard alone.</summary>
public class KeyboardPlayTests
{
    static Engine Open(int scene)
    {
        var (e, _) = AppSetup.CreateTestEngineWithFakes();
        e.Boot(scene);
        e.Frames(2);
        return e;
    }

    static void Press(Engine e, Key key)
    {
        e.Input.PushKey(key, true);
        e.Frames(1);
        e.Input.PushKey(key, false);
        e.Frames(1);
    }

    [Theory]
    [InlineData(Key.Left, 1)]
    [InlineData(Key.Right, -1)]
    public void ArrowKeysFlickTheSpinnerAndHideTheHint(Key key, int sense)
    {
        var e = Open(2);
        Press(e, key);
        e.Frames(5);
        var body = e.Scene!.FindObjectOfType<RotateSpinner>()!.body!;
        Assert.True(sense * body.AngularVelocity > 500f, $"spin {body.AngularVelocity}");
        Assert.False(e.Scene.FindByPath("SpinnerHolder/HandHolder")!.ActiveSelf);
    }

    [Fact]
    public void AKeyFlickAgainstTheSpinIsWeaker()
    {
        var e = Open(2);
        // The flick that starts the spin from rest is already the last flick a reverse is judged by.
        Press(e, Key.Left);
        e.Frames(5);
        var body = e.Scene!.FindObjectOfType<RotateSpinner>()!.body!;
        var before = body.AngularVelocity;
        Press(e, Key.Right);
        var after = body.AngularVelocity;
        // A full-power reverse would take off about 1500 degrees per second; a 4.5 times weaker one about 330.
        Assert.InRange(before - after, 200f, 500f);
    }

    [Fact]
    public void SpaceFlipsTheLightSwitch()
    {
        var e = Open(5);
        Press(e, Key.Space);
        Assert.Equal(2, SwitchScript.TheNumber);
        Assert.True(e.Scene!.FindByPath("Dark")!.ActiveSelf);
        Press(e, Key.Enter);
        Assert.Equal(1, SwitchScript.TheNumber);
    }

    [Fact]
    public void SpaceBuzzesTheVibrationToyOncePerPress()
    {
        var (e, fakes) = AppSetup.CreateTestEngineWithFakes();
        e.Boot(14);
        e.Frames(2);
        Press(e, Key.Space);
        Press(e, Key.Enter);
        Assert.Equal(2, fakes.Vibrator.DefaultCount);
    }

    // These toys have no control to walk to but home: a stray arrow key must not hand Space to it.
    [Theory]
    [InlineData(7)]
    [InlineData(10)]
    [InlineData(13)]
    [InlineData(15)]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(14)]
    [InlineData(3)]
    public void AnArrowKeyLeavesSpaceWithTheToy(int scene)
    {
        var e = Open(scene);
        Press(e, Key.Down);
        e.Input.PushKey(Key.Space, true);
        e.Frames(2);
        Assert.Equal(scene, e.SceneIndex());
        var s = e.Scene!;
        var acted = scene switch
        {
            // The spinner's arrows flick it; Space there does nothing, so staying is the test.
            2 => true,
            // Arrows walk the breathing scene's own buttons; Space presses the one they reach, never home.
            3 => true,
            5 => Quietbox.Toys.LightSwitch.SwitchScript.TheNumber == 2,
            14 => e.Audio.PlayedClips.Contains("Buzz"),
            7 => HammerScript.NumberOfHammerStop == 2,
            10 => s.FindObjectOfType<FingerprintScannerScript>()!.isRunningScan,
            13 => s.FindObjectOfType<BalloonPumpScript>()!.isRunning,
            _ => s.FindObjectOfType<CrackingEggScript>()!.isCrackingEgg,
        };
        Assert.True(acted);
    }
}
