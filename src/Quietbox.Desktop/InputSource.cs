using System.Numerics;
using Raylib_cs;
using Quietbox.Platform;
using PadButton = Quietbox.Platform.GamepadButton;
using PadAxis = Quietbox.Platform.GamepadAxis;

namespace Quietbox.Desktop;

/// <summary>
/// Hands the window's mouse and keyboard to the engine's input in game screen pixels (origin
/// bottom-left of the view, y up): every event in the order the window system reported it where
/// the window's callbacks could be wrapped (<see cref="WindowEvents"/>), else the state read once a
/// frame. The first gamepad is read once a frame and its changes handed on as events. Allocates
/// nothing per frame.
/// </summary>
internal sealed class InputSource
{
    /// <summary>Screen pixels one wheel notch scrolls, in reference units (scaled with the view).</summary>
    const float WheelNotchReference = 90f;

    static readonly Key[] Keys = Enum.GetValues<Key>();

    // The app's pad buttons, in the order of its enum, as the library names them.
    static readonly Raylib_cs.GamepadButton[] PadButtons =
    [
        Raylib_cs.GamepadButton.Unknown,
        Raylib_cs.GamepadButton.RightFaceDown, Raylib_cs.GamepadButton.RightFaceRight,
        Raylib_cs.GamepadButton.RightFaceLeft, Raylib_cs.GamepadButton.RightFaceUp,
        Raylib_cs.GamepadButton.MiddleRight, Raylib_cs.GamepadButton.MiddleLeft,
        Raylib_cs.GamepadButton.LeftFaceUp, Raylib_cs.GamepadButton.LeftFaceDown,
        Raylib_cs.GamepadButton.LeftFaceLeft, Raylib_cs.GamepadButton.LeftFaceRight,
        Raylib_cs.GamepadButton.LeftTrigger1, Raylib_cs.GamepadButton.RightTrigger1,
    ];
    static readonly Raylib_cs.GamepadAxis[] PadAxes =
        [Raylib_cs.GamepadAxis.LeftX, Raylib_cs.GamepadAxis.LeftY, Raylib_cs.GamepadAxis.RightX, Raylib_cs.GamepadAxis.RightY];
    /// <summary>Axis values are handed on in steps of this much, so a resting stick's noise is no stream of events.</summary>
    const float AxisStep = 0.01f;

    readonly bool[] padHeld = new bool[PadButtons.Length];
    readonly float[] padAxes = new float[PadAxes.Length];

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
            Array.Clear(padHeld);
            Array.Clear(padAxes);
        }
        focused = isFocused;

        var mouse = Raylib.GetMousePosition();
        var window = new Vector2(mouse.X * pixelScaleX, mouse.Y * pixelScaleY);

        if (engine.CursorConfined && isFocused) Confine(mouse);

        Gamepad(input, isFocused);

        if (WindowEvents.Installed)
        {
            TakeEvents(input, view, pixelScaleX, pixelScaleY);
            Wheel(input, view);
            return;
        }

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
            Wheel(input, view);
        }

        for (var i = 1; i < Keys.Length; i++)
        {
            var rk = KeyMap.ToRaylib(Keys[i]);
            if (rk == KeyboardKey.Null) continue;
            if (Raylib.IsKeyPressed(rk)) input.PushKey(Keys[i], true);
            else if (Raylib.IsKeyReleased(rk)) input.PushKey(Keys[i], false);
        }
    }

    // The library keeps the pad's state, polled once a frame; a change since the last frame is an event.
    // A pad unplugged or a window in the background lets everything go.
    void Gamepad(InputState input, bool isFocused)
    {
        var available = isFocused && Raylib.IsGamepadAvailable(0);
        for (var i = 1; i < PadButtons.Length; i++)
        {
            var down = available && Raylib.IsGamepadButtonDown(0, PadButtons[i]);
            if (down == padHeld[i]) continue;
            padHeld[i] = down;
            input.PushGamepadButton((PadButton)i, down);
        }
        for (var i = 0; i < PadAxes.Length; i++)
        {
            var raw = available ? Raylib.GetGamepadAxisMovement(0, PadAxes[i]) : 0f;
            var v = float.IsFinite(raw) ? MathF.Round(Math.Clamp(raw, -1f, 1f) / AxisStep) * AxisStep : 0f;
            if (v == padAxes[i]) continue;
            padAxes[i] = v;
            input.PushGamepadAxis((PadAxis)i, v);
        }
    }

    static void Wheel(InputState input, ViewRect view)
    {
        if (view.IsEmpty) return;
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f && float.IsFinite(wheel)) input.PushWheel(wheel * WheelNotchReference * view.Width / ScreenInfo.ReferenceWidth);
    }

    void TakeEvents(InputState input, ViewRect view, float pixelScaleX, float pixelScaleY)
    {
        while (WindowEvents.TryTake(out var e))
        {
            if (e.Kind == WindowEvents.Kind.Key)
            {
                var key = KeyMap.FromRaylib(e.Code);
                if (key != default) input.PushKey(key, e.Down);
                continue;
            }
            if (view.IsEmpty) continue;
            // A click before the cursor ever moved: the library's own idea of where it is.
            var at = float.IsNaN(e.X) ? Raylib.GetMousePosition() : new Vector2(e.X, e.Y);
            var window = new Vector2(at.X * pixelScaleX, at.Y * pixelScaleY);
            var screen = view.ToScreen(window);
            if (e.Kind == WindowEvents.Kind.Cursor)
            {
                if (screen != lastScreen) { input.PushMouseMove(screen); lastScreen = screen; }
            }
            else if (e.Code == 0 && e.Down && !pressed && view.Contains(window))
            {
                pressed = true;
                input.PushMouseDown(screen);
                lastScreen = screen;
            }
            else if (e.Code == 0 && !e.Down && pressed)
            {
                pressed = false;
                input.PushMouseUp(screen);
            }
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
