using System.Numerics;
using Quietbox.Platform;

namespace Quietbox.Games.SoapCutting;

/// <summary>A closing flourish for an object of the scene: it flips over and rises. Nothing calls it yet.</summary>
public sealed class MainObject : Component
{
    public static MainObject? instance;

    public SceneObject? obj;

    protected override void OnCreate() => instance = this;

    public void LastAnimation()
    {
        if (obj is null) return;
        var t = obj.Transform;
        Tweens.Rotate(t, new Vector3(-90f, 180f, 0f), 1.5f).SetEase(Ease.Flash);
        var p = t.Position;
        Tweens.Move(t, new Vector3(p.X, 2f, p.Z), 1.5f).SetEase(Ease.Linear);
    }
}
