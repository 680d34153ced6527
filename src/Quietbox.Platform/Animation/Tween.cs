namespace Quietbox.Platform;

/// <summary>
/// A handle to a running tween; the setters chain. Handles stay safe after the tween ends: the
/// pooled state behind it is reused, but an old handle then reads as inactive and ignores calls.
/// The default handle (as returned for bad input) is inactive too. Settings take effect if made
/// before the tween's first step (the frame it was started in). Default ease: OutQuad.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    readonly TweenCore? core;
    readonly int generation;
    readonly AnimationSystem? system;

    internal Tween(AnimationSystem system, TweenCore core)
    {
        this.system = system;
        this.core = core;
        generation = core.Generation;
    }

    TweenCore? Live => core is not null && core.Generation == generation && core.Active ? core : null;

    /// <summary>Running or waiting out its delay; false once completed or killed.</summary>
    public bool IsActive => Live is not null;

    public float Duration => Live?.Duration ?? 0f;

    public Tween SetEase(Ease ease) { if (Live is { } c) c.Ease = ease; return this; }

    /// <summary>An ease with its shape settings; <see cref="Ease.Flash"/> reads <paramref name="amplitude"/>
    /// as its number of flashes and <paramref name="period"/> as their fading (see <see cref="Easing.Flash"/>).</summary>
    public Tween SetEase(Ease ease, float amplitude, float period)
    {
        if (Live is { } c)
        {
            c.Ease = ease;
            c.EaseAmplitude = float.IsFinite(amplitude) ? amplitude : Easing.DefaultFlashes;
            c.EasePeriod = float.IsFinite(period) ? period : 0f;
        }
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times in all (−1 = forever); a yoyo of 2 goes there and back.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Live is { } c) { c.Loops = loops < 0 ? -1 : Math.Max(1, loops); c.LoopType = type; }
        return this;
    }

    /// <summary>Waits this many seconds (on the tween's own clock) before starting; the start value is read then.</summary>
    public Tween SetDelay(float seconds)
    {
        if (Live is { } c) c.DelayLeft = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        return this;
    }

    /// <summary>Called once when the last loop ends (never for endless loops, unless killed with complete).</summary>
    public Tween OnComplete(Action action) { if (Live is { } c) c.Completed = action; return this; }

    /// <summary>True: runs on unscaled time, so it keeps moving while the time scale is 0.</summary>
    public Tween SetUpdate(bool unscaled) { if (Live is { } c) c.Unscaled = unscaled; return this; }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end value and calls its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is { } c) system!.Kill(c, complete);
    }

    public bool Equals(Tween other) => core == other.core && generation == other.generation;
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(core, generation);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}
