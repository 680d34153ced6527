using System.Numerics;

namespace Quietbox.Platform;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen this frame; positions in screen pixels, origin bottom-left, y up.</summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position, Vector2 DeltaPosition)
{
    /// <summary>The finger went down on a raycast graphic of the user interface: the press is the
    /// interface's, and scene code that reads touches should leave it alone.</summary>
    public bool BeganOnUi { get; init; }
}

/// <summary>Keyboard keys the app reads (replay names are these names, case-insensitive).</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Space, Enter, Escape, Backspace, Tab, Left, Right, Up, Down,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift, RightShift, LeftControl, RightControl, Minus, Equal, Home, End, PageUp, PageDown,
}

/// <summary>Gamepad buttons the app reads, by position on an ordinary pad (A the bottom face button);
/// replay names are these names, case-insensitive.</summary>
public enum GamepadButton
{
    None,
    A, B, X, Y, Start, Back, DpadUp, DpadDown, DpadLeft, DpadRight, LeftShoulder, RightShoulder,
}

/// <summary>Gamepad sticks, each axis from -1 to 1: X positive right, Y positive down (as the pad reports it).</summary>
public enum GamepadAxis { LeftX, LeftY, RightX, RightY }
