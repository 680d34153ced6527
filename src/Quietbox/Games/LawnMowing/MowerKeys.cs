using System.Numerics;
using Quietbox.Platform;

namespace Quietbox.Games.LawnMowing;

/// <summary>
/// Arrow keys drive the mower: the aim is kept a little ahead of it in the arrows' direction (up is
/// away from the viewer), so it rolls on while they are held and stops when they are let go. The aim
/// stays inside the garden, so at its edge the mower runs up to the marker and waits.
/// </summary>
public sealed class MowerKeys : Component
{
    /// <summary>The mower whose position the aim is measured from.</summary>
    public SceneObject? mower;
    /// <summary>How far ahead the aim is put: beyond the reach of the mower's front to the marker.</summary>
    public float lead = 1.6f;
    /// <summary>The corners (x, z) of the part of the garden the aim may reach: the lawn, its path and the meadow in front.</summary>
    public Vector2 min = new(-3.6f, -5.6f), max = new(3.6f, 5.1f);

    /// <summary>Where to aim this frame, while an arrow is held.</summary>
    public bool Steering(out Vector3 aim)
    {
        aim = default;
        if (mower is null) return false;
        var x = (Input.GetKey(Key.Right) ? 1f : 0f) - (Input.GetKey(Key.Left) ? 1f : 0f);
        var z = (Input.GetKey(Key.Up) ? 1f : 0f) - (Input.GetKey(Key.Down) ? 1f : 0f);
        if (x == 0f && z == 0f) return false;
        var dir = Vector3.Normalize(new Vector3(x, 0f, z));
        var p = mower.Transform.Position + dir * lead;
        aim = new Vector3(Math.Clamp(p.X, min.X, max.X), 0f, Math.Clamp(p.Z, min.Y, max.Y));
        return true;
    }
}
