using Quietbox.Platform;

namespace Quietbox.Games.SoapCutting;

/// <summary>The blunt edge: a loose piece it bumps into is shoved away along the edge's back.</summary>
public sealed class Knife_Blunt : Component
{
    public static Knife_Blunt? instance;

    protected override void OnCreate() => instance = this;

    protected override void OnContactEnter(Contact3D contact)
    {
        if (contact.Other.Tag != "block") return;
        var body = (contact.OtherCollider as Collider)?.AttachedBody ?? contact.Other.GetComponent<Rigidbody>();
        body?.AddForce(-50f * Transform.Forward, ForceMode.Impulse);
    }
}
