using Quietbox.Platform;

namespace Quietbox.Games.LawnMowing;

/// <summary>
/// Removes a burst of clippings once <see cref="time_2_Destory"/> seconds have passed. A burst that
/// belongs to a pool is hidden instead, to be shown again by the next chunk contact.
/// </summary>
public sealed class Destroy_Particles : Component
{
    /// <summary>Seconds left before the burst goes.</summary>
    public float time_2_Destory = 2f;
    /// <summary>Hide rather than destroy (set by the pool that owns the burst).</summary>
    public bool returnToPool;

    float delay = float.NaN;

    protected override void OnCreate() => delay = time_2_Destory;

    /// <summary>Starts the countdown afresh, for a pooled burst shown again.</summary>
    public void Rearm()
    {
        if (float.IsNaN(delay)) delay = time_2_Destory;
        time_2_Destory = delay;
    }

    protected override void OnFrame()
    {
        time_2_Destory -= Time.DeltaTime;
        if (time_2_Destory > 0f) return;
        if (returnToPool) SceneObject.SetActive(false);
        else Destroy(SceneObject);
    }
}
