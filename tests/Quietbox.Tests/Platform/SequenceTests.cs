using System.Collections;
using Quietbox.Platform;
using Xunit;

namespace Quietbox.Tests.Platform;

public sealed class Host : Component
{
    public List<string> Marks = new();
    public int PhysicsSteps;
    protected internal override void OnPhysicsStep() => PhysicsSteps++;

    public IEnumerator Named()
    {
        Marks.Add("named-start");
        yield return Wait.Seconds(0.1f);
        Marks.Add("named-end");
    }
}

public class SequenceTests
{
    static (Engine e, Host h) Make()
    {
        Host? h = null;
        var e = TestKit.Fixture(s => h = s.Create("H").AddComponent<Host>());
        e.Frames(1);
        return (e, h!);
    }

    static IEnumerator Steps(List<string> marks, WaitInstruction? wait, string label)
    {
        marks.Add(label + "0");
        yield return wait;
        marks.Add(label + "1");
    }

    [Fact]
    public void FirstStepRunsAtOnceThenEachWaitResumesInItsPhase()
    {
        var (e, h) = Make();
        var frame = e.Time.FrameCount;
        h.StartSequence(Steps(h.Marks, null, "f"));
        h.StartSequence(Steps(h.Marks, Wait.EndOfFrame, "e"));
        h.StartSequence(Steps(h.Marks, Wait.PhysicsStep, "p"));
        Assert.Equal(new[] { "f0", "e0", "p0" }, h.Marks);
        // Outside a frame, end of frame and the next physics step come in the next frame; so does "one frame".
        e.RunFrame(0.02f, 0.02);
        Assert.Equal(new[] { "f0", "e0", "p0", "p1", "f1", "e1" }, h.Marks);
        Assert.Equal(frame + 1, e.Time.FrameCount);
    }

    [Theory]
    [InlineData(1f / 60f, 0.5f, 30)]
    [InlineData(0.05f, 0.5f, 10)]
    [InlineData(0.02f, 0.05f, 3)]
    public void ScaledSecondsWaitResumesInTheFrameTheTimeIsReached(float dt, float seconds, int expectedFrames)
    {
        var (e, h) = Make();
        var done = false;
        h.StartSequence(Done(Wait.Seconds(seconds), () => done = true));
        var frames = e.FramesUntil(() => done, dt: dt);
        Assert.Equal(expectedFrames, frames);
    }

    static IEnumerator Done(WaitInstruction w, Action a)
    {
        yield return w;
        a();
    }

    [Fact]
    public void WaitsStayExactAfterAnHourOfFrames()
    {
        var (e, h) = Make();
        e.Frames(60 * 60 * 60);
        // The sum is kept in double: exactly the frames run times the float step, with no drift.
        Assert.Equal((60 * 60 * 60 + 1) * (double)TestKit.Dt, e.Time.TimeSinceStartPrecise, 9);
        var done = false;
        h.StartSequence(Done(Wait.Seconds(0.5f), () => done = true));
        Assert.Equal(30, e.FramesUntil(() => done));
    }

    [Fact]
    public void TimeScaleZeroStopsScaledWaitsAndPhysicsButNotRealWaits()
    {
        var (e, h) = Make();
        bool scaled = false, real = false;
        h.StartSequence(Done(Wait.Seconds(0.05f), () => scaled = true));
        h.StartSequence(Done(Wait.RealSeconds(0.05f), () => real = true));
        e.Time.TimeScale = 0;
        var steps = h.PhysicsSteps;
        e.Frames(30);
        Assert.True(real);
        Assert.False(scaled);
        Assert.Equal(steps, h.PhysicsSteps);
        e.Time.TimeScale = 1;
        e.Frames(4);
        Assert.True(scaled);
    }

    [Fact]
    public void SequencesStopByHandleAndByNameAndWaitWhileTheirObjectIsHidden()
    {
        var (e, h) = Make();
        var byHandle = h.StartSequence(Steps(h.Marks, null, "a"));
        byHandle.Owner.StopSequence(byHandle);
        h.StartSequence("Named");
        h.StopSequence("Named");
        e.Frames(20);
        Assert.Equal(new[] { "a0", "named-start" }, h.Marks);

        h.Marks.Clear();
        h.StartSequence("Named");
        h.SceneObject.SetActive(false);
        e.Frames(20);
        Assert.Equal(new[] { "named-start" }, h.Marks);
        h.SceneObject.SetActive(true);
        e.Frames(1);
        Assert.Equal(new[] { "named-start", "named-end" }, h.Marks);
        Assert.Null(h.StartSequence("NoSuchRoutine"));
    }

    [Theory]
    [InlineData(1f / 60f, 60, 50)]
    [InlineData(1f / 30f, 30, 50)]
    [InlineData(0.02f, 50, 50)]
    [InlineData(0.1f, 10, 50)]
    public void PhysicsStepsFollowTheFixedRateWhateverTheFrameStep(float dt, int frames, int expectedSteps)
    {
        var (e, h) = Make();
        var before = h.PhysicsSteps;
        e.Frames(frames, dt);
        Assert.Equal(expectedSteps, h.PhysicsSteps - before);
    }

    [Fact]
    public void AStallRunsAtMostTheCatchUpCap()
    {
        var (e, h) = Make();
        var before = h.PhysicsSteps;
        e.RunFrame(2f, 2.0);
        Assert.InRange(h.PhysicsSteps - before, 1, e.Options.MaxPhysicsStepsPerFrame);
        e.RunFrame(1f / 60f, 1.0 / 60);
        Assert.InRange(h.PhysicsSteps - before, 1, e.Options.MaxPhysicsStepsPerFrame + 1);
    }

    [Fact]
    public void InvokeCallsAfterTheDelay()
    {
        var (e, h) = Make();
        var called = 0;
        h.Invoke(() => called++, 0.05f);
        e.Frames(2);
        Assert.Equal(0, called);
        e.Frames(2);
        Assert.Equal(1, called);
    }
}
