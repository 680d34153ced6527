using System.Collections;
using Quietbox.Platform;

namespace Quietbox.Shell;

/// <summary>Counts the launches and asks for the store's rating prompt on the 4th, 9th, 15th and 20th.</summary>
public sealed class IARManager : Component
{
    IReviewManager? _reviewManager;
    ReviewInfo? _reviewInfo;
    int launchCount;

    protected override void OnCreate()
    {
        var stored = Prefs.GetInt("TimesLaunched", 0);
        // A count at the top of the range stays there instead of wrapping to a negative number.
        launchCount = stored == int.MaxValue ? stored : stored + 1;
        Prefs.SetInt("TimesLaunched", launchCount);
        Log.Write("The app has been launched " + launchCount.ToString(System.Globalization.CultureInfo.InvariantCulture) + " times");
        if (launchCount is 4 or 9 or 15 or 20)
        {
            StartSequence(RequestReviews(), nameof(RequestReviews));
            Log.Write("ReviewRequestSent");
        }
    }

    IEnumerator RequestReviews()
    {
        var service = Engine.Services.Get<IReviewService>();
        if (service is null) yield break;
        _reviewManager = service.CreateReviewManager();
        var request = _reviewManager.RequestReviewFlow();
        yield return request;
        if (request.Error != ReviewErrorCode.NoError) yield break;
        _reviewInfo = request.GetResult();
        var launch = _reviewManager.LaunchReviewFlow(_reviewInfo);
        yield return launch;
        _reviewInfo = null;
    }
}
