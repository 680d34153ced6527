using System.Numerics;
using Quietbox.Platform;

namespace Quietbox.Toys.SoapBubbles;

/// <summary>
/// A bubble that pops when touched: it goes, and a burst of droplets takes its last place in the
/// camera's world (the bubble lives on the canvas, the burst among the scene's objects).
/// </summary>
public sealed class SoapBubblePop : Component
{
    /// <summary>The burst left where a bubble pops.</summary>
    public Template? BubbleBurst;
    /// <summary>The bubble's place in the world when it popped.</summary>
    public Vector3 place;

    /// <summary>Popped already: a second finger on the same bubble in the same frame makes no second burst.</summary>
    public bool Popped { get; private set; }

    static readonly Quaternion BurstTurn = Euler.ToQuaternion(-90f, 0f, 0f);

    /// <summary>Bound to the bubble's button: pop it.</summary>
    public void ClickBubble()
    {
        if (Popped) return;
        Popped = true;
        place = WorldPlace();
        Destroy(SceneObject);
        if (BubbleBurst is not null) Instantiate(BubbleBurst, place, BurstTurn);
    }

    /// <summary>Bound to the press on the bubble: a rising bubble pops the moment it is touched, before it can drift from under the finger.</summary>
    public void PressBubble(PointerEventData press) => ClickBubble();

    /// <summary>The bubble's centre, from the canvas through the screen into the main camera's world (at depth 0).</summary>
    public Vector3 WorldPlace()
    {
        var rect = GetComponent<RectTransform>();
        var canvasPoint = rect?.CanvasCenter ?? new Vector2(Transform.Position.X, Transform.Position.Y);
        var screen = Engine.Screen;
        var pixels = new Vector2(canvasPoint.X * screen.Width / ScreenInfo.ReferenceWidth, canvasPoint.Y * screen.Height / ScreenInfo.ReferenceHeight);
        if (Scene.MainCamera is not { } cam)
            return new Vector3((canvasPoint.X - ScreenInfo.ReferenceWidth / 2f) / 100f, (canvasPoint.Y - ScreenInfo.ReferenceHeight / 2f) / 100f, 0f);
        var depth = -cam.Transform.Position.Z;
        var world = cam.ScreenToWorldPoint(new Vector3(pixels, depth));
        return new Vector3(world.X, world.Y, 0f);
    }
}
