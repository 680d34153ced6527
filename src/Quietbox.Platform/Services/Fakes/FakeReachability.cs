/*
 * Answers reachability queries with a value the test sets, and counts them.
 */
namespace Quietbox.Platform;

public sealed class FakeReachability : IReachability
{
    public bool Reachable { get; set; } = true;
    public int QueryCount { get; private set; }

    public bool IsInternetReachable()
    {
        QueryCount++;
        return Reachable;
    }
}
