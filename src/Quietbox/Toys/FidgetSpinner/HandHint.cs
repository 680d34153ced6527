using System.Numerics;
using Quietbox.Platform;

namespace Quietbox.Toys.FidgetSpinner;

/// <summary>A soft bob and breathe of the hint hand, so the eye finds it without it nagging.</summary>
public sealed class HandHint : Component
{
    public SpriteRenderer? hand;
    /// <summary>Seconds per bob.</summary>
    public float period = 1.6f;
    /// <summary>World units the hand travels along its nudge.</summary>
    public Vector2 travel = new(-0.22f, 0.16f);
    public float minAlpha = 0.55f;

    Vector3 rest;

    protected override void OnStart()
    {
        if (hand is not null) rest = hand.Transform.LocalPosition;
    }

    protected override void OnFrame()
    {
        if (hand is null || !(period > 0f)) return;
        var phase = Time.TimeSinceStart % period / period;
        var wave = 0.5f - 0.5f * MathF.Cos(phase * MathF.Tau); // 0 → 1 → 0, easing at both ends
        hand.Transform.LocalPosition = rest + new Vector3(travel * wave, 0f);
        hand.Color = Color.White.WithAlpha(1f - (1f - minAlpha) * wave);
    }
}
