using Quietbox.Platform;

namespace Quietbox.Shared.Behaviours;

/// <summary>Removes its object once its particle effect (and the effect's children) has died out.</summary>
public sealed class AutoDestroy : Component
{
    ParticleSystem? ps;

    protected override void OnCreate() => ps = GetComponent<ParticleSystem>();

    protected override void OnFrame()
    {
        if (ps is { IsDestroyed: false } && !ps.IsAlive(true)) Destroy(SceneObject);
    }
}
