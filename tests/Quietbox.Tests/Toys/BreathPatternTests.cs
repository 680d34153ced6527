/*
 * Checks the breathing patterns at two levels. The pure part asks a BreathPattern for its phase
 * and size at a given time, with no engine. The rest opens scene 3, works the BreathCoach by keys
 * or taps, and compares its state with the texts, the circle, the played clips and the stored
 * settings. Frames last 1/60 s, so 60 * n frames stand for n seconds. Two tests also require that
 * running frames allocates nothing on the test's thread.
 */
using Quietbox.Platform;
using Quietbox.Tests.Shell;
using Quietbox.Toys.Breath;
using Xunit;

namespace Quietbox.Tests.Toys;

/// <summary>The paced patterns beside the ten-second breath: their phases, the hold cue, the tone, the session, what is remembered.</summary>
public class BreathPatternTests
{
    /// <summary>
    /// Each row is a pattern key, a time in seconds, and the phase and size expected then. A
    /// boundary belongs to the phase that begins there: box at 4.0 already holds. Box at 10.0 is 2
    /// s into its 4 s out-breath, half way from 5 to 1, so 3. The row at 802 s shows that the
    /// pattern still repeats after fifty periods.
    /// </summary>
    public static TheoryData<string, double, BreathPhase, float> Moments() => new()
    {
        // Box: 4 in (1 → 5), 4 hold, 4 out, 4 hold, a period of 16 s.
        { "box", 0.0, BreathPhase.In, 1f },
        { "box", 2.0, BreathPhase.In, 3f },
        { "box", 4.0, BreathPhase.HoldFull, 5f },
        { "box", 10.0, BreathPhase.Out, 3f },
        { "box", 12.0, BreathPhase.HoldEmpty, 1f },
        { "box", 16.0 * 50 + 2.0, BreathPhase.In, 3f },
        // 4-7-8: 4 in, 7 hold, 8 out, no hold after, a period of 19 s.
        { "478", 11.0, BreathPhase.Out, 5f },
        { "478", 15.0, BreathPhase.Out, 3f },
        { "478", 19.0 + 1.0, BreathPhase.In, 2f },
        // Resonant: 5.5 in, 5.5 out.
        { "resonant", 2.75, BreathPhase.In, 3f },
        { "resonant", 8.25, BreathPhase.Out, 3f },
        // The ten-second breath is the circle's own triangle.
        { "even", 123.4, BreathPhase.In, 3.4f },
        { "even", 7.5, BreathPhase.Out, 2.5f },
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void EachPatternIsInTheRightPhaseAtTheRightSize(string key, double t, BreathPhase phase, float size)
    {
        var m = BreathPattern.ByKey(key).At(t);
        Assert.Equal(phase, m.Phase);
        // Holds swell by a hair; the edges of a hold are at rest.
        Assert.Equal(size, m.Size, m.Holding ? 1 : 3);
    }

    [Fact]
    public void TheTenSecondBreathIsExactlyTheCircleOfOldAndUnknownKeysFallBackToIt()
    {
        // Compared without a tolerance: both must give the same float. The 0.37 s step lands on
        // varied points of four ten-second periods.
        for (var t = 0.0; t < 40; t += 0.37)
            Assert.Equal(MoveScaleCircle.Size(t), BreathPattern.Even.At(t).Size);
        // Keys are case-sensitive, so "Box" is unknown although "box" is a pattern.
        Assert.Same(BreathPattern.Even, BreathPattern.ByKey("Box"));
        Assert.Same(BreathPattern.Even, BreathPattern.ByKey(null));
    }

    /// <summary>
    /// Opens scene 3 directly, without the menu, and returns its coach. Shaking is switched off
    /// before the boot, so the tests that use this run without it.
    /// </summary>
    static (Engine e, BreathCoach coach) Open(int seed = 1)
    {
        var (e, services) = AppSetup.CreateTestEngineWithAppServices(seed);
        services.UserSettings.ShakeEnabled = false;
        e.Boot(3);
        e.Frames(2);
        return (e, e.Scene!.FindObjectOfType<BreathCoach>()!);
    }

    [Fact]
    public void BoxBreathingHoldsWithAHoldCueAndTheToneMarksEachChange()
    {
        var (e, coach) = Open();
        e.Key(Key.D2);
        Assert.Same(BreathPattern.Box, coach.Pattern);
        e.Key(Key.T);
        Assert.True(coach.ToneOn);

        var tones = new List<string>();
        var hold = e.Obj("Hold").GetComponent<Text>()!;
        var heldCueSeen = false;
        var phases = new List<BreathPhase>();
        var before = e.Audio.PlayedClips.Count;
        // Half a second more than box's 16 s period, so the loop passes through all four phases
        // wherever in the pattern it starts.
        var end = e.Time.TimeSinceStartPrecise + 16.5;
        while (e.Time.TimeSinceStartPrecise < end)
        {
            e.Frames(1);
            var now = coach.Now;
            // Records a phase only when it differs from the last one, so the list holds one entry
            // per stretch, not per frame.
            if (phases.Count == 0 || phases[^1] != now.Phase) phases.Add(now.Phase);
            // Looks only at the middle of a 4 s hold, away from its edges, where the cue need not
            // be fully visible.
            if (now.Holding && now.Into > 1.5 && now.Into < 2.5)
            {
                heldCueSeen |= hold.Color.a > 0.5f;
                Assert.Equal(now.Size, e.Obj("MovingCircle").Transform.LocalScale.X, 4);
            }
        }
        Assert.True(heldCueSeen);
        Assert.True(phases.Count >= 4);
        var played = e.Audio.PlayedClips.Skip(before).Where(c => c.StartsWith("BreathTone", StringComparison.Ordinal)).ToList();
        // The first entry is the phase already running when the loop began. It is no change and
        // has no tone, hence one tone fewer than phases.
        Assert.Equal(phases.Count - 1, played.Count);
        Assert.Contains("BreathToneHold", played);
        Assert.Contains("BreathToneIn", played);

        // With the tone off the changes pass quietly.
        e.Key(Key.T);
        before = e.Audio.PlayedClips.Count;
        // 17 s is longer than a whole period, so every kind of change comes by in silence.
        e.Frames(60 * 17);
        Assert.DoesNotContain(e.Audio.PlayedClips.Skip(before), c => c.StartsWith("BreathTone", StringComparison.Ordinal));
    }

    [Fact]
    public void ASessionCountsDownAndEndsWithOneChime()
    {
        var (e, coach) = Open();
        // Each press of L moves the session on through off, 1, 3 and 5 minutes and back to off.
        e.Key(Key.L);
        Assert.Equal(1, coach.SessionMinutes);
        var countdown = e.Obj("Countdown").GetComponent<Text>()!;
        e.Frames(1);
        Assert.Equal("1:00 left", countdown.Value);
        e.Frames(60 * 30);
        Assert.Equal("0:30 left", countdown.Value);
        var chimes = e.Audio.PlayedClips.Count(c => c == "Chime");
        // About 30 s are left at this point; the limit of 31 s gives the end a little room.
        e.FramesUntil(() => coach.SessionDone, 60 * 31);
        Assert.Equal("Session complete", countdown.Value);
        // Two more seconds after the end would reveal a chime that repeats.
        e.Frames(120);
        Assert.Equal(chimes + 1, e.Audio.PlayedClips.Count(c => c == "Chime"));

        // Three more presses: 3 and 5 minutes, then off again.
        e.Key(Key.L);
        Assert.Equal(3, coach.SessionMinutes);
        e.Key(Key.L);
        e.Key(Key.L);
        Assert.Equal(0, coach.SessionMinutes);
        Assert.Equal("", countdown.Value);
    }

    [Fact]
    public void TheCountdownTicksWithoutAllocating()
    {
        var (e, coach) = Open();
        e.Key(Key.L);
        e.Key(Key.L);
        Assert.Equal(3, coach.SessionMinutes);
        var countdown = e.Obj("Countdown").GetComponent<Text>()!;
        // Two seconds of warm-up let one-time allocations happen before the count is taken.
        e.Frames(120);
        var before = GC.GetAllocatedBytesForCurrentThread();
        e.Frames(60 * 10);
        // The counter covers the current thread only, and it is read before the assertion can
        // allocate anything itself. With the warm-up, 12 s have run, which takes 3:00 to 2:48, so
        // the text did change during the measured part.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("2:48 left", countdown.Value);
    }

    [Fact]
    public void TheChoicesAreRememberedInTheSettingsAndABadStoredValueReadsAsTheDefault()
    {
        var (e, services) = AppSetup.CreateTestEngineWithAppServices();
        e.Boot(3);
        e.Frames(2);
        e.TapObject("Pattern_478");
        e.TapObject("ToneButton");
        e.TapObject("SessionButton");
        // The pattern is stored as a number, 2 for 4-7-8.
        Assert.Equal(2, services.UserSettings.BreathPattern);
        Assert.True(services.UserSettings.BreathTone);
        Assert.Equal(1, services.UserSettings.BreathSessionMinutes);

        // Loading the scene again makes a new coach, which has only the settings to go by. The
        // coach must be looked up afresh after each load.
        e.Scenes.LoadScene(3);
        e.Frames(2);
        var coach = e.Scene!.FindObjectOfType<BreathCoach>()!;
        Assert.Same(BreathPattern.FourSevenEight, coach.Pattern);
        Assert.Equal("Tone: on", e.Obj("ToneButton").GetComponentInChildren<Text>()!.Value);

        // Written straight to the store under the raw keys: 99 is no pattern, and 7 is not among
        // the session lengths. They must read as the even breath and no session.
        services.UserSettings.Store.SetInt("breathPattern", 99);
        services.UserSettings.Store.SetInt("breathSessionMinutes", 7);
        e.Scenes.LoadScene(3);
        e.Frames(2);
        coach = e.Scene!.FindObjectOfType<BreathCoach>()!;
        Assert.Same(BreathPattern.Even, coach.Pattern);
        Assert.Equal(0, coach.SessionMinutes);
    }

    [Fact]
    public void EachChangeOfPhaseTapsTheViewAndSoundsItsToneWithoutAllocating()
    {
        var (e, services) = AppSetup.CreateTestEngineWithAppServices();
        // Both settings are in place before the boot, so they hold from the scene's first frame.
        services.UserSettings.ShakeEnabled = true;
        services.UserSettings.BreathTone = true;
        e.Boot(3);
        e.Frames(2);
        // Across the first changes of the scene: in → out at 5 s and 15 s, out → in at 10 s.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var taps = 0;
        var shaking = false;
        var tones = e.Audio.PlayedClips.Count;
        while (e.Time.TimeSinceStartPrecise < 16.0)
        {
            e.Frames(1);
            // Counts only the frame where shaking starts, so a shake lasting several frames is one
            // tap. Keep this loop free of lambdas and new strings, since the allocation count
            // covers it too.
            if (services.Vibrator.IsShaking && !shaking) taps++;
            shaking = services.Vibrator.IsShaking;
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(3, taps);
        // Counts all clips, not just tones, so any other sound in these 16 s would fail the test.
        Assert.Equal(3, e.Audio.PlayedClips.Count - tones);
    }

    [Fact]
    public void TheTonesStartAndEndAtRestWithoutClipping()
    {
        foreach (var clip in new[] { BreathSounds.ToneIn, BreathSounds.ToneOut, BreathSounds.ToneHold })
        {
            // A clip that starts or stops away from zero is heard as a click. The peak limit is
            // 0.3 with a hair for float rounding.
            Assert.Equal(0f, clip.Samples[0]);
            Assert.True(MathF.Abs(clip.Samples[^1]) < 1e-4f, clip.Name);
            Assert.True(clip.Samples.Max(MathF.Abs) <= 0.3001f, clip.Name);
        }
    }
}
