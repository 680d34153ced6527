using System.Numerics;
using Raylib_cs;
using Quietbox.Platform;

namespace Quietbox.Desktop;

/// <summary>
/// Reads the window's mouse and keyboard once a frame and queues them on the engine's input in game
/// screen pixels (origin bottom-left of the view, y up).
/// </summary>
internal sealed class InputSource
{
    /// <summary>Screen pixels one wheel notch scrolls, in reference units (scaled with the view).</summary>
    const float WheelNotchReference = 90f;

    static readonly Key[] Keys = Enum.GetValues<Key>();

    bool pressed;        // a press that started inside the view and has not been released
    bool focused = true;
    Vector2 lastScreen = new(float.NaN);

    public void Poll(Engine engine, ViewRect view, float pixelScaleX, float pixelScaleY)
    {
        var input = engine.Input;
        var isFocused = Raylib.IsWindowFocused();
        if (focused && !isFocused)
        {
            // Nothing is held while the window is in the background: whatever was pressed is released.
            input.ReleaseAll();
            pressed = false;
        }
        focused = isFocused;

        var mouse = Raylib.GetMousePosition();
        var window = new Vector2(mouse.X * pixelScaleX, mouse.Y * pixelScaleY);

        if (engine.CursorConfined && isFocused) Confine(mouse);

        if (!view.IsEmpty)
        {
            var screen = view.ToScreen(window);
            if (Raylib.IsMouseButtonPressed(MouseButton.Left) && view.Contains(window) && !pressed)
            {
                pressed = true;
                input.PushMouseDown(screen);
                lastScreen = screen;
            }
            else if (screen != lastScreen)
            {
                input.PushMouseMove(screen);
                lastScreen = screen;
            }
            if (pressed && (Raylib.IsMouseButtonReleased(MouseButton.Left) || !Raylib.IsMouseButtonDown(MouseButton.Left)))
            {
                pressed = false;
                input.PushMouseUp(screen);
            }
            var wheel = Raylib.GetMouseWheelMove();
            if (wheel != 0f && float.IsFinite(wheel)) input.PushWheel(wheel * WheelNotchReference * view.Width / ScreenInfo.ReferenceWidth);
        }

        for (var i = 1; i < Keys.Length; i++)
        {
            var rk = KeyMap.ToRaylib(Keys[i]);
            if (rk == KeyboardKey.Null) continue;
            if (Raylib.IsKeyPressed(rk)) input.PushKey(Keys[i], true);
            else if (Raylib.IsKeyReleased(rk)) input.PushKey(Keys[i], false);
        }
    }

    static void Confine(Vector2 mouse)
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        var x = Math.Clamp(mouse.X, 0f, w - 1);
        var y = Math.Clamp(mouse.Y, 0f, h - 1);
        if (x != mouse.X || y != mouse.Y) Raylib.SetMousePosition((int)x, (int)y);
    }
}
