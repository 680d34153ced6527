namespace Quietbox.Platform;

/// <summary>The scene's 2D physics world (placeholder until the adapter lands).</summary>
public sealed class Physics2DWorld : IDisposable
{
    internal Physics2DWorld(Scene scene) => Scene = scene;
    public Scene Scene { get; }
    internal void Step(float dt) { }
    public void Dispose() { }
}
