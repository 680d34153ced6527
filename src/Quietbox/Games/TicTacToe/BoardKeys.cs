using System.Numerics;
using Quietbox.Platform;

namespace Quietbox.Games.TicTacToe;

/// <summary>
/// The keyboard's way to play: arrows move a focus ring over the nine cells (it shows only once the
/// keyboard is used, and goes when the pointer is), Space or Enter marks the focused cell, R starts
/// a new game.
/// </summary>
public sealed class BoardKeys : Component
{
    public TicTacToeScript? game;
    public Button? restart;
    public Image? ring;
    /// <summary>Centre of each cell 1 to 9 (entry 0 unused), in the ring's parent's units.</summary>
    public Vector2[] cellCentres = new Vector2[10];
    public Color ringColor = Color.White;

    /// <summary>The focused cell, 1 to 9; the middle one to begin with.</summary>
    public int Focus { get; private set; } = 5;
    public bool RingShown { get; private set; }

    bool wasPressed;

    protected override void OnStart() => Apply();

    protected override void OnFrame()
    {
        if (game is null) return;
        // Any press puts the ring away, also one on a cell or a button (the scene's own pointer
        // queries do not see those).
        var pressed = Input.PointerHeldAnywhere;
        if (pressed && !wasPressed) RingShown = false;
        wasPressed = pressed;
        // Nothing here is reached by the arrows, so a selection can only be a pointer's leftover
        // (the restart button after a click): Enter and Space stay with the board.
        if (Engine.Ui.EventSystem is { FocusVisible: false, CurrentSelected: not null } es) es.SetSelected(null);

        int dx = 0, dy = 0;
        if (Input.GetKeyDown(Key.Left)) dx = -1;
        else if (Input.GetKeyDown(Key.Right)) dx = 1;
        else if (Input.GetKeyDown(Key.Up)) dy = -1;
        else if (Input.GetKeyDown(Key.Down)) dy = 1;
        if (dx != 0 || dy != 0)
        {
            // The arrows belong to the board: a button the pointer left selected lets go of Enter.
            Engine.Ui.EventSystem?.SetSelected(null);
            // The first key only shows where the focus is.
            if (RingShown)
            {
                var col = Math.Clamp((Focus - 1) % 3 + dx, 0, 2);
                var row = Math.Clamp((Focus - 1) / 3 + dy, 0, 2);
                Focus = row * 3 + col + 1;
            }
            RingShown = true;
        }

        // A button selected by the keyboard elsewhere takes Enter and Space itself.
        if ((Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Enter)) && Engine.Ui.CurrentSelected is null)
        {
            if (!RingShown) RingShown = true;
            else if (game.UserMayPlay(Focus)) game.CellButton(Focus)?.OnClick.Invoke();
        }

        if (Input.GetKeyDown(Key.R)) restart?.OnClick.Invoke();
        Apply();
    }

    void Apply()
    {
        if (ring is null) return;
        ring.SceneObject.SetActive(RingShown);
        if (!RingShown || ring.GetComponent<RectTransform>() is not { } rt) return;
        rt.AnchoredPosition = cellCentres[Math.Clamp(Focus, 1, 9)];
        // Dimmed while the cells cannot be played, so it does not promise a move.
        var live = game is not null && game.UserMayPlay(Focus);
        ring.Color = ringColor.WithAlpha(ringColor.a * (live ? 1f : 0.4f));
    }
}
