namespace Quietbox.Platform;

/// <summary>The store's in-app review service: hands out review managers.</summary>
public interface IReviewService
{
    IReviewManager CreateReviewManager();
}

/// <summary>
/// Requests and launches the rating prompt. Both operations complete on a later frame, on the main
/// thread, so a timed sequence can <c>yield return</c> them.
/// </summary>
public interface IReviewManager
{
    /// <summary>Completes with <see cref="ReviewErrorCode.NoError"/> and a <see cref="ReviewInfo"/>, or with another code and none.</summary>
    ReviewOperation<ReviewInfo> RequestReviewFlow();

    /// <summary>Completes when the prompt is done, whether it was shown or not.</summary>
    ReviewOperation LaunchReviewFlow(ReviewInfo? info);
}

public enum ReviewErrorCode { NoError, Unavailable, NetworkError, InvalidRequest, InternalError }

/// <summary>Permission to show the prompt once, obtained from a successful request.</summary>
public sealed class ReviewInfo
{
    static int next;
    public int Id { get; } = Interlocked.Increment(ref next);
    /// <summary>Set once a launch has used it.</summary>
    public bool Used { get; set; }
}

/// <summary>An operation of the review service; the service completes it, callers only wait.</summary>
public class ReviewOperation : IAsyncWait
{
    public bool IsDone { get; private set; }
    public ReviewErrorCode Error { get; private set; }

    public void Complete(ReviewErrorCode error)
    {
        if (IsDone) return;
        Error = error;
        IsDone = true;
    }
}

public sealed class ReviewOperation<T> : ReviewOperation where T : class
{
    T? result;

    /// <summary>The result; null while not done or after an error.</summary>
    public T? GetResult() => IsDone && Error == ReviewErrorCode.NoError ? result : null;

    public void Complete(ReviewErrorCode error, T? value)
    {
        if (IsDone) return;
        result = value;
        Complete(error);
    }
}
