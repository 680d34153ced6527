/*
 * Checks the Animator's playback, its handling of unknown names and its transitions between
 * states. Every test builds the same three-state toy through Scene, advances it by whole frames
 * and reads the current state, its normalized time or the scale written by the sampler. Frames
 * last 1/60 s here, so 60 of them play the one-second Idle once.
 */
using System.Numerics;
using Quietbox.Platform;
using Xunit;

namespace Quietbox.Tests.Platform;

public class AnimatorTests
{
    /// <summary>An animator whose states write their name's length and the sampled time into the object's scale.</summary>
    static (Engine e, Animator a) Scene(string? defaultState = null)
    {
        // Set by the builder that Fixture runs, so it is assigned before the tuple is returned.
        Animator a = null!;
        var e = TestKit.Fixture(s =>
        {
            var o = s.Create("Toy");
            a = o.AddComponent<Animator>();
            a.DefaultState = defaultState;
            // The scale's X tells which state wrote it (1 Idle, 2 Pop, 3 Shrink) and Y holds the
            // time the sampler was given.
            a.AddState("Idle", 1f, true, (obj, t) => obj.Transform.LocalScale = new Vector3(1f, t, 0f));
            a.AddState("Pop", 0.5f, false, (obj, t) => obj.Transform.LocalScale = new Vector3(2f, t, 0f));
            a.AddState("Shrink", 0.25f, false, (obj, t) => obj.Transform.LocalScale = new Vector3(3f, t, 0f));
            // A null source lets the trigger start Pop from whichever state is playing.
            a.AddTransition(null, "Pop", "pop");
            a.AddTransition("Pop", "Shrink", null, AnimatorCondition.StateEnded);
            a.AddTransition("Shrink", "Idle", "level", AnimatorCondition.Greater, 2);
        });
        return (e, a);
    }

    [Fact]
    public void DefaultStatePlaysAtCreationAndLoopsWithTheSamplerSeeingTheFraction()
    {
        var (e, a) = Scene();
        Assert.Equal("Idle", a.CurrentState);
        e.Frames(90);
        // After 1.5 s a looping state's time has counted on past 1, while the sampler gets only
        // the fraction 0.5.
        Assert.Equal(1.5f, a.NormalizedTime, 3);
        Assert.Equal(0.5f, a.SceneObject.Transform.LocalScale.Y, 3);
        Assert.False(a.IsInTransition);
    }

    [Fact]
    public void PlayByNameStartsAtTheGivenTimeAndANonLoopingStateHoldsItsEnd()
    {
        var (e, a) = Scene("Shrink");
        Assert.Equal("Shrink", a.CurrentState);
        a.Play("Pop", 0.5f);
        // No frame has run since Play, so Play itself must sample the new pose.
        Assert.Equal(new Vector3(2f, 0.5f, 0f), a.SceneObject.Transform.LocalScale);
        a.Speed = 0.5f;
        e.Frames(15);
        // 15 frames at half speed advance 0.125 s, a quarter of Pop's 0.5 s, on top of the
        // starting 0.5.
        Assert.Equal(0.75f, a.NormalizedTime, 3);
        e.Frames(60);
        // Pop ends after 15 of these frames and hands over to Shrink, which needs about 30 more at
        // half speed and then holds at 1, as level never exceeds 2.
        Assert.Equal(1f, a.NormalizedTime);
    }

    [Fact]
    public void AnUnknownStateLogsOneWarningAndChangesNothing()
    {
        var (e, a) = Scene();
        e.Frames(6);
        var time = a.NormalizedTime;
        a.Play("Jump");
        a.Play("Jump");
        Assert.Equal("Idle", a.CurrentState);
        Assert.Equal(time, a.NormalizedTime);
        Assert.Single(e.Log.Lines, l => l.level == LogLevel.Warning && l.text.Contains("no state named 'Jump'"));
    }

    [Fact]
    public void TriggersEndsAndIntegersDriveTheSwitches()
    {
        var (e, a) = Scene();
        a.SetTrigger("pop");
        e.Frames(1);
        Assert.Equal("Pop", a.CurrentState);
        // Together with the frame before, this makes 30 frames, the full 0.5 s of Pop.
        e.Frames(29);
        Assert.Equal("Pop", a.CurrentState);     // at its end this frame
        e.Frames(1);
        Assert.Equal("Shrink", a.CurrentState);  // the trigger was used up, so no bounce back to Pop
        a.SetInteger("level", 2);
        // Twice as long as Shrink lasts, so only the condition holds it back: Greater is strict,
        // and 2 does not pass a threshold of 2.
        e.Frames(30);
        Assert.Equal("Shrink", a.CurrentState);
        a.SetInteger("level", 3);
        e.Frames(1);
        Assert.Equal("Idle", a.CurrentState);
    }
}
