using System.Numerics;

namespace Quietbox.Platform;

/// <summary>
/// A host layer drawn above every scene and its canvases, such as the desktop's view shake.
/// Overlays are not scene objects: they survive scene loads. They draw through a painter in
/// reference-canvas units (origin top-left, y down, 1080×1920) and take no input: cards that the
/// user presses are canvases of the persistent scene (<see cref="SceneManager.Persistent"/>).
/// </summary>
public interface IScreenOverlay
{
    /// <summary>Higher layers draw later and see input first.</summary>
    int Layer { get; }
    bool Visible { get; }
    /// <summary>Once a frame, after the scene's late steps, on the main thread.</summary>
    void Update(Engine engine, float unscaledDelta);
    void Draw(IOverlayPainter painter);
}

/// <summary>Drawing calls an overlay may make; coordinates in reference units, origin top-left, y down.</summary>
public interface IOverlayPainter
{
    void FillRect(Vector2 min, Vector2 size, Color color, float cornerRadius = 0f);
    void DrawSprite(Sprite sprite, Vector2 min, Vector2 size, Color tint, float rotationDegrees = 0f);
    void DrawText(string text, Vector2 min, Vector2 size, float fontSize, Color color, TextAlign align = TextAlign.Center, bool bold = false);
    /// <summary>Offset of the whole drawn view (the desktop's vibration shake), in reference units.</summary>
    Vector2 ViewShake { get; set; }
}
