using System.Numerics;
using Quietbox.Platform;

namespace Quietbox.Tests;

/// <summary>A gamepad in a test's hands: buttons pressed over frames, the stick steered like a thumb would.</summary>
public static class PadKit
{
    /// <summary>Presses and releases a button over two frames.</summary>
    public static void Press(this Engine e, GamepadButton b)
    {
        e.Input.PushGamepadButton(b, true);
        e.Frames(1);
        e.Input.PushGamepadButton(b, false);
        e.Frames(1);
    }

    /// <summary>Steers the soft pointer with the left stick onto a point (reference units, origin
    /// top-left), easing off as it nears, then lets the stick go; returns the frames it took.</summary>
    public static int SteerTo(this Engine e, Vector2 reference, int maxFrames = 600)
    {
        var target = e.Screen.FromReferenceTopLeft(reference.X, reference.Y);
        for (var i = 0; i < maxFrames; i++)
        {
            var d = target - e.Input.SoftPointerPosition;
            if (e.Input.SoftPointerShown && d.Length() < 3f)
            {
                e.Input.PushGamepadAxis(GamepadAxis.LeftX, 0f);
                e.Input.PushGamepadAxis(GamepadAxis.LeftY, 0f);
                e.Frames(1);
                return i;
            }
            // The pad's y is down; ease the tilt over the last 300 px.
            var tilt = e.Input.SoftPointerShown ? Math.Clamp(d.Length() / 300f, 0.3f, 1f) : 1f;
            var dir = d.Length() > 0f ? Vector2.Normalize(d) : Vector2.UnitX;
            e.Input.PushGamepadAxis(GamepadAxis.LeftX, dir.X * tilt);
            e.Input.PushGamepadAxis(GamepadAxis.LeftY, -dir.Y * tilt);
            e.Frames(1);
        }
        throw new InvalidOperationException($"The soft pointer did not reach {reference} in {maxFrames} frames.");
    }
}
