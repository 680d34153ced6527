using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using static Quietbox.Platform.Physics2DMath;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Quietbox.Platform;

/// <summary>
/// One solver body and the scene object whose transform it follows: the object of a
/// <see cref="Rigidbody2D"/>, or of a collider that has none (a static body of its own). The body
/// follows the object's world pose, so moving any parent moves it too.
/// </summary>
internal sealed class Body2DEntry
{
    public Body2DEntry(Physics2DWorld world, Body body, SceneObject owner, Rigidbody2D? rigidbody, int seq)
    {
        World = world;
        Body = body;
        Owner = owner;
        Rigidbody = rigidbody;
        Seq = seq;
        body.Tag = this;
    }

    public Physics2DWorld World { get; }
    public Body Body { get; }
    public SceneObject Owner { get; }
    public Rigidbody2D? Rigidbody { get; }
    public List<Collider2D> Colliders { get; } = new();
    public bool Removed { get; set; }
    /// <summary>Creation order, which breaks ties between bodies at the same depth.</summary>
    public int Seq { get; }
    /// <summary>Parents above the owner; bodies step parents first.</summary>
    public int Depth { get; set; }

    /// <summary>Version of the owner's transform chain we last read or wrote; any other value means someone moved it or a parent.</summary>
    public long SyncedVersion { get; set; } = long.MinValue;

    /// <summary>Pose right before the step's moves and pushes, so write-back can tell whether the body moved.</summary>
    AVec poseBefore;
    float angleBefore;

    /// <summary>Velocities before the step, so contacts that begin in it report the impact speed.</summary>
    public AVec PreVelocity;
    public float PreAngularVelocity;

    public bool TransformChanged => PhysicsMath3D.ChainVersion(Owner.Transform) != SyncedVersion;

    /// <summary>Places the body where its transform is (a teleport that keeps velocities).</summary>
    public void TeleportFromTransform()
    {
        var t = Owner.Transform;
        var p = t.Position;
        var target = t.EulerAngles.Z * Deg2Rad;
        // Keep the body's angle continuous (joint angles and turn counts depend on it).
        var current = Body.Rotation;
        var delta = MathF.IEEERemainder(target - current, 2f * MathF.PI);
        var angle = MathF.Abs(delta) < 1e-6f ? current : current + delta;
        Body.SetTransform(World.ToSolver(new Vector2(p.X, p.Y)), angle);
        WakeTouching();
        SyncedVersion = PhysicsMath3D.ChainVersion(t);
        Rigidbody?.OnTeleported();
    }

    /// <summary>
    /// A teleport does not wake anything by itself; without this a body resting on (or under) a
    /// moved one would keep its stale touch and hang in the air.
    /// </summary>
    public void WakeTouching()
    {
        if (!Body.Enabled) return;
        if (Body.BodyType != BodyType.Static) Body.Awake = true;
        for (var ce = Body.ContactList; ce is not null; ce = ce.Next)
            if (ce.Other is { BodyType: not BodyType.Static } o) o.Awake = true;
    }

    public void RecordPose()
    {
        poseBefore = Body.Position;
        angleBefore = Body.Rotation;
    }

    public void RecordPreStep()
    {
        PreVelocity = Body.LinearVelocity;
        PreAngularVelocity = Body.AngularVelocity;
    }

    /// <summary>
    /// After the step: a body that moved writes its pose to its transform (world x and y with z
    /// kept, the z angle with the x and y angles kept). One that did not move but whose parent did
    /// (a parent body wrote back just before) follows its transform instead, so it stays where it
    /// is drawn, riding on the parent.
    /// </summary>
    public void WriteBack()
    {
        if (Body.BodyType == BodyType.Static || !Body.Enabled)
        {
            if (Body.Enabled && TransformChanged) TeleportFromTransform();
            return;
        }
        var t = Owner.Transform;
        var p = Body.Position;
        var a = Body.Rotation;
        var movePos = p != poseBefore;
        var turn = a != angleBefore;
        if (!movePos && !turn)
        {
            if (TransformChanged) TeleportFromTransform();
            return;
        }
        if (movePos)
        {
            var wp = t.Position;
            var sp = World.ToScene(p);
            t.Position = new Vector3(sp.X, sp.Y, wp.Z);
        }
        if (turn)
        {
            var e = t.EulerAngles;
            e.Z = a * Rad2Deg;
            t.EulerAngles = e;
        }
        SyncedVersion = PhysicsMath3D.ChainVersion(t);
    }

    /// <summary>Velocity of the body's material at a solver point, in scene units per second.</summary>
    public Vector2 VelocityAt(AVec point, bool beforeStep)
    {
        var v = beforeStep ? PreVelocity : Body.LinearVelocity;
        var w = beforeStep ? PreAngularVelocity : Body.AngularVelocity;
        var r = point - Body.WorldCenter;
        return World.ToScene(new AVec(v.X - w * r.Y, v.Y + w * r.X));
    }

    public void OnFixturesChanged() => Rigidbody?.ApplyMass();
}
