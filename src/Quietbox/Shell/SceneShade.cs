using Quietbox.Platform;

namespace Quietbox.Shell;

/// <summary>
/// Marks a scene's darkness (a room with the light off): while its object is active, the app's
/// overlay layer darkens the banner by <see cref="Alpha"/>, so it does not glare in a dark scene.
/// </summary>
public sealed class SceneShade : Component
{
    public float Alpha = 0.78f;
}
