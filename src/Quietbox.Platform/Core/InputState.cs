using System.Numerics;

namespace Quietbox.Platform;

/// <summary>
/// Input as the game sees it in the current frame. Hosts queue raw events with the Push methods
/// (screen pixels, origin bottom-left, y up); the engine folds them in at the frame's input phase.
/// The left mouse button is also touch 0, so toys that read touches work with a mouse.
/// The user interface goes first: a primary press that lands on a raycast graphic is hidden from
/// the primary-pointer queries until it ends (see <see cref="PointerOverUiPress"/>); the touch list
/// stays complete, and the interface follows every finger on its own. While a modal canvas is up
/// the key queries are the interface's too.
/// </summary>
public sealed partial class InputState
{
    enum RawKind : byte { MouseDown, MouseMove, MouseUp, Touch, Key, Wheel, PadButton, PadAxis }

    readonly record struct Raw(RawKind Kind, Vector2 Pos, int Id, TouchPhase Phase, Key Key, bool Down);

    struct TouchRec
    {
        public int Id;
        public TouchPhase Phase;
        public Vector2 Pos, Delta;
        public bool FromMouse;
        public bool TouchedThisFrame;
        public bool OnUi;
    }

    const int KeyCount = (int)Key.PageDown + 1;

    /// <summary>
    /// Most events that may wait for a later frame. Only a flood gets here (more presses and releases
    /// of one pointer than frames to show them in); past it the waiting events are cut back to where
    /// each pointer and key ended, so a flood stops acting soon after it stops.
    /// </summary>
    public const int MaxBacklog = 32;

    readonly List<Raw> queue = new(64);
    // Events that arrived after a press in the same frame: a release there waits for the next frame,
    // so every press is seen down for a frame and its release follows.
    readonly List<Raw> carry = new(16);
    readonly List<TouchRec> touches = new(10);
    readonly bool[] keyHeld = new bool[KeyCount];
    readonly bool[] keyDown = new bool[KeyCount];
    readonly bool[] keyUp = new bool[KeyCount];
    bool mouseHeld, mouseDownFrame, mouseUpFrame;
    Vector2 mousePos, previousPointer;
    int firstRealTouch = -1;
    bool floodLogged;

    /// <summary>Events waiting for a later frame (at most <see cref="MaxBacklog"/> plus one final event per pointer and key).</summary>
    public int Backlog => carry.Count;

    /// <summary>Events dropped from floods so far.</summary>
    public long DroppedEvents { get; private set; }

    /// <summary>When false only the first touch is tracked; set once by a toy, it stays for the run.</summary>
    public bool MultiTouchEnabled { get; set; } = true;

    /// <summary>Screen pixels of the mouse wheel this frame (positive = away from the user).</summary>
    public float WheelDelta { get; private set; }

    // ---- host side ----

    /// <summary>Receives every event a host pushes, for --record; set by the host.</summary>
    public IInputRecorder? Recorder { get; set; }

    public void PushMouseDown(Vector2 screen) { queue.Add(new Raw(RawKind.MouseDown, screen, 0, default, default, true)); Recorder?.Record(ReplayKind.Down, screen, 0, default, default, false); }
    public void PushMouseMove(Vector2 screen) { queue.Add(new Raw(RawKind.MouseMove, screen, 0, default, default, false)); Recorder?.Record(ReplayKind.Move, screen, 0, default, default, false); }
    public void PushMouseUp(Vector2 screen) { queue.Add(new Raw(RawKind.MouseUp, screen, 0, default, default, false)); Recorder?.Record(ReplayKind.Up, screen, 0, default, default, false); }
    public void PushTouch(int id, TouchPhase phase, Vector2 screen) { queue.Add(new Raw(RawKind.Touch, screen, id, phase, default, false)); Recorder?.Record(ReplayKind.Touch, screen, id, phase, default, false); }
    public void PushKey(Key key, bool down) { queue.Add(new Raw(RawKind.Key, default, 0, default, key, down)); Recorder?.Record(ReplayKind.Key, default, 0, default, key, down); }
    /// <summary>A wheel turn in screen pixels, positive away from the user.</summary>
    public void PushWheel(float delta) { queue.Add(new Raw(RawKind.Wheel, new Vector2(delta, 0), 0, default, default, false)); Recorder?.Record(ReplayKind.Wheel, new Vector2(0f, delta), 0, default, default, false); }

    /// <summary>Drops everything held (window lost focus, scene torn down by the host).</summary>
    public void ReleaseAll()
    {
        // What is held once the events still waiting are in, so a press queued behind a flood is released too.
        var held = mouseHeld;
        var at = mousePos;
        heldFingers.Clear();
        foreach (var t in touches) if (!t.FromMouse && t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled)) heldFingers[t.Id] = t.Pos;
        Array.Copy(keyHeld, keyAtEnd, KeyCount);
        for (var pass = 0; pass < 2; pass++)
        {
            var list = pass == 0 ? carry : queue;
            foreach (var e in list)
            {
                switch (e.Kind)
                {
                    case RawKind.MouseDown or RawKind.MouseMove or RawKind.MouseUp: held = MouseHeldAfter(e, held); at = e.Pos; break;
                    case RawKind.Touch when e.Phase is TouchPhase.Ended or TouchPhase.Canceled: heldFingers.Remove(e.Id); break;
                    // A finger the game may never have taken (multi-touch off) is cancelled anyway: that is harmless.
                    case RawKind.Touch: heldFingers[e.Id] = e.Pos; break;
                    case RawKind.Key when (uint)e.Key < KeyCount: keyAtEnd[(int)e.Key] = e.Down; break;
                }
            }
        }
        ReleasePad();
        if (held) PushMouseUp(at);
        foreach (var (id, pos) in heldFingers) PushTouch(id, TouchPhase.Canceled, pos);
        for (var k = 1; k < KeyCount; k++) if (keyAtEnd[k]) PushKey((Key)k, false);
    }

    readonly Dictionary<int, Vector2> heldFingers = new();

    internal void Sample(Engine? engine = null)
    {
        previousPointer = PointerPosition;
        mouseDownFrame = mouseUpFrame = false;
        WheelDelta = 0f;
        Array.Clear(keyDown);
        Array.Clear(keyUp);
        BeginPadFrame();
        for (var i = touches.Count - 1; i >= 0; i--)
        {
            var t = touches[i];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) { touches.RemoveAt(i); continue; }
            t.Phase = TouchPhase.Stationary;
            t.Delta = Vector2.Zero;
            t.TouchedThisFrame = false;
            touches[i] = t;
        }

        if (carry.Count > 0)
        {
            queue.InsertRange(0, carry);
            carry.Clear();
        }
        for (var qi = 0; qi < queue.Count; qi++)
        {
            var e = queue[qi];
            if (ReleasesAFreshPress(e))
            {
                for (var j = qi; j < queue.Count; j++) carry.Add(queue[j]);
                break;
            }
            switch (e.Kind)
            {
                case RawKind.MouseDown:
                    MouseTakesOver();
                    mousePos = e.Pos;
                    if (!mouseHeld) { mouseHeld = true; mouseDownFrame = true; }
                    SetTouch(0, TouchPhase.Began, e.Pos, fromMouse: true);
                    break;
                case RawKind.MouseMove:
                    if (e.Pos != mousePos) MouseTakesOver();
                    mousePos = e.Pos;
                    if (mouseHeld) SetTouch(0, TouchPhase.Moved, e.Pos, fromMouse: true);
                    break;
                case RawKind.MouseUp:
                    mousePos = e.Pos;
                    if (mouseHeld) { mouseHeld = false; mouseUpFrame = true; }
                    SetTouch(0, TouchPhase.Ended, e.Pos, fromMouse: true);
                    break;
                case RawKind.Touch:
                    SetTouch(e.Id, e.Phase, e.Pos, fromMouse: false);
                    break;
                case RawKind.Key:
                    var k = (int)e.Key;
                    if (k <= 0 || k >= KeyCount) break;
                    if (e.Down && !keyHeld[k]) { keyHeld[k] = true; keyDown[k] = true; }
                    else if (!e.Down && keyHeld[k]) { keyHeld[k] = false; keyUp[k] = true; }
                    break;
                case RawKind.Wheel:
                    WheelDelta += e.Pos.X;
                    break;
                case RawKind.PadButton or RawKind.PadAxis:
                    FoldPad(e);
                    break;
            }
        }
        queue.Clear();
        EndPadFrame(engine);
        if (carry.Count > MaxBacklog) TrimBacklog(engine);
        else if (carry.Count == 0) floodLogged = false;
        firstRealTouch = -1;
        for (var i = 0; i < touches.Count; i++) if (!touches[i].FromMouse) { firstRealTouch = i; break; }
        if (engine is not null) ClaimPrimaryForUi(engine);
    }

    // Keeps the first MaxBacklog waiting events in order, then for the rest only what it takes to end
    // where they end: each pointer's and finger's last press or release and its last position, each
    // key's last state, the wheel's sum. Everything in between is dropped.
    readonly List<Raw> tail = new(16);
    readonly HashSet<int> tailTouchIds = new();

    void TrimBacklog(Engine? engine)
    {
        var keep = MaxBacklog;
        // The state after the kept events, and after all of them.
        var heldAtCut = mouseHeld;
        for (var i = 0; i < keep; i++) heldAtCut = MouseHeldAfter(carry[i], heldAtCut);
        var held = heldAtCut;
        var lastMouse = -1;
        var lastPress = -1;
        var wheel = 0f;
        tailTouchIds.Clear();
        for (var i = keep; i < carry.Count; i++)
        {
            var e = carry[i];
            switch (e.Kind)
            {
                case RawKind.MouseDown or RawKind.MouseMove or RawKind.MouseUp:
                    held = MouseHeldAfter(e, held);
                    lastMouse = i;
                    if (e.Kind == RawKind.MouseDown) lastPress = i;
                    break;
                case RawKind.Touch: tailTouchIds.Add(e.Id); break;
                case RawKind.Wheel: wheel += e.Pos.X; break;
            }
        }
        tail.Clear();
        if (lastMouse >= 0)
        {
            var end = carry[lastMouse];
            if (held && !heldAtCut) tail.Add(carry[lastPress]);
            if (!held && heldAtCut) tail.Add(new Raw(RawKind.MouseUp, end.Pos, 0, default, default, false));
            else tail.Add(new Raw(RawKind.MouseMove, end.Pos, 0, default, default, false));
        }
        foreach (var id in tailTouchIds) AddTouchEnd(id, keep);
        AddKeyEnds(keep);
        AddPadEnds(keep);
        if (wheel != 0f) tail.Add(new Raw(RawKind.Wheel, new Vector2(wheel, 0), 0, default, default, false));

        var dropped = carry.Count - keep - tail.Count;
        carry.RemoveRange(keep, carry.Count - keep);
        carry.AddRange(tail);
        if (dropped <= 0) return;
        DroppedEvents += dropped;
        if (floodLogged) return;
        floodLogged = true;
        engine?.Log.Warn($"Input: more events came than frames could show; {dropped} were dropped past a backlog of {MaxBacklog}, keeping where each pointer and key ended (no further notice while the flood lasts).");
    }

    static bool MouseHeldAfter(Raw e, bool held) => e.Kind switch
    {
        RawKind.MouseDown => true,
        RawKind.MouseUp => false,
        _ => held,
    };

    void AddTouchEnd(int id, int keep)
    {
        var active = false;
        foreach (var t in touches)
            if (t.Id == id && !t.FromMouse) active = t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled);
        for (var i = 0; i < keep; i++)
            if (carry[i] is { Kind: RawKind.Touch } e && e.Id == id) active = e.Phase is not (TouchPhase.Ended or TouchPhase.Canceled);
        var activeAtCut = active;
        int last = -1, lastBegan = -1;
        for (var i = keep; i < carry.Count; i++)
        {
            if (carry[i] is not { Kind: RawKind.Touch } e || e.Id != id) continue;
            last = i;
            active = e.Phase is not (TouchPhase.Ended or TouchPhase.Canceled);
            if (e.Phase == TouchPhase.Began) lastBegan = i;
        }
        if (last < 0) return;
        var end = carry[last];
        if (active && !activeAtCut && lastBegan >= 0) tail.Add(carry[lastBegan]);
        if (!active && activeAtCut) tail.Add(end);
        else if (active) tail.Add(end with { Phase = TouchPhase.Moved });
    }

    readonly bool[] keyAtCut = new bool[KeyCount];
    readonly bool[] keyAtEnd = new bool[KeyCount];

    void AddKeyEnds(int keep)
    {
        Array.Copy(keyHeld, keyAtCut, KeyCount);
        for (var i = 0; i < keep; i++)
            if (carry[i] is { Kind: RawKind.Key } e && (uint)e.Key < KeyCount) keyAtCut[(int)e.Key] = e.Down;
        Array.Copy(keyAtCut, keyAtEnd, KeyCount);
        for (var i = keep; i < carry.Count; i++)
            if (carry[i] is { Kind: RawKind.Key } e && (uint)e.Key < KeyCount) keyAtEnd[(int)e.Key] = e.Down;
        for (var k = 1; k < KeyCount; k++)
            if (keyAtEnd[k] != keyAtCut[k]) tail.Add(new Raw(RawKind.Key, default, 0, default, (Key)k, keyAtEnd[k]));
    }

    bool ReleasesAFreshPress(Raw e)
    {
        if (e.Kind == RawKind.MouseUp) return mouseDownFrame;
        if (e.Kind == RawKind.PadButton) return !e.Down && (uint)e.Id < PadButtonCount && padDown[e.Id];
        if (e.Kind != RawKind.Touch || e.Phase is not (TouchPhase.Ended or TouchPhase.Canceled)) return false;
        foreach (var t in touches)
            if (t.Id == e.Id && !t.FromMouse) return t.Phase == TouchPhase.Began && t.TouchedThisFrame;
        return false;
    }

    void SetTouch(int id, TouchPhase phase, Vector2 pos, bool fromMouse)
    {
        var index = -1;
        for (var i = 0; i < touches.Count; i++) if (touches[i].Id == id) { index = i; break; }
        if (index < 0)
        {
            // A finger we never saw go down: treat its first report as the press.
            if (phase is TouchPhase.Ended or TouchPhase.Canceled) return;
            if (!MultiTouchEnabled && touches.Count > 0) return;
            touches.Add(new TouchRec { Id = id, Phase = TouchPhase.Began, Pos = pos, FromMouse = fromMouse, TouchedThisFrame = true });
            return;
        }
        var t = touches[index];
        if (fromMouse && !t.FromMouse) return; // a real finger 0 outranks the mouse
        if (phase == TouchPhase.Began && t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled)) phase = TouchPhase.Moved;
        t.Delta += pos - t.Pos;
        t.Pos = pos;
        // A press stays a press for its whole first frame, whatever else arrives in it.
        if (!(t.TouchedThisFrame && t.Phase == TouchPhase.Began && phase is TouchPhase.Moved or TouchPhase.Stationary))
            t.Phase = phase == TouchPhase.Moved && t.Delta == Vector2.Zero ? TouchPhase.Stationary : phase;
        t.TouchedThisFrame = true;
        touches[index] = t;
    }

    // ---- game side ----

    bool HasRealTouch => firstRealTouch >= 0;

    internal bool RawPointerDown => HasRealTouch ? touches[firstRealTouch].Phase == TouchPhase.Began : mouseDownFrame;

    internal bool RawPointerHeld => HasRealTouch
        ? touches[firstRealTouch].Phase is not (TouchPhase.Ended or TouchPhase.Canceled)
        : mouseHeld || mouseDownFrame && !mouseUpFrame;

    internal bool RawPointerUp => HasRealTouch ? touches[firstRealTouch].Phase is TouchPhase.Ended or TouchPhase.Canceled : mouseUpFrame;

    /// <summary>The primary pointer's current press went down on a raycast graphic of the user
    /// interface: the press is the interface's until it ends, so the scene's pointer queries and
    /// collider callbacks do not see it (a dimmed overlay keeps taps from the scene beneath).</summary>
    public bool PointerOverUiPress { get; private set; }

    // Decided as the frame's input is sampled, against the layout the user last saw, so every step
    // of the frame (physics steps too) sees the same answer.
    void ClaimPrimaryForUi(Engine engine)
    {
        keysHeldForUi = engine.Ui.ModalCanvas is { IsActiveAndEnabled: true };
        if (RawPointerDown) PointerOverUiPress = engine.Ui.CoversPoint(PointerPosition);
        else if (!RawPointerHeld && !RawPointerUp) PointerOverUiPress = false;
        for (var i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.Phase != TouchPhase.Began || !t.TouchedThisFrame) continue;
            t.OnUi = engine.Ui.CoversPoint(t.Pos);
            touches[i] = t;
        }
    }

    /// <summary>The primary pointer (first finger, else the left mouse button) went down this frame
    /// (not for a press on the user interface, see <see cref="PointerOverUiPress"/>).</summary>
    public bool PointerDown => RawPointerDown && !PointerOverUiPress;

    /// <summary>The primary pointer is held (including the frame it went down).</summary>
    public bool PointerHeld => RawPointerHeld && !PointerOverUiPress;

    /// <summary>Whether the primary pointer is held at all, also by the user interface (a control's own drag ends when this does).</summary>
    public bool PointerHeldAnywhere => RawPointerHeld;

    /// <summary>The primary pointer went up this frame.</summary>
    public bool PointerUp => RawPointerUp && !PointerOverUiPress;

    /// <summary>Screen position of the primary pointer in pixels (origin bottom-left, y up).</summary>
    public Vector2 PointerPosition => HasRealTouch ? touches[firstRealTouch].Pos : mousePos;

    /// <summary>Movement of the primary pointer since the previous frame, in pixels.</summary>
    public Vector2 PointerDelta => PointerPosition - previousPointer;

    /// <summary>Button queries as the toys name them: 0 is the primary pointer.</summary>
    public bool GetMouseButtonDown(int button) => button == 0 && PointerDown;
    public bool GetMouseButton(int button) => button == 0 && PointerHeld;
    public bool GetMouseButtonUp(int button) => button == 0 && PointerUp;

    public int TouchCount => touches.Count;

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)touches.Count) return default;
        var t = touches[index];
        return new Touch(t.Id, t.Phase, t.Pos, t.Delta) { BeganOnUi = t.OnUi };
    }

    // A modal card is up: keys are the user interface's, except releases, so nothing sticks.
    bool keysHeldForUi;

    /// <summary>A key went down this frame (never while a modal card is up, see <see cref="Canvas.Modal"/>).</summary>
    public bool GetKeyDown(Key key) => !keysHeldForUi && RawKeyDown(key);
    /// <summary>A key is held (not while a modal card is up).</summary>
    public bool GetKey(Key key) => !keysHeldForUi && RawKey(key);
    public bool GetKeyUp(Key key) => (uint)key < KeyCount && keyUp[(int)key] || PadAsKey(key, PadPhase.Up);

    // The pad answers the key queries as the keys it stands for (see InputState.Gamepad.cs).
    internal bool RawKeyDown(Key key) => (uint)key < KeyCount && keyDown[(int)key] || PadAsKey(key, PadPhase.Down);
    internal bool RawKey(Key key) => (uint)key < KeyCount && keyHeld[(int)key] || PadAsKey(key, PadPhase.Held);
}
