/*
 * Checks that GameRandom draws the same numbers as System.Random for the same seed. Both
 * generators are stepped side by side through a mix of calls, so a call that uses up a different
 * number of draws shows in the results after it.
 */
using Quietbox.Platform;
using Xunit;

namespace Quietbox.Tests.Platform;

public class GameRandomTests
{
    // Replays and toy tests were made with the runtime's seeded generator: the draws must stay the same.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-7)]
    [InlineData(123456789)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void DrawsMatchTheRuntimesSeededGeneratorAndReseedingAllocatesNothing(int seed)
    {
        // The XOR gives a different starting seed, so the comparison passes only if Reseed
        // replaces the whole state.
        var mine = new GameRandom(seed ^ 0x5555);
        var before = GC.GetAllocatedBytesForCurrentThread();
        mine.Reseed(seed);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        var theirs = new System.Random(seed);
        for (var i = 0; i < 3000; i++)
        {
            switch (i % 5)
            {
                case 0: Assert.Equal(theirs.Next(), mine.NextInt()); break;
                case 1: Assert.Equal(theirs.Next(-5, 17), mine.Range(-5, 17)); break;
                case 2: Assert.Equal(theirs.Next(int.MinValue, int.MaxValue), mine.Range(int.MinValue, int.MaxValue)); break;
                case 3:
                    var d = theirs.NextDouble();
                    // Rounding d to float can give exactly 1, hence the cap at 5.
                    var v = Math.Min(2f + (float)d * 3f, 5f);
                    Assert.Equal(v, mine.Range(2f, 5f));
                    break;
                // Range(0, 1) can give only 0, but it must still advance the sequence as the
                // runtime does, or the next NextInt differs.
                default: Assert.Equal(theirs.Next(0, 1), mine.Range(0, 1)); break;
            }
        }
        Assert.Equal(seed, mine.Seed);
    }
}
