namespace Quietbox.Platform;

/// <summary>Runs tweens and animators once a frame (placeholder).</summary>
public sealed class AnimationSystem
{
    readonly Engine engine;
    internal AnimationSystem(Engine engine) => this.engine = engine;
    internal void Tick(float scaled, float unscaled) { _ = engine; }
    internal void Clear() { }
}
