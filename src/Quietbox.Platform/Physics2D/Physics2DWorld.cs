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
/// it reads transforms that were moved from outside, applies the bodies' pending moves and
/// pushes, steps the solver, writes poses back to transforms and then reports contacts.
/// Units are the scene's world units, seconds and kilograms; angles at this API are degrees.
/// The solver moves a body at most 2 units per step (100 units/s), so bodies in pixel-sized
/// scenes should be scaled down rather than placed on a 1080-unit canvas.
/// </summary>
public sealed class Physics2DWorld : IDisposable
{
    static readonly Vector2 DefaultGravity = new(0f, -9.81f);
    const float PointSlop = 1e-4f;

    readonly World world;
    readonly List<Body2DEntry> entries = new();
    readonly List<Collider2D> pendingRebind = new();
    readonly List<Shape> shapeScratch = new();
    readonly Dictionary<long, int> pairIndex = new();
    readonly List<ContactPair> pairs = new();
    readonly List<ContactEvent> events = new();
    readonly QueryReportFixtureDelegate pointQuery;
    readonly QueryReportFixtureDelegate circleQuery;
    readonly RayCastReportFixtureDelegate rayQuery;
    readonly CircleShape queryCircle = new(1f, 1f);
    Body? ground;
    Vector2 gravity = DefaultGravity;
    int nextColliderId;
    int stepStamp;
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
    }

    public Scene Scene { get; }
    internal Log Log => Scene.Engine.Log;
    internal bool IsDisposed => disposed;

    /// <summary>World gravity in units/s² (default (0, -9.81)); each body scales it by its gravity scale.</summary>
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
            world.Gravity = ToA(value);
        }
    }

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
        var entry = new Body2DEntry(this, body, rb.SceneObject, rb);
        entry.TeleportFromTransform();
        entries.Add(entry);
        rb.Entry = entry;
        rb.ApplyAll();
        return entry;
    }

    internal Body2DEntry CreateStaticEntry(Collider2D c)
    {
        var body = world.CreateBody(AVec.Zero, 0f, BodyType.Static);
        var entry = new Body2DEntry(this, body, c.SceneObject, null);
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
        for (var i = 0; i < entries.Count; i++) PreStep(entries[i], dt);
        world.Step(dt);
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
        e.Rigidbody?.PreStep(dt, gravity);
        e.RecordPreStep();
    }

    // ---- contacts ----

    struct ContactPair
    {
        public long Key;
        public Collider2D A, B;
        public int GenA, GenB;
        public int SeenStamp;
        public int EnterStamp;
        public bool Trigger;
        public Vector2 Point, Normal, RelativeVelocity;
    }

    enum ContactKind : byte { Enter, Stay, Exit }

    readonly record struct ContactEvent(ContactKind Kind, bool Trigger, Collider2D A, Collider2D B, Vector2 Point, Vector2 Normal, Vector2 RelativeVelocity);

    void CollectContacts()
    {
        stepStamp++;
        var head = world.ContactList;
        for (var c = head.Next; c != head; c = c.Next)
        {
            if (!c.IsTouching || !c.Enabled) continue;
            if (c.FixtureA.Tag is not Collider2D fa || c.FixtureB.Tag is not Collider2D fb || fa == fb) continue;
            var swap = fa.Id > fb.Id;
            var a = swap ? fb : fa;
            var b = swap ? fa : fb;
            var key = ((long)a.Id << 32) | (uint)b.Id;
            var trigger = c.FixtureA.IsSensor || c.FixtureB.IsSensor;

            ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(pairIndex, key, out var exists);
            if (exists)
            {
                ref var p = ref CollectionsMarshal.AsSpan(pairs)[pair];
                if (p.SeenStamp == stepStamp) continue; // a second fixture of the same two colliders
                p.SeenStamp = stepStamp;
                var regrown = p.GenA != a.Generation || p.GenB != b.Generation || p.Trigger != trigger;
                Describe(c, swap, a, b, trigger, beforeStep: regrown, ref p);
                if (regrown)
                {
                    // The fixtures were rebuilt (collider toggled or reshaped): the old touch ended.
                    events.Add(new ContactEvent(ContactKind.Exit, p.Trigger, p.A, p.B, p.Point, p.Normal, p.RelativeVelocity));
                    p.GenA = a.Generation; p.GenB = b.Generation; p.Trigger = trigger;
                    p.EnterStamp = stepStamp;
                    events.Add(new ContactEvent(ContactKind.Enter, trigger, a, b, p.Point, p.Normal, p.RelativeVelocity));
                }
            }
            else
            {
                pair = pairs.Count;
                var p = new ContactPair { Key = key, A = a, B = b, GenA = a.Generation, GenB = b.Generation, SeenStamp = stepStamp, EnterStamp = stepStamp, Trigger = trigger };
                Describe(c, swap, a, b, trigger, beforeStep: true, ref p);
                pairs.Add(p);
                events.Add(new ContactEvent(ContactKind.Enter, trigger, a, b, p.Point, p.Normal, p.RelativeVelocity));
            }
        }

        // Stays and exits in pair order; ended pairs are compacted out.
        var span = CollectionsMarshal.AsSpan(pairs);
        var w = 0;
        for (var i = 0; i < span.Length; i++)
        {
            ref var p = ref span[i];
            if (p.SeenStamp != stepStamp)
            {
                events.Add(new ContactEvent(ContactKind.Exit, p.Trigger, p.A, p.B, p.Point, p.Normal, p.RelativeVelocity));
                pairIndex.Remove(p.Key);
                continue;
            }
            if (p.EnterStamp != stepStamp)
                events.Add(new ContactEvent(ContactKind.Stay, p.Trigger, p.A, p.B, p.Point, p.Normal, p.RelativeVelocity));
            if (w != i)
            {
                span[w] = p;
                pairIndex[p.Key] = w;
            }
            w++;
        }
        if (w < pairs.Count) pairs.RemoveRange(w, pairs.Count - w);
    }

    static void Describe(Contact c, bool swap, Collider2D a, Collider2D b, bool trigger, bool beforeStep, ref ContactPair p)
    {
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
            // Sensors have no manifold: report the middle between both shapes.
            var ba = a.Bounds.Center;
            var bb = b.Bounds.Center;
            point = ToA((ba + bb) * 0.5f);
            normal = AVec.Zero;
        }
        p.Point = ToN(point);
        p.Normal = ToN(normal);
        var va = a.Entry is { } ea ? ea.VelocityAt(point, beforeStep) : Vector2.Zero;
        var vb = b.Entry is { } eb ? eb.VelocityAt(point, beforeStep) : Vector2.Zero;
        p.RelativeVelocity = va - vb;
    }

    void DispatchContacts()
    {
        // Handlers may toggle or create bodies; events were collected first, so that is safe here.
        for (var i = 0; i < events.Count; i++)
        {
            var ev = events[i];
            // Stored normal runs from A to B; each side hears it pointing towards itself.
            Deliver(ev.A, ev.B, ev.Kind, ev.Trigger, ev.Point, -ev.Normal, ev.RelativeVelocity);
            Deliver(ev.B, ev.A, ev.Kind, ev.Trigger, ev.Point, ev.Normal, -ev.RelativeVelocity);
        }
        events.Clear();
    }

    void Deliver(Collider2D self, Collider2D other, ContactKind kind, bool trigger, Vector2 point, Vector2 normal, Vector2 relVel)
    {
        var contact = new Contact2D(other.SceneObject, self, other, point, normal, relVel);
        var obj = self.SceneObject;
        DeliverTo(obj, kind, trigger, contact);
        // A body also hears about the colliders on its child objects.
        var bodyObj = self.BodyObject;
        if (bodyObj is not null && bodyObj != obj) DeliverTo(bodyObj, kind, trigger, contact);
    }

    void DeliverTo(SceneObject obj, ContactKind kind, bool trigger, in Contact2D contact)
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
                    case ContactKind.Enter: if (trigger) comp.OnTriggerEnter2D(contact); else comp.OnContactEnter2D(contact); break;
                    case ContactKind.Stay: if (trigger) comp.OnTriggerStay2D(contact); else comp.OnContactStay2D(contact); break;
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
        qPoint = ToA(point);
        qMask = mask;
        qBest = null;
        qList = into;
        var box = new AABB(new AVec(point.X - PointSlop, point.Y - PointSlop), new AVec(point.X + PointSlop, point.Y + PointSlop));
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
        queryCircle.Radius = MathF.Max(radius, PointSlop);
        qCircleXf = new SolverTransform(ToA(center), 0f);
        qMask = mask;
        qBest = null;
        qList = into;
        var r = queryCircle.Radius;
        var box = new AABB(new AVec(center.X - r, center.Y - r), new AVec(center.X + r, center.Y + r));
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
        world.RayCast(rayQuery, ToA(origin), ToA(end));
        if (qBest is null) return false;
        hit = new RaycastHit2D(qBest, ToN(qHitPoint), ToN(qHitNormal), qBestFraction * distance, qBestFraction);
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
        pairs.Clear();
        pairIndex.Clear();
        events.Clear();
        pendingRebind.Clear();
        world.Clear();
    }
}
