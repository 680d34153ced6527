using System.Numerics;
using Quietbox.Platform;

namespace Quietbox.Games.SoapCutting;

/// <summary>
/// Moves the knife with the finger: it slides over the bar at its working height, takes its sharp
/// pose while the finger moves down the screen and its blunt pose while it moves up, and goes back
/// to rest on release. On the desktop the arrow keys are a second finger: Down cuts, Up shoves,
/// Left and Right slide, and letting go of every arrow is the release.
/// </summary>
public sealed class KnifeControl : Component
{
    public static readonly Vector3 SharpPose = new(90f, 15f, 0f);
    public static readonly Vector3 BluntPose = new(110f, 15f, 0f);

    /// <summary>Rest position; its y is the knife's working height.</summary>
    public Vector3 resetPos;
    public Vector3 resetRot;
    /// <summary>Layers the pointer's ray may hit to place the knife.</summary>
    public int raycastLayer = -1;
    Vector3 startPos;
    Vector3 endPos;
    public bool is90;
    public Knife? knife;

    /// <summary>Screen heights per second that a held arrow moves the keyboard's finger.</summary>
    public float keySpeed = 0.45f;
    bool keysHeld;
    Vector2 keyPointer;
    bool mouseHeld;
    Camera? cam;

    protected override void OnCreate()
    {
        resetPos = Transform.Position;
        resetRot = Transform.EulerAngles;
    }

    protected override void OnStart()
    {
        knife = GetComponent<Knife>();
        cam = Scene.MainCamera;
    }

    protected override void OnFrame()
    {
        cam ??= Scene.MainCamera;
        if (cam is null) return;
        ReadPointer(out var down, out var held, out var up, out var screen);

        if (down) startPos = cam.ScreenToViewportPoint(new Vector3(screen, 0f));
        if (held)
        {
            endPos = cam.ScreenToViewportPoint(new Vector3(screen, 0f));
            if (endPos.Y > startPos.Y) is90 = false;
            else if (endPos.Y < startPos.Y) is90 = true;
            TakePose();
            if (Scene.Physics3D.Raycast(cam.ScreenPointToRay(screen), float.PositiveInfinity, out var hit, raycastLayer))
                Transform.Position = new Vector3(hit.Point.X, Transform.Position.Y, hit.Point.Z);
            startPos = endPos;
        }
        if (up) Rest();
    }

    /// <summary>Puts the knife at its rest position and rotation; the edges stay as they are.</summary>
    public void Rest()
    {
        Transform.Position = resetPos;
        Transform.EulerAngles = resetRot;
    }

    void TakePose()
    {
        Transform.EulerAngles = is90 ? SharpPose : BluntPose;
        var edges = knife?.knifeColliders;
        if (edges is null) return;
        edges.bluntEdge?.SetActive(!is90);
        edges.sharpEdge?.SetActive(is90);
    }

    // The mouse or finger when it is in use, else the arrows.
    void ReadPointer(out bool down, out bool held, out bool up, out Vector2 screen)
    {
        if (Input.PointerDown || Input.PointerHeld || Input.PointerUp)
        {
            down = Input.PointerDown; held = Input.PointerHeld; up = Input.PointerUp;
            screen = Input.PointerPosition;
            // The cursor stays in the window only while it cuts.
            if (down) mouseHeld = Engine.CursorConfined = true;
            if (up) Free();
            return;
        }
        if (mouseHeld) Free();   // a press that ended on a control, or a lost release

        // While a panel's button has the keyboard's focus, the arrows move that focus, not the knife.
        if (Engine.Ui.CurrentSelected is { ActiveInHierarchy: true })
        {
            down = held = false;
            up = keysHeld;
            keysHeld = false;
            screen = keyPointer;
            return;
        }
        var dir = Vector2.Zero;
        if (Input.GetKey(Key.Left)) dir.X -= 1f;
        if (Input.GetKey(Key.Right)) dir.X += 1f;
        if (Input.GetKey(Key.Up)) dir.Y += 1f;
        if (Input.GetKey(Key.Down)) dir.Y -= 1f;
        var any = Input.GetKey(Key.Left) || Input.GetKey(Key.Right) || Input.GetKey(Key.Up) || Input.GetKey(Key.Down);
        down = any && !keysHeld;
        up = !any && keysHeld;
        held = any;
        if (down) keyPointer = KeyStart();
        if (held && !down)
        {
            var h = cam!.PixelHeight;
            keyPointer += dir * (keySpeed * h * Time.UnscaledDeltaTime);
            keyPointer = Vector2.Clamp(keyPointer, Vector2.Zero, new Vector2(cam.PixelWidth, h));
        }
        keysHeld = any;
        screen = keyPointer;
    }

    // The keyboard's finger starts over the middle of the bar, a little behind it, so Down cuts across it.
    Vector2 KeyStart()
    {
        var bar = GameManager.instance?.soap is { IsDestroyed: false } s ? s.Transform.Position : Vector3.Zero;
        var p = cam!.WorldToScreenPoint(new Vector3(bar.X, resetPos.Y, bar.Z + 0.55f));
        return new Vector2(p.X, p.Y);
    }

    void Free()
    {
        mouseHeld = false;
        Engine.CursorConfined = false;
    }

    protected override void OnDisable()
    {
        if (mouseHeld) Free();
    }

    protected override void OnDestroy() => Engine.CursorConfined = false;
}
