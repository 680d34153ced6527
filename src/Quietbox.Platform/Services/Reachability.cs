namespace Quietbox.Platform;

/// <summary>The internet reachability query the ad flow asks before requesting a full-screen ad.</summary>
public interface IReachability
{
    bool IsInternetReachable();
}
