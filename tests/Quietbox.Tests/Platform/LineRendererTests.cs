/*
 * Checks how LineRenderer stores points, widths and colours. Points are tested for growth, bad
 * writes, local space and reuse of a destroyed line's storage, the last by measuring allocated
 * bytes. The colour tests cover both the two end colours and ColorGradient, which replace each
 * other when one is set.
 */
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
            // Moved off the origin so that local and world positions differ in the last part of
            // the test.
            o.Transform.Position = new Vector3(10f, 0f, 0f);
            line = o.AddComponent<LineRenderer>();
        });
        line.SetPositions(new[] { Vector3.Zero, new Vector3(1f, 2f, 0f) });
        // Growing from two points to four repeats the last one, so index 3 holds (1, 2, 0).
        line.PositionCount = 4;
        Assert.Equal(new Vector3(1f, 2f, 0f), line.GetPosition(3));

        // Index 9 is outside the four points and the next write is not a number. Both leave the
        // points unchanged, and together they give one warning.
        line.SetPosition(9, Vector3.One);
        line.SetPosition(1, new Vector3(float.NaN, 0f, 0f));
        Assert.Equal(Vector3.Zero, line.GetPosition(-1));
        Assert.Equal(new Vector3(1f, 2f, 0f), line.GetPosition(1));
        Assert.Equal(1, e.Log.Lines.Count(l => l.level == LogLevel.Warning));

        line.UseWorldSpace = false;
        // In local space the object's position is added: (1, 2, 0) plus (10, 0, 0) gives (11, 2,
        // 0).
        Assert.Equal(new Vector3(11f, 2f, 0f), line.GetWorldPosition(1));
        Assert.Equal(0.5f, new LineRenderer { StartWidth = 0f, EndWidth = 1f }.WidthAt(0.5f));
    }

    [Fact]
    public void AStrokeDrawnAfterOneWasWipedTakesItsStoreWithNoneOfItsPoints()
    {
        Scene scene = null!;
        var e = TestKit.Fixture(s => scene = s);
        LineRenderer Stroke(Vector3 start)
        {
            var line = scene.Create("Stroke").AddComponent<LineRenderer>();
            line.PositionCount = 2;
            line.EnsureCapacity(2000);
            line.SetPosition(0, start);
            line.SetPosition(1, start);
            return line;
        }
        var first = Stroke(Vector3.One);
        // Brings the first stroke to 502 points, so its store is full of old values that must not
        // show in the second stroke.
        for (var i = 0; i < 500; i++) { first.PositionCount++; first.SetPosition(first.PositionCount - 1, new Vector3(i, 0f, 0f)); }
        first.Destroy(first.SceneObject);
        // Destruction is deferred, so the store can be taken over only after a frame has run.
        e.Frames(1);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var second = Stroke(new Vector3(7f, 8f, 0f));
        // Only the objects are new, not room for 2,000 points (24 kB).
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 1, 6_000);
        Assert.Equal(new[] { new Vector3(7f, 8f, 0f), new Vector3(7f, 8f, 0f) }, second.Positions);
        Assert.Equal(0, first.PositionCount);
    }

    [Fact]
    public void TwoColoursAreAGradientOfTwoStopsAndSettingAnEndReplacesAGradient()
    {
        Color red = new(1, 0, 0), green = new(0, 1, 0), blue = new(0, 0, 1);
        var line = new LineRenderer { StartColor = red, EndColor = blue };
        Assert.Equal(new Color(0.5f, 0f, 0.5f), line.ColorAt(0.5f));

        line.Gradient = ColorGradient.Even(red, green, blue);
        Assert.Equal(green, line.ColorAt(0.5f));
        // Three even colours stand at 0, 0.5 and 1, so 0.25 is halfway between red and green.
        Assert.Equal(new Color(0.5f, 0.5f, 0f), line.ColorAt(0.25f));
        Assert.Equal(red, line.StartColor);
        Assert.Equal(blue, line.EndColor);

        line.EndColor = green; // back to two colours, keeping the start the gradient had
        Assert.Null(line.Gradient);
        Assert.Equal(red, line.StartColor);
        Assert.Equal(new Color(0.5f, 0.5f, 0f), line.ColorAt(0.5f));
    }

    [Fact]
    public void GradientStopsAreSortedAndClampedAndAnEmptyGradientIsWhite()
    {
        Color red = new(1, 0, 0), blue = new(0, 0, 1);
        // The stops are given out of order and out of range. Time 2 is clamped to 1 and NaN
        // becomes 0, so red sorts before blue.
        var g = new ColorGradient(new(2f, blue), new(float.NaN, red));
        Assert.Equal(new[] { 0f, 1f }, g.Stops.Select(s => s.Time));
        Assert.Equal(red, g.Evaluate(-3f));
        Assert.Equal(blue, g.Evaluate(7f));
        // A time that is not a number reads the start of the gradient instead of giving a broken
        // colour.
        Assert.Equal(red, g.Evaluate(float.NaN));
        Assert.Equal(Color.White, new ColorGradient().Evaluate(0.3f));
    }
}
