/*
 * Checks how sequences start, wait, resume and stop, and how physics steps and delayed calls
 * follow frame time. Make builds a scene with one Host and runs a frame; each test then starts
 * iterators on that Host and advances the engine by hand. Steps and Named leave labels in
 * Host.Marks, so the order of the list shows the order of resumption. Done and Host's counters
 * serve the tests that only need to know whether, or how often, something ran.
 */
using System.Collections;
using Quietbox.Platform;
using Xunit;

namespace Quietbox.Tests.Platform;

public sealed class Host : Component
{
    public List<string> Marks = new();
    public int PhysicsSteps;
    public int Touches;
    public void Touch() => Touches++;
    protected internal override void OnPhysicsStep() => PhysicsSteps++;

    /// <summary>
    /// Started by its name as a string, so renaming the method also means changing the literals in
    /// the tests.
    /// </summary>
    public IEnumerator Named()
    {
        Marks.Add("named-start");
        yield return Wait.Seconds(0.1f);
        Marks.Add("named-end");
    }
}

public class SequenceTests
{
    /// <summary>
    /// The fixture's scene callback fills in h, so it must have run before the return. The one
    /// frame run here counts in later totals of frames and time.
    /// </summary>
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

    /// <summary>
    /// The sequences start in the order f, e, p but resume as p, f, e. The order thus comes from
    /// the phase each waits for: physics step, then one-frame waits, then end of frame.
    /// </summary>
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

    /// <summary>
    /// The count is the wait divided by the step, rounded up: 0.05 / 0.02 is 2.5, so the third
    /// frame resumes it. Exact quotients such as 0.5 / 0.05 must give 10, not 11 through rounding.
    /// </summary>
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
        // 216,000 frames, an hour at 60 a second; the sum below adds one for the frame run in
        // Make.
        e.Frames(60 * 60 * 60);
        // The sum is kept in double: exactly the frames run times the float step, with no drift.
        Assert.Equal((60 * 60 * 60 + 1) * (double)TestKit.Dt, e.Time.TimeSinceStartPrecise, 9);
        var done = false;
        h.StartSequence(Done(Wait.Seconds(0.5f), () => done = true));
        Assert.Equal(30, e.FramesUntil(() => done));
    }

    /// <summary>
    /// A wait of 0.05 s needs about three frames, so 30 frames are ample for the real one. The
    /// scaled one keeps its remaining time and ends within four frames once the scale is back at 1.
    /// </summary>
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

    /// <summary>
    /// Twenty frames are far longer than Named's 0.1 s wait, so a missing "named-end" means the
    /// sequence was stopped or held, not that it was still waiting.
    /// </summary>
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
        // One frame is enough although the wait spans several: time went on counting while the
        // object was hidden, and only the resumption was held back.
        e.Frames(1);
        Assert.Equal(new[] { "named-start", "named-end" }, h.Marks);
        Assert.Null(h.StartSequence("NoSuchRoutine"));
    }

    /// <summary>A routine that can be run again, so the test makes no iterators while it measures.</summary>
    sealed class Rerun(WaitInstruction? wait, int waits) : IEnumerator
    {
        /// <summary>
        /// Counts down past zero and ends at -1, so Reset must come before each new start. With
        /// waits at 1, MoveNext gives true once and then false.
        /// </summary>
        int left;
        public object? Current => wait;
        public bool MoveNext() => left-- > 0;
        public void Reset() => left = waits;
    }

    [Fact]
    public void StartingFinishingAndStoppingSequencesAllocatesNothingOnceWarm()
    {
        var (e, h) = Make();
        Action touch = h.Touch;   // a method group makes a new delegate each time it is passed
        // One case per path: a one-frame wait, a timed wait, repeated end-of-frame waits, and one
        // too long to finish in a round, which is stopped by its handle.
        var routines = new[] { new Rerun(null, 1), new Rerun(Wait.Seconds(0.05f), 1), new Rerun(Wait.EndOfFrame, 3), new Rerun(null, 100) };
        void Round()
        {
            foreach (var r in routines) r.Reset();
            h.StartSequence(routines[0]);
            h.StartSequence(routines[1], "timed");
            h.StartSequence(routines[2]);
            var stopped = h.StartSequence(routines[3]);
            e.Frames(1);
            h.StopSequence(stopped);
            h.Invoke(touch, 0.02f);
            e.Frames(5);
        }
        // Three warm-up rounds let pools fill and code compile before measuring. Together with the
        // ten measured rounds they make the 13 touches expected below, one per Round.
        for (var i = 0; i < 3; i++) Round();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++) Round();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(13, h.Touches);
        Assert.Equal(0, e.Sequences.Count);
    }

    /// <summary>
    /// A record goes back to the pool when its sequence ends and is taken by the next start. An old
    /// handle must then read as not running, and stopping it must leave the new sequence alone,
    /// hence "b1" in the marks.
    /// </summary>
    [Fact]
    public void AHandleKeptAfterItsSequenceEndedDoesNotReachTheOneThatReusesItsRecord()
    {
        var (e, h) = Make();
        var first = h.StartSequence(Steps(h.Marks, null, "a"));
        e.Frames(1);
        Assert.False(first.IsRunning);
        var second = h.StartSequence(Steps(h.Marks, null, "b"));
        Assert.Equal(1, e.Sequences.Count);
        Assert.Equal(0, e.Sequences.Pooled);    // the second took the first one's record
        Assert.NotEqual(first, second);
        Assert.False(first.IsRunning);
        Assert.True(second.IsRunning);
        h.StopSequence(first);
        e.Frames(1);
        Assert.Equal(new[] { "a0", "a1", "b0", "b1" }, h.Marks);
        Sequence? none = null;
        Assert.False(none.IsRunning);
        h.StopSequence(none);
        Assert.False(default(Sequence).IsRunning);

        // An outer sequence waiting on a nested one goes on once that ends, not when a reuse of its record does.
        h.Marks.Clear();
        IEnumerator Outer()
        {
            yield return h.StartSequence(Steps(h.Marks, Wait.EndOfFrame, "in"));
            h.Marks.Add("out");
        }
        h.StartSequence(Outer());
        e.Frames(1);
        // The nested sequence has just ended and its record is free, so this start can take it
        // before Outer resumes. Its 10 s wait would hold Outer back if Outer watched the record
        // and not the sequence.
        var reuse = h.StartSequence(Steps(h.Marks, Wait.Seconds(10f), "long"));
        e.Frames(2);
        Assert.Equal(new[] { "in0", "in1", "long0", "out" }, h.Marks);
        Assert.True(reuse.IsRunning);
    }

    /// <summary>
    /// Each row covers one second, so 50 steps means 0.02 s per step. At 0.1 s a frame that is five
    /// steps in each frame, so a cap below five would break the last row.
    /// </summary>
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

    /// <summary>
    /// Two seconds would be 100 steps at the fixed rate. The following 1/60 s frame may add at most
    /// one, so a backlog carried over from a capped frame would break the second range.
    /// </summary>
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

    /// <summary>
    /// The delay of 0.05 s is about three frames: nothing after two, and exactly one call after
    /// four.
    /// </summary>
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
