/*
 * Turns a radius and the lossy scale into a physics sphere: ScaledExtent packs the scaled radius
 * into X, which MakeBaseShape and ResizeBaseShape read back.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Quietbox.Platform;

/// <summary>A sphere of <see cref="Radius"/> (times the largest axis of the lossy scale) around <see cref="Collider.Center"/>.</summary>
public sealed class SphereCollider : Collider
{
    float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            if (!float.IsFinite(value) || value < 0f) { WarnBad(nameof(Radius)); return; }
            radius = value;
            ShapeDirty = true;
        }
    }

    internal override Vector3 ScaledExtent(Vector3 lossyScale)
    {
        var s = Vector3.Abs(lossyScale);
        // Radius 0.5 under scale (1, -3, 2) gives 1.5; the floor keeps a zero radius or scale from
        // yielding a zero-size sphere.
        return new Vector3(MathF.Max(radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), 1e-3f), 0f, 0f);
    }

    internal override RigidBodyShape MakeBaseShape(Vector3 extent, bool owned) =>
        owned ? new OwnedSphereShape(this, extent.X) : new SphereShape(extent.X);

    internal override bool ResizeBaseShape(RigidBodyShape shape, Vector3 extent)
    {
        // Any other shape is left untouched and reported as not resized.
        if (shape is not SphereShape sphere) return false;
        sphere.Radius = extent.X;
        return true;
    }
}
