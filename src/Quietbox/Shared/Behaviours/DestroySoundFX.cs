using Quietbox.Platform;

namespace Quietbox.Shared.Behaviours;

/// <summary>Removes its one-shot sound object one second after it was made.</summary>
public sealed class DestroySoundFX : Component
{
    protected override void OnCreate() => Destroy(SceneObject, 1f);
}
