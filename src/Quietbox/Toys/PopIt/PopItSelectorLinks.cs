using Quietbox.Platform;

namespace Quietbox.Toys.PopIt;

/// <summary>
/// Arrow keys among the selectors: Left and Right stay in their row, Up goes to the bubble just
/// above on whichever board is shown (the board changes, so the link is kept up to date here).
/// A gamepad's shoulder buttons step to the previous or next board through its selector.
/// </summary>
public sealed class PopItSelectorLinks : Component
{
    public Button[] selectors = System.Array.Empty<Button>();
    public SceneObject[] boards = System.Array.Empty<SceneObject>();
    /// <summary>For each board, the bubble above each selector.</summary>
    public Button?[][] above = System.Array.Empty<Button?[]>();
    public Button? home;

    int shown = -1;

    protected override void OnCreate()
    {
        for (var i = 0; i < selectors.Length; i++)
        {
            var s = selectors[i];
            s.Navigation = NavigationMode.Explicit;
            s.SelectOnLeft = i > 0 ? selectors[i - 1] : null;
            s.SelectOnRight = i < selectors.Length - 1 ? selectors[i + 1] : null;
        }
    }

    protected override void OnFrame()
    {
        var step = Input.GetGamepadButtonDown(GamepadButton.RightShoulder) ? 1 : Input.GetGamepadButtonDown(GamepadButton.LeftShoulder) ? -1 : 0;
        var n = System.Math.Min(selectors.Length, boards.Length);
        if (step == 0 || n == 0) return;
        var now = 0;
        for (var b = 0; b < n; b++) if (boards[b].ActiveSelf) { now = b; break; }
        var next = selectors[((now + step) % n + n) % n];
        if (next.Interactable) next.OnClick.Invoke();
    }

    protected override void OnLateFrame()
    {
        var now = -1;
        for (var b = 0; b < boards.Length; b++) if (boards[b].ActiveSelf) { now = b; break; }
        if (now == shown) return;
        shown = now;
        for (var i = 0; i < selectors.Length; i++)
            selectors[i].SelectOnUp = now >= 0 && now < above.Length ? above[now][i] ?? home : home;
    }
}
