namespace Quietbox.Platform;

/// <summary>One colour of a <see cref="ColorGradient"/> at a fraction of the way, in [0, 1].</summary>
public readonly record struct GradientStop(float Time, Color Color);
