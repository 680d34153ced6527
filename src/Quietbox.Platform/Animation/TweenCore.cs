/*
 * Carries one tween from its delay through its loops to its end, writing a value to a transform,
 * an anchored position or a setter. AnimationSystem rents a reset instance, marks it active and
 * calls Step once a frame until it returns true. Step uses up the delay, has Begin read the start
 * value once, counts finished loops, and hands the progress to Apply, which eases it and writes
 * the result according to Kind. Killing with completion goes through ApplyEnd instead, which works
 * even if no step has run.
 */
using System.Numerics;

namespace Quietbox.Platform;

/// <summary>
/// Selects what Begin reads and what Apply writes. A new kind needs a case in both switches, since
/// an unmatched kind is passed over silently.
/// </summary>
internal enum TweenKind { Move, LocalMove, Rotate, LocalRotate, Scale, Jump, LocalJump, ShakeScale, ShakePosition, ShakeRotation, Float, AnchorMove, AnchorJump }

/// <summary>The pooled state behind a <see cref="Tween"/> handle; reset on every reuse.</summary>
internal sealed class TweenCore
{
    /// <summary>
    /// Raised on each retirement and deliberately left alone by Reset: a Tween handle compares it
    /// with its own copy, so clearing it could bring old handles back to life on reused state.
    /// </summary>
    public int Generation;
    public bool Active;
    bool begun;

    public TweenKind Kind;
    public Transform? Target;
    public RectTransform? Rect;
    /// <summary>
    /// Once this object is destroyed, the system retires the tween without an end value or
    /// completion.
    /// </summary>
    public SceneObject? Link;
    public Vector3 From, To;
    Quaternion qFrom, qTo;
    public RotateMode RotateMode;
    public float Power;
    /// <summary>
    /// Number of hops for a jump, but keys per second for a shake.
    /// </summary>
    public int Count;
    public Vector3 Strength;
    public float Randomness;
    public bool FadeOut;
    public uint Seed;
    public Func<float>? Getter;
    public Action<float>? Setter;
    public float FloatFrom, FloatTo;
    public bool FromGiven;

    public float Duration;
    public float DelayLeft;
    /// <summary>
    /// Time within the current loop only; finished loops are subtracted and counted in loopsDone.
    /// </summary>
    double elapsed;
    public int Loops = 1;
    int loopsDone;
    public LoopType LoopType;
    public Ease Ease;
    public float EaseAmplitude = Easing.DefaultFlashes, EasePeriod;
    public bool Unscaled;
    /// <summary>Started under reduced motion: flashes become one slow swell.</summary>
    public bool Calm;
    public Action? Completed;

    public void Reset()
    {
        Active = false; begun = false;
        // Dropping these references keeps a pooled instance from holding on to objects and
        // delegates.
        Target = null; Rect = null; Link = null; Getter = null; Setter = null; Completed = null;
        From = To = Strength = Vector3.Zero; qFrom = qTo = Quaternion.Identity;
        RotateMode = RotateMode.Shortest; Power = 0; Count = 0; Randomness = 0; FadeOut = true; Seed = 0;
        FloatFrom = FloatTo = 0; FromGiven = false;
        Calm = false; Duration = 0; DelayLeft = 0; elapsed = 0; Loops = 1; loopsDone = 0;
        LoopType = LoopType.Restart; Ease = Ease.OutQuad; EaseAmplitude = Easing.DefaultFlashes; EasePeriod = 0f; Unscaled = false;
    }

    /// <summary>Advances by <paramref name="dt"/>; returns true when the tween finished this step.</summary>
    public bool Step(float dt)
    {
        if (DelayLeft > 0f)
        {
            DelayLeft -= dt;
            if (DelayLeft > 0f) return false;
            // Time left over after the delay goes into the motion: a delay of 0.02 with a step of
            // 0.05 starts the tween 0.03 in.
            dt = -DelayLeft;
            DelayLeft = 0f;
        }
        if (!begun) Begin();
        elapsed += dt;
        const double eps = 1e-5;
        // With no duration, each step counts as one whole loop and shows that loop's end; the
        // division by Duration below is never reached.
        if (Duration <= 0f)
        {
            loopsDone++;
            if (Loops >= 0 && loopsDone >= Loops) { ApplyEnd(); return true; }
            Apply(Progress(1f, loopsDone - 1));
            return false;
        }
        // One long step may finish several loops: with Duration 0.5 and elapsed 1.2, two are
        // counted and 0.2 remains, giving progress 0.4. The tolerance accepts a sum of frame times
        // that falls just short of the end.
        while (elapsed >= Duration - eps)
        {
            loopsDone++;
            if (Loops >= 0 && loopsDone >= Loops) { ApplyEnd(); return true; }
            // Keep the overshoot, so the loops keep their rhythm at any frame rate.
            elapsed = Math.Max(0.0, elapsed - Duration);
        }
        Apply(Progress((float)(elapsed / Duration), loopsDone));
        return false;
    }

    /// <summary>
    /// Odd yoyo loops mirror progress before easing, so the way back retraces the same curve.
    /// </summary>
    float Progress(float p, int loop) => LoopType == LoopType.Yoyo && (loop & 1) == 1 ? 1f - p : p;

    /// <summary>The value of the last loop's end: the target, or the start after an even yoyo.</summary>
    public void ApplyEnd()
    {
        if (!begun) Begin();
        // Loops are counted from 0, so a yoyo of 2 ends on loop 1, back at the start. An endless
        // tween uses the end of its current loop.
        var last = Loops >= 0 ? Math.Max(Loops, 1) - 1 : loopsDone;
        Apply(Progress(1f, last));
    }

    void Begin()
    {
        begun = true;
        var t = Target;
        switch (Kind)
        {
            case TweenKind.Move: case TweenKind.Jump: case TweenKind.ShakePosition: From = t!.Position; break;
            case TweenKind.LocalMove: case TweenKind.LocalJump: From = t!.LocalPosition; break;
            case TweenKind.Scale: case TweenKind.ShakeScale: From = t!.LocalScale; break;
            case TweenKind.ShakeRotation: qFrom = t!.LocalRotation; break;
            case TweenKind.Rotate: case TweenKind.LocalRotate:
                qFrom = Kind == TweenKind.Rotate ? t!.Rotation : t!.LocalRotation;
                From = Euler.FromQuaternion(qFrom);
                // To arrives as an offset and becomes absolute here, so this must run only once
                // and before qTo is built.
                if (RotateMode == RotateMode.Add) To = From + To;
                qTo = Euler.ToQuaternion(To);
                break;
            case TweenKind.Float: if (!FromGiven) FloatFrom = Getter!(); break;
            case TweenKind.AnchorMove: case TweenKind.AnchorJump: From = new Vector3(Rect!.AnchoredPosition, 0f); break;
        }
    }

    void Apply(float p)
    {
        var e = Calm && Ease == Ease.Flash ? Easing.CalmFlash(p, EaseAmplitude) : Easing.Evaluate(Ease, p, EaseAmplitude, EasePeriod);
        var t = Target;
        switch (Kind)
        {
            case TweenKind.Move: t!.Position = Lerp(From, To, e); break;
            case TweenKind.LocalMove: t!.LocalPosition = Lerp(From, To, e); break;
            case TweenKind.Scale: t!.LocalScale = Lerp(From, To, e); break;
            case TweenKind.Rotate: t!.Rotation = RotationAt(e); break;
            case TweenKind.LocalRotate: t!.LocalRotation = RotationAt(e); break;
            case TweenKind.Jump: t!.Position = JumpAt(e); break;
            case TweenKind.LocalJump: t!.LocalPosition = JumpAt(e); break;
            case TweenKind.ShakeScale: t!.LocalScale = From + ShakeAt(e); break;
            case TweenKind.ShakePosition: t!.Position = From + ShakeAt(e); break;
            case TweenKind.ShakeRotation: t!.LocalRotation = qFrom * Euler.ToQuaternion(ShakeAt(e)); break;
            case TweenKind.Float: Setter!(e == 1f ? FloatTo : FloatFrom + (FloatTo - FloatFrom) * e); break;
            case TweenKind.AnchorMove: Rect!.AnchoredPosition = Flat(Lerp(From, To, e)); break;
            case TweenKind.AnchorJump: Rect!.AnchoredPosition = Flat(JumpAt(e)); break;
        }
    }

    // The ends are the start and the target themselves, not sums that may miss them by a rounding step.
    static Vector3 Lerp(Vector3 a, Vector3 b, float e) => e == 1f ? b : e == 0f ? a : Vector3.Lerp(a, b, e);

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    Quaternion RotationAt(float e)
    {
        if (RotateMode == RotateMode.Shortest) return e == 1f ? qTo : Quaternion.Slerp(qFrom, qTo, e);
        // Interpolating the angles keeps whole turns, which quaternions lose: from 0 to 360,
        // halfway is 180.
        return e == 1f ? qTo : Euler.ToQuaternion(Lerp(From, To, e));
    }

    // Parabolic hops on top of the straight path; each hop lands back on it (0 at whole hops).
    Vector3 JumpAt(float e)
    {
        // Hops follow eased progress, not time. With Count 2, e = 0.25 gives f = 0.5, the top of
        // the first hop at full Power.
        var basePos = Lerp(From, To, e);
        var x = e * Count;
        var f = x - MathF.Floor(x);
        return basePos + new Vector3(0f, Power * 4f * f * (1f - f), 0f);
    }

    // Straight runs between key offsets that alternate in sign, start and end at zero, and fade.
    Vector3 ShakeAt(float e)
    {
        // At least two keys, so one lies between the zero ends.
        var keys = Math.Max(2, (int)MathF.Round(Count * Duration));
        var x = Math.Clamp(e, 0f, 1f) * keys;
        // The cap keeps e = 1 in the last run with f = 1, landing on the final zero key.
        var k = Math.Min((int)x, keys - 1);
        var f = x - k;
        return Vector3.Lerp(Key(k, keys), Key(k + 1, keys), f);
    }

    Vector3 Key(int k, int keys)
    {
        if (k <= 0 || k >= keys) return Vector3.Zero;
        var amp = FadeOut ? 1f - (float)k / keys : 1f;
        var sign = (k & 1) == 1 ? 1f : -1f;
        // Randomness scales each axis by a factor between 1 − 2r and 1: at 0 the strength is
        // exact, at 90 it falls between none and full, and above 90 the sign may flip.
        var r = Math.Clamp(Randomness, 0f, 180f) / 180f;
        return new Vector3(
            Strength.X * amp * sign * (1f - r + r * Noise(k, 0)),
            Strength.Y * amp * sign * (1f - r + r * Noise(k, 1)),
            Strength.Z * amp * sign * (1f - r + r * Noise(k, 2)));
    }

    // A hash rather than a random stream: any key can be evaluated at any time, with no state.
    float Noise(int k, int axis)
    {
        // Each key and axis pair gets its own number, so a given seed repeats the same shake on
        // every loop.
        var x = Seed ^ (uint)(k * 3 + axis) * 0x9E3779B9u;
        x ^= x >> 16; x *= 0x7FEB352Du; x ^= x >> 15; x *= 0x846CA68Bu; x ^= x >> 16;
        return x / (float)uint.MaxValue * 2f - 1f;
    }
}
