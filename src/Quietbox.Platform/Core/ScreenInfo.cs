namespace Quietbox.Platform;

/// <summary>
/// The game's screen: the letterboxed 9:16 view in pixels. Screen coordinates have their origin at
/// the bottom-left corner with y up; the reference canvas is 1080×1920 with the same orientation.
/// </summary>
public sealed class ScreenInfo
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    public int Width { get; private set; } = 1080;
    public int Height { get; private set; } = 1920;

    /// <summary>Screen pixels per reference-canvas unit.</summary>
    public float CanvasScale => Width / ReferenceWidth;

    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    /// <summary>Reference canvas (origin top-left, y down, as replays give it) to screen pixels.</summary>
    public System.Numerics.Vector2 FromReferenceTopLeft(float x, float y) =>
        new(x * Width / ReferenceWidth, (ReferenceHeight - y) * Height / ReferenceHeight);

    /// <summary>Screen pixels to the reference canvas with origin top-left, y down.</summary>
    public System.Numerics.Vector2 ToReferenceTopLeft(System.Numerics.Vector2 screen) =>
        new(screen.X * ReferenceWidth / Width, ReferenceHeight - screen.Y * ReferenceHeight / Height);
}
