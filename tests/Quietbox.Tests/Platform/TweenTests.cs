/*
 * Checks tweens from start to end: landing on the target, easing, delays, loops, killing, time
 * scale and handle reuse, for transforms and for anchored rectangles. Scene and Picture build a
 * small fixture; a test starts a tween, advances the engine a known number of frames and compares
 * the value with one worked out by hand. At the default step 60 frames make one second, so a frame
 * count stands for a fraction of the duration. Tests that compare anchored positions exactly use a
 * step of 1/64 s instead. Start, Read and Target are three views of one list of kinds and must
 * agree.
 */
using System.Numerics;
using Quietbox.Platform;
using Xunit;

namespace Quietbox.Tests.Platform;

public class TweenTests
{
    /// <summary>
    /// Empty on purpose of use: a component is needed to call Destroy on and to own a float tween.
    /// Inside this class the name means this type, which has no OnFrameAction.
    /// </summary>
    sealed class Probe : Component { }

    /// <summary>A fixture with one object "T" at (1, 2, 3) under a parent at (10, 0, 0).</summary>
    static (Engine e, Transform t) Scene()
    {
        Transform t = null!;
        var e = TestKit.Fixture(s =>
        {
            var parent = s.Create("Parent");
            parent.Transform.Position = new Vector3(10f, 0f, 0f);
            t = s.Create("T", parent).Transform;
            t.LocalPosition = new Vector3(1f, 2f, 3f);
        });
        return (e, t);
    }

    /// <summary>
    /// Each name here needs its own arm in Start, Read and Target. An unknown name falls into their
    /// default arm and would be tested as "rotate" without any error.
    /// </summary>
    public static TheoryData<string> Kinds => new() { "move", "localMove", "scale", "jump", "rotate" };

    static Tween Start(string kind, Transform t) => kind switch
    {
        "move" => Tweens.Move(t, new Vector3(20f, 5f, 0f), 1f),
        "localMove" => Tweens.LocalMove(t, new Vector3(-4f, 0.5f, 7f), 1f),
        "scale" => Tweens.Scale(t, new Vector3(0.3f, 2f, 1.7f), 1f),
        "jump" => Tweens.Jump(t, new Vector3(14f, 2f, 3f), 2f, 3, 1f).SetEase(Ease.Linear),
        _ => Tweens.LocalRotate(t, new Vector3(0f, 0f, 90f), 1f),
    };

    /// <summary>
    /// Returns object because the kinds yield either a Vector3 or a Quaternion; both compare by
    /// value once boxed.
    /// </summary>
    static object Read(string kind, Transform t) => kind switch
    {
        "move" => t.Position,
        "localMove" => t.LocalPosition,
        "scale" => t.LocalScale,
        "jump" => t.Position,
        _ => t.LocalRotation,
    };

    /// <summary>
    /// Repeats the end values given in Start, so a change in one must be made in the other.
    /// </summary>
    static object Target(string kind) => kind switch
    {
        "move" => new Vector3(20f, 5f, 0f),
        "localMove" => new Vector3(-4f, 0.5f, 7f),
        "scale" => new Vector3(0.3f, 2f, 1.7f),
        "jump" => new Vector3(14f, 2f, 3f),
        _ => Euler.ToQuaternion(0f, 0f, 90f),
    };

    [Theory, MemberData(nameof(Kinds))]
    public void EveryKindLandsExactlyOnItsTargetInTheLastFrameAndCompletesOnce(string kind)
    {
        var (e, t) = Scene();
        var completed = 0;
        var tween = Start(kind, t).OnComplete(() => completed++);
        // One frame short of the 1 s duration: still active and not yet on the target, so the next
        // frame alone must bring it there.
        e.Frames(59);
        Assert.True(tween.IsActive);
        Assert.NotEqual(Target(kind), Read(kind, t));
        e.Frames(1);
        Assert.False(tween.IsActive);
        // World positions go through the parent's matrix, rotations through normalisation: exact to rounding.
        if (kind == "move") Assert.True(Vector3.Distance((Vector3)Target(kind), t.Position) < 1e-5f);
        else if (kind == "rotate") Assert.True(Quaternion.Dot((Quaternion)Target(kind), t.LocalRotation) > 0.9999999f);
        else Assert.Equal(Target(kind), Read(kind, t));
        e.Frames(30);
        // The tween has already ended, so killing it with completion must not run OnComplete a
        // second time.
        tween.Kill(complete: true);
        Assert.Equal(1, completed);
        Assert.Equal(0, e.Animation.ActiveTweenCount);
    }

    /// <summary>
    /// Values of the easing curves at half progress. The back and elastic curves leave the range 0
    /// to 1: InBack dips to about -0.088 and OutBack, its mirror image, reaches 1 + 0.088. InSine
    /// is 1 - cos 45°, which is 1 - √0.5.
    /// </summary>
    public static TheoryData<Ease, float> Midpoints => new()
    {
        { Ease.Linear, 0.5f }, { Ease.InSine, 1f - MathF.Sqrt(0.5f) }, { Ease.OutSine, MathF.Sqrt(0.5f) }, { Ease.InOutSine, 0.5f },
        { Ease.InQuad, 0.25f }, { Ease.OutQuad, 0.75f }, { Ease.InOutQuad, 0.5f },
        { Ease.InCubic, 0.125f }, { Ease.OutCubic, 0.875f }, { Ease.InOutCubic, 0.5f },
        { Ease.InBack, -0.0876975f }, { Ease.OutBack, 1.0876975f }, { Ease.OutElastic, 1.015625f }, { Ease.OutBounce, 0.765625f },
    };

    [Theory, MemberData(nameof(Midpoints))]
    public void EasingsHaveTheirMidpointsAndExactEnds(Ease ease, float mid)
    {
        Assert.Equal(mid, Easing.Evaluate(ease, 0.5f), 5);
        // The ends are compared without a tolerance, since a tween must land on its exact target.
        // Progress beyond 1 is held at 1.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.2f));
    }

    /// <summary>
    /// The move at frame 15 falls inside the 30-frame delay. Half way through the tween InQuad
    /// gives 0.25, so z is 5 + 8 × 0.25 = 7; a start read at creation would give 3 + 10 × 0.25 =
    /// 5.5.
    /// </summary>
    [Fact]
    public void ATweenFollowsItsEaseAndReadsItsStartAfterTheDelay()
    {
        var (e, t) = Scene();
        Tweens.LocalMove(t, new Vector3(1f, 2f, 13f), 1f).SetEase(Ease.InQuad).SetDelay(0.5f);
        e.Frames(15);
        t.LocalPosition = new Vector3(1f, 2f, 5f); // moved by someone else while the tween waits
        e.Frames(15 + 30);
        Assert.Equal(5f + 8f * 0.25f, t.LocalPosition.Z, 4);
    }

    /// <summary>
    /// Each loop lasts 30 frames. Two yoyo loops go from 3 to 9 and back, so the finished tween
    /// rests on its start, and OnComplete runs once for the whole set, not once per loop.
    /// </summary>
    [Fact]
    public void YoyoLoopsComeBackAndEndlessOnesNeverComplete()
    {
        var (e, t) = Scene();
        var done = 0;
        var there = Tweens.LocalMove(t, new Vector3(1f, 2f, 9f), 0.5f).SetLoops(2, LoopType.Yoyo).SetEase(Ease.Linear).OnComplete(() => done++);
        e.Frames(30);
        Assert.Equal(9f, t.LocalPosition.Z, 4);
        e.Frames(15);
        Assert.Equal(6f, t.LocalPosition.Z, 4);
        e.Frames(15);
        Assert.Equal(new Vector3(1f, 2f, 3f), t.LocalPosition);
        Assert.False(there.IsActive);
        Assert.Equal(1, done);

        var endless = Tweens.LocalMove(t, new Vector3(1f, 2f, 9f), 0.5f).SetLoops(-1, LoopType.Yoyo).OnComplete(() => done++);
        // 600 frames are 20 loops of 30, an even number, so the endless tween is back at z = 3
        // when read.
        e.Frames(600);
        Assert.True(endless.IsActive);
        Assert.Equal(3f, t.LocalPosition.Z, 3);
        Assert.Equal(1, done);
    }

    /// <summary>
    /// After 45 frames one loop is over and the second is half done: 3 + 6 × 0.5 = 6. The third
    /// loop ends on the target at frame 90 and the tween leaves the active list.
    /// </summary>
    [Fact]
    public void RestartLoopsJumpBackToTheStart()
    {
        var (e, t) = Scene();
        Tweens.LocalMove(t, new Vector3(1f, 2f, 9f), 0.5f).SetLoops(3).SetEase(Ease.Linear);
        e.Frames(45);
        Assert.Equal(6f, t.LocalPosition.Z, 4);
        e.Frames(45);
        Assert.Equal(9f, t.LocalPosition.Z);
        Assert.Equal(0, e.Animation.ActiveTweenCount);
    }

    [Fact]
    public void SceneLoadAndTargetDestructionKillSilently()
    {
        var (e, t) = Scene();
        var done = 0;
        var a = Tweens.Move(t, Vector3.Zero, 1f).OnComplete(() => done++);
        var other = e.Scene!.Create("Other").Transform;
        var b = Tweens.Scale(other, 2f, 1f).OnComplete(() => done++);
        e.Frames(10);

        // Destroy is called through a component on another object, so the caller does not go away
        // with the target. Only the tween on t may stop; the one on "Other" has to go on.
        e.Scene.Create("Killer").AddComponent<Probe>().Destroy(t.Owner);
        e.Frames(2);
        Assert.False(a.IsActive);
        Assert.True(b.IsActive);

        // Loads the same scene again, which still replaces its objects and so ends the tween on
        // "Other".
        e.Scenes.LoadScene(0);
        e.Frames(1);
        Assert.False(b.IsActive);
        Assert.Equal(0, e.Animation.ActiveTweenCount);
        // Twice the 1 s duration, so a completion that was merely late would show up in done.
        e.Frames(120);
        Assert.Equal(0, done);
    }

    /// <summary>
    /// The unscaled tween gets 10 + 50 = 60 frames and finishes while time stands still. The scaled
    /// one holds its z through those 50 and needs 50 more after the scale returns to finish its own
    /// 60.
    /// </summary>
    [Fact]
    public void TimeScaleZeroPausesScaledTweensOnly()
    {
        var (e, t) = Scene();
        var other = e.Scene!.Create("Other").Transform;
        Tweens.LocalMove(t, new Vector3(1f, 2f, 9f), 1f);
        var ui = Tweens.LocalMove(other, new Vector3(0f, 0f, 6f), 1f).SetUpdate(unscaled: true);
        e.Frames(10);
        var z = t.LocalPosition.Z;
        e.Time.TimeScale = 0f;
        e.Frames(50);
        Assert.Equal(z, t.LocalPosition.Z);
        Assert.False(ui.IsActive);
        Assert.Equal(6f, other.LocalPosition.Z);
        e.Time.TimeScale = 1f;
        e.Frames(50);
        Assert.Equal(9f, t.LocalPosition.Z);
    }

    /// <summary>
    /// The first tween ends after about six frames, which frees its state for the second. If the
    /// old handle still reached that state, Kill would stop the new tween short of 3, or
    /// SetLoops(-1) would keep it active after its 30 frames.
    /// </summary>
    [Fact]
    public void AnOldHandleCannotTouchTheTweenThatReusedItsState()
    {
        var (e, t) = Scene();
        var old = Tweens.Scale(t, 2f, 0.1f);
        e.Frames(10);
        Assert.False(old.IsActive);
        var fresh = Tweens.Scale(t, 3f, 0.5f);
        old.Kill();
        old.SetLoops(-1);
        e.Frames(30);
        Assert.False(fresh.IsActive);
        Assert.Equal(new Vector3(3f), t.LocalScale);
        Assert.False(default(Tween).IsActive);
    }

    /// <summary>
    /// By default a rotation takes the shorter way, so half of -90° reads as 315°. With Add the
    /// full 360° is turned: 90° after a quarter of the time, 180° after half, and back to 0° at the
    /// end.
    /// </summary>
    [Fact]
    public void RotateModesTakeTheirOwnWay()
    {
        var (e, t) = Scene();
        Tweens.LocalRotate(t, new Vector3(0f, 0f, 270f), 1f).SetEase(Ease.Linear);
        e.Frames(30);
        Assert.Equal(315f, t.LocalEulerAngles.Z, 2); // the short way round is −90°

        // The first tween is only half done; without this it would go on writing the same rotation
        // as the next one.
        Tweens.Kill(t);
        t.LocalRotation = Quaternion.Identity;
        Tweens.LocalRotate(t, new Vector3(0f, 0f, 360f), 1f, RotateMode.Add).SetEase(Ease.Linear);
        e.Frames(15);
        Assert.Equal(90f, t.LocalEulerAngles.Z, 2);
        e.Frames(15);
        Assert.Equal(180f, t.LocalEulerAngles.Z, 2);
        e.Frames(30);
        Assert.Equal(0f, t.LocalEulerAngles.Z, 2);
    }

    /// <summary>
    /// Run builds its own engine each time, and the two results are compared exactly, so the shake
    /// may not depend on a random seed that changes between runs.
    /// </summary>
    [Fact]
    public void ShakeScaleWobblesAndReturnsExactlyAndIsTheSameOnEveryRun()
    {
        static (float maxOff, Vector3 mid, Vector3 end) Run()
        {
            var (e, t) = Scene();
            t.LocalScale = new Vector3(2f);
            Tweens.ShakeScale(t, 0.5f, 0.4f, 10, 90f);
            var maxOff = 0f; var mid = Vector3.Zero;
            for (var i = 0; i < 30; i++)
            {
                e.Frames(1);
                maxOff = MathF.Max(maxOff, (t.LocalScale - new Vector3(2f)).Length());
                // Taken while the shake is still going, so the comparison of runs covers the path
                // and not just the resting value.
                if (i == 10) mid = t.LocalScale;
            }
            return (maxOff, mid, t.LocalScale);
        }
        var a = Run();
        // An offset of up to 0.4 on each of three axes has a length of at most 0.4 × √3, about
        // 0.69. The lower bound shows that it moved at all.
        Assert.InRange(a.maxOff, 0.05f, 0.4f * MathF.Sqrt(3f));
        Assert.Equal(new Vector3(2f), a.end);
        Assert.Equal(a, Run());
    }

    /// <summary>
    /// A target that is not finite logs a warning and gives back an inactive handle, with no
    /// exception thrown.
    /// </summary>
    [Fact]
    public void BadInputLogsAndStartsNothing()
    {
        var (e, t) = Scene();
        var before = t.LocalPosition;
        var tw = Tweens.Move(t, new Vector3(float.NaN, 0f, 0f), 1f);
        Assert.False(tw.IsActive);
        Assert.Contains(e.Log.Lines, l => l.level == LogLevel.Warning && l.text.Contains("not a finite number"));

        // A zero duration lands at once; a float tween drives its setter to the end value.
        var value = 0f;
        var owner = t.Owner.AddComponent<Probe>();
        Tweens.Float(owner, () => value, v => value = v, 4f, 0f);
        // A negative duration acts like zero: one frame is enough to land on (1, 1, 1).
        Tweens.LocalMove(t, Vector3.One, -1f);
        e.Frames(1);
        Assert.Equal(4f, value);
        Assert.Equal(Vector3.One, t.LocalPosition);
        Assert.NotEqual(before, t.LocalPosition);
    }

    // ---- anchored positions and the flash ease ----

    const float Exact = 1f / 64f; // a frame step that sums without rounding, so values are exact

    /// <summary>A 100×100 picture anchored at the overlay canvas's centre, anchored position (10, 20).</summary>
    static (Engine e, RectTransform rt) Picture()
    {
        RectTransform rt = null!;
        var e = TestKit.Fixture(s =>
        {
            var canvas = s.Create("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<RectTransform>();
            rt = s.Create("Picture", canvas).AddComponent<RectTransform>().At(new Vector2(0.5f, 0.5f), new Vector2(100, 100), new Vector2(10, 20));
        });
        return (e, rt);
    }

    /// <summary>
    /// The path runs from (10, 20) by (100, -50). At frame 8 the straight part is (22.5, 13.75),
    /// and the first hop, a quarter done, adds 4 × 40 × 0.25 × 0.75 = 30, giving y = 43.75. At
    /// frame 16 the hop is at its top: 7.5 + 40 = 47.5.
    /// </summary>
    public static TheoryData<string, int, Vector2> AnchoredSteps => new()
    {
        // frames of 1/64 s into a 1 s tween (linear): a straight move to (110, -30) …
        { "move", 16, new Vector2(35, 7.5f) }, { "move", 32, new Vector2(60, -5) }, { "move", 64, new Vector2(110, -30) },
        // … and two hops of 40 on the way: peaks at a quarter and three quarters, landings between.
        { "jump", 8, new Vector2(22.5f, 43.75f) }, { "jump", 16, new Vector2(35, 47.5f) },
        { "jump", 32, new Vector2(60, -5) }, { "jump", 48, new Vector2(85, 22.5f) }, { "jump", 64, new Vector2(110, -30) },
    };

    [Theory, MemberData(nameof(AnchoredSteps))]
    public void AnchoredMovesAndJumpsPassExactPointsAndMoveTheTransformWithThem(string kind, int frames, Vector2 expected)
    {
        var (e, rt) = Picture();
        var tween = kind == "move"
            ? Tweens.AnchoredMove(rt, new Vector2(110, -30), 1f).SetEase(Ease.Linear)
            : Tweens.AnchoredJump(rt, new Vector2(110, -30), 40f, 2, 1f).SetEase(Ease.Linear);
        e.Frames(frames, Exact);
        Assert.Equal(expected, rt.AnchoredPosition);
        // The transform's local position is the anchored position shifted by (540, 960), the
        // anchor at the canvas's centre, and must change in the same frame.
        Assert.Equal(new Vector3(540 + expected.X, 960 + expected.Y, 0), rt.Transform.LocalPosition);
        Assert.Equal(frames < 64, tween.IsActive);
        // Runs the rest of the 64 frames; for rows that already ran them all this is zero frames,
        // and the value must simply stay.
        e.Frames(64 - frames, Exact);
        Assert.Equal(new Vector2(110, -30), rt.AnchoredPosition);
    }

    /// <summary>
    /// Progress times flashes gives a zigzag: odd whole numbers reach 1, even ones 0, so 3 flashes
    /// at 2/3 give 0. With period 0.5 at half progress the swing shrinks by 0.75: to 1 × 0.75 with
    /// two flashes, and to 1 - 0.5 × 0.75 with three, which settle on the target. Zero flashes act
    /// as one, and negative progress gives 0.
    /// </summary>
    public static TheoryData<float, float, float, float> FlashPoints => new()
    {
        // flashes, period, progress, eased
        { 2, 0, 0.25f, 0.5f }, { 2, 0, 0.5f, 1f }, { 2, 0, 0.75f, 0.5f }, { 2, 0, 1f, 0f },
        { 3, 0, 0.5f, 0.5f }, { 3, 0, 2f / 3f, 0f }, { 3, 0, 1f, 1f },
        { 4, 0, 0.125f, 0.5f }, { 4, 0, 0.75f, 1f },
        { 2, 0.5f, 0.5f, 0.75f }, { 3, 0.5f, 0.5f, 1f - 0.5f * 0.75f }, { 2, -1f, 0.5f, 0.5f },
        { 0, 0, 0.5f, 0.5f }, { 2, 0, -0.5f, 0f },
    };

    [Theory, MemberData(nameof(FlashPoints))]
    public void FlashRunsToTheTargetAndBackAsOftenAsAsked(float flashes, float period, float t, float eased)
    {
        Assert.Equal(eased, Easing.Flash(t, flashes, period), 6);
        // Ease.Flash with no further arguments stands for two flashes and period 0, so only those
        // rows can be compared.
        if (flashes == 2 && period == 0) Assert.Equal(eased, Easing.Evaluate(Ease.Flash, t), 6);
    }

    [Fact]
    public void AFlashTweenEndsBackAtItsStartWithAnEvenCountAndOnTheTargetWithAnOddOne()
    {
        var (e, rt) = Picture();
        var done = 0;
        Tweens.AnchoredMove(rt, new Vector2(110, 20), 1f).SetEase(Ease.Flash).OnComplete(() => done++);
        // Half way through two flashes is the top of the first, so the value sits on the target
        // here and returns to the start by frame 64.
        e.Frames(32, Exact);
        Assert.Equal(new Vector2(110, 20), rt.AnchoredPosition);
        e.Frames(32, Exact);
        Assert.Equal(new Vector2(10, 20), rt.AnchoredPosition);
        Assert.Equal(1, done);

        // Starts from (10, 20), where the first tween ended. At 16 frames y is 20 + 100 × 0.75 =
        // 95, and the fifth flash, being odd, ends on the target.
        Tweens.AnchoredMove(rt, new Vector2(10, 120), 1f).SetEase(Ease.Flash, 5, 0);
        e.Frames(16, Exact); // 1.25 flashes: a quarter of the way back from the first
        Assert.Equal(new Vector2(10, 95), rt.AnchoredPosition);
        e.Frames(50, Exact);
        Assert.Equal(new Vector2(10, 120), rt.AnchoredPosition);
    }
}
