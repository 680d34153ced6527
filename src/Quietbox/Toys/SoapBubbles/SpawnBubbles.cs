using System.Collections;
using System.Numerics;
using Quietbox.Platform;

namespace Quietbox.Toys.SoapBubbles;

/// <summary>Releases a soap bubble about once a second at a random place along the bottom of its canvas.</summary>
public sealed class SpawnBubbles : Component
{
    /// <summary>The bubble to clone: it carries <see cref="SoapBubblePop"/> and a button.</summary>
    public Template? Bubble;
    /// <summary>The horizontal place drawn for the latest bubble, in the canvas's local units.</summary>
    public int XSpawnPosition;
    /// <summary>A spawn is pending (its wait is running).</summary>
    public bool isRunning;
    /// <summary>The user-interface canvas that holds the bubbles.</summary>
    public SceneObject? _Canvas;

    /// <summary>Where bubbles start, in the canvas's local units: the height, and the bounds of the place drawn.</summary>
    public const int SpawnHeight = -1500, MinX = -330, MaxXExclusive = 330;
    public const float BubbleScale = 4f;

    static readonly WaitInstruction OneSecond = Wait.Seconds(1f);
    bool warned;

    protected override void OnFrame()
    {
        if (!isRunning) StartSequence(SpawnBubbles1(), nameof(SpawnBubbles1));
    }

    IEnumerator SpawnBubbles1()
    {
        isRunning = true;
        yield return OneSecond;
        XSpawnPosition = Random.Range(MinX, MaxXExclusive);
        if (Bubble is null || _Canvas is null)
        {
            // Without a bubble or a canvas to hold it there is nothing to release; say so once and rest.
            if (!warned) Log.Warn("SpawnBubbles: no bubble template or no canvas; no bubbles will rise.");
            warned = true;
            yield break;
        }
        var at = new Vector3(XSpawnPosition, SpawnHeight, 0f);
        var clone = Instantiate(Bubble, at, Quaternion.Identity);
        clone.Transform.SetParent(_Canvas.Transform, keepWorld: true);
        clone.Transform.LocalScale = new Vector3(BubbleScale);
        clone.Transform.LocalPosition = at;
        isRunning = false;
    }
}
