using System.Numerics;

namespace Quietbox.Platform;

/// <summary>
/// Starts tweens on transforms, on user-interface objects' anchored positions (and on any float
/// through a getter and setter). Each runs on the engine of its target, in the frame's tweens
/// phase, and dies silently with its target's object.
/// The start value is read on the tween's first step, after any delay.
/// </summary>
public static class Tweens
{
    public static Tween Move(Transform target, Vector3 position, float duration) => Vec(target, TweenKind.Move, position, duration);
    public static Tween LocalMove(Transform target, Vector3 localPosition, float duration) => Vec(target, TweenKind.LocalMove, localPosition, duration);
    public static Tween Scale(Transform target, Vector3 localScale, float duration) => Vec(target, TweenKind.Scale, localScale, duration);
    public static Tween Scale(Transform target, float uniformScale, float duration) => Vec(target, TweenKind.Scale, new Vector3(uniformScale), duration);

    /// <summary>Turns the world rotation to Euler degrees <paramref name="euler"/> (see <see cref="RotateMode"/>).</summary>
    public static Tween Rotate(Transform target, Vector3 euler, float duration, RotateMode mode = RotateMode.Shortest) =>
        Rot(target, TweenKind.Rotate, euler, duration, mode);

    public static Tween LocalRotate(Transform target, Vector3 euler, float duration, RotateMode mode = RotateMode.Shortest) =>
        Rot(target, TweenKind.LocalRotate, euler, duration, mode);

    /// <summary>Moves to <paramref name="position"/> in <paramref name="jumps"/> hops of height <paramref name="power"/> along world up.</summary>
    public static Tween Jump(Transform target, Vector3 position, float power, int jumps, float duration) =>
        JumpOf(target, TweenKind.Jump, position, power, jumps, duration);

    public static Tween LocalJump(Transform target, Vector3 localPosition, float power, int jumps, float duration) =>
        JumpOf(target, TweenKind.LocalJump, localPosition, power, jumps, duration);

    /// <summary>Moves a user-interface object's anchored position (reference-canvas units) to <paramref name="anchoredPosition"/>.</summary>
    public static Tween AnchoredMove(RectTransform target, Vector2 anchoredPosition, float duration) =>
        Anchored(target, TweenKind.AnchorMove, anchoredPosition, 0f, 1, duration);

    /// <summary>Moves a user-interface object's anchored position to <paramref name="anchoredPosition"/> in
    /// <paramref name="jumps"/> hops of height <paramref name="power"/> canvas units along the canvas's up.</summary>
    public static Tween AnchoredJump(RectTransform target, Vector2 anchoredPosition, float power, int jumps, float duration) =>
        Anchored(target, TweenKind.AnchorJump, anchoredPosition, power, jumps, duration);

    /// <summary>
    /// Wobbles the local scale around its start and returns exactly to it. <paramref name="vibrato"/>
    /// is shakes per second; <paramref name="randomness"/> (0..180) how far each shake strays from a
    /// plain back-and-forth.
    /// </summary>
    public static Tween ShakeScale(Transform target, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(target, TweenKind.ShakeScale, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    public static Tween ShakeScale(Transform target, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(target, TweenKind.ShakeScale, duration, strength, vibrato, randomness, fadeOut);

    public static Tween ShakePosition(Transform target, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(target, TweenKind.ShakePosition, duration, new Vector3(strength, strength, 0f), vibrato, randomness, fadeOut);

    /// <summary>Strength in degrees per axis (the default shakes about z only, as flat toys want).</summary>
    public static Tween ShakeRotation(Transform target, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(target, TweenKind.ShakeRotation, duration, strength, vibrato, randomness, fadeOut);

    /// <summary>Runs a value from its getter's reading to <paramref name="to"/>; owned by (and dies with) <paramref name="owner"/>'s object.</summary>
    public static Tween Float(Component owner, Func<float> getter, Action<float> setter, float to, float duration)
    {
        if (!Usable(owner, out var a) || !CheckFloat(a, to, "target") || getter is null || setter is null) return default;
        var c = a.Rent(TweenKind.Float, null, owner.SceneObject, duration);
        c.Getter = getter; c.Setter = setter; c.FloatTo = to;
        return a.Start(c);
    }

    /// <summary>Runs a value from <paramref name="from"/> to <paramref name="to"/>, handing each step to <paramref name="setter"/>.</summary>
    public static Tween Value(Component owner, float from, float to, float duration, Action<float> setter)
    {
        if (!Usable(owner, out var a) || !CheckFloat(a, from, "start") || !CheckFloat(a, to, "target") || setter is null) return default;
        var c = a.Rent(TweenKind.Float, null, owner.SceneObject, duration);
        c.Setter = setter; c.FloatFrom = from; c.FloatTo = to; c.FromGiven = true;
        return a.Start(c);
    }

    /// <summary>Kills every tween on <paramref name="target"/>; returns how many.</summary>
    public static int Kill(Transform target, bool complete = false) =>
        target.Owner.IsDestroyed ? 0 : target.Owner.Engine.Animation.KillTarget(target, complete);

    static Tween Vec(Transform target, TweenKind kind, Vector3 to, float duration)
    {
        if (!Usable(target, out var a) || !CheckVec(a, target, to)) return default;
        var c = a.Rent(kind, target, target.Owner, duration);
        c.To = to;
        return a.Start(c);
    }

    static Tween Rot(Transform target, TweenKind kind, Vector3 euler, float duration, RotateMode mode)
    {
        if (!Usable(target, out var a) || !CheckVec(a, target, euler)) return default;
        var c = a.Rent(kind, target, target.Owner, duration);
        c.To = euler; c.RotateMode = mode;
        return a.Start(c);
    }

    static Tween JumpOf(Transform target, TweenKind kind, Vector3 to, float power, int jumps, float duration)
    {
        if (!Usable(target, out var a) || !CheckVec(a, target, to) || !CheckFloat(a, power, "jump height")) return default;
        var c = a.Rent(kind, target, target.Owner, duration);
        c.To = to; c.Power = power; c.Count = Math.Max(1, jumps);
        return a.Start(c);
    }

    static Tween Anchored(RectTransform target, TweenKind kind, Vector2 to, float power, int jumps, float duration)
    {
        if (target is null || target.IsDestroyed) return default;
        var t = target.Transform;
        if (!Usable(t, out var a) || !CheckVec(a, t, new Vector3(to, 0f)) || !CheckFloat(a, power, "jump height")) return default;
        var c = a.Rent(kind, t, t.Owner, duration);
        c.Rect = target; c.To = new Vector3(to, 0f); c.Power = power; c.Count = Math.Max(1, jumps);
        return a.Start(c);
    }

    /// <summary>How much of a shake's strength is left under reduced motion.</summary>
    public const float CalmShakeReach = 0.35f;

    static Tween Shake(Transform target, TweenKind kind, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        if (!Usable(target, out var a) || !CheckVec(a, target, strength) || !CheckFloat(a, randomness, "randomness")) return default;
        var c = a.Rent(kind, target, target.Owner, duration);
        c.Strength = strength; c.Count = Math.Max(1, vibrato); c.Randomness = randomness; c.FadeOut = fadeOut;
        // Calm: a third of the reach and at most one swing a second (two keys per swing).
        if (c.Calm) { c.Strength *= CalmShakeReach; c.Count = Math.Min(c.Count, 2); }
        c.Seed = (uint)target.Owner.Engine.Random.NextInt();
        return a.Start(c);
    }

    static bool Usable(Transform? target, out AnimationSystem system)
    {
        system = null!;
        if (target is null || target.Owner.IsDestroyed) return false;
        system = target.Owner.Engine.Animation;
        return true;
    }

    static bool Usable(Component? owner, out AnimationSystem system)
    {
        system = null!;
        if (owner is null || owner.IsDestroyed) return false;
        system = owner.Engine.Animation;
        return true;
    }

    static bool CheckVec(AnimationSystem a, Transform t, Vector3 v)
    {
        if (float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)) return true;
        a.Warn($"Tween on '{t.Owner.Path}': the target {v} is not a finite number; not started.");
        return false;
    }

    static bool CheckFloat(AnimationSystem a, float v, string what)
    {
        if (float.IsFinite(v)) return true;
        a.Warn($"Tween: the {what} {v} is not a finite number; not started.");
        return false;
    }
}
