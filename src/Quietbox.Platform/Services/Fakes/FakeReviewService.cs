/*
 * Plays a review service whose operations complete through the dispatcher after a set number of
 * frames. Managers keep no state of their own: they read settings from, and count into, the
 * service that made them, so a test sees totals across managers. A caller requests a flow, waits
 * for it, then launches with the info it got.
 */
namespace Quietbox.Platform;

/// <summary>A scriptable review service: a set error code, completion after set frame counts, and a record of launches.</summary>
public sealed class FakeReviewService : IReviewService
{
    readonly MainThreadDispatcher dispatcher;

    public FakeReviewService(MainThreadDispatcher dispatcher) => this.dispatcher = dispatcher;

    public ReviewErrorCode RequestError { get; set; } = ReviewErrorCode.NoError;
    /// <summary>Frames until a request completes (at least 1: never in the frame it was asked).</summary>
    public int RequestFrames { get; set; } = 1;
    public int LaunchFrames { get; set; } = 1;

    public int ManagersCreated { get; private set; }
    public int RequestCount { get; private set; }
    public List<ReviewInfo?> Launches { get; } = new();

    public IReviewManager CreateReviewManager()
    {
        ManagersCreated++;
        return new Manager(this);
    }

    sealed class Manager(FakeReviewService owner) : IReviewManager
    {
        public ReviewOperation<ReviewInfo> RequestReviewFlow()
        {
            owner.RequestCount++;
            var op = new ReviewOperation<ReviewInfo>();
            // Taken now, so changing RequestError afterwards affects later requests and not the
            // one in flight.
            var error = owner.RequestError;
            // Values below 1 are raised to 1: RequestFrames of 0 or -5 still completes one frame
            // later, leaving the caller time to start waiting on the operation.
            owner.dispatcher.Post(() => op.Complete(error, error == ReviewErrorCode.NoError ? new ReviewInfo() : null), Math.Max(1, owner.RequestFrames));
            return op;
        }

        public ReviewOperation LaunchReviewFlow(ReviewInfo? info)
        {
            owner.Launches.Add(info);
            var op = new ReviewOperation();
            // A failed request yields null info, so launching with that result completes with
            // InvalidRequest.
            var error = info is null ? ReviewErrorCode.InvalidRequest : ReviewErrorCode.NoError;
            owner.dispatcher.Post(() => op.Complete(error), Math.Max(1, owner.LaunchFrames));
            return op;
        }
    }
}
