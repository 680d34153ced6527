using System.Numerics;
using Quietbox.Platform;

namespace Quietbox.Games.SoapCutting;

/// <summary>The sharp edge: a piece it touches comes off the bar with a small upward flick.</summary>
public sealed class Knife_Sharpe : Component
{
    public static Knife_Sharpe? instance;

    static readonly Vector3 Flick = new(0f, 2.7f, 0.1f);

    protected override void OnCreate() => instance = this;

    protected override void OnTriggerEnter(Contact3D contact)
    {
        if (contact.Other.Tag != "block") return;
        if ((contact.OtherCollider as Collider)?.AttachedBody is not { } body) return;
        body.IsKinematic = false;
        body.ContinuousCollision = true;
        body.AddForce(Flick, ForceMode.Impulse);
        Ground.instance?.Loosened(body);
        AudioManager.instance?.Hit();
    }
}
