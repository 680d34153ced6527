using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using static Quietbox.Platform.Physics2DMath;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Quietbox.Platform;

/// <summary>
/// A shape of the 2D physics world. It rides on the <see cref="Rigidbody2D"/> of its object or
/// nearest parent; without one it is a static body of its own that follows its transform when
/// that is moved. Sizes scale with the object's world scale. A trigger reports overlaps
/// (trigger callbacks) without pushing anything.
/// </summary>
public abstract class Collider2D : Component
{
    bool isTrigger;
    Vector2 offset;
    PhysicsMaterial2D? material;
    int appliedMaterialVersion = -1;
    Vector3 builtScale;
    long builtVersion;
    int warned;

    private protected Collider2D() { }

    internal Body2DEntry? Entry { get; private set; }
    internal List<Fixture> Fixtures { get; } = new();
    /// <summary>Creation order in the world: queries break ties by it.</summary>
    internal int Id { get; private set; }
    /// <summary>Bumped whenever the fixtures are dropped, so a touch that resumes on new fixtures counts as new.</summary>
    internal int Generation { get; private set; }
    bool ownsEntry;

    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            if (Fixtures.Count > 0) Rebuild();
        }
    }

    /// <summary>Centre of the shape in the object's local units.</summary>
    public Vector2 Offset
    {
        get => offset;
        set
        {
            if (!Finite(value)) { Warn(1, "offset"); return; }
            offset = value;
            Rebuild();
        }
    }

    /// <summary>Surface; null = friction 0.4, no bounce.</summary>
    public PhysicsMaterial2D? Material
    {
        get => material;
        set
        {
            material = value;
            ApplyMaterial();
        }
    }

    /// <summary>The body this collider rides on, or null for a lone static collider.</summary>
    public Rigidbody2D? AttachedBody => Entry?.Rigidbody;

    internal SceneObject? BodyObject => Entry?.Owner;

    /// <summary>World-space box around the shape as the solver has it (the transform's position when inactive).</summary>
    public Bounds2D Bounds
    {
        get
        {
            if (Fixtures.Count == 0 || Entry is not { Removed: false })
            {
                var p = Transform.Position;
                return new Bounds2D(new Vector2(p.X, p.Y), new Vector2(p.X, p.Y));
            }
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            Entry.Body.GetTransform(out var xf);
            var w = Entry.World;
            foreach (var f in Fixtures)
            {
                for (var i = 0; i < f.Shape.ChildCount; i++)
                {
                    f.Shape.ComputeAABB(out AABB box, ref xf, i);
                    min = Vector2.Min(min, w.ToScene(box.LowerBound));
                    max = Vector2.Max(max, w.ToScene(box.UpperBound));
                }
            }
            return new Bounds2D(min, max);
        }
    }

    /// <summary>Whether a world point lies inside this collider.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        if (Entry is not { Removed: false } e || !Finite(point)) return false;
        var p = e.World.ToSolver(point);
        foreach (var f in Fixtures) if (f.TestPoint(ref p)) return true;
        return false;
    }

    /// <summary>Adds the solver shapes for this collider, in the body's frame.</summary>
    internal abstract void BuildShapes(in ShapeFrame frame, List<Shape> into);

    // ---- binding to a body ----

    internal override void EngineAttach() => Bind();

    internal override void EngineDetach()
    {
        Unbind();
    }

    protected internal override void OnEnable() => Rebuild();
    protected internal override void OnDisable() => RemoveFixtures();

    void Bind()
    {
        var world = Scene.Physics2D;
        if (world.IsDisposed) return;
        if (Id == 0) Id = world.NextColliderId();
        var rb = SceneObject.GetComponentInParent<Rigidbody2D>();
        if (rb is not null && rb.SceneObject.ActiveInHierarchy)
        {
            Entry = world.EnsureEntry(rb);
            ownsEntry = false;
        }
        else
        {
            Entry = world.CreateStaticEntry(this);
            ownsEntry = true;
        }
        Entry.Colliders.Add(this);
    }

    void Unbind()
    {
        RemoveFixtures();
        if (Entry is { } e)
        {
            e.Colliders.Remove(this);
            if (ownsEntry && !e.World.IsDisposed) e.World.RemoveEntry(e);
        }
        Entry = null;
    }

    /// <summary>Moves onto the body that now carries this collider (one was added or destroyed).</summary>
    internal void Rebind()
    {
        Unbind();
        Bind();
        Rebuild();
    }

    /// <summary>The body went away under this collider; its fixtures went with it.</summary>
    internal void OnEntryLost()
    {
        if (Fixtures.Count > 0) Generation++;
        Fixtures.Clear();
        Entry = null;
    }

    /// <summary>Rebuilds the fixtures after a change of shape, trigger flag or scale.</summary>
    protected void Rebuild()
    {
        RemoveFixtures();
        if (Entry is not { Removed: false } e || !EnabledCalled || !IsActiveAndEnabled) return;
        Physics2DWorld.SyncIfMoved(e);
        var body = e.Body;
        var frame = new ShapeFrame(Transform, e.World.ToScene(body.Position), body.Rotation, e.World.Scale);
        var shapes = e.World.ShapeScratch;
        shapes.Clear();
        try { BuildShapes(frame, shapes); }
        catch (Exception ex)
        {
            // The solver rejects some degenerate outlines by throwing; a missing shape is the safe outcome.
            Log.Warn($"{GetType().Name} on '{SceneObject.Path}': could not build its shape ({ex.Message}); it has no collision.");
            shapes.Clear();
        }
        var m = material;
        foreach (var s in shapes)
        {
            s.Density = 1f;
            var f = body.CreateFixture(s);
            f.Tag = this;
            f.IsSensor = isTrigger;
            f.Friction = m?.Friction ?? PhysicsMaterial2D.DefaultFriction;
            f.Restitution = m?.Bounciness ?? PhysicsMaterial2D.DefaultBounciness;
            Fixtures.Add(f);
        }
        shapes.Clear();
        appliedMaterialVersion = m?.Version ?? -1;
        builtScale = Transform.LossyScale;
        builtVersion = ChainVersionBelowBody(e);
        e.OnFixturesChanged();
    }

    void RemoveFixtures()
    {
        if (Fixtures.Count == 0) return;
        Generation++;
        if (Entry is { Removed: false } e && !e.World.IsDisposed)
        {
            foreach (var f in Fixtures) e.Body.Remove(f);
            Fixtures.Clear();
            e.OnFixturesChanged();
        }
        Fixtures.Clear();
    }

    void ApplyMaterial()
    {
        var m = material;
        appliedMaterialVersion = m?.Version ?? -1;
        if (Fixtures.Count == 0 || Entry is not { Removed: false } e) return;
        var friction = m?.Friction ?? PhysicsMaterial2D.DefaultFriction;
        var bounce = m?.Bounciness ?? PhysicsMaterial2D.DefaultBounciness;
        foreach (var f in Fixtures)
        {
            f.Friction = friction;
            f.Restitution = bounce;
        }
        // Touches that already exist mixed the old values when they began.
        for (var ce = e.Body.ContactList; ce is not null; ce = ce.Next)
        {
            var c = ce.Contact;
            if (c.FixtureA.Tag != this && c.FixtureB.Tag != this) continue;
            c.ResetFriction();
            c.ResetRestitution();
        }
    }

    /// <summary>Start of a step: pick up material edits, a new scale, or a child collider that moved on its body.</summary>
    internal void PreStep(bool bodyTeleported)
    {
        if ((material?.Version ?? -1) != appliedMaterialVersion) ApplyMaterial();
        if (Fixtures.Count == 0 || Entry is null) return;
        if (ChainVersionBelowBody(Entry) != builtVersion || (bodyTeleported && Transform.LossyScale != builtScale)) Rebuild();
    }

    /// <summary>Versions of the transforms between this collider and its body's object (that one excluded): a change means the shape moved on the body.</summary>
    long ChainVersionBelowBody(Body2DEntry e)
    {
        long h = 17;
        var stop = e.Owner.Transform;
        for (var t = Transform; t is not null && t != stop; t = t.Parent) h = unchecked(h * 1_000_003 + t.Version);
        return h;
    }

    private protected bool CheckFinite(float v, int bit, string what)
    {
        if (float.IsFinite(v)) return true;
        Warn(bit, what);
        return false;
    }

    private protected bool CheckFinite(Vector2 v, int bit, string what)
    {
        if (Finite(v)) return true;
        Warn(bit, what);
        return false;
    }

    // One warning per kind of bad value and collider, so a broken caller cannot flood the log.
    private protected void Warn(int bit, string what)
    {
        if ((warned & bit) != 0) return;
        warned |= bit;
        Log.Warn($"{GetType().Name} on '{SceneObject.Path}': ignored a bad {what}; keeping the previous value.");
    }

    /// <summary>Adds a convex outline, split into pieces the solver accepts (at most its vertex limit each).</summary>
    private protected static void AddConvex(nkast.Aether.Physics2D.Common.Vertices hull, float radius, List<Shape> into)
    {
        if (hull.Count < 3 || MathF.Abs(hull.GetSignedArea()) < 1e-10f) return;
        if (!hull.IsCounterClockWise()) hull.Reverse();
        var max = nkast.Aether.Physics2D.Settings.MaxPolygonVertices;
        if (hull.Count <= max)
        {
            into.Add(new PolygonShape(hull, 1f) { Radius = radius });
            return;
        }
        // A fan from the first vertex: each slice of a convex outline is itself convex.
        for (var start = 1; start < hull.Count - 1; start += max - 2)
        {
            var piece = new nkast.Aether.Physics2D.Common.Vertices(max) { hull[0] };
            for (var i = start; i < hull.Count && piece.Count < max; i++) piece.Add(hull[i]);
            if (piece.Count >= 3) into.Add(new PolygonShape(piece, 1f) { Radius = radius });
        }
    }

    private protected static AVec Center(in ShapeFrame frame, Vector2 local) => frame.Map(local);
}
