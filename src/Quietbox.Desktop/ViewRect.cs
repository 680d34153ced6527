using System.Numerics;

namespace Quietbox.Desktop;

/// <summary>The letterboxed game view inside the window, in render pixels (origin top-left, y down).</summary>
internal readonly record struct ViewRect(int X, int Y, int Width, int Height)
{
    public bool IsEmpty => Width <= 0 || Height <= 0;

    /// <summary>The largest 9:16 rectangle centred in a window; empty while the window has no area (minimised).</summary>
    public static ViewRect Fit(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return default;
        var w = Math.Min(windowWidth, (int)((long)windowHeight * 9 / 16));
        var h = Math.Min(windowHeight, (int)Math.Round(w * 16 / 9.0));
        w = Math.Max(1, w);
        h = Math.Max(1, h);
        return new ViewRect((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    public bool Contains(Vector2 window) =>
        window.X >= X && window.Y >= Y && window.X <= X + Width && window.Y <= Y + Height;

    /// <summary>
    /// A window point (render pixels, y down) to game screen pixels (origin bottom-left, y up),
    /// clamped to the view so a drag that leaves the window stays on its edge.
    /// </summary>
    public Vector2 ToScreen(Vector2 window)
    {
        var x = float.IsFinite(window.X) ? window.X - X : 0f;
        var y = float.IsFinite(window.Y) ? Height - (window.Y - Y) : 0f;
        return new Vector2(Math.Clamp(x, 0f, Width), Math.Clamp(y, 0f, Height));
    }
}
