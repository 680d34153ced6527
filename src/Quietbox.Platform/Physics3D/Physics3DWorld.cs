namespace Quietbox.Platform;

/// <summary>The scene's 3D physics world (placeholder until the adapter lands).</summary>
public sealed class Physics3DWorld : IDisposable
{
    internal Physics3DWorld(Scene scene) => Scene = scene;
    public Scene Scene { get; }
    internal void Step(float dt) { }
    public void Dispose() { }
}
