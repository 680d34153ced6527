using Quietbox.Platform;

namespace Quietbox.Shell.Overlay;

/// <summary>
/// The app's review service: a request always succeeds on the next frame; a launch puts up the
/// rating card and completes when the user dismisses it. Nothing is sent anywhere.
/// </summary>
public sealed class HouseReviewService : IReviewService
{
    readonly MainThreadDispatcher dispatcher;
    readonly Log log;
    readonly Toasts? toasts;
    ReviewOperation? pending;

    public HouseReviewService(MainThreadDispatcher dispatcher, Log log, Toasts? toasts = null)
    {
        this.dispatcher = dispatcher;
        this.log = log;
        this.toasts = toasts;
    }

    /// <summary>The rating card is up, waiting for a star or "Not now".</summary>
    public bool CardVisible => pending is not null;
    /// <summary>Stars chosen on the last dismissal, 0 for "Not now", -1 before any.</summary>
    public int LastRating { get; private set; } = -1;

    /// <summary>Closes the card with <paramref name="stars"/> (1 to 5) or 0 for "Not now".</summary>
    public void Dismiss(int stars)
    {
        var o = pending;
        if (o is null) return;
        pending = null;
        LastRating = Math.Clamp(stars, 0, 5);
        log.Write(LastRating == 0 ? "Review: rating card dismissed." : $"Review: rated {LastRating} of 5 (kept on this computer).");
        if (LastRating > 0) toasts?.Show("Thank you!");
        o.Complete(ReviewErrorCode.NoError);
    }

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
            if (info is null || info.Used || owner.CardVisible)
            {
                // Like the store: a prompt that cannot be shown still completes, just without a card.
                owner.log.Write(info is null ? "Review: launch without review info; no prompt." : info.Used ? "Review: review info already used; no prompt." : "Review: a rating card is already up; no second prompt.");
                owner.dispatcher.Post(() => op.Complete(info is null ? ReviewErrorCode.InvalidRequest : ReviewErrorCode.NoError), 1);
                return op;
            }
            info.Used = true;
            owner.pending = op;
            return op;
        }
    }
}
