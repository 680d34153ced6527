using Quietbox.Platform;

namespace Quietbox.Games.LawnMowing;

/// <summary>
/// Marks the collider that stands for a chunk of grass on the ground. It sits beside the chunk, not
/// under it, so the chunk's shrinking does not resize it: the physics world rebuilds a collider's
/// shape, with new objects, each time its size changes, which shrinking chunks would do every step.
/// </summary>
public sealed class GrassFootprint : Component
{
    /// <summary>The chunk this collider belongs to.</summary>
    public Grass? grass;
}
