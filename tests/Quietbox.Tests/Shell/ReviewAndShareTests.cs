/*
 * Checks when the app asks for a review and what the share button sends. Each call of Launch makes
 * a new engine on fake services, boots the startup scene and runs ten frames, so one launch never
 * affects the next. The startup scene adds one to the stored "TimesLaunched" and decides from the
 * new total. The share test starts in the menu instead and reads both the fake share sheet and the
 * log of bridge calls.
 */
using Quietbox.Platform;
using Quietbox.Shell;
using Xunit;

namespace Quietbox.Tests.Shell;

public class ReviewAndShareTests
{
    /// <summary>
    /// Takes the count stored before this launch; null leaves the key absent, as on a new install.
    /// The error has to be set before Boot, because the request is made in the startup scene.
    /// </summary>
    static (Engine e, FakeServices f) Launch(int? storedLaunches, ReviewErrorCode error = ReviewErrorCode.NoError)
    {
        var (e, f) = ShellKit.App(npa: 0, launches: storedLaunches);
        f.Review.RequestError = error;
        e.Boot(0);
        e.Frames(10);
        return (e, f);
    }

    [Fact]
    public void ReviewIsAskedForOnLaunchesFourNineFifteenAndTwentyOnly()
    {
        for (var launch = 1; launch <= 21; launch++)
        {
            // Launch 4, for example, starts from a stored 3. The loop ends at 21 to show that
            // nothing is asked after the twentieth.
            var (e, f) = Launch(launch == 1 ? null : launch - 1);
            Assert.Equal(launch, e.Prefs.GetInt("TimesLaunched"));
            Assert.Equal(1, e.Log.Count("The app has been launched " + launch + " times"));
            var due = launch is 4 or 9 or 15 or 20;
            Assert.True((due ? 1 : 0) == f.Review.RequestCount, $"launch {launch}");
            Assert.Equal(due ? 1 : 0, e.Log.Count("ReviewRequestSent"));
        }
    }

    [Fact]
    public void AQuickReviewServiceGetsThePromptLaunchedBeforeTheMenuOpens()
    {
        // The request belongs to the startup scene, which is left 0.05 s after start.
        var (e, f) = Launch(3);
        Assert.Single(f.Review.Launches);
        Assert.Equal(1, e.SceneIndex());
    }

    [Fact]
    public void FailedRequestIsNotRetried()
    {
        var (e, f) = Launch(3, ReviewErrorCode.Unavailable);
        // Leaves about a hundred frames in which a retry would show up.
        e.Frames(120);
        Assert.Equal(1, f.Review.RequestCount);
        Assert.Empty(f.Review.Launches);
        Assert.Equal(0, e.ExceptionCount);
    }

    [Theory]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    [InlineData(-4)]
    public void OddStoredCountsNeitherCrashNorAsk(int stored)
    {
        var (e, f) = Launch(stored);
        Assert.Equal(0, f.Review.RequestCount);
        Assert.Equal(1, e.SceneIndex());
        // The largest int stays as it is instead of wrapping round, while any other value goes up
        // by one: -4 becomes -3, which must not count as a due launch.
        Assert.Equal(stored == int.MaxValue ? int.MaxValue : stored + 1, e.Prefs.GetInt("TimesLaunched"));
    }

    [Fact]
    public void ShareButtonHandsTheRecommendationToTheShareSheet()
    {
        var (e, f) = ShellKit.InMenu();
        // Drops the calls made while the menu was starting, so the log holds only those of the
        // share tap.
        f.Bridge.ClearCallLog();
        e.TapObject("ShareButton");
        var shared = Assert.Single(f.Share.Shared);
        var body = "Hey, Check Out This Quietbox Game, Here is the link: " + ShellSettings.Of(e).StorePageUrl;
        Assert.Equal(new ShareText("text/plain", "Hey Check Out This Quietbox Games \n", "TITLE", body, "Share Via"), shared);
        var extras = new List<string>();
        foreach (var c in f.Bridge.CallLog) if (c.Member == "putExtra") extras.Add((string)c.Args[0]!);
        // Compares the keys, the first argument of each putExtra call, in the order they were
        // sent.
        Assert.Equal(new[] { FrameworkBridge.ExtraSubject, FrameworkBridge.ExtraTitle, FrameworkBridge.ExtraText }, extras);
    }
}
