using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using static Quietbox.Platform.Physics2DMath;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Quietbox.Platform;

/// <summary>
/// One solver body and the scene object whose transform it follows: the object of a
/// <see cref="Rigidbody2D"/>, or of a collider that has none (a static body of its own).
/// </summary>
internal sealed class Body2DEntry
{
    public Body2DEntry(Physics2DWorld world, Body body, SceneObject owner, Rigidbody2D? rigidbody)
    {
        World = world;
        Body = body;
        Owner = owner;
        Rigidbody = rigidbody;
        body.Tag = this;
    }

    public Physics2DWorld World { get; }
    public Body Body { get; }
    public SceneObject Owner { get; }
    public Rigidbody2D? Rigidbody { get; }
    public List<Collider2D> Colliders { get; } = new();
    public bool Removed { get; set; }

    /// <summary>Transform version we last read or wrote; any other value means someone moved it.</summary>
    public int SyncedVersion { get; set; } = int.MinValue;
    AVec writtenPos;
    float writtenAngle;
    bool written;

    /// <summary>Velocities before the step, so contacts that begin in it report the impact speed.</summary>
    public AVec PreVelocity;
    public float PreAngularVelocity;

    public bool TransformChanged => Owner.Transform.Version != SyncedVersion;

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
        Body.SetTransform(new AVec(p.X, p.Y), angle);
        WakeTouching();
        SyncedVersion = t.Version;
        written = false;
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

    public void RecordPreStep()
    {
        PreVelocity = Body.LinearVelocity;
        PreAngularVelocity = Body.AngularVelocity;
    }

    /// <summary>Writes the body's pose to its transform: world x and y (z kept) and the z angle (x and y angles kept).</summary>
    public void WriteBack()
    {
        if (Body.BodyType == BodyType.Static || !Body.Enabled) return;
        var t = Owner.Transform;
        var p = Body.Position;
        var a = Body.Rotation;
        var stale = !written || t.Version != SyncedVersion;
        var movePos = stale || p != writtenPos;
        var turn = stale || a != writtenAngle;
        if (!movePos && !turn) return;
        if (movePos)
        {
            var wp = t.Position;
            t.Position = new Vector3(p.X, p.Y, wp.Z);
        }
        if (turn)
        {
            var e = t.EulerAngles;
            e.Z = a * Rad2Deg;
            t.EulerAngles = e;
        }
        writtenPos = p;
        writtenAngle = a;
        written = true;
        SyncedVersion = t.Version;
    }

    public Vector2 VelocityAt(AVec point, bool beforeStep)
    {
        var v = beforeStep ? PreVelocity : Body.LinearVelocity;
        var w = beforeStep ? PreAngularVelocity : Body.AngularVelocity;
        var r = point - Body.WorldCenter;
        return new Vector2(v.X - w * r.Y, v.Y + w * r.X);
    }

    public void OnFixturesChanged() => Rigidbody?.ApplyMass();
}
