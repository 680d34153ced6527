using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using static Quietbox.Platform.Physics2DMath;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using SolverBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Quietbox.Platform;

/// <summary>
/// Makes its object a body of the scene's 2D physics world. Colliders on the object and on its
/// children become the body's shapes. Units: the scene's units (whatever the world's
/// <see cref="Physics2DWorld.Scale"/>), seconds, kilograms; forces in kg·unit/s², torques in
/// kg·unit²/s² about the z axis (counter-clockwise positive); angles and angular velocity in
/// degrees. Forces and torques of <see cref="ForceMode2D.Force"/> act over the next physics step
/// only, once, however many steps a frame runs; impulses act at once.
/// A body placed under another object follows it when that object moves (its transform is the
/// world pose of the chain); one that moves by itself writes its world pose back.
/// Contacts and triggers need a body on one side: two colliders without a body never meet; a
/// trigger meets dynamic and kinematic bodies, a kinematic trigger also static colliders; solid
/// contacts need a dynamic body on one side. Callback order within a step: exits, then enters,
/// then stays (see <see cref="Component.OnContactEnter2D"/>).
/// </summary>
public sealed class Rigidbody2D : Component
{
    BodyType2D bodyType = BodyType2D.Dynamic;
    float mass = 1f;
    float inertia;
    float linearDamping;
    float angularDamping = 0.05f;
    float gravityScale = 1f;
    RigidbodyConstraints2D constraints;
    bool simulated = true;
    bool bullet;
    bool continuous = true;
    Vector2 velocity;
    float angularVelocityDeg;

    // Angular velocity as last set, so a value written in degrees reads back exactly.
    float setAngularDeg, setAngularRad;
    bool hasSetAngular;

    // Pending pushes, handed to the solver at the start of the next step.
    Vector2 pendingForce;
    float pendingTorque;
    bool hasMove, hasTurn;
    Vector2 moveTarget;
    AVec moveTargetSolver;
    float turnTarget;
    AVec savedVelocity;
    float savedAngular;
    bool kinematicMove;

    AVec pin; // solver units
    RevoluteJoint? pinJoint;
    int warned;

    internal Body2DEntry? Entry { get; set; }
    Body? Live => Entry is { Removed: false } e ? e.Body : null;
    Physics2DWorld W => Entry!.World;

    public BodyType2D BodyType
    {
        get => bodyType;
        set { if (bodyType == value) return; bodyType = value; if (Live is { } b) { b.BodyType = ToSolver(value); ApplyMass(); ApplyGravityFlag(b); } }
    }

    /// <summary>Mass in kg (dynamic bodies); shapes only share it out for the inertia.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) { Warn(1, "mass (must be finite and above 0)"); return; }
            mass = value;
            ApplyMass();
        }
    }

    /// <summary>Rotational inertia about the centre of mass in kg·unit²; 0 = from the shapes and the mass.</summary>
    public float Inertia
    {
        get
        {
            if (Live is { } b && bodyType == BodyType2D.Dynamic && !FreezeRotation)
            {
                var lc = b.LocalCenter;
                return W.SquareToScene(b.Inertia - b.Mass * (lc.X * lc.X + lc.Y * lc.Y));
            }
            return inertia;
        }
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value)) { Warn(2, "inertia (must be finite and 0 or more)"); return; }
            inertia = value;
            ApplyMass();
        }
    }

    /// <summary>Linear drag: velocity shrinks by 1 / (1 + drag·Δt) each step.</summary>
    public float LinearDamping
    {
        get => linearDamping;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value)) { Warn(4, "linear damping"); return; }
            linearDamping = value;
            if (Live is { } b) b.LinearDamping = value;
        }
    }

    /// <summary>Angular drag, like <see cref="LinearDamping"/> for turning.</summary>
    public float AngularDamping
    {
        get => angularDamping;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value)) { Warn(8, "angular damping"); return; }
            angularDamping = value;
            if (Live is { } b) b.AngularDamping = value;
        }
    }

    /// <summary>Multiplies the world's gravity for this body: each step changes its velocity by gravity × scale × Δt.</summary>
    public float GravityScale
    {
        get => gravityScale;
        set
        {
            if (!float.IsFinite(value)) { Warn(16, "gravity scale"); return; }
            gravityScale = value;
            if (Live is { } b) ApplyGravityFlag(b);
        }
    }

    public RigidbodyConstraints2D Constraints
    {
        get => constraints;
        set
        {
            if (constraints == value) return;
            var rotationChanged = ((constraints ^ value) & RigidbodyConstraints2D.FreezeRotation) != 0;
            constraints = value;
            if (Live is not { } b) return;
            if (rotationChanged) ApplyMass();
            ApplyPin(b);
        }
    }

    public bool FreezeRotation
    {
        get => (constraints & RigidbodyConstraints2D.FreezeRotation) != 0;
        set => Constraints = value ? constraints | RigidbodyConstraints2D.FreezeRotation : constraints & ~RigidbodyConstraints2D.FreezeRotation;
    }

    /// <summary>False takes the body out of the simulation (no motion, no contacts, no queries) without destroying it.</summary>
    public bool IsSimulated
    {
        get => simulated;
        set { simulated = value; ApplyEnabled(); }
    }

    /// <summary>Continuous collision against other moving bodies, for small fast ones.</summary>
    public bool IsBullet
    {
        get => bullet;
        set { bullet = value; if (Live is { } b) b.IsBullet = value; }
    }

    /// <summary>
    /// True (the default) lets the solver sweep this body's contacts between steps. A body carried
    /// by a moving parent is placed, not travelled, each step, so there is nothing to sweep; with
    /// such bodies in the world the solver's swept pass allocates every step (measured), so turn it
    /// off for them. Its contacts are still found where it is drawn.
    /// </summary>
    public bool ContinuousCollision
    {
        get => continuous;
        set { continuous = value; if (Live is { } b) b.IgnoreCCD = !value; }
    }

    /// <summary>Linear velocity of the centre of mass in world units per second (frozen axes are held at the next step).</summary>
    public Vector2 Velocity
    {
        get => Live is { } b ? W.ToScene(b.LinearVelocity) : velocity;
        set
        {
            if (!Finite(value)) { Warn(32, "velocity"); return; }
            velocity = value;
            if (Live is { } b) b.LinearVelocity = W.ToSolver(value);
        }
    }

    /// <summary>Angular velocity in degrees per second, counter-clockwise positive.</summary>
    public float AngularVelocity
    {
        get
        {
            if (Live is not { } b) return angularVelocityDeg;
            var w = b.AngularVelocity;
            return hasSetAngular && w == setAngularRad ? setAngularDeg : w * Rad2Deg;
        }
        set
        {
            if (!float.IsFinite(value)) { Warn(64, "angular velocity"); return; }
            if (FreezeRotation) value = 0f;
            angularVelocityDeg = value;
            setAngularDeg = value;
            setAngularRad = value * Deg2Rad;
            hasSetAngular = true;
            if (Live is { } b) b.AngularVelocity = setAngularRad;
        }
    }

    /// <summary>World position of the body (its object's origin), x and y.</summary>
    public Vector2 Position => Live is { } b ? W.ToScene(b.Position) : new Vector2(Transform.Position.X, Transform.Position.Y);

    /// <summary>Body angle in degrees, not wrapped (several turns read as more than 360).</summary>
    public float Rotation => Live is { } b ? b.Rotation * Rad2Deg : Transform.EulerAngles.Z;

    public Vector2 WorldCenterOfMass => Live is { } b ? W.ToScene(b.WorldCenter) : Position;

    public bool IsSleeping => Live is { } b && !b.Awake;
    public void WakeUp() { if (Live is { } b) b.Awake = true; }
    public void Sleep() { if (Live is { } b) b.Awake = false; }

    /// <summary>Pushes the body at its centre of mass.</summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!Finite(force)) { Warn(128, "force"); return; }
        if (mode == ForceMode2D.Force) { pendingForce += force; return; }
        if (Live is { } b && bodyType == BodyType2D.Dynamic) b.ApplyLinearImpulse(W.ToSolver(force));
    }

    /// <summary>Pushes the body at a world point, which also turns it.</summary>
    public void AddForceAtPosition(Vector2 force, Vector2 position, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!Finite(force) || !Finite(position)) { Warn(128, "force"); return; }
        if (mode == ForceMode2D.Force)
        {
            pendingForce += force;
            pendingTorque += Cross(position - WorldCenterOfMass, force);
            return;
        }
        if (Live is { } b && bodyType == BodyType2D.Dynamic) b.ApplyLinearImpulse(W.ToSolver(force), W.ToSolver(position));
    }

    /// <summary>Turns the body: a torque over the next step (angular acceleration torque / inertia), or an angular impulse.</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!float.IsFinite(torque)) { Warn(256, "torque"); return; }
        if (mode == ForceMode2D.Force) { pendingTorque += torque; return; }
        if (Live is { } b && bodyType == BodyType2D.Dynamic) b.ApplyAngularImpulse(W.SquareToSolver(torque));
    }

    /// <summary>
    /// Moves the body to a world position during the next step. A kinematic body travels there
    /// (pushing what it meets); dynamic and static bodies are placed there. Contacts still report.
    /// </summary>
    public void MovePosition(Vector2 position)
    {
        if (!Finite(position)) { Warn(512, "move position"); return; }
        moveTarget = position;
        hasMove = true;
    }

    /// <summary>Turns the body to an angle in degrees during the next step, like <see cref="MovePosition"/>.</summary>
    public void MoveRotation(float degrees)
    {
        if (!float.IsFinite(degrees)) { Warn(1024, "move rotation"); return; }
        turnTarget = degrees;
        hasTurn = true;
    }

    // ---- lifecycle ----

    internal override void EngineAttach()
    {
        var world = Scene.Physics2D;
        var entry = world.EnsureEntry(this);
        // Colliders created before this body (a body added later at run time) move onto it.
        var found = new List<Collider2D>();
        SceneObject.GetComponentsInChildren(found);
        foreach (var c in found)
            if (c.Created && c.Entry != entry && c.SceneObject.GetComponentInParent<Rigidbody2D>() == this) c.Rebind();
    }

    internal override void EngineDetach()
    {
        if (Entry is { } e && !e.World.IsDisposed) e.World.RemoveEntry(e);
        Entry = null;
        pinJoint = null;
    }

    protected internal override void OnEnable() => ApplyEnabled();
    protected internal override void OnDisable() => ApplyEnabled();

    void ApplyEnabled()
    {
        if (Live is { } b) b.Enabled = simulated && EnabledCalled && IsActiveAndEnabled;
    }

    /// <summary>Pushes every setting onto a freshly made solver body.</summary>
    internal void ApplyAll()
    {
        var b = Live!;
        b.BodyType = ToSolver(bodyType);
        b.LinearDamping = linearDamping;
        b.AngularDamping = angularDamping;
        b.IsBullet = bullet;
        b.IgnoreCCD = !continuous;
        ApplyGravityFlag(b);
        ApplyMass();
        if (velocity != Vector2.Zero) b.LinearVelocity = W.ToSolver(velocity);
        if (angularVelocityDeg != 0f && !FreezeRotation) b.AngularVelocity = angularVelocityDeg * Deg2Rad;
        ApplyPin(b);
    }

    void ApplyGravityFlag(Body b) => b.IgnoreGravity = gravityScale == 0f || bodyType != BodyType2D.Dynamic;

    /// <summary>Mass data from the shapes, scaled so the body weighs <see cref="Mass"/>.</summary>
    internal void ApplyMass()
    {
        if (Live is not { } b || bodyType != BodyType2D.Dynamic) return;
        b.FixedRotation = FreezeRotation;
        var fixtures = b.FixtureList;
        for (var i = 0; i < fixtures.Count; i++) fixtures[i].Shape.Density = 1f;
        b.ResetMassData();
        var area = 0f;
        for (var i = 0; i < fixtures.Count; i++) area += fixtures[i].Shape.MassData.Area;
        if (area > 1e-12f)
        {
            var density = mass / area;
            for (var i = 0; i < fixtures.Count; i++) fixtures[i].Shape.Density = density;
            b.ResetMassData();
        }
        b.Mass = mass;
        if (!FreezeRotation && inertia > 0f)
        {
            var lc = b.LocalCenter;
            b.Inertia = W.SquareToSolver(inertia) + mass * (lc.X * lc.X + lc.Y * lc.Y);
        }
    }

    void ApplyPin(Body b)
    {
        pin = b.Position;
        var pinned = (constraints & RigidbodyConstraints2D.FreezePosition) == RigidbodyConstraints2D.FreezePosition && bodyType == BodyType2D.Dynamic;
        var world = Entry!.World;
        if (pinned && pinJoint is null)
        {
            // The joint makes contacts treat the body as held at its origin; PostStep then removes the solver's drift.
            pinJoint = new RevoluteJoint(world.Ground, b, b.Position, true);
            world.Solver.Add(pinJoint);
        }
        else if (!pinned && pinJoint is not null)
        {
            if (pinJoint.World is not null) world.Solver.Remove(pinJoint);
            pinJoint = null;
        }
        if (pinJoint is not null) pinJoint.LocalAnchorA = pin;
    }

    internal void OnTeleported()
    {
        if (Live is { } b) { pin = b.Position; if (pinJoint is not null) pinJoint.LocalAnchorA = pin; }
    }

    internal void PreStep(float dt, Vector2 gravity)
    {
        var b = Entry!.Body;
        var w = Entry.World;
        kinematicMove = false;
        if (hasMove || hasTurn)
        {
            var pos = hasMove ? w.ToSolver(moveTarget) : b.Position;
            var angle = hasTurn ? turnTarget * Deg2Rad : b.Rotation;
            if (bodyType == BodyType2D.Kinematic)
            {
                // Travel there within the step so what it meets gets pushed, then land exactly in PostStep.
                savedVelocity = b.LinearVelocity;
                savedAngular = b.AngularVelocity;
                b.LinearVelocity = hasMove ? (pos - b.Position) * (1f / dt) : AVec.Zero;
                b.AngularVelocity = hasTurn ? (angle - b.Rotation) / dt : 0f;
                moveTargetSolver = pos;
                turnTarget = angle;
                kinematicMove = true;
            }
            else
            {
                b.SetTransform(pos, angle);
                Entry.WakeTouching();
                OnTeleported();
            }
            hasMove = hasTurn = false;
        }
        if (bodyType == BodyType2D.Dynamic)
        {
            // The solver applies gravity × 1 itself (or none when ignored); add the rest of the scale.
            if (gravityScale != 1f && gravityScale != 0f && b.Awake)
                b.LinearVelocity += w.ToSolver(gravity * ((gravityScale - 1f) * dt));
            if (pendingForce != Vector2.Zero) b.ApplyForce(w.ToSolver(pendingForce));
            if (pendingTorque != 0f && !FreezeRotation) b.ApplyTorque(w.SquareToSolver(pendingTorque));
        }
        pendingForce = Vector2.Zero;
        pendingTorque = 0f;
        if ((constraints & RigidbodyConstraints2D.FreezePosition) != 0 && bodyType == BodyType2D.Dynamic) HoldOrigin(b);
    }

    /// <summary>
    /// The solver's linear velocity is that of the centre of mass; a pinned origin means the centre
    /// may only circle it, so the frozen components become spin × lever instead of zero.
    /// </summary>
    void HoldOrigin(Body b)
    {
        var r = b.WorldCenter - b.Position;
        var w = b.AngularVelocity;
        var v = b.LinearVelocity;
        if ((constraints & RigidbodyConstraints2D.FreezePositionX) != 0) v.X = -w * r.Y;
        if ((constraints & RigidbodyConstraints2D.FreezePositionY) != 0) v.Y = w * r.X;
        if (v != b.LinearVelocity) b.LinearVelocity = v;
    }

    internal void PostStep()
    {
        var b = Entry!.Body;
        if (kinematicMove)
        {
            b.SetTransform(moveTargetSolver, turnTarget);
            b.LinearVelocity = savedVelocity;
            b.AngularVelocity = savedAngular;
            kinematicMove = false;
        }
        if ((constraints & RigidbodyConstraints2D.FreezePosition) != 0 && bodyType == BodyType2D.Dynamic)
        {
            var p = b.Position;
            var fx = (constraints & RigidbodyConstraints2D.FreezePositionX) != 0;
            var fy = (constraints & RigidbodyConstraints2D.FreezePositionY) != 0;
            var target = new AVec(fx ? pin.X : p.X, fy ? pin.Y : p.Y);
            if (target != p) b.SetTransform(target, b.Rotation);
            HoldOrigin(b);
        }
    }

    static SolverBodyType ToSolver(BodyType2D t) => t switch
    {
        BodyType2D.Kinematic => SolverBodyType.Kinematic,
        BodyType2D.Static => SolverBodyType.Static,
        _ => SolverBodyType.Dynamic,
    };

    // One warning per kind of bad value and body, so a broken caller cannot flood the log.
    void Warn(int bit, string what)
    {
        if ((warned & bit) != 0) return;
        warned |= bit;
        Log.Warn($"Rigidbody2D on '{SceneObject.Path}': ignored a bad {what}; keeping the previous value.");
    }
}
