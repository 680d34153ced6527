using System.Numerics;
using Quietbox.Platform;

namespace Quietbox.Games.LawnMowing;

/// <summary>
/// Steers the mower: while a finger is held, the aim marker jumps to the ground point under it, the
/// mower's body turns to face the marker and the mower drives toward it at <see cref="movementSpeed"/>.
/// Lifting the finger stops it at once. A press that began over a button (home) steers nothing. With
/// no finger down, held arrow keys steer instead (see <see cref="MowerKeys"/>).
/// </summary>
public sealed class P_Follow_Touch : Component
{
    /// <summary>The mower; this object is moved.</summary>
    public SceneObject? targetObject;
    /// <summary>The part turned to face the marker (the mower's body).</summary>
    public SceneObject? target_2_Rotate;
    /// <summary>The aim marker, placed under the finger.</summary>
    public SceneObject? aim_2_rotate;
    /// <summary>World units per second.</summary>
    public float movementSpeed = 5f;
    /// <summary>While true the mower does not move: it is touching the marker.</summary>
    public bool Mower_CrashedOffset;
    /// <summary>The keyboard's way to steer; none leaves the finger alone.</summary>
    public MowerKeys? keys;

    /// <summary>The layer that finger rays pass through: the mower and its marker sit on it.</summary>
    public const int IgnoreRaycastLayer = 2;
    /// <summary>Every layer but <see cref="IgnoreRaycastLayer"/>.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    Vector3 targetObjectNextPosition;
    bool pressOverUi;

    /// <summary>The point the mower drives to; its height is 0 after the first frame.</summary>
    public Vector3 NextPosition => targetObjectNextPosition;

    protected override void OnCreate()
    {
        if (targetObject is not null) targetObjectNextPosition = targetObject.Transform.Position;
    }

    protected override void OnFrame()
    {
        FollowTouchScreen();
        targetObjectNextPosition.Y = 0f;
    }

    public void FollowTouchScreen()
    {
        if (Input.PointerDown) pressOverUi = Engine.Ui.IsPointerOverUi;
        if (Input.PointerHeld)
        {
            if (pressOverUi) return;
            // A miss keeps the last aim: the mower drives on toward it.
            if (Scene.MainCamera is { } cam)
            {
                var origin = cam.Transform.Position;
                var far = cam.ScreenToWorldPoint(new Vector3(Input.PointerPosition, 100f));
                if (Scene.Physics3D.Raycast(new Ray(origin, far - origin), 100f, out var hit, DefaultRaycastLayers)) Aim(hit.Point);
            }
        }
        else if (keys is not null && keys.Steering(out var ahead)) Aim(ahead);
        else return;

        if (Mower_CrashedOffset || targetObject is null) return;
        var t = targetObject.Transform;
        t.Position = MoveTowards(t.Position, targetObjectNextPosition, movementSpeed * Time.DeltaTime);
    }

    /// <summary>Puts the aim on the ground below <paramref name="point"/> and turns the body to it.</summary>
    void Aim(Vector3 point)
    {
        targetObjectNextPosition = new Vector3(point.X, 0f, point.Z);
        if (aim_2_rotate is not null) aim_2_rotate.Transform.Position = targetObjectNextPosition;
        if (target_2_Rotate is null) return;
        var body = target_2_Rotate.Transform;
        var d = targetObjectNextPosition - body.Position;
        // Facing a point straight below (or at) the body has no heading: keep the one it has.
        if (d.X * d.X + d.Z * d.Z < 1e-10f) return;
        var heading = MathF.Atan2(d.X, d.Z) * (180f / MathF.PI);
        if (heading < 0f) heading += 360f;
        var tilt = body.EulerAngles;
        body.EulerAngles = new Vector3(tilt.X, heading, tilt.Z);
    }

    static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        var len = d.Length();
        if (len <= maxStep || len == 0f) return to;
        return from + d / len * maxStep;
    }
}
