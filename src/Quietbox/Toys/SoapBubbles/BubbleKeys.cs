using Quietbox.Platform;

namespace Quietbox.Toys.SoapBubbles;

/// <summary>Space pops the highest bubble still in view.</summary>
public sealed class BubbleKeys : Component
{
    public SpawnBubbles? spawner;

    protected override void OnFrame()
    {
        if (Input.GetKeyDown(Key.Space)) Highest()?.ClickBubble();
    }

    /// <summary>The bubble whose centre is highest and still below the top of the view.</summary>
    public SoapBubblePop? Highest()
    {
        if (spawner?._Canvas is not { } canvas) return null;
        SoapBubblePop? best = null;
        var bestY = float.NegativeInfinity;
        var t = canvas.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var o = t.GetChild(i).Owner;
            if (o.IsDestroyed || o.GetComponent<SoapBubblePop>() is not { Popped: false } bubble) continue;
            if (o.GetComponent<RectTransform>() is not { } rect) continue;
            var y = rect.CanvasCenter.Y;
            if (y < ScreenInfo.ReferenceHeight && y > bestY) { bestY = y; best = bubble; }
        }
        return best;
    }
}
