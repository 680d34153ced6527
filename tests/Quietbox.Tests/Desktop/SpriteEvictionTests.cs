using Quietbox.Desktop;
using Xunit;

namespace Quietbox.Tests.Desktop;

/// <summary>
/// The sprite cache's eviction choice. Frame 10,000 with idle time 900; the loaded scene is number 5.
/// A texture is written "hash:lastUsedFrame:scene:megabytes".
/// </summary>
public class SpriteEvictionTests
{
    const int Frame = 10_000, Scene = 5, Idle = 900;

    public static TheoryData<string, string, int, string> Cases => new()
    {
        // The menu's background after a long stay in a toy: another scene's, idle, but within budget.
        { "earlier scene within budget", "1:100:4:8", 256, "" },
        { "loaded scene, idle and over budget", "1:100:5:300", 256, "" },
        // A window resize: the old size is idle and a newer ready size of the same picture stands in.
        { "superseded size, idle", "1:100:5:2 1:9990:5:8", 256, "0" },
        { "superseded size, still in use", "1:9500:5:2 1:9990:5:8", 256, "" },
        { "two sizes in use together", "1:9990:5:2 1:9990:5:8", 256, "" },
        { "different pictures never supersede", "1:100:4:2 2:9990:5:8", 256, "" },
        // Past the budget the least recently used idle textures of earlier scenes go, only as many as needed.
        { "over budget, oldest first", "1:300:3:100 2:100:3:100 3:200:4:100 4:9990:5:50", 200, "1 2" },
        { "over budget, nothing idle to free", "1:9990:4:200 2:9990:5:200", 256, "" },
        { "superseded count toward the budget", "1:100:4:100 1:200:4:100 2:150:3:100", 256, "0" },
    };

    [Theory, MemberData(nameof(Cases))]
    public void EvictionNeverTakesWhatTheScreenMayNeed(string name, string textures, int budgetMb, string expected)
    {
        var ready = textures.Split(' ').Select(t =>
        {
            var f = t.Split(':').Select(long.Parse).ToArray();
            return new SpriteEviction.Candidate { Hash = (ulong)f[0], LastUsedFrame = (int)f[1], Scene = (int)f[2], Bytes = f[3] << 20 };
        }).ToArray();
        var evict = new List<int>();
        SpriteEviction.Choose(ready, Frame, Scene, Idle, (long)budgetMb << 20, evict);
        Assert.True(string.Join(" ", evict) == expected, $"{name}: evicted [{string.Join(" ", evict)}], expected [{expected}]");
    }
}
