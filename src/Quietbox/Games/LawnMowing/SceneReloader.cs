using Quietbox.Platform;

namespace Quietbox.Games.LawnMowing;

/// <summary>A key that loads a scene: here R opens the lawn afresh.</summary>
public sealed class SceneReloader : Component
{
    public Key key_2_Reset = Key.R;
    /// <summary>Build index of the scene to load.</summary>
    public int scene_2_load = 20;

    protected override void OnFrame()
    {
        if (Input.GetKeyDown(key_2_Reset)) Scenes.LoadScene(scene_2_load);
    }
}
