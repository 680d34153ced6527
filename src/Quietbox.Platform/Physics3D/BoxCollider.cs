using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Quietbox.Platform;

/// <summary>An oriented box of <see cref="Size"/> (times the lossy scale) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set
        {
            if (!PhysicsMath3D.Finite(value)) { WarnBad(nameof(Size)); return; }
            size = value;
            ShapeDirty = true;
        }
    }

    // A flat box (a floor of zero height) still needs some thickness to collide.
    internal override Vector3 ScaledExtent(Vector3 lossyScale) =>
        Vector3.Max(Vector3.Abs(size * lossyScale), new Vector3(1e-3f));

    internal override RigidBodyShape MakeBaseShape(Vector3 extent, bool owned) =>
        owned ? new OwnedBoxShape(this, PhysicsMath3D.ToJ(extent)) : new BoxShape(PhysicsMath3D.ToJ(extent));

    internal override bool ResizeBaseShape(RigidBodyShape shape, Vector3 extent)
    {
        if (shape is not BoxShape box) return false;
        box.Size = PhysicsMath3D.ToJ(extent);
        return true;
    }
}
