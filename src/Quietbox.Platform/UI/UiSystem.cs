namespace Quietbox.Platform;

/// <summary>Delivers pointer and keyboard events to the scene's canvases (placeholder).</summary>
public sealed class UiSystem
{
    readonly Engine engine;
    internal UiSystem(Engine engine) => this.engine = engine;
    internal void ProcessEvents() { _ = engine; }
}
