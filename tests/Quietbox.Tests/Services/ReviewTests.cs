/*
 * Follows a review from request to launch, with both the desktop rating card and a scripted fake
 * behind the same service interface. A probe component runs the two steps as a sequence and notes
 * the frame at which each ends, so the tests can compare order without relying on exact timing.
 * The probe looks up the service when it starts, which means services must be registered after the
 * fixture is built but before its first frame.
 */
using System.Collections;
using Quietbox.Desktop;
using Quietbox.Shell.Overlay;
using Quietbox.Platform;
using Xunit;

namespace Quietbox.Tests.Services;

public class ReviewTests
{
    /// <summary>Requests and launches a review the way the app's launch counter does.</summary>
    sealed class ReviewProbe : Component
    {
        /// <summary>
        /// Frame numbers, with -1 for a step that has not been reached. Error likewise stays null
        /// until the request is done.
        /// </summary>
        public int RequestedAt = -1, RequestDoneAt = -1, LaunchDoneAt = -1;
        public ReviewErrorCode? Error;
        protected internal override void OnStart() => StartSequence(Run());

        IEnumerator Run()
        {
            var manager = Engine.Services.Require<IReviewService>().CreateReviewManager();
            RequestedAt = Time.FrameCount;
            var request = manager.RequestReviewFlow();
            yield return request;
            RequestDoneAt = Time.FrameCount;
            Error = request.Error;
            // On an error the sequence ends here, so LaunchDoneAt stays at -1 and no launch is
            // made.
            if (request.Error != ReviewErrorCode.NoError) yield break;
            yield return manager.LaunchReviewFlow(request.GetResult());
            LaunchDoneAt = Time.FrameCount;
        }
    }

    static (Engine e, ReviewProbe p) Probe()
    {
        // Filled in by the fixture's setup callback, which has to run before Fixture returns for
        // the result to be non-null.
        ReviewProbe? p = null;
        var e = TestKit.Fixture(s => p = s.Create("Review").AddComponent<ReviewProbe>());
        return (e, p!);
    }

    [Fact]
    public void DesktopRequestCompletesLaterAndTheLaunchWaitsForTheCard()
    {
        var (e, p) = Probe();
        var d = AppServices.Register(e);
        e.Frames(1);
        Assert.True(p.RequestedAt >= 0);
        // The request must not finish in the frame that made it, since callers yield on it.
        Assert.Equal(-1, p.RequestDoneAt);
        e.Frames(3);
        Assert.True(p.RequestDoneAt > p.RequestedAt);
        Assert.Equal(ReviewErrorCode.NoError, p.Error);
        Assert.True(d.Review.CardVisible);

        e.Frames(120);                      // the prompt waits for the user
        Assert.Equal(-1, p.LaunchDoneAt);
        e.Tap(540, 200);                    // outside the card: taken, nothing chosen
        Assert.True(d.Review.CardVisible);

        e.TapOn(e.Persistent("Overlay/RatingCard/Panel/Star4"));
        e.Frames(2);
        Assert.False(d.Review.CardVisible);
        Assert.Equal(4, d.Review.LastRating);
        // The launch completes once the star has been chosen, so the card's closing is what
        // resumes the probe.
        Assert.True(p.LaunchDoneAt > p.RequestDoneAt);
    }

    [Fact]
    public void NotNowDismissesAndASecondLaunchOfTheSameInfoShowsNothing()
    {
        var e = TestKit.Fixture(_ => { });
        var d = AppServices.Register(e);
        var manager = d.Review.CreateReviewManager();
        var request = manager.RequestReviewFlow();
        e.FramesUntil(() => request.IsDone);
        var info = request.GetResult();
        var launch = manager.LaunchReviewFlow(info);
        e.Frames(1);
        e.TapOn(e.Persistent("Overlay/RatingCard/Panel/NotNow"));
        Assert.True(launch.IsDone);
        // Dismissing counts as a finished launch, with 0 meaning that no star was given.
        Assert.Equal(0, d.Review.LastRating);

        // The info was used up by the first launch. A second one still completes, so a caller
        // waiting on it is not left hanging.
        var again = manager.LaunchReviewFlow(info);
        Assert.False(d.Review.CardVisible);
        e.Frames(2);
        Assert.True(again.IsDone);
    }

    [Theory]
    [InlineData(ReviewErrorCode.NoError, 1)]
    [InlineData(ReviewErrorCode.Unavailable, 0)]
    [InlineData(ReviewErrorCode.NetworkError, 0)]
    public void FakeScriptsTheErrorAndTheDelay(ReviewErrorCode error, int launches)
    {
        var (e, p) = Probe();
        var f = FakeServices.Register(e);
        f.Review.RequestError = error;
        // After five frames the answer is still out; ten more leave ample room for it to arrive.
        f.Review.RequestFrames = 5;
        e.Frames(5);
        Assert.Null(p.Error);
        e.Frames(10);
        Assert.Equal(error, p.Error);
        Assert.Equal(launches, f.Review.Launches.Count);
        Assert.Equal(launches == 1, p.LaunchDoneAt > 0);
    }
}
