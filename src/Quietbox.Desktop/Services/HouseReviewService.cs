using Quietbox.Platform;

namespace Quietbox.Desktop;

/// <summary>
/// The desktop's review service: a request always succeeds on the next frame; a launch shows the
/// in-window rating card and completes when the user dismisses it. Nothing is sent anywhere.
/// </summary>
public sealed class HouseReviewService : IReviewService
{
    readonly MainThreadDispatcher dispatcher;
    readonly Log log;

    public HouseReviewService(MainThreadDispatcher dispatcher, Log log, ToastOverlay? toast = null)
    {
        this.dispatcher = dispatcher;
        this.log = log;
        Card = new RatingCardOverlay(log, toast);
    }

    public RatingCardOverlay Card { get; }

    public IReviewManager CreateReviewManager() => new Manager(this);

    sealed class Manager(HouseReviewService owner) : IReviewManager
    {
        public ReviewOperation<ReviewInfo> RequestReviewFlow()
        {
            var op = new ReviewOperation<ReviewInfo>();
            // Answer at the next pump: the request belongs to the startup scene, which is left after 0.05 s.
            owner.dispatcher.Post(() => op.Complete(ReviewErrorCode.NoError, new ReviewInfo()));
            return op;
        }

        public ReviewOperation LaunchReviewFlow(ReviewInfo? info)
        {
            var op = new ReviewOperation();
            if (info is null || info.Used || owner.Card.Visible)
            {
                // Like the store: a prompt that cannot be shown still completes, just without a card.
                owner.log.Write(info is null ? "Review: launch without review info; no prompt." : info.Used ? "Review: review info already used; no prompt." : "Review: a rating card is already up; no second prompt.");
                owner.dispatcher.Post(() => op.Complete(info is null ? ReviewErrorCode.InvalidRequest : ReviewErrorCode.NoError), 1);
                return op;
            }
            info.Used = true;
            owner.Card.Present(op);
            return op;
        }
    }
}
