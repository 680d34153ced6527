namespace Quietbox.Platform;

/// <summary>A switch from one state (null = any other state) to another, instantly, when its condition holds.</summary>
public sealed record AnimatorTransition(string? From, string To, string? Parameter, AnimatorCondition Condition, int Threshold = 0);
