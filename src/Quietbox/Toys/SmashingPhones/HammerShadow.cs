using System.Numerics;
using Quietbox.Platform;

namespace Quietbox.Toys.SmashingPhones;

/// <summary>A soft shadow under the hammer's head on the phone: small and dark when the head is down, wide and faint when it is up.</summary>
public sealed class HammerShadow : Component
{
    public Transform? head;
    public MeshRenderer? shadow;
    /// <summary>Height of the head's centre when its face touches the glass.</summary>
    public float restHeight = 32f;
    /// <summary>Height the shadow lies at (just over the glass).</summary>
    public float surface = 4.2f;
    /// <summary>The key light comes from the upper left, so the shadow falls a little right and away.</summary>
    public Vector2 lean = new(0.12f, 0.08f);
    /// <summary>World units per unit of the lift figures above (the stage's scale).</summary>
    public float sizeUnit = 1f;

    protected override void OnLateFrame()
    {
        if (head is null || shadow is null) return;
        var p = head.Position;
        var lift = MathF.Max(0f, p.Y - restHeight);
        var t = shadow.Transform;
        t.Position = new Vector3(p.X + lean.X * (p.Y - surface), surface, p.Z + lean.Y * (p.Y - surface));
        t.LocalScale = new Vector3(1f + lift / (90f * sizeUnit));
        if (shadow.Material is { } m) m.Color = new Color(1f, 1f, 1f, 0.7f / (1f + lift / (35f * sizeUnit)));
    }
}
