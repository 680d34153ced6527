using System.Numerics;
using Quietbox.Platform;

namespace Quietbox.Slime;

/// <summary>
/// Extra fingers for a mouse: a press made while Shift is held pins a soft finger where it landed
/// (up to <see cref="Max"/>, each shown as a dot), which keeps pressing as a touch would, so the
/// mouse can squeeze with two hands' worth of fingers. A tap of Shift on its own lifts them all.
/// </summary>
public sealed class FingerPins : Component
{
    public const int Max = 4;

    /// <summary>The dots shown at the pins, one per pin slot; their parent is a screen-filling rectangle.</summary>
    public RectTransform?[] dots = Array.Empty<RectTransform?>();
    /// <summary>What the pins press: once it is put away (another page) they lift, so nothing squishes on unseen.</summary>
    public SceneObject? slime;

    readonly Vector2[] pins = new Vector2[Max];
    bool pressedSinceShift;

    public int Count { get; private set; }

    /// <summary>The mouse press that placed a pin is the pin until the button goes up.</summary>
    public bool HoldsMousePress { get; private set; }

    public Vector2 Get(int i) => pins[Math.Clamp(i, 0, Max - 1)];

    /// <summary>Called by the pointer input at the start of its frame, so pins and presses agree.</summary>
    public void Step()
    {
        var shift = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        if (Input.GetKeyDown(Key.LeftShift) || Input.GetKeyDown(Key.RightShift)) pressedSinceShift = false;
        if (HoldsMousePress && !Input.PointerHeld) HoldsMousePress = false;
        var away = slime is { ActiveInHierarchy: false };
        if (away && Count > 0) Clear();
        if (!away && shift && Input.PointerDown && Count < Max)
        {
            pins[Count++] = Input.PointerPosition;
            pressedSinceShift = true;
            HoldsMousePress = true;
        }
        if ((Input.GetKeyUp(Key.LeftShift) || Input.GetKeyUp(Key.RightShift)) && !shift && !pressedSinceShift) Clear();
        ShowDots();
    }

    public void Clear()
    {
        Count = 0;
        HoldsMousePress = false;
        ShowDots();
    }

    void ShowDots()
    {
        var scale = Engine.Screen.CanvasScale;
        for (var i = 0; i < dots.Length; i++)
        {
            if (dots[i] is not { } d) continue;
            var on = i < Count;
            if (d.SceneObject.ActiveSelf != on) d.SceneObject.SetActive(on);
            if (on && scale > 0f) d.AnchoredPosition = pins[i] / scale;
        }
    }
}
