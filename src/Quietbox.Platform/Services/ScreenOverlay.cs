using System.Numerics;

namespace Quietbox.Platform;

/// <summary>
/// A layer the host draws above every scene (banner, full-screen ad card, toasts, rating card).
/// Overlays are not scene objects: they survive scene loads. They draw through a painter in
/// reference-canvas units (origin top-left, y down, 1080×1920) and see pointer events first.
/// </summary>
public interface IScreenOverlay
{
    /// <summary>Higher layers draw later and see input first.</summary>
    int Layer { get; }
    bool Visible { get; }
    /// <summary>Once a frame, after the scene's late steps, on the main thread.</summary>
    void Update(Engine engine, float unscaledDelta);
    void Draw(IOverlayPainter painter);
    /// <summary>A primary-pointer event at a reference-canvas point (y down); true consumes it.</summary>
    bool OnPointer(PointerEventKind kind, Vector2 referencePoint);
    /// <summary>A key going down or up while the overlay is visible; true keeps it from the game (a modal card).</summary>
    bool OnKey(Key key, bool down) => false;
}

public enum PointerEventKind { Down, Move, Up }

/// <summary>Drawing calls an overlay may make; coordinates in reference units, origin top-left, y down.</summary>
public interface IOverlayPainter
{
    void FillRect(Vector2 min, Vector2 size, Color color, float cornerRadius = 0f);
    void DrawSprite(Sprite sprite, Vector2 min, Vector2 size, Color tint, float rotationDegrees = 0f);
    void DrawText(string text, Vector2 min, Vector2 size, float fontSize, Color color, TextAlign align = TextAlign.Center, bool bold = false);
    /// <summary>Offset of the whole drawn view (the desktop's vibration shake), in reference units.</summary>
    Vector2 ViewShake { get; set; }
}
