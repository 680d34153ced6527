using System.Collections;
using Quietbox.Platform;
using Quietbox.Toys.FidgetSpinner;
using Xunit;

namespace Quietbox.Tests.Toys;

/// <summary>Scene 2 as the app builds it, driven through the pointer on a fixed 0.02 s frame (one physics step each).</summary>
public class FidgetSpinnerTests
{
    const float Step = 0.02f;
    const float Rad2Deg = 180f / MathF.PI;

    /// <summary>Where the rotator's button sits on the reference canvas (top-left origin).</summary>
    const float ButtonX = 470f, ButtonY = 1610f;

    sealed class Spinner(Engine e)
    {
        public readonly Engine E = e;
        public readonly RotateSpinner S = RotateSpinner.Instance(e.Scene!)!;
        public Rigidbody2D Body => S.body!;
        public float W => Body.AngularVelocity;
        public SceneObject Hint => E.Scene!.FindByPath("SpinnerHolder/HandHolder")!;

        // World units (the spinner's centre is the origin) to the reference canvas.
        public void Down(float x, float y) => E.Down(540f + 100f * x, 960f - 100f * y);
        public void Move(float x, float y) => E.Move(540f + 100f * x, 960f - 100f * y);
        public void Up(float x, float y) => E.Up(540f + 100f * x, 960f - 100f * y);
        public void Frame(float dt = Step) => E.RunFrame(dt, dt);
        public void Frames(int n, float dt = Step) { for (var i = 0; i < n; i++) Frame(dt); }

        /// <summary>Press, then release one frame later: a flick with no hold frame. Returns its duration.</summary>
        public float Flick(float x0, float y0, float x1, float y1)
        {
            Down(x0, y0);
            Frame();
            Up(x1, y1);
            Frame();
            return E.Time.TimeSinceStart - S.startTime;
        }
    }

    static Spinner Open()
    {
        var (e, _) = AppSetup.CreateTestEngineWithFakes();
        e.Boot(2);
        var sp = new Spinner(e);
        sp.Frame();
        return sp;
    }

    /// <summary>The spin after one physics step that adds <paramref name="torque"/> for 0.02 s, with the scene's drag.</summary>
    static float AfterStep(float w0, float torque) =>
        (w0 + torque * Step / FidgetSpinnerScene.SpinnerInertia * Rad2Deg) / (1f + Step * FidgetSpinnerScene.SpinnerDrag);

    static void Near(float expected, float actual, float relative = 1e-3f) =>
        Assert.InRange(actual, expected - MathF.Abs(expected) * relative - 1e-3f, expected + MathF.Abs(expected) * relative + 1e-3f);

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void ADragRoundTheCentreTurnsTheSpinnerItsWayAndASlowReleaseAddsNoFlick(int sense)
    {
        var sp = Open();
        sp.Down(2f, 0f);
        sp.Frame();
        for (var i = 1; i <= 12; i++)
        {
            var a = sense * i * 5f * MathF.PI / 180f;
            sp.Move(2f * MathF.Cos(a), 2f * MathF.Sin(a));
            sp.Frame();
            Assert.Equal(sense, sp.S.rotationDirection);
        }
        sp.Frame();
        Assert.Equal(sense, MathF.Sign(sp.W));
        Assert.InRange(MathF.Abs(sp.W), 50f, 2000f);

        // Held still past 0.35 s: no push while still, and the release is too slow to flick.
        var before = sp.W;
        sp.Frames(20);
        sp.Up(-2f, 0f);
        sp.Frame();
        Assert.False(sp.S.swing);
        sp.Frame();
        Assert.True(MathF.Abs(sp.W) < MathF.Abs(before));
        Assert.Equal(sense, MathF.Sign(sp.W));
    }

    [Theory]
    [InlineData(0.5f, 1)]
    [InlineData(-0.5f, -1)]
    public void AQuickFlickPushesOnceWithTheSpeedOfTheStroke(float rise, int sense)
    {
        var sp = Open();
        var t = sp.Flick(2f, 0f, 2f, rise);
        var power = 0.5f * 2.25f / t;
        Near(power, sp.S.rotationPower);
        Assert.Equal(sense, sp.S.rotationDirection);
        Assert.True(sp.S.swing);
        Assert.Equal(0f, sp.W);

        sp.Frame();
        Assert.False(sp.S.swing);
        Near(AfterStep(0f, 20f * power * sense), sp.W);
        sp.Frame();
        Near(AfterStep(AfterStep(0f, 20f * power * sense), 0f), sp.W);
    }

    [Theory]
    [InlineData(16, true)]  // released after 0.34 s
    [InlineData(17, false)] // released after 0.36 s
    public void OnlyAReleaseWithinTheTimeLimitFlicksAndAStillFingerNeverPushes(int heldFrames, bool flicks)
    {
        var sp = Open();
        sp.Down(2f, 0f);
        sp.Frame();
        for (var i = 0; i < heldFrames; i++)
        {
            sp.Frame();
            Assert.Equal(0, sp.S.rotationDirection);
            Assert.Equal(0f, sp.S.rotationPower);
            Assert.Equal(0f, sp.W);
        }
        sp.Up(2f, 1f);
        sp.Frame();
        Assert.Equal(flicks, sp.S.swing);
        sp.Frame();
        Assert.Equal(flicks, sp.W > 0f);
        if (!flicks) Assert.Equal(0f, sp.W);
    }

    [Theory]
    [InlineData(true, 4.5f)]
    [InlineData(false, 1f)]
    public void AFlickAgainstTheLastIsWeakerOnlyWhileTheSpinnerStillTurns(bool stillTurning, float divisor)
    {
        var sp = Open();
        sp.Flick(2f, 0f, 2f, 0.5f);
        sp.Frames(3);
        Assert.Equal(1, sp.S.previousRotationDirection);
        if (!stillTurning)
        {
            sp.Body.AngularVelocity = 9f;
            sp.Frame();
            Assert.Equal(0, sp.S.previousRotationDirection);
        }
        var t = sp.Flick(2f, 0f, 2f, -0.5f);
        var power = 0.5f * 2.25f / t / divisor;
        Near(power, sp.S.rotationPower);
        Assert.Equal(-1, sp.S.rotationDirection);
        var w0 = sp.W;
        Assert.Equal(stillTurning, MathF.Abs(w0) >= 10f);
        sp.Frame();
        Near(AfterStep(w0, -20f * power), sp.W);
    }

    [Fact]
    public void ACounterFlickRightAfterAFirstFlickFromRestIsExactly4Point5TimesWeaker()
    {
        // By pointer: the first flick's sense is kept from the very step that set the spinner going.
        var sp = Open();
        sp.Flick(2f, 0f, 2f, 0.5f);
        sp.Frame();
        Assert.Equal(1, sp.S.previousRotationDirection);
        var t = sp.Flick(2f, 0f, 2f, -0.5f);
        var d = sp.S.difference.Length();
        Assert.Equal(-1, sp.S.rotationDirection);
        Assert.Equal(d * 2.25f / t / 4.5f, sp.S.rotationPower);

        // By keyboard (no drag frames at all): the same rule.
        var keys = Open();
        var flick = keys.E.Scene!.FindObjectOfType<SpinnerKeys>()!;
        void Press(Key k)
        {
            keys.E.Input.PushKey(k, true);
            keys.Frame();
            keys.E.Input.PushKey(k, false);
        }
        Press(Key.Left);
        keys.Frame();
        Assert.Equal(1, keys.S.previousRotationDirection);
        Press(Key.Right);
        Assert.Equal(flick.power / 4.5f, keys.S.rotationPower);
        var w0 = keys.W;
        keys.Frame();
        Near(AfterStep(w0, -20f * flick.power / 4.5f), keys.W);
    }

    /// <summary>Reads the spin after every physics step, once the worlds have stepped.</summary>
    sealed class StepProbe : Component
    {
        public Rigidbody2D? body;
        public float MaxAbs;
        public int Steps;
        protected internal override void OnStart() => StartSequence(Watch());
        IEnumerator Watch()
        {
            while (true)
            {
                yield return Wait.PhysicsStep;
                Steps++;
                MaxAbs = MathF.Max(MaxAbs, MathF.Abs(body!.AngularVelocity));
            }
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void TorqueAndSpinStayWithinTheLimitAfterEveryStepAlsoAcrossAStall(int sense)
    {
        var sp = Open();
        var probe = sp.E.Scene!.Create("Probe").AddComponent<StepProbe>();
        probe.body = sp.Body;

        // 6 units in one frame asks for far more than the limit: it pushes with 4000 exactly.
        sp.Flick(2f, 0f, 2f, 6f * sense);
        var w0 = sp.W;
        sp.Frame();
        Near(AfterStep(w0, 4000f * sense), sp.W);

        // A second push on top would carry the spin past the limit within the step.
        sp.Flick(2f, 0f, 2f, 6f * sense);
        sp.Frame();
        Assert.Equal(4000f * sense, sp.W);
        Assert.Equal(4000f, probe.MaxAbs);

        // A stalled second: the frame is capped and runs its steps; the push still lands once, within the limit.
        sp.Body.AngularVelocity = 0f;
        sp.Flick(2f, 0f, 2f, 6f * sense);
        var steps = probe.Steps;
        sp.Frame(1f);
        Assert.Equal(8, probe.Steps - steps);
        var expected = AfterStep(0f, 4000f * sense);
        for (var i = 1; i < 8; i++) expected = AfterStep(expected, 0f);
        Near(expected, sp.W);
        Assert.Equal(4000f, probe.MaxAbs);
    }

    [Fact]
    public void APendingPushIsAppliedOnceWhateverTheFrameToStepRatio()
    {
        // Several frames between two steps: the push waits for the step and is then spent.
        var sp = Open();
        sp.Frames(4, 0.005f);
        sp.Down(2f, 0f);
        sp.Frame(0.005f);
        sp.Up(2f, 0.2f);
        sp.Frame(0.005f);
        var power = sp.S.rotationPower;
        var torque = 20f * power;
        Assert.True(torque < 4000f);
        var stepsSeen = 0;
        var pushed = float.NaN;
        while (stepsSeen < 2)
        {
            sp.Frame(0.005f);
            stepsSeen += sp.E.PhysicsStepsLastFrame;
            if (stepsSeen == 1 && float.IsNaN(pushed)) pushed = sp.W;
        }
        Near(AfterStep(0f, torque), pushed);
        Near(AfterStep(AfterStep(0f, torque), 0f), sp.W);

        // Several steps in one frame: only the first of them pushes.
        var sp2 = Open();
        var t = sp2.Flick(2f, 0f, 2f, 0.5f);
        var torque2 = 20f * 0.5f * 2.25f / t;
        sp2.Frame(0.1f);
        Assert.Equal(5, sp2.E.PhysicsStepsLastFrame);
        var expected = AfterStep(0f, torque2);
        for (var i = 1; i < 5; i++) expected = AfterStep(expected, 0f);
        Near(expected, sp2.W);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(625f, 0.25f)]
    [InlineData(1250f, 0.5f)]
    [InlineData(-1250f, 0.5f)]
    [InlineData(2500f, 1f)]
    [InlineData(-3600f, 1f)]
    public void TheWhirrIsAsLoudAsTheSpinIsFastUpTo2500(float spin, float volume)
    {
        var sp = Open();
        var whirr = sp.S.fidgetSpinnerSound!;
        sp.Body.AngularVelocity = spin;
        sp.Frame();
        Assert.Equal(volume, whirr.Volume, 5);
        Assert.Equal(0.8f + 0.4f * MathF.Abs(spin) / 4000f, whirr.Pitch, 5);
    }

    [Fact]
    public void TheFirstPressHidesTheHintAndStartsTheWhirrForGood()
    {
        var sp = Open();
        var whirr = sp.S.fidgetSpinnerSound!;
        Assert.True(sp.Hint.ActiveSelf);
        Assert.False(whirr.IsPlaying);
        sp.Frames(30);
        Assert.True(sp.Hint.ActiveSelf);

        sp.Down(-1f, 2f);
        sp.Frame();
        Assert.False(sp.Hint.ActiveSelf);
        Assert.True(whirr.IsPlaying);
        Assert.True(whirr.Loop);
        sp.Up(-1f, 2f);
        sp.Frames(200);
        Assert.False(sp.Hint.ActiveSelf);
        Assert.True(whirr.IsPlaying);
    }

    [Fact]
    public void WhileAButtonIsSelectedThePointerLeavesTheSpinnerAlone()
    {
        var sp = Open();
        // A press on the rotator's button selects it; the stroke that goes on from there is ignored.
        sp.E.Down(ButtonX, ButtonY);
        sp.Frame();
        Assert.Equal("RotatorButton", sp.E.Ui.CurrentSelected?.Name);
        for (var i = 1; i <= 6; i++)
        {
            sp.Move(2f * MathF.Cos(i * 0.3f), 2f * MathF.Sin(i * 0.3f));
            sp.Frame();
        }
        sp.Up(-2f, 0f);
        sp.Frames(3);
        Assert.Equal(0f, sp.W);
        Assert.True(sp.Hint.ActiveSelf);
        Assert.True(sp.E.Scene!.FindObjectOfType<RotateAroundZAxes>()!.isOn); // released off the button: no click

        // A press on the scene clears the selection, and the spinner hears it.
        sp.Down(2f, 0f);
        sp.Frame();
        Assert.Null(sp.E.Ui.CurrentSelected);
        Assert.False(sp.Hint.ActiveSelf);
    }

    [Fact]
    public void DegenerateGesturesNeverPutANaNOnTheBody()
    {
        var sp = Open();
        // A stroke through the exact centre and a flick from one side of it to the other: no sense, no push.
        sp.Down(2f, 0f);
        sp.Frame();
        sp.Move(0f, 0f);
        sp.Frame();
        Assert.Equal(0, sp.S.rotationDirection);
        sp.Move(-2f, 0f);
        sp.Frame();
        sp.Up(-2f, 0f);
        sp.Frames(2);
        Assert.Equal(0f, sp.W);
        sp.Flick(2f, 0f, -2f, 0f);
        sp.Frames(2);
        Assert.Equal(0f, sp.W);

        // A release with no time elapsed (the clock stopped) keeps the last power instead of dividing by zero.
        sp.Flick(2f, 0f, 2f, 0.5f);
        sp.Frame();
        var power = sp.S.rotationPower;
        sp.E.Time.TimeScale = 0f;
        sp.Flick(2f, 0f, 2f, 1.5f);
        Assert.Equal(power, sp.S.rotationPower);
        sp.E.Time.TimeScale = 1f;

        // A pointer dragged far outside the window and released there.
        sp.Down(2f, 0f);
        sp.Frame();
        sp.E.Input.PushMouseMove(new System.Numerics.Vector2(-1e6f, 3e6f));
        sp.Frame();
        sp.E.Input.PushMouseUp(new System.Numerics.Vector2(5e6f, -2e6f));
        sp.Frames(3);

        Assert.True(float.IsFinite(sp.W));
        Assert.InRange(sp.W, -4000f, 4000f);
        Assert.Equal(System.Numerics.Vector2.Zero, sp.Body.Position);
        Assert.True(float.IsFinite(sp.Body.Rotation));
    }

    [Fact]
    public void AFlickSpinsForSecondsAndSlowsSmoothlyToRest()
    {
        var sp = Open();
        sp.Body.AngularVelocity = 2000f;
        var previous = 2000f;
        var frames = 0;
        while (sp.W >= 10f)
        {
            sp.Frame();
            frames++;
            Assert.True(sp.W < previous);
            previous = sp.W;
        }
        Assert.InRange(frames * Step, 8f, 15f);
    }

    [Fact]
    public void MultiTouchStaysOffInTheScenesVisitedAfterTheSpinner()
    {
        var (e, _) = AppSetup.CreateTestEngineWithFakes();
        e.Boot(1);
        e.Frames(2);
        Assert.True(e.Input.MultiTouchEnabled);
        e.Scenes.LoadScene(2);
        e.Frames(2);
        Assert.False(e.Input.MultiTouchEnabled);
        foreach (var next in new[] { 1, 5, 14 })
        {
            e.Scenes.LoadScene(next);
            e.Frames(2);
            Assert.Equal(next, e.Scene!.BuildIndex);
            Assert.False(e.Input.MultiTouchEnabled);
        }
    }

    [Fact]
    public void TheStarWheelTurnsAt45DegreesASecondUntilItsButtonSwitchesItOff()
    {
        var sp = Open();
        var rotator = sp.E.Scene!.FindObjectOfType<RotateAroundZAxes>()!;
        var wheel = rotator.Transform;
        var hum = rotator.Spinning!;
        Assert.True(hum.Loop);

        void Expect(bool on)
        {
            Assert.Equal(on, rotator.isOn);
            Assert.Equal(on ? 45f : 0f, rotator.Speed);
            Assert.Equal(on, rotator.on!.ActiveSelf);
            Assert.Equal(!on, rotator.off!.ActiveSelf);
            Assert.Equal(on, hum.IsPlaying);
        }

        float TurnOverOneSecond()
        {
            var before = wheel.LocalRotation;
            sp.Frames(50);
            var delta = System.Numerics.Quaternion.Normalize(System.Numerics.Quaternion.Inverse(before) * wheel.LocalRotation);
            Assert.Equal(0f, delta.X, 5);
            Assert.Equal(0f, delta.Y, 5);
            return 2f * MathF.Atan2(delta.Z, delta.W) * Rad2Deg;
        }

        Expect(on: true);
        Assert.Equal(45f, TurnOverOneSecond(), 2);

        sp.E.Tap(ButtonX, ButtonY);
        Expect(on: false);
        Assert.Equal(0f, TurnOverOneSecond(), 4);

        sp.E.Tap(ButtonX, ButtonY);
        Expect(on: true);
        Assert.Equal(45f, TurnOverOneSecond(), 2);
        Assert.Equal(0f, sp.W); // the button's taps never reached the spinner
    }
}
