using System.Numerics;
using Quietbox.Platform;

namespace Quietbox.Toys.SmashingPhones;

/// <summary>
/// Keeps the drawn hammer from sinking into the phone: the struck pose lies a little below the
/// phone's surface, so the eased swing meets the glass well before its end, and from there the
/// head rests on the glass (handle level) until the swing lifts it again. Only the drawing is
/// held back; the hammer's own rotation eases on untouched.
/// </summary>
public sealed class HammerRest : Component
{
    /// <summary>The model's rotation under the hammer's pivot when the handle is level.</summary>
    public Quaternion restPose = Quaternion.Identity;

    protected override void OnLateFrame()
    {
        var parent = Transform.Parent;
        if (parent is null) return;
        var pivot = parent.Rotation;
        // The handle runs along the model's z; below level means the head went into the glass.
        var along = Vector3.Transform(Vector3.UnitZ, pivot * restPose);
        if (along.Y >= 0f)
        {
            Transform.LocalRotation = restPose;
            return;
        }
        var angle = MathF.Asin(Math.Clamp(along.Y, -1f, 1f));
        // The swing turns about the model's x; of the two turns by that angle, take the one that levels the handle.
        var up = restPose * Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle);
        var down = restPose * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -angle);
        var upY = MathF.Abs(Vector3.Transform(Vector3.UnitZ, pivot * up).Y);
        var downY = MathF.Abs(Vector3.Transform(Vector3.UnitZ, pivot * down).Y);
        Transform.LocalRotation = upY <= downY ? up : down;
    }
}
