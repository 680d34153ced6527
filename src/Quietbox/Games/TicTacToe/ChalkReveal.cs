using Quietbox.Platform;

namespace Quietbox.Games.TicTacToe;

/// <summary>
/// Draws a chalk mark in as it appears: one stroke after the other for a cross, a sweep for a
/// circle. Images given here must have a fill method.
/// </summary>
public sealed class ChalkReveal : Component
{
    public Image? first;
    /// <summary>Drawn after <see cref="first"/>; none for a one-stroke mark.</summary>
    public Image? second;
    public float seconds = 0.3f;

    float t;

    protected override void OnEnable()
    {
        t = 0f;
        Apply();
    }

    protected override void OnLateFrame()
    {
        if (t >= 1f) return;
        t = seconds > 0f ? MathF.Min(1f, t + Time.DeltaTime / seconds) : 1f;
        Apply();
    }

    void Apply()
    {
        if (second is null)
        {
            if (first is not null) first.FillAmount = EaseOut(t);
            return;
        }
        if (first is not null) first.FillAmount = EaseOut(Math.Clamp(t * 2f, 0f, 1f));
        second.FillAmount = EaseOut(Math.Clamp(t * 2f - 1f, 0f, 1f));
    }

    // A hand slows as it finishes a stroke.
    internal static float EaseOut(float x) => 1f - (1f - x) * (1f - x);
}
