namespace Quietbox.Platform;

/// <summary>A value picked uniformly in [Min, Max] each time; a plain float gives a constant.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float constant) => new(constant, constant);

    public bool IsFinite => float.IsFinite(Min) && float.IsFinite(Max);

    internal float Pick(GameRandom random) => Min == Max ? Min : random.Range(Min, Max);
}
