using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Quietbox.Platform;

/// <summary>
/// A 3D collision shape on a scene object. It joins the nearest active <see cref="Rigidbody"/> on its
/// object or a parent; without one it is static (it never moves by physics, but follows its transform
/// and is still hit by casts). Sizes scale with the object's lossy scale.
/// </summary>
public abstract class Collider : Component
{
    bool isTrigger;
    Vector3 center;

    private protected Collider() { }

    /// <summary>Reports overlaps through the trigger callbacks and pushes nothing.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set => isTrigger = value;
    }

    /// <summary>Offset of the shape from the object's origin, in the object's local (scaled) space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            if (!PhysicsMath3D.Finite(value)) { WarnBad(nameof(Center)); return; }
            center = value;
            ShapeDirty = true;
        }
    }

    /// <summary>The body this collider moves with; null for a static collider.</summary>
    public Rigidbody? AttachedBody { get; internal set; }

    // ---- world bookkeeping (owned by Physics3DWorld) ----
    internal Physics3DWorld? World;
    internal int Id;
    internal int Generation;           // bumped when it leaves the world, so a touch that resumes counts as new
    internal bool InWorld;
    internal RigidBodyShape? Shape;
    internal RigidBody? Body;          // the physics body the shape is on (attached or own static)
    internal bool OwnsStaticBody;
    internal bool ShapeDirty = true;
    internal long SeenVersion = long.MinValue;
    internal Vector3 ShapeOffset;      // in the body's frame
    internal Quaternion ShapeTurn = Quaternion.Identity;
    internal Vector3 ShapeExtent;      // scaled size (box) or radius in X (sphere)
    // Kept while the collider is disabled, so enabling it again builds nothing new.
    internal RigidBodyShape? SpareShape;
    internal RigidBody? SpareBody;     // its own static body, in the world with no shape on it

    /// <summary>Scaled size of the shape for the given lossy scale (box: full size; sphere: radius in X).</summary>
    internal abstract Vector3 ScaledExtent(Vector3 lossyScale);

    /// <summary>The bare shape; <paramref name="owned"/> marks it as this collider's own tree proxy.</summary>
    internal abstract RigidBodyShape MakeBaseShape(Vector3 extent, bool owned);

    /// <summary>Sets the bare shape's size to <paramref name="extent"/> in place; false when it is not of this collider's kind.</summary>
    internal abstract bool ResizeBaseShape(RigidBodyShape shape, Vector3 extent);

    bool WantsTransformedShape => ShapeOffset != Vector3.Zero || ShapeTurn != Quaternion.Identity;

    internal RigidBodyShape MakeShape()
    {
        if (SpareShape is { } spare)
        {
            SpareShape = null;
            if (FitShape(spare)) return spare;
        }
        if (!WantsTransformedShape) return MakeBaseShape(ShapeExtent, owned: true);
        var rot = JMatrix.CreateFromQuaternion(PhysicsMath3D.ToJ(ShapeTurn));
        return new OwnedTransformedShape(this, MakeBaseShape(ShapeExtent, owned: false), PhysicsMath3D.ToJ(ShapeOffset), rot);
    }

    /// <summary>
    /// Brings a shape made by this collider to the current size, offset and turn without making a
    /// new one; false when only a new shape will do (an offset appeared or went away).
    /// </summary>
    internal bool FitShape(RigidBodyShape shape)
    {
        if (shape is OwnedTransformedShape t)
        {
            if (!WantsTransformedShape || !ResizeBaseShape(t.OriginalShape, ShapeExtent)) return false;
            t.Translation = PhysicsMath3D.ToJ(ShapeOffset);
            t.Transformation = JMatrix.CreateFromQuaternion(PhysicsMath3D.ToJ(ShapeTurn));
            return true;
        }
        return !WantsTransformedShape && ResizeBaseShape(shape, ShapeExtent);
    }

    private protected void WarnBad(string property)
    {
        try { Log.Warn($"{GetType().Name} on '{SceneObject.Path}': ignored a non-finite or invalid {property}; kept the old value."); }
        catch (InvalidOperationException) { }
    }

    protected internal override void OnEnable() => Scene.Physics3D.AddCollider(this);

    protected internal override void OnDisable() => World?.RemoveCollider(this, keepForReuse: true);

    internal override void EngineDetach() => World?.RemoveCollider(this);
}
