namespace Quietbox.Platform;

/// <summary>The easing curves: progress in [0, 1] to eased progress (0 → 0, 1 → 1 exactly; a
/// <see cref="Ease.Flash"/> with an even number of flashes ends back at 0).</summary>
public static class Easing
{
    const float BackC1 = 1.70158f;
    const float BackC3 = BackC1 + 1f;

    /// <summary>Flashes of <see cref="Ease.Flash"/> when none are given: there and back.</summary>
    public const float DefaultFlashes = 2f;

    public static float Evaluate(Ease ease, float t) => Evaluate(ease, t, DefaultFlashes, 0f);

    /// <summary>A curve with its shape settings (only <see cref="Ease.Flash"/> reads them).</summary>
    public static float Evaluate(Ease ease, float t, float amplitude, float period)
    {
        if (ease == Ease.Flash) return Flash(t, amplitude, period);
        // Exact ends, so a finished tween sits on its target whatever the curve's rounding.
        if (!(t > 0f)) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - Sq(-2f * t + 2f) / 2f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Cube(1f - t);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Cube(-2f * t + 2f) / 2f;
            case Ease.InBack: return BackC3 * t * t * t - BackC1 * t * t;
            case Ease.OutBack: return 1f + BackC3 * Cube(t - 1f) + BackC1 * Sq(t - 1f);
            case Ease.OutElastic: return MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * (2f * MathF.PI / 3f)) + 1f;
            case Ease.OutBounce: return Bounce(t);
            default: return t;
        }
    }

    /// <summary>
    /// Straight runs between the start (0) and the target (1): the first flash runs to the target, the
    /// second back, and so on, <paramref name="flashes"/> runs (rounded, at least 1) in equal time, so
    /// an odd count ends on the target and an even one back at the start. <paramref name="period"/> in
    /// [−1, 1] fades them: above 0 the runs shrink towards the end value (by that fraction at the
    /// end), below 0 they grow from the start, at 0 every run is whole.
    /// </summary>
    /// <summary>
    /// The calm stand-in for <see cref="Flash"/>: the same end (1 after an odd number of flashes, 0
    /// after an even one) reached by one smooth swing, so nothing blinks.
    /// </summary>
    public static float CalmFlash(float t, float flashes)
    {
        var n = float.IsFinite(flashes) ? Math.Max(1, (int)MathF.Round(flashes)) : (int)DefaultFlashes;
        if (!(t > 0f)) return 0f;
        if (t >= 1f) return (n & 1) == 1 ? 1f : 0f;
        return (n & 1) == 1 ? 0.5f - 0.5f * MathF.Cos(MathF.PI * t) : 0.5f - 0.5f * MathF.Cos(2f * MathF.PI * t);
    }

    public static float Flash(float t, float flashes, float period = 0f)
    {
        var n = float.IsFinite(flashes) ? Math.Max(1, (int)MathF.Round(flashes)) : (int)DefaultFlashes;
        var end = (n & 1) == 1 ? 1f : 0f;
        if (!(t > 0f)) return 0f;
        if (t >= 1f) return end;
        var x = t * n;
        var k = (int)MathF.Floor(x);
        var f = x - k;
        var run = (k & 1) == 0 ? f : 1f - f;
        var p = float.IsFinite(period) ? Math.Clamp(period, -1f, 1f) : 0f;
        if (p > 0f) return end + (run - end) * (1f - p * t);
        if (p < 0f) return run * (1f + p * (1f - t));
        return run;
    }

    static float Sq(float x) => x * x;
    static float Cube(float x) => x * x * x;

    static float Bounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
