using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using static Quietbox.Platform.PhysicsMath3D;

namespace Quietbox.Platform;

/// <summary>
/// The scene's 3D physics world. Each fixed step it teleports bodies whose transforms were moved
/// from outside, drives kinematic bodies toward their transforms, steps the simulation, writes
/// dynamic poses back to the transforms and then reports contacts (enter, stay, exit) to the
/// components on both objects. Queries see colliders as they are now, hidden objects excluded.
/// </summary>
public sealed class Physics3DWorld : IDisposable
{
    readonly World world;
    // Room for a busy scene from the start, so play does not grow the tables.
    const int StartingPairs = 256;
    readonly List<Rigidbody> bodies = new(64);
    readonly List<Collider> colliders = new(128);
    readonly Dictionary<ulong, Collider> byShapeId = new(128);
    readonly ContactTracker<Collider, PairInfo> contacts = new(StartingPairs);
    readonly List<IDynamicTreeProxy> candidates = new(64);
    readonly DynamicTree.RayCastFilterPre rayFilter;
    readonly DynamicTree.SweepCastFilterPre sweepFilter;
    static readonly Comparison<Rigidbody> ByDepth = static (a, b) => a.Depth.CompareTo(b.Depth);
    Vector3 gravity = new(0f, -9.81f, 0f);
    int queryMask = -1;
    bool queryTriggers = true;
    bool structureDirty;
    bool disposed;
    int nextColliderId = 1;

    internal Physics3DWorld(Scene scene)
    {
        Scene = scene;
        world = new World
        {
            Gravity = ToJ(gravity),
            NarrowPhaseFilter = new TriggerPairFilter(),
            // The regular solver, even on one thread, let the same steps end differently from one
            // process to the next (a falling pile came to rest in other places); this mode solves
            // in a fixed order, at no cost we could measure on one thread.
            SolveMode = SolveMode.Deterministic,
            // A swept body closes the whole gap, so it comes to rest touching what it hit (and the
            // contact is reported) instead of hanging a tenth of its last step's travel short.
            CcdRelaxationFactor = 1f,
        };
        rayFilter = AcceptProxy;
        sweepFilter = AcceptProxy;
    }

    public Scene Scene { get; }

    public Vector3 Gravity
    {
        get => gravity;
        set
        {
            if (!Finite(value)) { Scene.Engine.Log.Warn("Physics3D: ignored a non-finite gravity; kept the old value."); return; }
            gravity = value;
            if (!disposed) world.Gravity = ToJ(value);
        }
    }

    /// <summary>Whether ray, sphere and overlap queries report trigger colliders (default true).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Bodies and colliders currently in the world (hidden and destroyed ones are not).</summary>
    public int BodyCount => bodies.Count;
    public int ColliderCount => colliders.Count;

    // ---------------------------------------------------------------- membership

    internal void AddCollider(Collider c)
    {
        if (disposed || c.InWorld) return;
        c.World = this;
        if (c.Id == 0) c.Id = nextColliderId++;
        c.InWorld = true;
        c.ShapeDirty = true;
        colliders.Add(c);
        structureDirty = true;
    }

    /// <summary>
    /// Takes the collider out. <paramref name="keepForReuse"/> (it is only disabled) keeps its shape
    /// and its own static body aside, so enabling it again makes neither anew.
    /// </summary>
    internal void RemoveCollider(Collider c, bool keepForReuse = false)
    {
        if (c.InWorld)
        {
            if (keepForReuse) ParkShape(c);
            else DetachShape(c);
            c.AttachedBody = null;
            c.InWorld = false;
            c.Generation++;
            colliders.Remove(c);
            // Its pairs are not reported again, so the next step reports their exits.
        }
        if (!keepForReuse) DropSpares(c);
    }

    void ParkShape(Collider c)
    {
        if (c.Shape is not { } shape || c.Body is not { } body || disposed || !body.IsValid) { DetachShape(c); return; }
        byShapeId.Remove(shape.ShapeId);
        body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        if (c.OwnsStaticBody)
        {
            if (c.SpareBody is { } older && older != body) world.Remove(older);
            c.SpareBody = body;
        }
        else if (c.AttachedBody is { } r) r.MassDirty = true;
        c.SpareShape = shape;
        c.Shape = null;
        c.Body = null;
        c.OwnsStaticBody = false;
    }

    void DropSpareBody(Rigidbody r)
    {
        if (r.SpareBody is { } sb && !disposed && sb.IsValid) world.Remove(sb);
        r.SpareBody = null;
    }

    void DropSpares(Collider c)
    {
        if (c.SpareBody is { } sb && !disposed && sb.IsValid) world.Remove(sb);
        c.SpareBody = null;
        c.SpareShape = null;
    }

    internal void AddBody(Rigidbody r)
    {
        if (disposed || r.InWorld) return;
        r.World = this;
        // A body that was only disabled comes back on the physics body it had.
        var b = r.SpareBody is { IsValid: true } spare ? spare : world.CreateRigidBody();
        var reused = b == r.SpareBody;
        r.SpareBody = null;
        b.Position = ToJ(r.Transform.Position);
        b.Orientation = ToJ(r.Transform.Rotation);
        r.ApplySettingsTo(b);
        if (reused) b.SetActivationState(true);
        r.Body = b;
        r.InWorld = true;
        r.WrittenVersion = ChainVersion(r.Transform);
        bodies.Add(r);
        structureDirty = true;
    }

    /// <summary>
    /// Takes the body out. <paramref name="keepForReuse"/> (it is only disabled) keeps its physics
    /// body in the world, static and bare, for when it is enabled again.
    /// </summary>
    internal void RemoveBody(Rigidbody r, bool keepForReuse = false)
    {
        if (!r.InWorld)
        {
            if (!keepForReuse) DropSpareBody(r);
            return;
        }
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.AttachedBody != r) continue;
            // Its shape waits aside for the body (or a static one) it rides on next.
            ParkShape(c);
            c.AttachedBody = null;
        }
        if (r.Body is { } b)
        {
            r.CaptureFrom(b);
            if (!disposed)
            {
                if (keepForReuse && b.IsValid && b.Shapes.Count == 0)
                {
                    b.Velocity = JVector.Zero;
                    b.AngularVelocity = JVector.Zero;
                    b.MotionType = MotionType.Static;
                    r.SpareBody = b;
                }
                else world.Remove(b);
            }
        }
        if (!keepForReuse) DropSpareBody(r);
        r.Body = null;
        r.InWorld = false;
        r.HasMovePosition = r.HasMoveRotation = false;
        r.PendingForce = r.PendingTorque = Vector3.Zero;
        bodies.Remove(r);
        structureDirty = true;
    }

    // ---------------------------------------------------------------- step

    internal void Step(float dt)
    {
        if (disposed || !(dt > 0f)) return;
        SyncStructureAndColliders();
        PrepareBodies(dt);
        try { world.Step(dt, multiThread: false); }
        catch (Exception ex) { Scene.Engine.ReportException(null, "3D physics step", ex); }
        WriteBack();
        GatherPairs();
        DeliverEvents();
    }

    /// <summary>Before an impulse, which acts at once: brings the body's shapes and mass up to date, only when they are stale.</summary>
    internal void SyncForImpulse(Rigidbody r)
    {
        if (structureDirty || r.MassDirty) SyncStructureAndColliders();
    }

    void SyncStructureAndColliders()
    {
        if (structureDirty) ResolveStructure();
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var v = ChainVersion(c.Transform);
            if (v == c.SeenVersion && !c.ShapeDirty) continue;
            c.SeenVersion = v;
            // A re-parent under (or away from) a body changes which body the collider rides on.
            if (FindBody(c) != c.AttachedBody)
            {
                DetachShape(c);
                c.AttachedBody = FindBody(c);
                BuildShape(c);
                continue;
            }
            var (offset, turn, extent) = (c.ShapeOffset, c.ShapeTurn, c.ShapeExtent);
            ComputeShapeParams(c);
            if (c.ShapeDirty || c.Shape is null || !Near(offset, c.ShapeOffset, 1e-5f) || !Near(turn, c.ShapeTurn, 1e-6f) || !Near(extent, c.ShapeExtent, 1e-5f))
                ReplaceShape(c);
            if (c.OwnsStaticBody && c.Body is { } sb)
            {
                var p = c.Transform.Position;
                var q = c.Transform.Rotation;
                if (!Near(ToN(sb.Position), p, 1e-6f)) sb.Position = ToJ(p);
                if (!Near(ToN(sb.Orientation), q, 1e-7f)) sb.Orientation = ToJ(q);
            }
        }
        for (var i = 0; i < bodies.Count; i++)
        {
            var r = bodies[i];
            if (!r.MassDirty || r.Body is not { } b) continue;
            r.MassDirty = false;
            try { b.SetMassInertia(r.Mass); }
            catch (ArgumentException) { var one = JSymmetricMatrix.Identity; b.SetMassInertia(in one, r.Mass, false); }
        }
    }

    void ResolveStructure()
    {
        structureDirty = false;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var want = FindBody(c);
            if (c.Shape is not null && want == c.AttachedBody) continue;
            DetachShape(c);
            c.AttachedBody = want;
            BuildShape(c);
        }
        for (var i = 0; i < bodies.Count; i++) bodies[i].Depth = Depth(bodies[i].Transform);
        // Parents write back before children, so a child's world pose is set against its parent's new pose.
        bodies.Sort(ByDepth);
    }

    static Rigidbody? FindBody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var list = t.Owner.ComponentList;
            for (var i = 0; i < list.Count; i++)
                if (list[i] is Rigidbody { InWorld: true } r) return r;
        }
        return null;
    }

    static void ComputeShapeParams(Collider c)
    {
        var t = c.Transform;
        var lossy = t.LossyScale;
        c.ShapeExtent = c.ScaledExtent(lossy);
        var scaledCenter = c.Center * lossy;
        if (c.AttachedBody is { } r && r.Transform != t)
        {
            var inv = Quaternion.Inverse(r.Transform.Rotation);
            var worldCenter = t.Position + Vector3.Transform(scaledCenter, t.Rotation);
            c.ShapeOffset = Vector3.Transform(worldCenter - r.Transform.Position, inv);
            var turn = Quaternion.Normalize(inv * t.Rotation);
            c.ShapeTurn = MathF.Abs(turn.W) > 1f - 1e-7f ? Quaternion.Identity : turn;
        }
        else
        {
            c.ShapeOffset = scaledCenter;
            c.ShapeTurn = Quaternion.Identity;
        }
    }

    void BuildShape(Collider c)
    {
        ComputeShapeParams(c);
        var shape = c.MakeShape();
        if (c.AttachedBody is { Body: { } body } r)
        {
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.Body = body;
            c.OwnsStaticBody = false;
            r.MassDirty = true;
        }
        else
        {
            c.AttachedBody = null;
            var sb = c.SpareBody is { IsValid: true } spare ? spare : world.CreateRigidBody();
            c.SpareBody = null;
            sb.MotionType = MotionType.Static;
            sb.Tag = c;
            sb.Position = ToJ(c.Transform.Position);
            sb.Orientation = ToJ(c.Transform.Rotation);
            sb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.Body = sb;
            c.OwnsStaticBody = true;
        }
        c.Shape = shape;
        byShapeId[shape.ShapeId] = c;
        c.ShapeDirty = false;
        c.SeenVersion = ChainVersion(c.Transform);
    }

    void ReplaceShape(Collider c)
    {
        if (c.Shape is not { } old || c.Body is not { } body) { DetachShape(c); BuildShape(c); return; }
        // A collider that grows or shrinks every step keeps its one shape.
        if (c.FitShape(old))
        {
            world.DynamicTree.Update(old);
            c.ShapeDirty = false;
            if (c.AttachedBody is { } owner) owner.MassDirty = true;
            return;
        }
        byShapeId.Remove(old.ShapeId);
        body.RemoveShape(old, MassInertiaUpdateMode.Preserve);
        var shape = c.MakeShape();
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        c.Shape = shape;
        byShapeId[shape.ShapeId] = c;
        c.ShapeDirty = false;
        if (c.AttachedBody is { } r) r.MassDirty = true;
    }

    void DetachShape(Collider c)
    {
        if (c.Shape is not { } shape) return;
        byShapeId.Remove(shape.ShapeId);
        if (!disposed && c.Body is { } body)
        {
            if (c.OwnsStaticBody) world.Remove(body);
            else if (body.IsValid) body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        }
        if (c.AttachedBody is { } r) r.MassDirty = true;
        c.Shape = null;
        c.Body = null;
        c.OwnsStaticBody = false;
    }

    void PrepareBodies(float dt)
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var r = bodies[i];
            var b = r.Body!;
            r.UpdateDamping(dt);
            var moved = ChainVersion(r.Transform) != r.WrittenVersion;
            r.Driven = false;
            if (r.IsKinematic)
            {
                if (r.HasMovePosition || r.HasMoveRotation || moved)
                {
                    // Kinematic bodies reach their target by velocity, so the solver sees them push.
                    var tp = r.HasMovePosition ? r.MoveTargetPosition : r.Transform.Position;
                    var tq = r.HasMoveRotation ? r.MoveTargetRotation : r.Transform.Rotation;
                    b.Velocity = ToJ((tp - ToN(b.Position)) / dt);
                    b.AngularVelocity = ToJ(AngularVelocityToward(ToN(b.Orientation), tq, dt));
                    r.Driven = true;
                    r.DrivenByMove = r.HasMovePosition || r.HasMoveRotation;
                    r.DriveTargetPosition = tp;
                    r.DriveTargetRotation = tq;
                }
            }
            else
            {
                if (moved)
                {
                    b.Position = ToJ(r.Transform.Position);
                    b.Orientation = ToJ(r.Transform.Rotation);
                }
                if (r.HasMovePosition) b.Position = ToJ(r.MoveTargetPosition);
                if (r.HasMoveRotation) b.Orientation = ToJ(r.MoveTargetRotation);
                // Our forces act on this very step (the library's own force slot lags one step).
                if (r.PendingForce != Vector3.Zero)
                {
                    var j = ToJ(r.PendingForce * dt);
                    b.ApplyImpulse(in j, true);
                }
                if (r.PendingTorque != Vector3.Zero) r.ApplyAngularImpulse(r.PendingTorque * dt);
            }
            r.HasMovePosition = r.HasMoveRotation = false;
            r.PendingForce = r.PendingTorque = Vector3.Zero;
            r.PreStepVelocity = ToN(b.Velocity);
        }
    }

    static Vector3 AngularVelocityToward(Quaternion from, Quaternion to, float dt)
    {
        var d = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (d.W < 0f) d = -d;
        var s = MathF.Sqrt(MathF.Max(0f, 1f - d.W * d.W));
        if (s < 1e-7f) return Vector3.Zero;
        var angle = 2f * MathF.Atan2(s, d.W);
        return new Vector3(d.X, d.Y, d.Z) / s * (angle / dt);
    }

    void WriteBack()
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var r = bodies[i];
            var b = r.Body!;
            if (r.IsKinematic)
            {
                if (r.Driven)
                {
                    // Land exactly where asked; the body itself is within rounding of it.
                    if (r.DrivenByMove)
                    {
                        r.Transform.Position = r.DriveTargetPosition;
                        r.Transform.Rotation = r.DriveTargetRotation;
                    }
                    // A locked axis or a body woken late may fall short; the transform is the authority.
                    if (!Near(ToN(b.Position), r.DriveTargetPosition, 1e-4f)) b.Position = ToJ(r.DriveTargetPosition);
                    if (!Near(ToN(b.Orientation), r.DriveTargetRotation, 1e-6f)) b.Orientation = ToJ(r.DriveTargetRotation);
                    b.Velocity = ToJ(r.UserVelocity);
                    b.AngularVelocity = ToJ(r.UserAngularVelocityRad);
                }
                else if (b.IsActive && (r.UserVelocity != Vector3.Zero || r.UserAngularVelocityRad != Vector3.Zero))
                    WritePose(r, b);
            }
            else if (b.IsActive) WritePose(r, b);
        }
        for (var i = 0; i < bodies.Count; i++) bodies[i].WrittenVersion = ChainVersion(bodies[i].Transform);
        // Colliders riding on bodies moved with them; their shapes relative to the body did not change.
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.AttachedBody is not null && !c.ShapeDirty) c.SeenVersion = ChainVersion(c.Transform);
        }
    }

    static void WritePose(Rigidbody r, RigidBody b)
    {
        var p = ToN(b.Position);
        var q = ToN(b.Orientation);
        if (!Finite(p) || !Finite(q)) return;
        r.Transform.Position = p;
        r.Transform.Rotation = q;
    }

    // ---------------------------------------------------------------- contacts

    void GatherPairs()
    {
        var raw = world.RawData.Contacts;
        for (var i = 0; i < raw.Length; i++)
        {
            ref var cd = ref raw[i];
            var mask = cd.UsageMask & ContactData.MaskContactAll;
            if (mask == 0) continue;
            if (!byShapeId.TryGetValue(cd.Key.Key1, out var a) || !byShapeId.TryGetValue(cd.Key.Key2, out var b)) continue;
            if (a.Body is not { } bodyA || b.Body is not { } bodyB) continue;
            // Each contact has a point on either shape; their midpoint does not depend on which is first.
            var origin = (ToN(bodyA.Position) + ToN(bodyB.Position)) * 0.5f;
            var sum = Vector3.Zero;
            var n = 0;
            var normal = Vector3.Zero;
            if ((mask & ContactData.MaskContact0) != 0) { sum += Mid(in cd.Contact0); normal = ToN(cd.Contact0.Normal); n++; }
            if ((mask & ContactData.MaskContact1) != 0) { sum += Mid(in cd.Contact1); if (n == 0) normal = ToN(cd.Contact1.Normal); n++; }
            if ((mask & ContactData.MaskContact2) != 0) { sum += Mid(in cd.Contact2); if (n == 0) normal = ToN(cd.Contact2.Normal); n++; }
            if ((mask & ContactData.MaskContact3) != 0) { sum += Mid(in cd.Contact3); if (n == 0) normal = ToN(cd.Contact3.Normal); n++; }
            AddPair(a, b, false, origin + sum / n, normal);
        }
        for (var i = 0; i < colliders.Count; i++)
        {
            var t = colliders[i];
            if (!t.IsTrigger || t.Shape is not { } ts || t.Body is not { } tb) continue;
            var box = ts.WorldBoundingBox;
            candidates.Clear();
            world.DynamicTree.Query(candidates, in box);
            var tPos = tb.Position;
            var tOri = tb.Orientation;
            for (var k = 0; k < candidates.Count; k++)
            {
                if (candidates[k] is not RigidBodyShape os || os is not IOwnedShape { Owner: var o }) continue;
                if (o == t || !o.InWorld || o.Body is not { } ob || ob == tb) continue;
                if (o.IsTrigger && o.Id < t.Id) continue;                     // that trigger's own pass reports it
                if (t.AttachedBody is null && o.AttachedBody is null) continue; // two colliders without a body never meet
                var oPos = ob.Position;
                var oOri = ob.Orientation;
                // A yes/no overlap is enough here; the depth solver is slow for shapes deep inside a zone.
                if (!NarrowPhase.Overlap(in ts, in os, in tOri, in oOri, in tPos, in oPos)) continue;
                var ob2 = os.WorldBoundingBox;
                var lo = Vector3.Max(ToN(box.Min), ToN(ob2.Min));
                var hi = Vector3.Min(ToN(box.Max), ToN(ob2.Max));
                var away = ToN(oPos) - ToN(tPos);
                AddPair(t, o, true, (lo + hi) * 0.5f, away.LengthSquared() > 1e-12f ? Vector3.Normalize(away) : Vector3.UnitY);
            }
        }
    }

    static Vector3 Mid(in ContactData.Contact c) => (ToN(c.RelativePosition1) + ToN(c.RelativePosition2)) * 0.5f;

    /// <summary>Records a pair; <paramref name="normalAB"/> points from a toward b.</summary>
    void AddPair(Collider a, Collider b, bool trigger, Vector3 point, Vector3 normalAB)
    {
        if (a.Id > b.Id) { (a, b) = (b, a); normalAB = -normalAB; }
        contacts.Touch(a.Id, a, b.Id, b, ((long)a.Generation << 32) | (uint)b.Generation, trigger, new PairInfo(point, normalAB));
    }

    void DeliverEvents()
    {
        // Handlers may add, hide or destroy colliders; the events were all collected first.
        var events = contacts.Finish();
        for (var i = 0; i < events.Count; i++)
        {
            var ev = events[i];
            var a = ev.A;
            var b = ev.B;
            var enter = ev.Phase == ContactPhase.Enter;
            var va = VelocityOf(a, enter);
            var vb = VelocityOf(b, enter);
            var forA = new Contact3D(b.SceneObject, a, b, ev.Info.Point, -ev.Info.NormalAB, va - vb);
            var forB = new Contact3D(a.SceneObject, b, a, ev.Info.Point, ev.Info.NormalAB, vb - va);
            DeliverToSide(a, ev.Phase, ev.Trigger, forA);
            DeliverToSide(b, ev.Phase, ev.Trigger, forB);
        }
    }

    static Vector3 VelocityOf(Collider c, bool beforeStep) =>
        c.AttachedBody is { } r ? beforeStep ? r.PreStepVelocity : r.Velocity : Vector3.Zero;

    void DeliverToSide(Collider c, ContactPhase phase, bool trigger, in Contact3D contact)
    {
        var own = c.SceneObject;
        DeliverTo(own, phase, trigger, contact);
        if (c.AttachedBody is { } r && r.SceneObject != own) DeliverTo(r.SceneObject, phase, trigger, contact);
    }

    void DeliverTo(SceneObject o, ContactPhase phase, bool trigger, in Contact3D contact)
    {
        if (o.IsDestroyed) return;
        var list = o.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            var comp = list[i];
            if (!comp.Created || !comp.IsActiveAndEnabled) continue;
            try
            {
                switch (phase, trigger)
                {
                    case (ContactPhase.Enter, false): comp.OnContactEnter(contact); break;
                    case (ContactPhase.Stay, false): comp.OnContactStay(contact); break;
                    case (ContactPhase.Exit, false): comp.OnContactExit(contact); break;
                    case (ContactPhase.Enter, true): comp.OnTriggerEnter(contact); break;
                    case (ContactPhase.Stay, true): comp.OnTriggerStay(contact); break;
                    case (ContactPhase.Exit, true): comp.OnTriggerExit(contact); break;
                }
            }
            catch (Exception ex)
            {
                Scene.Engine.ReportException(comp, trigger ? "a 3D trigger callback" : "a 3D contact callback", ex);
            }
        }
    }

    // ---------------------------------------------------------------- queries

    /// <summary>The nearest collider along the ray within <paramref name="maxDistance"/> whose object's layer is in the mask.</summary>
    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit, int layerMask = -1)
    {
        hit = default;
        if (disposed || !PrepareQuery(ray.Origin, ray.Direction, maxDistance, layerMask, out var dir)) return false;
        var limit = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        if (!world.DynamicTree.RayCast(ToJ(ray.Origin), ToJ(dir), limit, rayFilter, null, out var proxy, out var n, out var lambda)) return false;
        if (proxy is not IOwnedShape { Owner: var c }) return false;
        var normal = ToN(n);
        if (normal == Vector3.Zero) normal = -dir;   // the ray started inside the shape
        hit = new RaycastHit(c, ray.Origin + dir * lambda, normal, lambda);
        return true;
    }

    /// <summary>Sweeps a sphere from <paramref name="origin"/> along <paramref name="direction"/>; the hit is the first collider it touches.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask = -1)
    {
        hit = default;
        if (disposed || !float.IsFinite(radius) || radius < 0f)
        {
            if (!disposed) Scene.Engine.Log.Warn("Physics3D: sphere cast with a bad radius; no hit.");
            return false;
        }
        if (radius == 0f) return Raycast(new Ray(origin, direction), maxDistance, out hit, layerMask);
        if (!PrepareQuery(origin, direction, maxDistance, layerMask, out var dir)) return false;
        var limit = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        var pos = ToJ(origin);
        var jd = ToJ(dir);
        if (!world.DynamicTree.SweepCastSphere(radius, in pos, in jd, limit, sweepFilter, null, out var proxy, out _, out var pB, out var n, out var lambda)) return false;
        if (proxy is not IOwnedShape { Owner: var c }) return false;
        // The library's normal points from the sphere into what it hit; callers want the surface's.
        var normal = -ToN(n);
        if (normal == Vector3.Zero) normal = -dir;
        hit = new RaycastHit(c, ToN(pB), normal, lambda);
        return true;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders touching the sphere; returns their count.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = -1)
    {
        results.Clear();
        if (disposed) return 0;
        if (!Finite(center) || !float.IsFinite(radius) || radius < 0f)
        {
            Scene.Engine.Log.Warn("Physics3D: overlap sphere with a bad centre or radius; nothing found.");
            return 0;
        }
        SyncForQuery();
        queryMask = layerMask;
        queryTriggers = QueriesHitTriggers;
        var box = new JBoundingBox(ToJ(center - new Vector3(radius)), ToJ(center + new Vector3(radius)));
        candidates.Clear();
        world.DynamicTree.Query(candidates, in box);
        var sphere = SupportPrimitives.CreateSphere(radius);
        var identity = JQuaternion.Identity;
        var c0 = ToJ(center);
        for (var i = 0; i < candidates.Count; i++)
        {
            var p = candidates[i];
            if (!AcceptProxy(p) || p is not RigidBodyShape s || s.RigidBody is not { } body) continue;
            var ori = body.Orientation;
            var pos = body.Position;
            if (NarrowPhase.Overlap(in sphere, in s, in identity, in ori, in c0, in pos))
                results.Add(((IOwnedShape)s).Owner);
        }
        return results.Count;
    }

    bool PrepareQuery(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out Vector3 dir)
    {
        dir = default;
        if (!Finite(origin) || !Finite(direction) || direction.LengthSquared() < 1e-12f || float.IsNaN(maxDistance))
        {
            Scene.Engine.Log.Warn("Physics3D: cast with a non-finite or zero origin, direction or distance; no hit.");
            return false;
        }
        if (maxDistance <= 0f) return false;
        dir = Vector3.Normalize(direction);
        SyncForQuery();
        queryMask = layerMask;
        queryTriggers = QueriesHitTriggers;
        return true;
    }

    /// <summary>Brings new, moved and re-sized colliders (and teleported dynamic bodies) in before a query.</summary>
    void SyncForQuery()
    {
        SyncStructureAndColliders();
        for (var i = 0; i < bodies.Count; i++)
        {
            var r = bodies[i];
            if (r.IsKinematic || r.Body is not { } b) continue;
            var v = ChainVersion(r.Transform);
            if (v == r.WrittenVersion) continue;
            b.Position = ToJ(r.Transform.Position);
            b.Orientation = ToJ(r.Transform.Rotation);
            r.WrittenVersion = v;
        }
    }

    bool AcceptProxy(IDynamicTreeProxy proxy)
    {
        if (proxy is not IOwnedShape { Owner: var c } || !c.InWorld) return false;
        if (c.IsTrigger && !queryTriggers) return false;
        var layer = c.SceneObject.Layer;
        return layer is >= 0 and < 32 && (queryMask & (1 << layer)) != 0;
    }

    // ---------------------------------------------------------------- teardown

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var c in colliders) { c.InWorld = false; c.Shape = null; c.Body = null; c.AttachedBody = null; c.OwnsStaticBody = false; }
        foreach (var r in bodies) { r.InWorld = false; r.Body = null; }
        colliders.Clear();
        bodies.Clear();
        byShapeId.Clear();
        contacts.Clear();
        world.Dispose();
    }

    // ---------------------------------------------------------------- pair types

    readonly record struct PairInfo(Vector3 Point, Vector3 NormalAB);

    /// <summary>Trigger pairs never become solver contacts; their overlaps are found after the step.</summary>
    sealed class TriggerPairFilter : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration) =>
            !(shapeA is IOwnedShape { Owner.IsTrigger: true } || shapeB is IOwnedShape { Owner.IsTrigger: true });
    }
}
