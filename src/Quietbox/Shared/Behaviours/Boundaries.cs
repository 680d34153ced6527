using System.Numerics;
using Quietbox.Platform;

namespace Quietbox.Shared.Behaviours;

/// <summary>
/// Keeps a sprite's centre a quarter of its size inside every edge of the visible area of a
/// perspective camera placed at negative z looking toward +z.
/// </summary>
public sealed class Boundaries : Component
{
    Vector2 screenBounds;
    float objectWidth, objectHeight;
    bool hasBounds;

    protected override void OnCreate()
    {
        if (Scene.MainCamera is { } cam)
        {
            // The camera's own z as depth lies behind it, so the corner comes out mirrored (negative).
            var corner = cam.ScreenToWorldPoint(new Vector3(Engine.Screen.Width, Engine.Screen.Height, cam.Transform.Position.Z));
            screenBounds = new Vector2(corner.X, corner.Y);
            hasBounds = float.IsFinite(corner.X) && float.IsFinite(corner.Y);
        }
        if (!hasBounds) Log.Warn($"Boundaries on '{SceneObject.Path}': no main camera to measure the screen; the object is left free.");
        if (GetComponent<SpriteRenderer>() is { } sr)
        {
            var size = sr.Bounds.size;
            objectWidth = size.X * 0.25f;
            objectHeight = size.Y * 0.25f;
        }
    }

    // Late, so whatever pushed the object this frame (physics, another script, a tween) is undone before drawing.
    protected override void OnLateFrame()
    {
        if (!hasBounds) return;
        var p = Transform.Position;
        p.X = Clamp(p.X, screenBounds.X + objectWidth, -screenBounds.X - objectWidth);
        p.Y = Clamp(p.Y, screenBounds.Y + objectHeight, -screenBounds.Y - objectHeight);
        Transform.Position = p;
    }

    static float Clamp(float v, float first, float second)
    {
        if (v < first) return first;
        if (v > second) return second;
        return v;
    }
}
