/*
 * Boots a one-object scene, runs three frames and checks that booting itself added none to
 * FrameCount.
 */
using Quietbox.Platform;
using Xunit;

namespace Quietbox.Tests.Platform;

public class SmokeTests
{
    [Fact]
    public void FixtureSceneBootsAndRuns()
    {
        var e = TestKit.Fixture(s => s.Create("A"));
        e.Frames(3);
        Assert.Equal(3, e.Time.FrameCount);
        Assert.NotNull(e.Scene!.Find("A"));
    }
}
