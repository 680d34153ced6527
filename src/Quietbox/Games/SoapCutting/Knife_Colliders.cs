using Quietbox.Platform;

namespace Quietbox.Games.SoapCutting;

/// <summary>The knife's two edges: the sharp one (a trigger that knocks pieces loose) and the blunt one (a solid that shoves them).</summary>
public sealed class Knife_Colliders : Component
{
    public static Knife_Colliders? instance;

    public SceneObject? sharpEdge;
    public SceneObject? bluntEdge;

    protected override void OnCreate() => instance = this;
}
