using System.Numerics;

namespace Quietbox.Platform;

/// <summary>
/// The gamepad: buttons down, held and up this frame and the sticks' axes, fed by events like the
/// keys. The pad also stands in for the keys the app already answers to: the D-pad for the arrow
/// keys, A for Enter and Space, Start for Enter, B and Back for Escape. The left stick either moves
/// the focus like the arrow keys (in a scene that asks for it, see <see cref="Scene.StickMovesFocus"/>,
/// and while a modal card is up) or moves a soft pointer that A presses; the soft pointer is the
/// mouse for everyone else (the primary pointer and touch 0), so every scene played by pointing gets
/// it without code of its own. It shows from the stick's first push and hides when the mouse moves
/// (or the D-pad steps the focus, so that A presses what has the focus).
/// </summary>
public sealed partial class InputState
{
    const int PadButtonCount = (int)GamepadButton.RightShoulder + 1;
    const int PadAxisCount = (int)GamepadAxis.RightY + 1;

    /// <summary>Stick travel below this counts as rest (worn sticks do not sit at 0).</summary>
    public const float StickDeadZone = 0.2f;
    /// <summary>Stick travel that counts as an arrow key held in focus mode; it lets go below <see cref="StickReleaseTravel"/>.</summary>
    public const float StickPressTravel = 0.5f, StickReleaseTravel = 0.35f;
    /// <summary>Reference units a second the soft pointer moves at full tilt.</summary>
    public const float SoftPointerSpeed = 1500f;

    readonly bool[] padHeld = new bool[PadButtonCount];
    readonly bool[] padDown = new bool[PadButtonCount];
    readonly bool[] padUp = new bool[PadButtonCount];
    readonly float[] axes = new float[PadAxisCount];
    readonly bool[] padAtCut = new bool[PadButtonCount];
    readonly bool[] padAtEnd = new bool[PadButtonCount];
    readonly bool[] axisInTail = new bool[PadAxisCount];
    readonly float[] axisAtEnd = new float[PadAxisCount];

    // The stick read as an arrow key: which one it holds now and held last frame.
    Key stickKey, stickKeyBefore;
    bool aIsPointer;     // the A press in progress belongs to the soft pointer, not to Enter/Space
    bool softPressing;   // the soft pointer holds the primary pointer down
    bool mouseEverSeen;

    /// <summary>The soft pointer is on screen (the stick moved it and the mouse has not moved since).</summary>
    public bool SoftPointerShown { get; private set; }

    /// <summary>Where the soft pointer is, in screen pixels (origin bottom-left, y up); it is also <see cref="PointerPosition"/> while shown.</summary>
    public Vector2 SoftPointerPosition { get; private set; }

    /// <summary>The soft pointer holds A down.</summary>
    public bool SoftPointerPressed => softPressing;

    // ---- host side ----

    public void PushGamepadButton(GamepadButton button, bool down)
    {
        queue.Add(new Raw(RawKind.PadButton, default, (int)button, default, default, down));
        Recorder?.Record(ReplayKind.GamepadButton, default, (int)button, default, default, down);
    }

    /// <summary>An axis's new value, from -1 to 1 (clamped; anything not a number is rest).</summary>
    public void PushGamepadAxis(GamepadAxis axis, float value)
    {
        value = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
        queue.Add(new Raw(RawKind.PadAxis, new Vector2(value, 0f), (int)axis, default, default, false));
        Recorder?.Record(ReplayKind.GamepadAxis, new Vector2(value, 0f), (int)axis, default, default, false);
    }

    // ---- game side ----

    /// <summary>A gamepad button went down this frame.</summary>
    public bool GetGamepadButtonDown(GamepadButton button) => (uint)button < PadButtonCount && padDown[(int)button];
    /// <summary>A gamepad button is held (including the frame it went down).</summary>
    public bool GetGamepadButton(GamepadButton button) => (uint)button < PadButtonCount && padHeld[(int)button];
    /// <summary>A gamepad button went up this frame.</summary>
    public bool GetGamepadButtonUp(GamepadButton button) => (uint)button < PadButtonCount && padUp[(int)button];
    /// <summary>An axis from -1 to 1 as last reported (no dead zone applied).</summary>
    public float GetGamepadAxis(GamepadAxis axis) => (uint)axis < PadAxisCount ? axes[(int)axis] : 0f;

    // ---- folding ----

    void BeginPadFrame()
    {
        Array.Clear(padDown);
        Array.Clear(padUp);
        stickKeyBefore = stickKey;
    }

    void FoldPad(Raw e)
    {
        if (e.Kind == RawKind.PadAxis)
        {
            if ((uint)e.Id < PadAxisCount) axes[e.Id] = e.Pos.X;
            return;
        }
        var b = e.Id;
        if (b <= 0 || b >= PadButtonCount) return;
        if (e.Down && !padHeld[b]) { padHeld[b] = true; padDown[b] = true; }
        else if (!e.Down && padHeld[b]) { padHeld[b] = false; padUp[b] = true; }
    }

    void MouseTakesOver()
    {
        mouseEverSeen = true;
        SoftPointerShown = false;
    }

    // After the frame's events: the stick becomes an arrow key or moves the soft pointer, and A
    // presses the soft pointer where it shows.
    void EndPadFrame(Engine? engine)
    {
        var focusMode = engine is null
            || engine.Scene is { StickMovesFocus: true }
            || engine.Ui.ModalCanvas is { IsActiveAndEnabled: true };
        var stick = new Vector2(axes[(int)GamepadAxis.LeftX], axes[(int)GamepadAxis.LeftY]);
        var travel = stick.Length();

        stickKey = focusMode ? StickAsKey(stick, travel) : Key.None;
        if (focusMode)
        {
            if (softPressing) EndSoftPress();
            SoftPointerShown = false;
        }
        else if (travel > StickDeadZone && engine is not null)
        {
            if (!SoftPointerShown)
            {
                SoftPointerShown = true;
                SoftPointerPosition = mouseEverSeen || softPressing ? mousePos : new Vector2(engine.Screen.Width / 2f, engine.Screen.Height / 2f);
            }
            // Slow near the dead zone for aiming, quick at full tilt; y flips, the pad's up is negative.
            var m = Math.Min(1f, (travel - StickDeadZone) / (1f - StickDeadZone));
            var v = stick / travel * (m * m * SoftPointerSpeed * engine.Screen.CanvasScale * engine.Time.UnscaledDeltaTime);
            var p = SoftPointerPosition + new Vector2(v.X, -v.Y);
            p = Vector2.Clamp(p, Vector2.Zero, new Vector2(MathF.Max(0f, engine.Screen.Width - 1), MathF.Max(0f, engine.Screen.Height - 1)));
            SoftPointerPosition = p;
            mousePos = p;
            if (mouseHeld) SetTouch(0, TouchPhase.Moved, p, fromMouse: true);
        }

        // A D-pad step hands A back to the focus it moves.
        if (SoftPointerShown && !softPressing && !focusMode && travel <= StickDeadZone
            && (padDown[(int)GamepadButton.DpadUp] || padDown[(int)GamepadButton.DpadDown] || padDown[(int)GamepadButton.DpadLeft] || padDown[(int)GamepadButton.DpadRight]))
            SoftPointerShown = false;

        var a = (int)GamepadButton.A;
        if (padDown[a]) aIsPointer = SoftPointerShown;
        if (padDown[a] && aIsPointer && !mouseHeld)
        {
            mousePos = SoftPointerPosition;
            mouseHeld = true;
            mouseDownFrame = true;
            softPressing = true;
            SetTouch(0, TouchPhase.Began, mousePos, fromMouse: true);
        }
        else if (padUp[a] && softPressing) EndSoftPress();
    }

    void EndSoftPress()
    {
        softPressing = false;
        if (!mouseHeld) return;
        mouseHeld = false;
        mouseUpFrame = true;
        SetTouch(0, TouchPhase.Ended, mousePos, fromMouse: true);
    }

    Key StickAsKey(Vector2 stick, float travel)
    {
        // Hysteresis: a held direction lets go only well inside the press travel, so a stick
        // resting near the threshold does not stutter.
        if (stickKey != Key.None && travel >= StickReleaseTravel && StickDirection(stick) == stickKey) return stickKey;
        return travel >= StickPressTravel ? StickDirection(stick) : Key.None;
    }

    static Key StickDirection(Vector2 s) =>
        MathF.Abs(s.X) >= MathF.Abs(s.Y) ? (s.X < 0f ? Key.Left : Key.Right) : (s.Y < 0f ? Key.Up : Key.Down);

    enum PadPhase : byte { Down, Held, Up }

    bool PadAsKey(Key key, PadPhase phase)
    {
        var buttons = phase switch { PadPhase.Down => padDown, PadPhase.Held => padHeld, _ => padUp };
        var stick = phase switch
        {
            PadPhase.Held => stickKey == key,
            PadPhase.Down => stickKey == key && stickKeyBefore != key,
            _ => stickKeyBefore == key && stickKey != key,
        };
        return key switch
        {
            Key.Up => buttons[(int)GamepadButton.DpadUp] || stick,
            Key.Down => buttons[(int)GamepadButton.DpadDown] || stick,
            Key.Left => buttons[(int)GamepadButton.DpadLeft] || stick,
            Key.Right => buttons[(int)GamepadButton.DpadRight] || stick,
            Key.Enter => buttons[(int)GamepadButton.A] && !aIsPointer || buttons[(int)GamepadButton.Start],
            Key.Space => buttons[(int)GamepadButton.A] && !aIsPointer,
            Key.Escape => buttons[(int)GamepadButton.B] || buttons[(int)GamepadButton.Back],
            _ => false,
        };
    }

    // ---- releases and floods ----

    void ReleasePad()
    {
        Array.Copy(padHeld, padAtEnd, PadButtonCount);
        Array.Copy(axes, axisAtEnd, PadAxisCount);
        for (var pass = 0; pass < 2; pass++)
        {
            var list = pass == 0 ? carry : queue;
            foreach (var e in list)
            {
                if (e.Kind == RawKind.PadButton && (uint)e.Id < PadButtonCount) padAtEnd[e.Id] = e.Down;
                else if (e.Kind == RawKind.PadAxis && (uint)e.Id < PadAxisCount) axisAtEnd[e.Id] = e.Pos.X;
            }
        }
        for (var b = 1; b < PadButtonCount; b++) if (padAtEnd[b]) PushGamepadButton((GamepadButton)b, false);
        for (var x = 0; x < PadAxisCount; x++) if (axisAtEnd[x] != 0f) PushGamepadAxis((GamepadAxis)x, 0f);
    }

    // Each button's last state and each axis's last value, for the events cut from a flood.
    void AddPadEnds(int keep)
    {
        Array.Copy(padHeld, padAtCut, PadButtonCount);
        for (var i = 0; i < keep; i++)
            if (carry[i] is { Kind: RawKind.PadButton } e && (uint)e.Id < PadButtonCount) padAtCut[e.Id] = e.Down;
        Array.Copy(padAtCut, padAtEnd, PadButtonCount);
        Array.Clear(axisInTail);
        for (var i = keep; i < carry.Count; i++)
        {
            var e = carry[i];
            if (e.Kind == RawKind.PadButton && (uint)e.Id < PadButtonCount) padAtEnd[e.Id] = e.Down;
            else if (e.Kind == RawKind.PadAxis && (uint)e.Id < PadAxisCount) { axisInTail[e.Id] = true; axisAtEnd[e.Id] = e.Pos.X; }
        }
        for (var b = 1; b < PadButtonCount; b++)
            if (padAtEnd[b] != padAtCut[b]) tail.Add(new Raw(RawKind.PadButton, default, b, default, default, padAtEnd[b]));
        for (var x = 0; x < PadAxisCount; x++)
            if (axisInTail[x]) tail.Add(new Raw(RawKind.PadAxis, new Vector2(axisAtEnd[x], 0f), x, default, default, false));
    }
}
