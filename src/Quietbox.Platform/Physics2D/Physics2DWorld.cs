using System.Numerics;
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using static Quietbox.Platform.Physics2DMath;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using SolverTransform = nkast.Aether.Physics2D.Common.Transform;
using Transform = Quietbox.Platform.Transform;

namespace Quietbox.Platform;

/// <summary>
/// The scene's 2D physics world. Each fixed step (after every component's per-physics-step step)
/// it reads transforms that were moved from outside (an object's own or any parent's), applies
/// the bodies' pending moves and pushes, steps the solver, writes poses back to transforms
/// (parents before children, so a body under a moving parent rides along) and then reports
/// contacts in the order <see cref="ContactTracker{TCollider, TInfo}"/> documents.
/// Units at this API are the scene's own units, seconds and kilograms; angles are degrees.
/// <see cref="Scale"/> says how many scene units make one solver unit: the solver moves a body at
/// most 2 of its units per step, so a scene on a 1080-unit canvas sets a scale of about 100 and
/// keeps speaking canvas units. Turning is capped too, at a quarter turn per step (4,500 degrees
/// per second at 0.02 s), whatever the scale.
/// </summary>
public sealed class Physics2DWorld : IDisposable
{
    static readonly Vector2 DefaultGravity = new(0f, -9.81f);
    const float PointSlop = 1e-4f;

    readonly World world;
    static readonly Comparison<Body2DEntry> ByDepth = static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Seq.CompareTo(b.Seq);

    readonly List<Body2DEntry> entries = new();
    readonly List<Collider2D> pendingRebind = new();
    readonly List<Shape> shapeScratch = new();
    readonly ContactTracker<Collider2D, ContactInfo> contacts = new();
    readonly List<Fixture> fixtureScratch = new();
    readonly QueryReportFixtureDelegate pointQuery;
    readonly QueryReportFixtureDelegate circleQuery;
    readonly RayCastReportFixtureDelegate rayQuery;
    readonly QueryReportFixtureDelegate fixtureGather;
    readonly CircleShape queryCircle = new(1f, 1f);
    Body? ground;
    Vector2 gravity = DefaultGravity;
    float scale = 1f;
    int nextColliderId;
    int nextEntrySeq;
    bool disposed;
    bool warnedGravity;

    // Query state, kept in fields so the cached delegates need no closures.
    AVec qPoint;
    int qMask;
    Collider2D? qBest;
    List<Collider2D>? qList;
    SolverTransform qCircleXf;
    float qBestFraction;
    AVec qHitPoint, qHitNormal;

    internal Physics2DWorld(Scene scene)
    {
        Scene = scene;
        world = new World(ToA(gravity));
        pointQuery = OnPointQuery;
        circleQuery = OnCircleQuery;
        rayQuery = OnRayHit;
        fixtureGather = OnGatherFixture;
    }

    public Scene Scene { get; }
    internal Log Log => Scene.Engine.Log;
    internal bool IsDisposed => disposed;

    /// <summary>World gravity in scene units/s² (default (0, -9.81)); each body scales it by its gravity scale.</summary>
    public Vector2 Gravity
    {
        get => gravity;
        set
        {
            if (!Finite(value))
            {
                if (!warnedGravity) Log.Warn("Physics2DWorld: ignored a non-finite gravity; keeping the previous value.");
                warnedGravity = true;
                return;
            }
            gravity = value;
            world.Gravity = ToSolver(value);
        }
    }

    /// <summary>
    /// Scene units per solver unit (default 1). Every position, velocity, size, force, impulse,
    /// torque, query, joint anchor and contact point at this API stays in scene units; only the
    /// solver sees them divided by the scale (torques and inertia by its square). The solver's travel
    /// limit of 2 of its units per step is thus 2 × scale scene units (at 100: 10,000 units/s).
    /// Set it in the scene builder, before the first 2D collider or body joins the world; a change
    /// once bodies exist, or a value that is not a finite number above 0, is refused with a warning.
    /// </summary>
    public float Scale
    {
        get => scale;
        set
        {
            if (value == scale) return;
            if (!(value > 0f) || !float.IsFinite(value))
            {
                Log.Warn($"Physics2DWorld: ignored the scale {value}; it must be a finite number above 0. Keeping {scale}.");
                return;
            }
            if (entries.Count > 0)
            {
                Log.Warn($"Physics2DWorld: ignored the scale {value}: the world already has bodies. Set it in the scene builder. Keeping {scale}.");
                return;
            }
            scale = value;
            world.Gravity = ToSolver(gravity);
        }
    }

    // Scene units to solver units and back; division keeps round figures exact (1500 / 100 = 15).
    internal AVec ToSolver(Vector2 v) => new(v.X / scale, v.Y / scale);
    internal Vector2 ToScene(AVec v) => new(v.X * scale, v.Y * scale);
    internal float LengthToSolver(float v) => v / scale;
    internal float LengthToScene(float v) => v * scale;
    /// <summary>Torques, angular impulses and inertia carry length squared.</summary>
    internal float SquareToSolver(float v) => v / (scale * scale);
    internal float SquareToScene(float v) => v * (scale * scale);

    /// <summary>Number of bodies in the world (static bodies of lone colliders included).</summary>
    public int BodyCount => entries.Count;

    /// <summary>Contacts the solver tracks right now (touching or only near).</summary>
    public int SolverContactCount => world.ContactCount;

    // ---- bodies (called by the components) ----

    internal int NextColliderId() => ++nextColliderId;

    internal World Solver => world;

    /// <summary>A fixture-less static body at the origin, the "world" end of joints and pins.</summary>
    internal Body Ground => ground ??= world.CreateBody(AVec.Zero, 0f, BodyType.Static);

    internal List<Shape> ShapeScratch => shapeScratch;

    internal Body2DEntry EnsureEntry(Rigidbody2D rb)
    {
        if (rb.Entry is { Removed: false } existing) return existing;
        var body = world.CreateBody(AVec.Zero, 0f, BodyType.Dynamic);
        var entry = new Body2DEntry(this, body, rb.SceneObject, rb, ++nextEntrySeq);
        entry.TeleportFromTransform();
        entries.Add(entry);
        rb.Entry = entry;
        rb.ApplyAll();
        return entry;
    }

    internal Body2DEntry CreateStaticEntry(Collider2D c)
    {
        var body = world.CreateBody(AVec.Zero, 0f, BodyType.Static);
        var entry = new Body2DEntry(this, body, c.SceneObject, null, ++nextEntrySeq);
        entry.TeleportFromTransform();
        entries.Add(entry);
        return entry;
    }

    internal void RemoveEntry(Body2DEntry entry)
    {
        if (entry.Removed) return;
        entry.Removed = true;
        entries.Remove(entry);
        if (!disposed) world.Remove(entry.Body);
        // Colliders that rode on a destroyed body fall back to whatever body they find next step.
        foreach (var c in entry.Colliders)
        {
            c.OnEntryLost();
            if (!c.IsDestroyed) pendingRebind.Add(c);
        }
        entry.Colliders.Clear();
    }

    /// <summary>Brings a body up to date with a transform moved from outside before shapes are built on it.</summary>
    internal static void SyncIfMoved(Body2DEntry entry)
    {
        if (entry.TransformChanged) entry.TeleportFromTransform();
    }

    // ---- the step ----

    internal void Step(float dt)
    {
        if (disposed || !(dt > 0f)) return;
        ProcessRebinds();
        SortByDepth();
        for (var i = 0; i < entries.Count; i++) PreStep(entries[i], dt);
        world.Step(dt);
        // Parents first: a child body that did not move by itself then follows where its parent went.
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (!e.Body.Enabled) continue;
            e.Rigidbody?.PostStep();
            e.WriteBack();
        }
        CollectContacts();
        DispatchContacts();
    }

    void SortByDepth()
    {
        var sorted = true;
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            e.Depth = Depth(e.Owner.Transform);
            if (i > 0 && ByDepth(entries[i - 1], e) > 0) sorted = false;
        }
        if (!sorted) entries.Sort(ByDepth);
    }

    static int Depth(Transform t)
    {
        var d = 0;
        for (var p = t.Parent; p is not null; p = p.Parent) d++;
        return d;
    }

    void ProcessRebinds()
    {
        if (pendingRebind.Count == 0) return;
        for (var i = 0; i < pendingRebind.Count; i++)
        {
            var c = pendingRebind[i];
            if (!c.IsDestroyed && c.Entry is null && c.Created) c.Rebind();
        }
        pendingRebind.Clear();
    }

    void PreStep(Body2DEntry e, float dt)
    {
        var teleported = false;
        if (e.TransformChanged)
        {
            e.TeleportFromTransform();
            teleported = true;
        }
        var cs = e.Colliders;
        for (var i = 0; i < cs.Count; i++) cs[i].PreStep(teleported);
        if (!e.Body.Enabled) return;
        e.RecordPose();
        e.Rigidbody?.PreStep(dt, gravity);
        e.RecordPreStep();
    }

    // ---- contacts ----

    /// <summary>Where and how hard a pair touches; the normal runs from A to B, velocities are A's relative to B's.</summary>
    internal readonly record struct ContactInfo(Vector2 Point, Vector2 Normal, Vector2 RelativeVelocityBefore, Vector2 RelativeVelocityAfter);

    void CollectContacts()
    {
        var head = world.ContactList;
        for (var c = head.Next; c != head; c = c.Next)
        {
            if (!c.Enabled) continue;
            if (c.FixtureA.Tag is not Collider2D fa || c.FixtureB.Tag is not Collider2D fb || fa == fb) continue;
            var trigger = c.FixtureA.IsSensor || c.FixtureB.IsSensor;
            // The solver decides touching at the start of its step; a trigger is judged where the
            // shapes are now, after the step, as the 3D world does.
            if (trigger ? !OverlapNow(c) : !c.IsTouching) continue;
            var swap = fa.Id > fb.Id;
            var a = swap ? fb : fa;
            var b = swap ? fa : fb;
            AVec point, normal;
            if (!trigger && c.Manifold.PointCount > 0)
            {
                c.GetWorldManifold(out normal, out var points);
                point = points[0];
                if (c.Manifold.PointCount > 1) point = (points[0] + points[1]) * 0.5f;
                if (swap) normal = -normal; // the solver's normal runs from fixture A to fixture B
            }
            else
            {
                point = SensorPoint(a, b);
                normal = AVec.Zero;
            }
            Touch(a, b, trigger, point, normal);
        }
        if (HasKinematicBody()) CollectKinematicTriggers();
    }

    static bool OverlapNow(Contact c)
    {
        var fa = c.FixtureA;
        var fb = c.FixtureB;
        if (!fa.Body.Enabled || !fb.Body.Enabled) return false;
        fa.Body.GetTransform(out var xa);
        fb.Body.GetTransform(out var xb);
        return ShapesTouch(fa.Shape, c.ChildIndexA, fb.Shape, c.ChildIndexB, ref xa, ref xb);
    }

    /// <summary>
    /// Whether two shapes touch (their skins included), through the solver's own manifold builders,
    /// which allocate nothing; other pairs take the general (allocating) test.
    /// </summary>
    static bool ShapesTouch(Shape a, int childA, Shape b, int childB, ref SolverTransform xa, ref SolverTransform xb)
    {
        var m = new Manifold();
        switch (a, b)
        {
            case (CircleShape ca, CircleShape cb): Collision.CollideCircles(ref m, ca, ref xa, cb, ref xb); break;
            case (PolygonShape pa, CircleShape cb): Collision.CollidePolygonAndCircle(ref m, pa, ref xa, cb, ref xb); break;
            case (CircleShape ca, PolygonShape pb): Collision.CollidePolygonAndCircle(ref m, pb, ref xb, ca, ref xa); break;
            case (PolygonShape pa, PolygonShape pb): Collision.CollidePolygons(ref m, pa, ref xa, pb, ref xb); break;
            default: return Collision.TestOverlap(a, childA, b, childB, ref xa, ref xb);
        }
        return m.PointCount > 0;
    }

    /// <summary>Sensors have no manifold: report the middle between both shapes.</summary>
    AVec SensorPoint(Collider2D a, Collider2D b) => ToSolver((a.Bounds.Center + b.Bounds.Center) * 0.5f);

    void Touch(Collider2D a, Collider2D b, bool trigger, AVec point, AVec normal)
    {
        var before = RelativeVelocity(a, b, point, beforeStep: true);
        var after = RelativeVelocity(a, b, point, beforeStep: false);
        var info = new ContactInfo(ToScene(point), ToN(normal), before, after);
        contacts.Touch(a.Id, a, b.Id, b, ((long)a.Generation << 32) | (uint)b.Generation, trigger, info);
    }

    static Vector2 RelativeVelocity(Collider2D a, Collider2D b, AVec point, bool beforeStep)
    {
        var va = a.Entry is { } ea ? ea.VelocityAt(point, beforeStep) : Vector2.Zero;
        var vb = b.Entry is { } eb ? eb.VelocityAt(point, beforeStep) : Vector2.Zero;
        return va - vb;
    }

    bool HasKinematicBody()
    {
        for (var i = 0; i < entries.Count; i++)
            if (entries[i].Body is { BodyType: BodyType.Kinematic, Enabled: true }) return true;
        return false;
    }

    /// <summary>
    /// The solver only pairs shapes when one of them is dynamic; a trigger also meets a kinematic
    /// body's colliders, and a kinematic trigger meets static ones, so those overlaps are found here.
    /// </summary>
    void CollectKinematicTriggers()
    {
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (!e.Body.Enabled || e.Body.BodyType == BodyType.Dynamic) continue;
            var cs = e.Colliders;
            for (var k = 0; k < cs.Count; k++)
            {
                var t = cs[k];
                if (!t.IsTrigger || t.Fixtures.Count == 0) continue;
                GatherOverlaps(t, e);
            }
        }
    }

    void GatherOverlaps(Collider2D t, Body2DEntry te)
    {
        var tb = te.Body;
        tb.GetTransform(out var txf);
        for (var fi = 0; fi < t.Fixtures.Count; fi++)
        {
            var tf = t.Fixtures[fi];
            for (var child = 0; child < tf.Shape.ChildCount; child++)
            {
                tf.Shape.ComputeAABB(out AABB box, ref txf, child);
                fixtureScratch.Clear();
                world.QueryAABB(fixtureGather, ref box);
                for (var j = 0; j < fixtureScratch.Count; j++)
                {
                    var of = fixtureScratch[j];
                    if (of.Tag is not Collider2D o || o == t) continue;
                    var ob = of.Body;
                    if (ob == tb || !ob.Enabled || ob.BodyType == BodyType.Dynamic) continue;       // dynamic pairs come from the solver
                    if (ob.BodyType != BodyType.Kinematic && tb.BodyType != BodyType.Kinematic) continue; // no body on either side
                    if (o.IsTrigger && o.Id < t.Id) continue;                                     // that trigger's own pass reports it
                    ob.GetTransform(out var oxf);
                    var hit = false;
                    for (var oc = 0; oc < of.Shape.ChildCount && !hit; oc++)
                        hit = ShapesTouch(tf.Shape, child, of.Shape, oc, ref txf, ref oxf);
                    if (!hit) continue;
                    var (a, b) = t.Id < o.Id ? (t, o) : (o, t);
                    Touch(a, b, true, SensorPoint(a, b), AVec.Zero);
                }
            }
        }
        fixtureScratch.Clear();
    }

    bool OnGatherFixture(Fixture f)
    {
        fixtureScratch.Add(f);
        return true;
    }

    void DispatchContacts()
    {
        // Handlers may toggle or create bodies; events were collected first, so that is safe here.
        var events = contacts.Finish();
        for (var i = 0; i < events.Count; i++)
        {
            var ev = events[i];
            var info = ev.Info;
            var rel = ev.Phase == ContactPhase.Enter ? info.RelativeVelocityBefore : info.RelativeVelocityAfter;
            // Stored normal runs from A to B; each side hears it pointing towards itself.
            Deliver(ev.A, ev.B, ev.Phase, ev.Trigger, info.Point, -info.Normal, rel);
            Deliver(ev.B, ev.A, ev.Phase, ev.Trigger, info.Point, info.Normal, -rel);
        }
    }

    void Deliver(Collider2D self, Collider2D other, ContactPhase kind, bool trigger, Vector2 point, Vector2 normal, Vector2 relVel)
    {
        var contact = new Contact2D(other.SceneObject, self, other, point, normal, relVel);
        var obj = self.SceneObject;
        DeliverTo(obj, kind, trigger, contact);
        // A body also hears about the colliders on its child objects.
        var bodyObj = self.BodyObject;
        if (bodyObj is not null && bodyObj != obj) DeliverTo(bodyObj, kind, trigger, contact);
    }

    void DeliverTo(SceneObject obj, ContactPhase kind, bool trigger, in Contact2D contact)
    {
        var list = obj.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            var comp = list[i];
            if (!comp.Created || !comp.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case ContactPhase.Enter: if (trigger) comp.OnTriggerEnter2D(contact); else comp.OnContactEnter2D(contact); break;
                    case ContactPhase.Stay: if (trigger) comp.OnTriggerStay2D(contact); else comp.OnContactStay2D(contact); break;
                    default: if (trigger) comp.OnTriggerExit2D(contact); else comp.OnContactExit2D(contact); break;
                }
            }
            catch (Exception ex)
            {
                Scene.Engine.ReportException(comp, trigger ? "a 2D trigger callback" : "a 2D contact callback", ex);
            }
        }
    }

    // ---- queries ----

    static bool InMask(Collider2D c, int mask) => (mask & (1 << (c.SceneObject.Layer & 31))) != 0;

    static int ById(Collider2D a, Collider2D b) => a.Id.CompareTo(b.Id);

    /// <summary>
    /// The collider at a world point, triggers included. When several overlap, the one created
    /// first wins (lowest creation order), so the answer never depends on the solver's internals.
    /// </summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = -1)
    {
        if (disposed || !Finite(point)) return null;
        BeginPointQuery(point, layerMask, null);
        var best = qBest;
        qBest = null;
        return best;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with every collider at the point, in creation order.</summary>
    public int OverlapPointAll(Vector2 point, List<Collider2D> results, int layerMask = -1)
    {
        results.Clear();
        if (disposed || !Finite(point)) return 0;
        BeginPointQuery(point, layerMask, results);
        qList = null;
        qBest = null;
        if (results.Count > 1) results.Sort(ById);
        return results.Count;
    }

    void BeginPointQuery(Vector2 point, int mask, List<Collider2D>? into)
    {
        qPoint = ToSolver(point);
        qMask = mask;
        qBest = null;
        qList = into;
        var box = new AABB(new AVec(qPoint.X - PointSlop, qPoint.Y - PointSlop), new AVec(qPoint.X + PointSlop, qPoint.Y + PointSlop));
        world.QueryAABB(pointQuery, ref box);
    }

    bool OnPointQuery(Fixture f)
    {
        if (f.Tag is not Collider2D c || !InMask(c, qMask) || !f.TestPoint(ref qPoint)) return true;
        Offer(c);
        return true;
    }

    void Offer(Collider2D c)
    {
        if (qList is not null)
        {
            if (!qList.Contains(c)) qList.Add(c);
        }
        else if (qBest is null || c.Id < qBest.Id) qBest = c;
    }

    /// <summary>The first collider (creation order) that overlaps a circle.</summary>
    public Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask = -1)
    {
        if (disposed || !Finite(center) || !(radius >= 0f) || !float.IsFinite(radius)) return null;
        BeginCircleQuery(center, radius, layerMask, null);
        var best = qBest;
        qBest = null;
        return best;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with every collider overlapping a circle, in creation order.</summary>
    public int OverlapCircleAll(Vector2 center, float radius, List<Collider2D> results, int layerMask = -1)
    {
        results.Clear();
        if (disposed || !Finite(center) || !(radius >= 0f) || !float.IsFinite(radius)) return 0;
        BeginCircleQuery(center, radius, layerMask, results);
        qList = null;
        qBest = null;
        if (results.Count > 1) results.Sort(ById);
        return results.Count;
    }

    void BeginCircleQuery(Vector2 center, float radius, int mask, List<Collider2D>? into)
    {
        queryCircle.Radius = MathF.Max(LengthToSolver(radius), PointSlop);
        var c = ToSolver(center);
        qCircleXf = new SolverTransform(c, 0f);
        qMask = mask;
        qBest = null;
        qList = into;
        var r = queryCircle.Radius;
        var box = new AABB(new AVec(c.X - r, c.Y - r), new AVec(c.X + r, c.Y + r));
        world.QueryAABB(circleQuery, ref box);
    }

    bool OnCircleQuery(Fixture f)
    {
        if (f.Tag is not Collider2D c || !InMask(c, qMask)) return true;
        f.Body.GetTransform(out var xf);
        var shape = f.Shape;
        for (var i = 0; i < shape.ChildCount; i++)
        {
            if (!Collision.TestOverlap(queryCircle, 0, shape, i, ref qCircleXf, ref xf)) continue;
            Offer(c);
            break;
        }
        return true;
    }

    /// <summary>
    /// Casts a ray from <paramref name="origin"/> along <paramref name="direction"/> for
    /// <paramref name="distance"/> units and reports the nearest collider it enters (triggers
    /// included; a ray that starts inside a shape does not hit that shape).
    /// </summary>
    public bool Raycast(Vector2 origin, Vector2 direction, float distance, out RaycastHit2D hit, int layerMask = -1)
    {
        hit = default;
        if (disposed) return false;
        if (!Finite(origin) || !Finite(direction) || float.IsNaN(distance))
        {
            Log.Warn("Physics2DWorld.Raycast: ignored a non-finite origin, direction or distance.");
            return false;
        }
        var len = direction.Length();
        if (len < 1e-12f || !(distance > 0f)) return false;
        if (float.IsPositiveInfinity(distance)) distance = 1e6f;
        var dir = direction / len;
        var end = origin + dir * distance;
        qMask = layerMask;
        qBest = null;
        qBestFraction = float.MaxValue;
        world.RayCast(rayQuery, ToSolver(origin), ToSolver(end));
        if (qBest is null) return false;
        hit = new RaycastHit2D(qBest, ToScene(qHitPoint), ToN(qHitNormal), qBestFraction * distance, qBestFraction);
        qBest = null;
        return true;
    }

    float OnRayHit(Fixture f, AVec point, AVec normal, float fraction)
    {
        if (f.Tag is not Collider2D c || !InMask(c, qMask)) return -1f; // skip this fixture
        if (fraction < qBestFraction || (fraction == qBestFraction && qBest is not null && c.Id < qBest.Id))
        {
            qBest = c;
            qBestFraction = fraction;
            qHitPoint = point;
            qHitNormal = normal;
        }
        return fraction; // clip the ray: only nearer hits are reported from now on
    }

    /// <summary>Drops every body; the scene calls this when it is unloaded.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var e in entries) e.Removed = true;
        entries.Clear();
        contacts.Clear();
        pendingRebind.Clear();
        world.Clear();
    }
}
