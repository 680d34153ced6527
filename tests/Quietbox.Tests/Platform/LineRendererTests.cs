using System.Numerics;
using Quietbox.Platform;
using Xunit;

namespace Quietbox.Tests.Platform;

public class LineRendererTests
{
    [Fact]
    public void PointsGrowFromTheLastOneAndBadWritesAreIgnoredWithOneWarning()
    {
        LineRenderer line = null!;
        var e = TestKit.Fixture(s =>
        {
            var o = s.Create("L");
            o.Transform.Position = new Vector3(10f, 0f, 0f);
            line = o.AddComponent<LineRenderer>();
        });
        line.SetPositions(new[] { Vector3.Zero, new Vector3(1f, 2f, 0f) });
        line.PositionCount = 4;
        Assert.Equal(new Vector3(1f, 2f, 0f), line.GetPosition(3));

        line.SetPosition(9, Vector3.One);
        line.SetPosition(1, new Vector3(float.NaN, 0f, 0f));
        Assert.Equal(Vector3.Zero, line.GetPosition(-1));
        Assert.Equal(new Vector3(1f, 2f, 0f), line.GetPosition(1));
        Assert.Equal(1, e.Log.Lines.Count(l => l.level == LogLevel.Warning));

        line.UseWorldSpace = false;
        Assert.Equal(new Vector3(11f, 2f, 0f), line.GetWorldPosition(1));
        Assert.Equal(0.5f, new LineRenderer { StartWidth = 0f, EndWidth = 1f }.WidthAt(0.5f));
    }
}
