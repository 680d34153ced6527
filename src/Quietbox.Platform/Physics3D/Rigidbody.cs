using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using static Quietbox.Platform.PhysicsMath3D;

namespace Quietbox.Platform;

/// <summary>
/// A 3D rigid body: the colliders on its object and on children (down to the next body) move with
/// it. Dynamic bodies are simulated and write their pose back to the transform after each physics
/// step; kinematic bodies follow their transform (or <see cref="MovePosition"/>) and push dynamic
/// ones. Setting the transform of a dynamic body teleports it. Angular values are in degrees.
/// Contacts and triggers need a body on at least one side: two colliders without a body (static
/// ones) never meet, so a trigger zone that should notice a static collider needs a (kinematic)
/// body itself. Callback order within a step: exits, then enters, then stays (see
/// <see cref="Component.OnContactEnter"/>).
/// </summary>
public sealed class Rigidbody : Component
{
    bool isKinematic;
    bool useGravity = true;
    float mass = 1f;
    float linearDamping;
    float angularDamping;
    Vector3 velocity;
    Vector3 angularVelocityDeg;
    AxisLock constraints;
    bool continuousCollision;

    // ---- world bookkeeping (owned by Physics3DWorld) ----
    internal Physics3DWorld? World;
    internal RigidBody? Body;
    internal RigidBody? SpareBody;     // kept, static and bare, while the component is disabled
    internal bool InWorld;
    internal int Depth;
    internal long WrittenVersion;
    internal bool MassDirty = true;
    internal float DampingStep = -1f;   // the step length the damping factors were made for
    internal Vector3 PendingForce;
    internal Vector3 PendingTorque;
    internal bool HasMovePosition, HasMoveRotation;
    internal Vector3 MoveTargetPosition;
    internal Quaternion MoveTargetRotation = Quaternion.Identity;
    internal bool Driven, DrivenByMove;
    internal Vector3 DriveTargetPosition;
    internal Quaternion DriveTargetRotation;
    internal Vector3 PreStepVelocity;

    /// <summary>Moved only by its transform or <see cref="MovePosition"/>; pushes dynamic bodies, is not pushed.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (value) { velocity = Vector3.Zero; angularVelocityDeg = Vector3.Zero; }
            if (Body is { } b)
            {
                b.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                b.Velocity = ToJ(velocity);
                b.AngularVelocity = ToJ(angularVelocityDeg * (MathF.PI / 180f));
                WrittenVersion = ChainVersion(Transform);
            }
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; if (Body is { } b) b.AffectedByGravity = value; }
    }

    /// <summary>Kilograms (default 1); inertia follows the colliders' shapes.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) { WarnBad(nameof(Mass)); return; }
            mass = value;
            MassDirty = true;
        }
    }

    /// <summary>Per second: velocity decays as e^(−damping·t). 0 (the default) keeps it.</summary>
    public float LinearDamping
    {
        get => linearDamping;
        set
        {
            if (!float.IsFinite(value) || value < 0f) { WarnBad(nameof(LinearDamping)); return; }
            linearDamping = value;
            DampingStep = -1f;
        }
    }

    /// <summary>Per second, as <see cref="LinearDamping"/>, for the spin.</summary>
    public float AngularDamping
    {
        get => angularDamping;
        set
        {
            if (!float.IsFinite(value) || value < 0f) { WarnBad(nameof(AngularDamping)); return; }
            angularDamping = value;
            DampingStep = -1f;
        }
    }

    /// <summary>World velocity in units per second.</summary>
    public Vector3 Velocity
    {
        get => Body is { } b && !isKinematic ? ToN(b.Velocity) : velocity;
        set
        {
            if (!Finite(value)) { WarnBad(nameof(Velocity)); return; }
            velocity = value;
            if (Body is { } b) b.Velocity = ToJ(value);
        }
    }

    /// <summary>World angular velocity in degrees per second (axis times speed).</summary>
    public Vector3 AngularVelocity
    {
        get => Body is { } b && !isKinematic ? ToN(b.AngularVelocity) * (180f / MathF.PI) : angularVelocityDeg;
        set
        {
            if (!Finite(value)) { WarnBad(nameof(AngularVelocity)); return; }
            angularVelocityDeg = value;
            if (Body is { } b) b.AngularVelocity = ToJ(value * (MathF.PI / 180f));
        }
    }

    /// <summary>World axes the body may not move along or turn about.</summary>
    public AxisLock Constraints
    {
        get => constraints;
        set
        {
            constraints = value & AxisLock.All;
            if (Body is { } b) b.AllowedMotion = AllowedMotionFor(constraints);
        }
    }

    /// <summary>
    /// Continuous collision: the body is swept through each step, so a fast or spinning one does not
    /// pass through thin colliders between two steps. Costs extra work; off by default. When two
    /// fast bodies meet, turn it on for both.
    /// </summary>
    public bool ContinuousCollision
    {
        get => continuousCollision;
        set { continuousCollision = value; if (Body is { } b) b.EnableCcd = value; }
    }

    /// <summary>Shortcut for locking all three rotation axes.</summary>
    public bool FreezeRotation
    {
        get => (constraints & AxisLock.Rotation) == AxisLock.Rotation;
        set => Constraints = value ? constraints | AxisLock.Rotation : constraints & ~AxisLock.Rotation;
    }

    /// <summary>World position; setting it teleports the body (use <see cref="MovePosition"/> to sweep a kinematic one).</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set
        {
            if (!Finite(value)) { WarnBad(nameof(Position)); return; }
            Transform.Position = value;
            if (Body is { } b) { b.Position = ToJ(Transform.Position); WrittenVersion = ChainVersion(Transform); }
        }
    }

    /// <summary>World rotation; setting it teleports the body.</summary>
    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set
        {
            if (!Finite(value)) { WarnBad(nameof(Rotation)); return; }
            Transform.Rotation = value;
            if (Body is { } b) { b.Orientation = ToJ(Transform.Rotation); WrittenVersion = ChainVersion(Transform); }
        }
    }

    /// <summary>True while the body rests and is skipped by the solver. A push or a velocity wakes it.</summary>
    public bool IsSleeping => Body is { } b && !b.IsActive;

    /// <summary>Wakes the body at the start of the next physics step.</summary>
    public void WakeUp() => Body?.SetActivationState(true);

    /// <summary>Puts the body to sleep at the start of the next physics step.</summary>
    public void Sleep() => Body?.SetActivationState(false);

    /// <summary>Pushes the body through its centre. Forces act on the next physics step only; call every step to keep pushing.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Finite(force)) { WarnBad("force"); return; }
        if (isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: PendingForce += force; break;
            case ForceMode.Impulse:
                // An impulse acts at once, so the body's mass must already be the one set on it.
                World?.SyncForImpulse(this);
                if (Body is { } b) { var j = ToJ(force); b.ApplyImpulse(in j, true); }
                else velocity += force / mass;
                break;
            case ForceMode.VelocityChange: Velocity += force; break;
        }
    }

    /// <summary>Pushes the body at a world point, which also turns it.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!Finite(force) || !Finite(position)) { WarnBad("force"); return; }
        if (isKinematic) return;
        var arm = position - (Body is { } body ? ToN(body.Position) : Transform.Position);
        switch (mode)
        {
            case ForceMode.Force: PendingForce += force; PendingTorque += Vector3.Cross(arm, force); break;
            case ForceMode.Impulse:
                World?.SyncForImpulse(this);
                if (Body is { } b) { var j = ToJ(force); var p = ToJ(position); b.ApplyImpulse(in j, in p, true); }
                else velocity += force / mass;
                break;
            case ForceMode.VelocityChange: Velocity += force; break;
        }
    }

    /// <summary>Turns the body: torque in newton-metres (Force), angular impulse (Impulse), or degrees per second (VelocityChange).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Finite(torque)) { WarnBad("torque"); return; }
        if (isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: PendingTorque += torque; break;
            case ForceMode.Impulse: if (Body is not null) ApplyAngularImpulse(torque); break;
            case ForceMode.VelocityChange: AngularVelocity += torque; break;
        }
    }

    /// <summary>Moves the body to a world position over the next physics step (a kinematic body sweeps and pushes; a dynamic one teleports).</summary>
    public void MovePosition(Vector3 position)
    {
        if (!Finite(position)) { WarnBad(nameof(MovePosition)); return; }
        if (Body is null) { Transform.Position = position; return; }
        MoveTargetPosition = position;
        HasMovePosition = true;
    }

    /// <summary>Turns the body to a world rotation over the next physics step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!Finite(rotation)) { WarnBad(nameof(MoveRotation)); return; }
        rotation = Quaternion.Normalize(rotation);
        if (Body is null) { Transform.Rotation = rotation; return; }
        MoveTargetRotation = rotation;
        HasMoveRotation = true;
    }

    internal void ApplyAngularImpulse(Vector3 angularImpulse)
    {
        World?.SyncForImpulse(this);
        var b = Body!;
        // Inverse inertia is kept in body space: turn the impulse in, scale, turn back.
        var q = b.Orientation;
        var local = JVector.ConjugatedTransform(ToJ(angularImpulse), q);
        var inv = b.InverseInertia;
        var dwLocal = JVector.Transform(local, inv);
        var dw = JVector.Transform(dwLocal, q);
        b.AngularVelocity += dw;
    }

    /// <summary>Stored values to give a fresh physics body.</summary>
    internal void ApplySettingsTo(RigidBody b)
    {
        b.Tag = this;
        b.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AffectedByGravity = useGravity;
        b.AllowedMotion = AllowedMotionFor(constraints);
        b.EnableCcd = continuousCollision;
        b.Velocity = ToJ(velocity);
        b.AngularVelocity = ToJ(angularVelocityDeg * (MathF.PI / 180f));
        MassDirty = true;
        DampingStep = -1f;
    }

    /// <summary>Keeps the motion while the body is out of the world, so showing it again resumes it.</summary>
    internal void CaptureFrom(RigidBody b)
    {
        if (isKinematic) return;
        velocity = ToN(b.Velocity);
        angularVelocityDeg = ToN(b.AngularVelocity) * (180f / MathF.PI);
    }

    internal void UpdateDamping(float dt)
    {
        if (DampingStep == dt || Body is not { } b) return;
        DampingStep = dt;
        // The library damps by a factor per step; turn our per-second rates into that factor.
        b.Damping = (Math.Clamp(1f - MathF.Exp(-linearDamping * dt), 0f, 1f), Math.Clamp(1f - MathF.Exp(-angularDamping * dt), 0f, 1f));
    }

    internal Vector3 UserVelocity => velocity;
    internal Vector3 UserAngularVelocityRad => angularVelocityDeg * (MathF.PI / 180f);

    static MotionAxes AllowedMotionFor(AxisLock locks) => (MotionAxes)((int)MotionAxes.All & ~(int)locks);

    void WarnBad(string what)
    {
        try { Log.Warn($"Rigidbody on '{SceneObject.Path}': ignored a non-finite or invalid {what}; kept the old value."); }
        catch (InvalidOperationException) { }
    }

    protected internal override void OnEnable() => Scene.Physics3D.AddBody(this);

    protected internal override void OnDisable() => World?.RemoveBody(this, keepForReuse: true);

    internal override void EngineDetach() => World?.RemoveBody(this);
}
