/*
 * Translates between the program's keys and the window library's codes through two arrays filled
 * once, when the class initialises: map is indexed by Key, and back, its inverse, by code.
 * BuildBack derives the inverse from the finished map, so a new key is entered in Build alone. A
 * lookup outside either array gives the null key code or the default Key.
 */
using Raylib_cs;
using Quietbox.Platform;

namespace Quietbox.Desktop;

/// <summary>Our keys to the window library's key codes; every key of <see cref="Key"/> has one.</summary>
internal static class KeyMap
{
    static readonly KeyboardKey[] map = Build();

    public static int Count => map.Length;

    public static KeyboardKey ToRaylib(Key key) => (uint)key < (uint)map.Length ? map[(int)key] : KeyboardKey.Null;

    /// <summary>
    /// Must stay below map: static initialisers run in textual order, and BuildBack reads map.
    /// </summary>
    static readonly Key[] back = BuildBack();

    /// <summary>The key of a window-library key code; <see cref="Key"/>'s first value (none) when we have no such key.</summary>
    public static Key FromRaylib(int code) => (uint)code < (uint)back.Length ? back[code] : default;

    static Key[] BuildBack()
    {
        var b = new Key[512];
        // Codes of 512 and up are left out; if two keys shared a code, the higher key would win.
        for (var k = 1; k < map.Length; k++)
            if (map[k] != KeyboardKey.Null && (int)map[k] < b.Length) b[(int)map[k]] = (Key)k;
        return b;
    }

    static KeyboardKey[] Build()
    {
        var keys = Enum.GetValues<Key>();
        // GetValues sorts by value, so the last entry sizes the array; slots not assigned below
        // stay KeyboardKey.Null.
        var m = new KeyboardKey[(int)keys[^1] + 1];
        // Needs both enums to run from A to Z without gaps: C is A + 2 in each.
        for (var k = Key.A; k <= Key.Z; k++) m[(int)k] = KeyboardKey.A + (k - Key.A);
        for (var k = Key.D0; k <= Key.D9; k++) m[(int)k] = KeyboardKey.Zero + (k - Key.D0);
        for (var k = Key.F1; k <= Key.F12; k++) m[(int)k] = KeyboardKey.F1 + (k - Key.F1);
        m[(int)Key.Space] = KeyboardKey.Space;
        m[(int)Key.Enter] = KeyboardKey.Enter;
        m[(int)Key.Escape] = KeyboardKey.Escape;
        m[(int)Key.Backspace] = KeyboardKey.Backspace;
        m[(int)Key.Tab] = KeyboardKey.Tab;
        m[(int)Key.Left] = KeyboardKey.Left;
        m[(int)Key.Right] = KeyboardKey.Right;
        m[(int)Key.Up] = KeyboardKey.Up;
        m[(int)Key.Down] = KeyboardKey.Down;
        m[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        m[(int)Key.RightShift] = KeyboardKey.RightShift;
        m[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        m[(int)Key.RightControl] = KeyboardKey.RightControl;
        m[(int)Key.Minus] = KeyboardKey.Minus;
        m[(int)Key.Equal] = KeyboardKey.Equal;
        m[(int)Key.Home] = KeyboardKey.Home;
        m[(int)Key.End] = KeyboardKey.End;
        m[(int)Key.PageUp] = KeyboardKey.PageUp;
        m[(int)Key.PageDown] = KeyboardKey.PageDown;
        return m;
    }
}
