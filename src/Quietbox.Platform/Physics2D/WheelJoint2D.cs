using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using static Quietbox.Platform.Physics2DMath;
using Vector2 = System.Numerics.Vector2;

namespace Quietbox.Platform;

/// <summary>
/// Holds this object's <see cref="Rigidbody2D"/> (the wheel) on another body or on the world: it
/// turns freely about <see cref="Anchor"/>, may spring along <see cref="Axis"/> (the suspension),
/// and a motor can drive it. Motor speed is in degrees per second, counter-clockwise positive,
/// relative to the connected body; the motor torque limit is in N·m. With
/// <see cref="RigidPivot"/> the wheel cannot travel along the axis at all. Lengths and torques are
/// in scene units, whatever the world's <see cref="Physics2DWorld.Scale"/>.
/// </summary>
public sealed class WheelJoint2D : Component
{
    Rigidbody2D? connectedBody;
    Vector2 anchor;
    Vector2 connectedAnchor;
    Vector2 axis = Vector2.UnitY;
    bool useMotor;
    float motorSpeed;
    float maxMotorTorque = 10_000f;
    float frequency = 2f;
    float dampingRatio = 0.7f;
    bool rigidPivot;
    bool collideConnected;
    Joint? joint;
    int warned;

    /// <summary>The body the wheel hangs on; null = the world.</summary>
    public Rigidbody2D? ConnectedBody { get => connectedBody; set { connectedBody = value; Recreate(); } }

    /// <summary>Pivot in this object's local units.</summary>
    public Vector2 Anchor { get => anchor; set { if (Ok(value, 1, "anchor")) { anchor = value; Recreate(); } } }

    /// <summary>Pivot on the connected body (its local units), or a world point when connected to the world.</summary>
    public Vector2 ConnectedAnchor { get => connectedAnchor; set { if (Ok(value, 2, "connected anchor")) { connectedAnchor = value; AutoConfigureConnectedAnchor = false; Recreate(); } } }

    /// <summary>Takes the connected anchor from where <see cref="Anchor"/> is when the joint is made.</summary>
    public bool AutoConfigureConnectedAnchor { get; set; } = true;

    /// <summary>Suspension direction in world terms at creation (it turns with the connected body).</summary>
    public Vector2 Axis
    {
        get => axis;
        set
        {
            if (!Ok(value, 4, "axis") || value.LengthSquared() < 1e-12f) return;
            axis = Vector2.Normalize(value);
            Recreate();
        }
    }

    public bool UseMotor { get => useMotor; set { useMotor = value; ApplyMotor(); } }

    /// <summary>Target turning speed of the wheel relative to the connected body, degrees per second.</summary>
    public float MotorSpeed { get => motorSpeed; set { if (Ok(value, 8, "motor speed")) { motorSpeed = value; ApplyMotor(); } } }

    /// <summary>Most torque the motor may use, kg·unit²/s² (N·m at a world scale of 1).</summary>
    public float MaxMotorTorque { get => maxMotorTorque; set { if (Ok(value, 16, "motor torque")) { maxMotorTorque = MathF.Max(0f, value); ApplyMotor(); } } }

    /// <summary>Suspension spring frequency in Hz (higher = stiffer).</summary>
    public float SuspensionFrequency { get => frequency; set { if (Ok(value, 32, "suspension frequency")) { frequency = MathF.Max(0f, value); ApplySpring(); } } }

    /// <summary>Suspension damping ratio, 0 = none, 1 = critical.</summary>
    public float SuspensionDampingRatio { get => dampingRatio; set { if (Ok(value, 64, "suspension damping")) { dampingRatio = MathF.Max(0f, value); ApplySpring(); } } }

    /// <summary>No travel along the axis: the wheel only turns about the pivot.</summary>
    public bool RigidPivot { get => rigidPivot; set { rigidPivot = value; Recreate(); } }

    public bool EnableCollision { get => collideConnected; set { collideConnected = value; Recreate(); } }

    /// <summary>Current turning speed of the wheel relative to the connected body, degrees per second.</summary>
    public float JointSpeed => joint switch
    {
        WheelJoint w => w.JointSpeed * Rad2Deg,
        RevoluteJoint r => r.JointSpeed * Rad2Deg,
        _ => 0f,
    };

    /// <summary>Travel along the axis from the rest position, scene units.</summary>
    public float JointTranslation => joint is WheelJoint w ? Scene.Physics2D.LengthToScene(w.JointTranslation) : 0f;

    internal override void EngineAttach() { }
    internal override void EngineDetach() => RemoveJoint();
    protected internal override void OnEnable() => Recreate();
    protected internal override void OnDisable() => RemoveJoint();

    void Recreate()
    {
        RemoveJoint();
        if (!EnabledCalled || !IsActiveAndEnabled) return;
        var world = Scene.Physics2D;
        if (world.IsDisposed) return;
        var own = GetComponent<Rigidbody2D>();
        if (own is null || !own.SceneObject.ActiveInHierarchy)
        {
            if ((warned & 128) == 0) Log.Warn($"WheelJoint2D on '{SceneObject.Path}': the object has no active Rigidbody2D; the joint does nothing.");
            warned |= 128;
            return;
        }
        var wheel = world.EnsureEntry(own);
        Physics2DWorld.SyncIfMoved(wheel);
        Body other;
        if (connectedBody is { IsDestroyed: false } cb && cb.SceneObject.ActiveInHierarchy)
        {
            var ce = world.EnsureEntry(cb);
            Physics2DWorld.SyncIfMoved(ce);
            other = ce.Body;
        }
        else other = world.Ground;

        var anchorWorld = wheel.Body.GetWorldPoint(world.ToSolver(ScaledAnchor()));
        var localA = AutoConfigureConnectedAnchor ? other.GetLocalPoint(anchorWorld) : world.ToSolver(connectedAnchor);
        if (AutoConfigureConnectedAnchor) connectedAnchor = world.ToScene(localA);

        if (rigidPivot)
        {
            var r = new RevoluteJoint(other, wheel.Body, anchorWorld, true);
            r.LocalAnchorA = localA;
            joint = r;
        }
        else
        {
            var w = new WheelJoint(other, wheel.Body, anchorWorld, ToA(axis), true);
            w.LocalAnchorA = localA;
            joint = w;
        }
        joint.CollideConnected = collideConnected;
        world.Solver.Add(joint);
        ApplySpring();
        ApplyMotor();
    }

    Vector2 ScaledAnchor()
    {
        var s = Transform.LossyScale;
        return new Vector2(anchor.X * s.X, anchor.Y * s.Y);
    }

    void RemoveJoint()
    {
        if (joint is null) return;
        if (joint.World is { } w) w.Remove(joint);
        joint = null;
    }

    void ApplyMotor()
    {
        switch (joint)
        {
            case WheelJoint w:
                w.MotorEnabled = useMotor;
                w.MotorSpeed = motorSpeed * Deg2Rad;
                w.MaxMotorTorque = Scene.Physics2D.SquareToSolver(maxMotorTorque);
                WakeBodies(w);
                break;
            case RevoluteJoint r:
                r.MotorEnabled = useMotor;
                r.MotorSpeed = motorSpeed * Deg2Rad;
                r.MaxMotorTorque = Scene.Physics2D.SquareToSolver(maxMotorTorque);
                WakeBodies(r);
                break;
        }
    }

    void ApplySpring()
    {
        if (joint is not WheelJoint w) return;
        w.Frequency = frequency;
        w.DampingRatio = dampingRatio;
    }

    static void WakeBodies(Joint j)
    {
        if (j.BodyA.BodyType == BodyType.Dynamic) j.BodyA.Awake = true;
        if (j.BodyB.BodyType == BodyType.Dynamic) j.BodyB.Awake = true;
    }

    bool Ok(float v, int bit, string what)
    {
        if (float.IsFinite(v)) return true;
        Warn(bit, what);
        return false;
    }

    bool Ok(Vector2 v, int bit, string what)
    {
        if (Finite(v)) return true;
        Warn(bit, what);
        return false;
    }

    void Warn(int bit, string what)
    {
        if ((warned & bit) != 0) return;
        warned |= bit;
        Log.Warn($"WheelJoint2D on '{SceneObject.Path}': ignored a bad {what}.");
    }
}
