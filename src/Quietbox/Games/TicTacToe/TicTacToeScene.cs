/*
 * Builds the tic-tac-toe scene and wires it together, while play itself runs in TicTacToeScript
 * and BoardKeys. Build makes the script first, because the cell buttons, the restart button and
 * the key handler are given references to it, then fills its fields with the objects it creates.
 * Cells are numbered 1 to 9, and CellOffset turns that number into the place of the button, both
 * marks and the focus ring, so pointer and keyboard agree on the squares. The helpers at the end
 * make the chalk strokes, win lines, outcome panels and sound sources.
 */
using System.Numerics;
using Quietbox.Platform;
using Quietbox.Shared;
using Quietbox.Shell;

namespace Quietbox.Games.TicTacToe;

/// <summary>
/// Tic-tac-toe, scene 8: the user's blue chalk crosses against the computer's red circles on a slate
/// board; the computer answers about a second after each move. Mouse: click a square, click
/// "New game". Keys: arrows move the focus ring over the squares, Space or Enter marks the focused
/// one, R starts a new game; Esc or Backspace goes home.
/// </summary>
public static class TicTacToeScene
{
    /// <summary>
    /// Build is only handed over here, not called. Static fields are initialised in textual order,
    /// so a Build run at this point would still find the colours and BoardCentre below at their
    /// defaults.
    /// </summary>
    public static readonly ToyInfo Toy = new(8, "TicTacToe", "Tic-Tac-Toe", "icon_tictactoe", "Three in a row, at your own pace.", Build);

    public static readonly Color ChalkBlue = Color.Hex("#9CCBF5");
    public static readonly Color ChalkRed = Color.Hex("#F4A09A");
    public static readonly Color ChalkYellow = Color.Hex("#FFE9A0");

    /// <summary>Board centre on the canvas (from its middle) and the distance between cell centres.</summary>
    public static readonly Vector2 BoardCentre = new(0, 60);
    public const float CellPitch = 280f;
    /// <summary>
    /// Cells of 260 at a pitch of 280 leave gaps of 20. Three of them span 2 * 280 + 260 = 820,
    /// which leaves 70 of the board on each side.
    /// </summary>
    const float BoardSize = 960f, CellSize = 260f;

    /// <summary>Centre of cell <paramref name="n"/> (1 to 9, row by row from the top) from the board's centre.</summary>
    public static Vector2 CellOffset(int n) => new(((n - 1) % 3 - 1) * CellPitch, (1 - (n - 1) / 3) * CellPitch);

    public static void Build(Scene s)
    {
        var f = ToyScene.Frame(s);
        var c = f.Canvas;
        var game = s.Create("TicTacToe").AddComponent<TicTacToeScript>();
        // The computer's first move of a visit shows its thinking as its later ones do.
        game.SecondsToWait = 1.0f;

        // ---- the board ----
        var board = UiBuild.Image(c, "Board", Art.Get("ttt_board"), new Vector2(0.5f, 0.5f), new Vector2(BoardSize, BoardSize), BoardCentre).SceneObject;
        var cellLook = new Color(1f, 1f, 1f, 0.06f);
        var stroke = Art.Get("ttt_chalk_stroke");
        var ring = Art.Get("ttt_chalk_ring");
        var buttons = new SceneObject[10];
        var crosses = new SceneObject[10];
        var circles = new SceneObject[10];
        // Entry 0 only fills the place, so that the index equals the cell number; the loop starts
        // at 1 and never reads it.
        Action[] clicks = { game.ClickButton1, game.ClickButton1, game.ClickButton2, game.ClickButton3, game.ClickButton4,
            game.ClickButton5, game.ClickButton6, game.ClickButton7, game.ClickButton8, game.ClickButton9 };
        for (var n = 1; n <= 9; n++)
        {
            // Button, cross and circle share this centre. Cell 6, for example, gets column 5 % 3 -
            // 1 = 1 and row 1 - 5 / 3 = 0, so (280, 0), the right end of the middle row.
            var at = CellOffset(n);
            var cell = UiBuild.Button(board, "Button" + n, null, new Vector2(0.5f, 0.5f), new Vector2(CellSize, CellSize), at, clicks[n], cellLook);
            cell.SceneObject.GetComponent<Image>()!.CornerRadius = 44f;
            // A faint square under the pointer, only while the cell can be played.
            cell.NormalColor = new Color(1f, 1f, 1f, 0f);
            cell.HighlightedColor = new Color(1f, 1f, 1f, 1f);
            cell.PressedColor = new Color(1f, 1f, 1f, 1.5f);
            cell.DisabledColor = new Color(1f, 1f, 1f, 0f);
            // BoardKeys moves its own ring with the arrows and counts on them never selecting a
            // button here.
            cell.Navigation = NavigationMode.None;
            buttons[n] = cell.SceneObject;

            var cross = UiBuild.Rect(board, "BlueCross" + n, new Vector2(0.5f, 0.5f), new Vector2(CellSize, CellSize), at);
            // Each stroke fills from its left end, so -45 degrees runs from upper left to lower
            // right and -135 from upper right to lower left. Turned like this, a stroke of 262 by
            // 68 covers about 233 each way and stays inside its cell.
            var down = ChalkStroke(cross, "Stroke1", stroke, -45f, ChalkBlue);
            var up = ChalkStroke(cross, "Stroke2", stroke, -135f, ChalkBlue);
            var crossReveal = cross.AddComponent<ChalkReveal>();
            // With two images set, the reveal gives each half of its time: at t = 0.25 the first
            // stroke is 0.75 filled and the second still empty, and at t = 0.5 the second begins.
            crossReveal.first = down;
            crossReveal.second = up;
            crosses[n] = cross;

            var circle = UiBuild.Image(board, "RedCircle" + n, ring, new Vector2(0.5f, 0.5f), new Vector2(218, 218), at, ChalkRed);
            // ChalkReveal animates FillAmount, so its image needs a fill method. With no second
            // image the sweep takes the whole time.
            circle.FillMethod = FillMethod.Radial360;
            circle.SceneObject.AddComponent<ChalkReveal>().first = circle;
            circles[n] = circle.SceneObject;
        }
        game.Button1 = buttons[1]; game.Button2 = buttons[2]; game.Button3 = buttons[3];
        game.Button4 = buttons[4]; game.Button5 = buttons[5]; game.Button6 = buttons[6];
        game.Button7 = buttons[7]; game.Button8 = buttons[8]; game.Button9 = buttons[9];
        game.BlueCross1 = crosses[1]; game.BlueCross2 = crosses[2]; game.BlueCross3 = crosses[3];
        game.BlueCross4 = crosses[4]; game.BlueCross5 = crosses[5]; game.BlueCross6 = crosses[6];
        game.BlueCross7 = crosses[7]; game.BlueCross8 = crosses[8]; game.BlueCross9 = crosses[9];
        game.RedCircle1 = circles[1]; game.RedCircle2 = circles[2]; game.RedCircle3 = circles[3];
        game.RedCircle4 = circles[4]; game.RedCircle5 = circles[5]; game.RedCircle6 = circles[6];
        game.RedCircle7 = circles[7]; game.RedCircle8 = circles[8]; game.RedCircle9 = circles[9];

        // The strokes are drawn from their left end, so each rotation also says where the hand starts.
        var win = Art.Get("ttt_win_stroke");
        // Lengths for a pitch of 280, to be changed along with it. Outer cell centres lie 560
        // apart in a row, so 840 runs 140 past each; on a diagonal they lie about 792 apart, so
        // 1100 runs about 154 past each.
        const float Row = 840f, Diagonal = 1100f;
        var p = CellPitch;
        game.line123 = Line(board, "line123", win, new Vector2(0, p), Row, 0f);
        game.line456 = Line(board, "line456", win, Vector2.Zero, Row, 0f);
        game.line789 = Line(board, "line789", win, new Vector2(0, -p), Row, 0f);
        game.line147 = Line(board, "line147", win, new Vector2(-p, 0), Row, -90f);
        game.line258 = Line(board, "line258", win, Vector2.Zero, Row, -90f);
        game.line369 = Line(board, "line369", win, new Vector2(p, 0), Row, -90f);
        game.line159 = Line(board, "line159", win, Vector2.Zero, Diagonal, -45f);
        game.line357 = Line(board, "line357", win, Vector2.Zero, Diagonal, -135f);
        var strokes = board.AddComponent<WinStroke>();
        SceneObject[] all = { game.line123, game.line159, game.line369, game.line456, game.line789, game.line258, game.line147, game.line357 };
        strokes.lines = Array.ConvertAll(all, o => o.GetComponent<Image>());

        // Starts on cell 5 to match the initial Focus of BoardKeys, which shows the ring once a
        // key is used.
        var focus = UiBuild.Image(board, "FocusRing", Art.Get("ttt_focus"), new Vector2(0.5f, 0.5f), new Vector2(CellSize + 14, CellSize + 14), CellOffset(5), Palette.Mint);
        focus.SceneObject.SetActive(false);

        // Over the cells only, so restart and home stay reachable whatever the turn.
        game.BlockPlayerMove = UiBuild.Fill(board, "BlockPlayerMove", null, Color.Clear, raycast: true).SceneObject;

        // ---- turn and outcome ----
        var top = new Vector2(0.5f, 1f);
        // Both turn texts and all three outcome panels occupy this one spot, so no more than one
        // should be visible at a time. Build does not choose which.
        var status = new Vector2(0, -300);
        game.YouText = UiBuild.Label(c, "YouText", "Your turn", top, new Vector2(900, 110), status, 66, ChalkBlue, bold: true).SceneObject;
        game.AiText = UiBuild.Label(c, "AiText", "Red is thinking…", top, new Vector2(900, 110), status, 66, ChalkRed, bold: true).SceneObject;
        game.BlueWon = Outcome(c, "BlueWon", "Blue won", "Three in a row. Well played!", ChalkBlue, status);
        game.RedWon = Outcome(c, "RedWon", "Red won", "Red found three in a row.", ChalkRed, status);
        game.TieEnd = Outcome(c, "TieEnd", "A tie", "Nobody found three in a row.", Palette.Cream, status);

        UiBuild.Label(c, "Hint", "Tap a square, or use the arrows and Space", top, new Vector2(780, 70), new Vector2(40, -100), 38, Palette.CreamDim);

        // ---- restart and sounds ----
        var sounds = s.Create("Sounds");
        game.Sound1 = Source(sounds, TicTacToeSounds.Mark1);
        game.Sound2 = Source(sounds, TicTacToeSounds.Mark2);
        game.Sound3 = Source(sounds, TicTacToeSounds.Mark3);
        var wipe = Source(sounds, TicTacToeSounds.Wipe);

        var restart = UiBuild.FocusPill(c, "Restart", "New game", "button_pill", new Vector2(0.5f, 0f), new Vector2(480, 150), new Vector2(0, 430), game.RestartButton);
        // The R key invokes this same OnClick, so it restarts the game and plays the wipe just as
        // a click does.
        restart.OnClick.AddListener(wipe.Play);
        restart.Navigation = NavigationMode.None;
        UiBuild.Label(c, "RestartKey", "or press R", new Vector2(0.5f, 0f), new Vector2(600, 60), new Vector2(0, 320), 34, Palette.CreamDim);
        // The board owns the arrows; home stays on Esc.
        ToyScene.HomeOffArrowKeys(s);

        var keys = game.SceneObject.AddComponent<BoardKeys>();
        keys.game = game;
        keys.restart = restart;
        keys.ring = focus;
        keys.ringColor = Palette.Mint;
        // The ring is a child of the board with the same centre anchor as the cells, so the cell
        // offsets serve as its positions unchanged. Moving it to another parent would break that.
        for (var n = 1; n <= 9; n++) keys.cellCentres[n] = CellOffset(n);
    }

    static Image ChalkStroke(SceneObject parent, string name, Sprite sprite, float degrees, Color color)
    {
        var img = UiBuild.Image(parent, name, sprite, new Vector2(0.5f, 0.5f), new Vector2(262, 68), Vector2.Zero, color);
        img.FillMethod = FillMethod.Horizontal;
        img.Transform.LocalEulerAngles = new Vector3(0, 0, degrees);
        return img;
    }

    static SceneObject Line(SceneObject board, string name, Sprite sprite, Vector2 at, float length, float degrees)
    {
        var img = UiBuild.Image(board, name, sprite, new Vector2(0.5f, 0.5f), new Vector2(length, 88), at, ChalkYellow);
        img.FillMethod = FillMethod.Horizontal;
        img.Transform.LocalEulerAngles = new Vector3(0, 0, degrees);
        return img.SceneObject;
    }

    /// <summary>
    /// Title and line are children of the panel, so switching the returned object on or off takes
    /// the whole message with it.
    /// </summary>
    static SceneObject Outcome(SceneObject canvas, string name, string title, string line, Color color, Vector2 at)
    {
        var o = UiBuild.Image(canvas, name, null, new Vector2(0.5f, 1f), new Vector2(780, 200), at, Palette.NavyLight.WithAlpha(0.92f));
        o.CornerRadius = 60f;
        UiBuild.Label(o.SceneObject, "Title", title, new Vector2(0.5f, 0.5f), new Vector2(760, 100), new Vector2(0, 28), 70, color, bold: true);
        UiBuild.Label(o.SceneObject, "Line", line, new Vector2(0.5f, 0.5f), new Vector2(760, 60), new Vector2(0, -50), 36, Palette.CreamDim);
        return o.SceneObject;
    }

    static AudioSource Source(SceneObject owner, AudioClip clip)
    {
        // Each call adds another source, so one object can carry several; keep the returned
        // reference to tell them apart.
        var a = owner.AddComponent<AudioSource>();
        a.Clip = clip;
        return a;
    }
}
