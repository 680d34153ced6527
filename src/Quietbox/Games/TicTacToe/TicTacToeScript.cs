using Quietbox.Platform;

namespace Quietbox.Games.TicTacToe;

/// <summary>
/// A game of tic-tac-toe between the user (blue crosses) and the computer (red circles, a random
/// empty cell about a second after each of the user's moves). The board is only the active flags of
/// its objects: a cell is empty exactly when its button is shown.
/// Cells are numbered 1 to 9 row by row from the top.
/// </summary>
public sealed class TicTacToeScript : Component
{
    /// <summary>Whose turn it is: 1 = the user (blue crosses), 2 = the computer (red circles).</summary>
    public static int Turn = 1;
    /// <summary>The cell the computer drew in the latest frame of its turn.</summary>
    public static int AiMove;
    /// <summary>The placement sound (1 to 3) drawn for the latest mark.</summary>
    public static int SoundNumber;

    public SceneObject? BlueCross1, BlueCross2, BlueCross3, BlueCross4, BlueCross5, BlueCross6, BlueCross7, BlueCross8, BlueCross9;
    public SceneObject? RedCircle1, RedCircle2, RedCircle3, RedCircle4, RedCircle5, RedCircle6, RedCircle7, RedCircle8, RedCircle9;
    /// <summary>The tappable faces of the cells; each one's click is bound to the click operation of its number.</summary>
    public SceneObject? Button1, Button2, Button3, Button4, Button5, Button6, Button7, Button8, Button9;
    public AudioSource? Sound1, Sound2, Sound3;
    /// <summary>Turn indicators.</summary>
    public SceneObject? YouText, AiText;
    /// <summary>The strokes across the board, one per line of three (named by its cells).</summary>
    public SceneObject? line123, line159, line369, line456, line789, line258, line147, line357;
    /// <summary>Outcomes: a full board without a line, the user's line, the computer's line.</summary>
    public SceneObject? TieEnd, BlueWon, RedWon;
    /// <summary>The computer's move is armed: set when the user moves, cleared when the computer moves.</summary>
    public bool isAi = true;
    /// <summary>Covers the board (only the board) during the computer's turn.</summary>
    public SceneObject? BlockPlayerMove;
    /// <summary>The computer's countdown in seconds; it may move only at or below 0.</summary>
    public float SecondsToWait;

    // Index 0 is unused so that cell N is entry N.
    readonly SceneObject?[] crosses = new SceneObject?[10];
    readonly SceneObject?[] circles = new SceneObject?[10];
    readonly SceneObject?[] buttons = new SceneObject?[10];
    readonly Button?[] cellButtons = new Button?[10];
    readonly SceneObject?[] checkOrderLines = new SceneObject?[8];
    readonly SceneObject?[] sortedLines = new SceneObject?[8];

    /// <summary>The lines in the order they are checked, as cell triples.</summary>
    static readonly int[] LineCells = { 1, 2, 3, 1, 5, 9, 3, 6, 9, 4, 5, 6, 7, 8, 9, 2, 5, 8, 1, 4, 7, 3, 5, 7 };

    protected override void OnCreate()
    {
        SceneObject?[] c = { null, BlueCross1, BlueCross2, BlueCross3, BlueCross4, BlueCross5, BlueCross6, BlueCross7, BlueCross8, BlueCross9 };
        SceneObject?[] r = { null, RedCircle1, RedCircle2, RedCircle3, RedCircle4, RedCircle5, RedCircle6, RedCircle7, RedCircle8, RedCircle9 };
        SceneObject?[] b = { null, Button1, Button2, Button3, Button4, Button5, Button6, Button7, Button8, Button9 };
        for (var i = 1; i <= 9; i++)
        {
            crosses[i] = c[i];
            circles[i] = r[i];
            buttons[i] = b[i];
            cellButtons[i] = b[i]?.GetComponent<Button>();
        }
        SceneObject?[] check = { line123, line159, line369, line456, line789, line258, line147, line357 };
        SceneObject?[] sorted = { line123, line147, line159, line258, line357, line369, line456, line789 };
        Array.Copy(check, checkOrderLines, 8);
        Array.Copy(sorted, sortedLines, 8);
    }

    protected override void OnStart()
    {
        Turn = Random.Range(1, 3);
        ClearBoard();
        BlockPlayerMove?.SetActive(false);
    }

    // ---- operations bound to the cells and the restart button ----

    public void ClickButton1() => Place(1);
    public void ClickButton2() => Place(2);
    public void ClickButton3() => Place(3);
    public void ClickButton4() => Place(4);
    public void ClickButton5() => Place(5);
    public void ClickButton6() => Place(6);
    public void ClickButton7() => Place(7);
    public void ClickButton8() => Place(8);
    public void ClickButton9() => Place(9);

    public void RestartButton()
    {
        Turn = Random.Range(1, 3);
        isAi = true;
        ClearBoard();
    }

    // ---- state read by the keyboard and the look ----

    /// <summary>A line or the tie shows: the game is over until the restart.</summary>
    public bool OutcomeShowing => Shown(BlueWon) || Shown(RedWon) || Shown(TieEnd);

    /// <summary>Whether the user may mark cell <paramref name="n"/> now.</summary>
    public bool UserMayPlay(int n) => n is >= 1 and <= 9 && Turn == 1 && !OutcomeShowing && Shown(buttons[n]);

    /// <summary>The button of cell <paramref name="n"/> (1 to 9).</summary>
    public Button? CellButton(int n) => n is >= 1 and <= 9 ? cellButtons[n] : null;

    void Place(int n)
    {
        // Once a game is decided the board takes no more marks until the restart.
        if (OutcomeShowing) return;
        if (Turn == 1)
        {
            crosses[n]?.SetActive(true);
            buttons[n]?.SetActive(false);
            Turn = 2;
            PlayPlacementSound();
            isAi = true;
        }
        else if (Turn == 2)
        {
            circles[n]?.SetActive(true);
            buttons[n]?.SetActive(false);
            Turn = 1;
            PlayPlacementSound();
            SecondsToWait = 1.0f;
        }
    }

    void PlayPlacementSound()
    {
        SoundNumber = Random.Range(1, 4);
        var source = SoundNumber switch { 1 => Sound1, 2 => Sound2, _ => Sound3 };
        source?.Play();
    }

    void ClearBoard()
    {
        for (var i = 1; i <= 9; i++)
        {
            crosses[i]?.SetActive(false);
            circles[i]?.SetActive(false);
            buttons[i]?.SetActive(true);
        }
        for (var i = 0; i < 8; i++) sortedLines[i]?.SetActive(false);
        TieEnd?.SetActive(false);
        BlueWon?.SetActive(false);
        RedWon?.SetActive(false);
    }

    protected override void OnFrame()
    {
        // Outcomes appear only in the checks below and go only on the restart, so this is also
        // what the previous frame ended with: a decided game shows no turn label.
        var decided = OutcomeShowing;
        if (Turn == 1)
        {
            YouText?.SetActive(!decided);
            AiText?.SetActive(false);
            BlockPlayerMove?.SetActive(false);
        }

        if (Turn == 2 && isAi)
        {
            SecondsToWait -= Time.DeltaTime;
            BlockPlayerMove?.SetActive(true);
            YouText?.SetActive(false);
            AiText?.SetActive(!decided);
            AiMove = Random.Range(1, 10);
            if (SecondsToWait <= 0f && Shown(buttons[AiMove]))
            {
                // The computer presses the cell's own button, so its move runs the same binding as a tap.
                cellButtons[AiMove]?.OnClick.Invoke();
                isAi = false;
                Turn = 1;
            }
        }

        CheckLines(crosses, BlueWon, RedWon);
        CheckLines(circles, RedWon, BlueWon);

        if (!AnyButtonShown() && !Shown(BlueWon) && !Shown(RedWon))
        {
            SecondsToWait = 1.0f;
            for (var i = 0; i < 8; i++) sortedLines[i]?.SetActive(false);
            BlueWon?.SetActive(false);
            RedWon?.SetActive(false);
            TieEnd?.SetActive(true);
        }

        // A decided game shows its outcome alone, and its cells take no taps or keys; the computer's
        // own move does not go through this (it invokes the click directly).
        var over = OutcomeShowing;
        if (over && !decided)
        {
            YouText?.SetActive(false);
            AiText?.SetActive(false);
        }
        var open = Turn == 1 && !over;
        for (var i = 1; i <= 9; i++)
            if (cellButtons[i] is { } cell && cell.Interactable != open) cell.Interactable = open;
    }

    void CheckLines(SceneObject?[] marks, SceneObject? winner, SceneObject? loser)
    {
        for (var l = 0; l < 8; l++)
        {
            if (!Shown(marks[LineCells[3 * l]]) || !Shown(marks[LineCells[3 * l + 1]]) || !Shown(marks[LineCells[3 * l + 2]])) continue;
            SecondsToWait = 1.0f;
            winner?.SetActive(true);
            loser?.SetActive(false);
            TieEnd?.SetActive(false);
            var line = checkOrderLines[l];
            for (var i = 0; i < 8; i++) sortedLines[i]?.SetActive(sortedLines[i] == line);
        }
    }

    bool AnyButtonShown()
    {
        for (var i = 1; i <= 9; i++)
            if (Shown(buttons[i])) return true;
        return false;
    }

    static bool Shown(SceneObject? o) => o is not null && o.ActiveSelf;
}
