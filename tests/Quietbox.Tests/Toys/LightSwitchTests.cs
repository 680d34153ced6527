/*
 * Taps the light switch of scene 5 and checks that the darkness, the switch's pose, the click
 * sound and SwitchScript.TheNumber change together. The number is 1 in a lit room and 2 in a dark
 * one, and it outlives the scene, which lets a room be left dark and found dark again. Room boots
 * the scene, and each test expects it lit at that point. Sounds are checked by clip name and count
 * in the engine's list of played clips.
 */
using System.Numerics;
using Quietbox.Platform;
using Quietbox.Toys.LightSwitch;
using Xunit;

namespace Quietbox.Tests.Toys;

public class LightSwitchTests
{
    // The switch sits at world (0, -1): reference point (540, 1060); the wall beside it has no collider.
    const float SwitchX = 540, SwitchY = 1060;

    static (Engine e, FakeServices fakes) Room()
    {
        var (e, fakes) = AppSetup.CreateTestEngineWithFakes();
        e.Boot(5);
        e.Frames(2);
        return (e, fakes);
    }

    static bool Dark(Engine e) => e.Scene!.FindByPath("Dark")!.ActiveSelf;
    static float SwitchYaw(Engine e) => e.Scene!.FindByPath("Switch")!.Transform.LocalEulerAngles.Y;
    /// <summary>
    /// Matches the whole clip name, so the on and off clicks are counted apart.
    /// </summary>
    static int Plays(Engine e, string clip) => e.Audio.PlayedClips.Count(c => c == clip);

    [Fact]
    public void TapsToggleDarkPoseAndClickInTurn()
    {
        var (e, _) = Room();
        Assert.False(Dark(e));
        Assert.Equal(1, SwitchScript.TheNumber);

        e.Tap(SwitchX, SwitchY);
        Assert.True(Dark(e));
        // Dark is a half turn about Y, which brings the back of the switch to the front; the
        // active FrontOn and BackOff objects must agree with it.
        Assert.Equal(180f, SwitchYaw(e), 3);
        Assert.Equal(2, SwitchScript.TheNumber);
        Assert.Equal(1, Plays(e, "SwitchOff"));
        Assert.False(e.Scene!.FindByPath("Switch/FrontOn")!.ActiveSelf);
        Assert.True(e.Scene.FindByPath("Switch/BackOff")!.ActiveSelf);

        e.Tap(SwitchX, SwitchY);
        Assert.False(Dark(e));
        Assert.Equal(0f, SwitchYaw(e), 3);
        Assert.Equal(1, SwitchScript.TheNumber);
        Assert.Equal(1, Plays(e, "SwitchOn"));
    }

    [Fact]
    public void HoldingTogglesOnceAndAMissChangesNothing()
    {
        var (e, _) = Room();
        // No release follows for 90 frames, so the change at this point comes from the press
        // itself and is not repeated while held.
        e.Down(SwitchX, SwitchY);
        e.Frames(90);
        Assert.True(Dark(e));
        e.Up(SwitchX, SwitchY);
        e.Frames(1);
        Assert.Equal(2, SwitchScript.TheNumber);
        Assert.Equal(1, Plays(e, "SwitchOff"));

        var clicks = e.Audio.PlayCount;
        e.Tap(150, 700);   // bare wall
        Assert.True(Dark(e));
        Assert.Equal(clicks, e.Audio.PlayCount);
    }

    [Fact]
    public void RapidTapsToggleOncePerPress()
    {
        var (e, _) = Room();
        for (var i = 0; i < 5; i++) e.Tap(SwitchX, SwitchY);
        Assert.True(Dark(e));
        // From a lit room five taps go off, on, off, on, off: three off clicks, two on clicks, and
        // dark at the end.
        Assert.Equal(3, Plays(e, "SwitchOff"));
        Assert.Equal(2, Plays(e, "SwitchOn"));
    }

    [Fact]
    public void ComingBackToADarkRoomShowsItDarkAndTheFirstTapLightsIt()
    {
        var (e, _) = Room();
        e.Tap(SwitchX, SwitchY);
        // Going through scene 1 makes scene 5 build its objects anew, so the darkness and pose
        // seen afterwards must come from the kept number.
        e.Scenes.LoadScene(1);
        e.Frames(2);
        e.Scenes.LoadScene(5);
        e.Frames(2);
        Assert.Equal(2, SwitchScript.TheNumber);
        Assert.True(Dark(e));
        Assert.Equal(180f, SwitchYaw(e), 3);
        e.Tap(SwitchX, SwitchY);
        Assert.False(Dark(e));
        Assert.Equal(1, SwitchScript.TheNumber);
    }

    [Fact]
    public void TapsUnderTheLoadingAdsOverlayDoNotReachTheSwitch()
    {
        var (e, _) = Room();
        var overlay = e.Scene!.FindObjectOfType<Quietbox.Shell.AdManager>()!.Instantiate(Quietbox.Shell.ToyScene.LoadingAdsTemplate, Vector3.Zero, Quaternion.Identity);
        e.Frames(1);
        e.Tap(SwitchX, SwitchY);
        Assert.False(Dark(e));
        Assert.Equal(1, SwitchScript.TheNumber);
        Assert.Equal(0, e.Audio.PlayCount);

        // Hiding the overlay is the one change between two taps at the same point, which shows
        // that the overlay stopped the first.
        overlay.SetActive(false);
        e.Frames(1);
        e.Tap(SwitchX, SwitchY);
        Assert.True(Dark(e));
    }
}
