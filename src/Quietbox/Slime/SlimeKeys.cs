using Quietbox.Platform;
using Quietbox.Shell;

namespace Quietbox.Slime;

/// <summary>
/// The playground from the keyboard, the wheel and a gamepad: Left and Right (or the shoulder buttons) choose the slime, 1 to 3 the
/// page, F the controls' layout, R a fresh sheet of bubble wrap; Esc closes the in-scene menu before it can go home. The wheel
/// scrolls the slime row wherever the pointer is.
/// </summary>
public sealed class SlimeKeys : Component
{
    public SlimeManager? manager;
    public BottomScroll? bottomScroll;
    public GameController? controller;
    public ScrollView? slimeRow;
    public HomeButtonScript? home;
    public BubbleWrapParent? wrap;

    bool closedThisFrame;

    protected override void OnFrame()
    {
        closedThisFrame = false;
        if (GameController.gameState == GameController.GameState.MENU)
        {
            if (Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.Backspace))
            {
                controller?.ShowGameFromMenu();
                closedThisFrame = true;
            }
            return;
        }
        if (manager is { slimes.Length: > 0 } m)
        {
            var n = m.slimes.Length;
            var step = Input.GetKeyDown(Key.Right) || Input.GetGamepadButtonDown(GamepadButton.RightShoulder) ? 1
                : Input.GetKeyDown(Key.Left) || Input.GetGamepadButtonDown(GamepadButton.LeftShoulder) ? -1 : 0;
            if (step != 0)
            {
                var next = ((m.Current + step) % n + n) % n;
                m.SetSlime(next);
                if (slimeRow is not null && next < m.Buttons.Count && m.Buttons[next].GetComponent<RectTransform>() is { } r) slimeRow.ScrollTo(r);
            }
        }
        if (bottomScroll is not null)
        {
            if (Input.GetKeyDown(Key.D1)) bottomScroll.SetGame(0);
            if (Input.GetKeyDown(Key.D2)) bottomScroll.SetGame(1);
            if (Input.GetKeyDown(Key.D3)) bottomScroll.SetGame(2);
        }
        if (Input.GetKeyDown(Key.F)) controller?.FullscreenButton();
        if (Input.GetKeyDown(Key.R) && controller is { Page: 2 }) wrap?.Reset();
        Wheel();
    }

    /// <summary>The menu's "Full view": hides the controls, and leaves them hidden when they already are.</summary>
    public void FullView()
    {
        if (controller is { windowed: false } c) c.FullscreenButton();
    }

    void Wheel()
    {
        var wheel = Input.WheelDelta;
        if (wheel == 0f || slimeRow?.Content is not { } content || slimeRow.GetComponent<RectTransform>() is not { } view) return;
        if (!slimeRow.SceneObject.ActiveInHierarchy) return;
        var scale = Engine.Screen.CanvasScale;
        // Over the row the row takes the wheel itself.
        if (scale > 0f && view.Contains(Input.PointerPosition / scale)) return;
        var room = content.CanvasRect.size.X - view.CanvasRect.size.X;
        if (room <= 1f) return;
        slimeRow.HorizontalNormalizedPosition = Math.Clamp(slimeRow.HorizontalNormalizedPosition - wheel / scale / room, 0f, 1f);
    }

    // While the menu is open Esc belongs to it: the home button's own key is off until the frame
    // after the menu closed.
    protected override void OnLateFrame()
    {
        if (home is not null) home.Enabled = GameController.gameState == GameController.GameState.GAME && !closedThisFrame;
    }
}
