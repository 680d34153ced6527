/*
 * Covers the startup scene (scene 0) from boot until the menu (scene 1) opens, with and without a
 * stored answer to the consent question. An absent "npa" key brings up GDPR_Popup and sets the
 * time scale to 0; pressing Accept or Cancel stores 0 or 1, hides the popup and lets time run
 * again. The tests measure the delay as frames times TestKit.Dt.
 */
using Quietbox.Platform;
using Quietbox.Shell;
using Xunit;

namespace Quietbox.Tests.Shell;

public class StartupTests
{
    [Theory]
    [InlineData("Accept", 0)]
    [InlineData("Cancel", 1)]
    public void FirstLaunchAsksOnceAndHoldsTheMenuUntilAnswered(string button, int stored)
    {
        var (e, _) = ShellKit.App(npa: null);
        e.Boot(0);
        e.Frames(1);
        var popup = e.Obj("GDPR_Popup");
        Assert.True(popup.ActiveSelf);
        Assert.Equal(0f, e.Time.TimeScale);

        // However long the user reads, the menu waits.
        e.Frames(600);
        Assert.Equal(0, e.SceneIndex());

        e.TapObject(button);
        // The fallback of -1 tells a missing answer from a stored 0.
        Assert.Equal(stored, e.Prefs.GetInt("npa", -1));
        Assert.False(popup.ActiveSelf);
        Assert.Equal(1f, e.Time.TimeScale);
        var frames = e.FramesUntil(() => e.SceneIndex() == 1, 60);
        // Time stood still during the question, so only the rest of the short startup delay
        // remains after the answer.
        Assert.InRange(frames * TestKit.Dt, 0.02f, 0.07f);
    }

    [Fact]
    public void ALongFirstFrameStillHoldsTheMenuUntilTheQuestionIsAnswered()
    {
        var (e, _) = ShellKit.App(npa: null);
        e.Boot(0);
        e.Frames(1, 0.1f);   // both scheduled calls come due in this one frame
        e.Frames(30);
        Assert.Equal(0, e.SceneIndex());
        // Time must still be stopped even though the call that opens the menu came due together
        // with the one that shows the question.
        Assert.Equal(0f, e.Time.TimeScale);
        e.TapObject("Accept");
        e.FramesUntil(() => e.SceneIndex() == 1, 60);
        Assert.Equal(1f, e.Time.TimeScale);
    }

    [Fact]
    public void PrivacyPolicyOpensTheHttpsPageAndLeavesTheQuestionUp()
    {
        var (e, f) = ShellKit.App(npa: null);
        e.Boot(0);
        e.Frames(1);
        e.TapObject("PrivacyPolicy");
        e.Frames(120);

        var page = Assert.Single(f.Browser.Opened);
        Assert.Equal(ShellSettings.Of(e).PrivacyPolicyUrl, page);
        Assert.StartsWith("https://", page);
        Assert.True(e.Obj("GDPR_Popup").ActiveSelf);
        Assert.Equal(0f, e.Time.TimeScale);
        Assert.Equal(0, e.SceneIndex());
        // Reading the policy is not an answer, so nothing may be stored.
        Assert.False(e.Prefs.HasKey("npa"));
    }

    /// <summary>
    /// Any stored value counts as answered, even 7 or -5, and must be left unchanged.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(-5)]
    public void LaterLaunchesGoStraightToTheMenu(int npa)
    {
        var (e, _) = ShellKit.App(npa);
        e.Boot(0);
        var popup = e.Scenes.Current!.FindByPath("GDPR_Popup")!;
        // The condition runs repeatedly while waiting, so a popup that appeared only briefly would
        // fail too. IsDestroyed is tested first because the popup goes away with the startup
        // scene.
        var frames = e.FramesUntil(() => { Assert.False(popup is { IsDestroyed: false, ActiveSelf: true }); return e.SceneIndex() == 1; }, 60);
        Assert.InRange(frames * TestKit.Dt, 0.045f, 0.07f);
        Assert.Equal(1f, e.Time.TimeScale);
        Assert.Equal(npa, e.Prefs.GetInt("npa", -1));
    }

    [Fact]
    public void KeyboardAloneCanAnswer()
    {
        var (e, _) = ShellKit.App(npa: null);
        e.Boot(0);
        e.Frames(2);
        // The first arrow lands on the top button of the popup; Enter presses it.
        e.Key(Key.Down);
        Assert.Equal("Accept", e.Ui.CurrentSelected?.Name);
        e.Key(Key.Enter);
        // Enter on Accept must store the same 0 as a tap does.
        Assert.Equal(0, e.Prefs.GetInt("npa", -1));
        e.FramesUntil(() => e.SceneIndex() == 1, 60);
    }
}
