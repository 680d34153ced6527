using Quietbox.Games.TicTacToe;
using Quietbox.Platform;
using Quietbox.Tests.Shell;
using Xunit;

namespace Quietbox.Tests.Toys;

public class TicTacToeTests
{
    // Cells are 280 apart around the board's centre, reference point (540, 900); cell 1 is top left.
    static (float x, float y) Cell(int n) => (540 + ((n - 1) % 3 - 1) * 280, 900 + ((n - 1) / 3 - 1) * 280);

    // The user's way of playing in the whole games: the first empty cell of this list.
    static readonly int[] Preference = { 5, 1, 9, 3, 7, 2, 4, 6, 8 };

    static readonly string[] Lines = { "line123", "line147", "line159", "line258", "line357", "line369", "line456", "line789" };

    static Engine Board(int seed)
    {
        var (e, _) = AppSetup.CreateTestEngineWithFakes(seed);
        e.Boot(8);
        e.Frames(2);
        return e;
    }

    static SceneObject O(Engine e, string name) =>
        e.Scene!.FindByPath("Canvas/Board/" + name) ?? e.Scene.FindByPath("Canvas/" + name) ?? e.Scene.FindByPath(name)
        ?? throw new InvalidOperationException($"No object '{name}'.");

    static bool On(Engine e, string name) => O(e, name).ActiveSelf;
    static int Count(Engine e, string prefix) => Enumerable.Range(1, 9).Count(n => On(e, prefix + n));
    static int Marks(Engine e) => Count(e, "BlueCross") + Count(e, "RedCircle");
    static string Outcome(Engine e) => On(e, "BlueWon") ? "BlueWon" : On(e, "RedWon") ? "RedWon" : On(e, "TieEnd") ? "TieEnd" : "";
    static string[] ShownLines(Engine e) => Lines.Where(l => On(e, l)).ToArray();
    static bool CellOpen(Engine e, int n) => O(e, "Button" + n).GetComponent<Button>()!.Interactable;
    static int MarkSounds(Engine e) => e.Audio.PlayedClips.Count(c => c.StartsWith("ChalkMark", StringComparison.Ordinal));

    static void TapCell(Engine e, int n)
    {
        var (x, y) = Cell(n);
        e.Tap(x, y);
    }

    /// <summary>Plays until an outcome shows; returns the frames each move of the computer took.</summary>
    static List<int> PlayOut(Engine e)
    {
        var waits = new List<int>();
        while (Outcome(e) == "")
        {
            if (TicTacToeScript.Turn == 1)
            {
                TapCell(e, Array.Find(Preference, c => On(e, "Button" + c)));
                continue;
            }
            var before = Count(e, "RedCircle");
            waits.Add(e.FramesUntil(() => Count(e, "RedCircle") > before || Outcome(e) != "", 400));
        }
        return waits;
    }

    [Theory]
    [InlineData(1, 1, "BlueWon")]
    [InlineData(4, 2, "RedWon")]    // the computer begins, with no input
    [InlineData(16, 1, "TieEnd")]
    public void AWholeGameEndsAndTheBoardTakesNothingMoreUntilTheRestart(int seed, int firstMover, string outcome)
    {
        var e = Board(seed);
        Assert.Equal(firstMover, TicTacToeScript.Turn);
        var waits = PlayOut(e);
        e.Frames(1);

        Assert.Equal(outcome, Outcome(e));
        // The computer's first move of the visit waits its second too, as every later one does;
        // a user's winning move leaves its last turn waiting for ever.
        var moves = outcome == "BlueWon" ? waits.Take(waits.Count - 1) : waits;
        Assert.All(moves, w => Assert.InRange(w, 57, 120));
        Assert.Equal(Marks(e), MarkSounds(e));
        Assert.Equal(9, Marks(e) + Count(e, "Button"));

        var shown = ShownLines(e);
        if (outcome == "TieEnd") Assert.Empty(shown);
        else
        {
            var line = Assert.Single(shown);
            var mark = outcome == "BlueWon" ? "BlueCross" : "RedCircle";
            Assert.All(line[4..], d => Assert.True(On(e, mark + d)));
        }

        // Decided: no turn label, no cell to play, and no mark from a tap, a key or the computer.
        var marks = Marks(e);
        for (var n = 1; n <= 9; n++)
            if (On(e, "Button" + n)) { Assert.False(CellOpen(e, n)); TapCell(e, n); }
        e.Key(Key.Right);
        e.Key(Key.Space);
        e.Frames(180);
        Assert.Equal(marks, Marks(e));
        Assert.Equal(outcome, Outcome(e));
        Assert.False(On(e, "YouText"));
        Assert.False(On(e, "AiText"));

        // The restart is never covered, whoever won.
        e.TapObject("Restart");
        Assert.Equal("", Outcome(e));
        Assert.Equal(0, Marks(e));
        Assert.Empty(ShownLines(e));
        Assert.Equal(TicTacToeScript.Turn == 1, CellOpen(e, 5));
    }

    [Fact]
    public void DuringTheComputersTurnNeitherKeysNorTapsReachTheCells()
    {
        var e = Board(1);
        TapCell(e, 5);
        Assert.Equal(2, TicTacToeScript.Turn);
        e.Frames(1);
        Assert.True(On(e, "BlockPlayerMove"));
        Assert.True(On(e, "AiText"));
        Assert.False(On(e, "YouText"));
        Assert.False(CellOpen(e, 1));

        // Ring on cell 5 (taken), then onto cell 4, and try it; and a tap on cell 1.
        e.Key(Key.Left);
        e.Key(Key.Left);
        e.Key(Key.Space);
        e.Key(Key.Enter);
        TapCell(e, 1);
        Assert.Equal(1, Count(e, "BlueCross"));
        Assert.Equal(0, Count(e, "RedCircle"));

        // The computer's own move still presses its cell.
        e.FramesUntil(() => Count(e, "RedCircle") == 1, 120);
        var circle = Enumerable.Range(1, 9).Single(n => On(e, "RedCircle" + n));
        Assert.False(On(e, "Button" + circle));
        Assert.Equal(TicTacToeScript.AiMove, circle);
        Assert.Equal(1, TicTacToeScript.Turn);
        e.Frames(1);
        Assert.False(On(e, "BlockPlayerMove"));
        Assert.True(CellOpen(e, 4) || circle == 4);
    }

    [Fact]
    public void AfterTheUsersWinTheBlockStaysButHomeIsReachable()
    {
        var e = Board(1);
        PlayOut(e);
        e.Frames(2);
        Assert.Equal("BlueWon", Outcome(e));
        Assert.True(On(e, "BlockPlayerMove"));
        e.TapObject("Home");
        e.FramesUntil(() => e.SceneIndex() == 1, 10);
    }

    public static TheoryData<int[], int[], int, string, string> Positions() => new()
    {
        // One cross completes 1-2-3 and 1-5-9: only the later line in check order shows.
        { new[] { 2, 3, 5, 9 }, new[] { 4, 6, 8 }, 1, "BlueWon", "line159" },
        // The ninth cell completes a line: a win, not a tie.
        { new[] { 1, 2, 5, 6 }, new[] { 3, 4, 7, 8 }, 9, "BlueWon", "line159" },
        // A full board without a line.
        { new[] { 1, 2, 6, 7 }, new[] { 3, 4, 5, 8 }, 9, "TieEnd", "" },
        // Lines for both in one frame: the circles are checked last.
        { new[] { 1, 2, 3 }, new[] { 7, 8, 9 }, 0, "RedWon", "line789" },
    };

    [Theory]
    [MemberData(nameof(Positions))]
    public void LinesAreCheckedInOrderAndATieNeedsNoLine(int[] crosses, int[] circles, int last, string outcome, string line)
    {
        var e = Board(1);
        foreach (var n in crosses) { O(e, "BlueCross" + n).SetActive(true); O(e, "Button" + n).SetActive(false); }
        foreach (var n in circles) { O(e, "RedCircle" + n).SetActive(true); O(e, "Button" + n).SetActive(false); }
        TicTacToeScript.Turn = 1;
        if (last > 0) TapCell(e, last);
        else e.Frames(1);
        Assert.Equal(outcome, Outcome(e));
        Assert.Equal(line == "" ? [] : new[] { line }, ShownLines(e));
    }

    [Fact]
    public void ArrowsMoveTheRingSpacePlaysTheFocusedCellAndRRestarts()
    {
        var e = Board(1);
        var ring = O(e, "FocusRing");
        Assert.False(ring.ActiveSelf);
        e.Key(Key.Up);   // the first key only shows the ring, on the middle cell
        Assert.True(ring.ActiveSelf);
        Assert.Equal(0, Marks(e));
        e.Key(Key.Up);
        e.Key(Key.Left);
        e.Key(Key.Left); // held against the edge
        e.Key(Key.Space);
        Assert.True(On(e, "BlueCross1"));
        Assert.Equal(1, Marks(e));

        e.Key(Key.R);
        Assert.Equal(0, Marks(e));
        Assert.Contains("BoardWipe", e.Audio.PlayedClips);

        // The pointer puts the ring away: a click on a cell, and a click beside the board.
        Assert.True(ring.ActiveSelf);
        e.FramesUntil(() => TicTacToeScript.Turn == 1 && Enumerable.Range(1, 9).Any(n => CellOpen(e, n)), 200);
        e.Frames(1);  // the block over the board goes in the frame after the computer's move
        var cell = Enumerable.Range(1, 9).First(n => CellOpen(e, n));
        TapCell(e, cell);
        Assert.True(On(e, "BlueCross" + cell));
        Assert.False(ring.ActiveSelf);
        e.Key(Key.Up);
        Assert.True(ring.ActiveSelf);
        e.Tap(100, 1700);
        Assert.False(ring.ActiveSelf);
    }

    [Fact]
    public void ARestartDuringTheCountdownKeepsWhatIsLeftOfIt()
    {
        var e = Board(1);
        var game = O(e, "TicTacToe").GetComponent<TicTacToeScript>()!;
        TapCell(e, 5);
        e.Frames(30);
        var left = game.SecondsToWait;
        e.TapObject("Restart");
        // This seed draws the computer to begin the new game: it moves when the half second left is up.
        Assert.Equal(2, TicTacToeScript.Turn);
        Assert.Equal(0, Marks(e));
        var frames = e.FramesUntil(() => Count(e, "RedCircle") == 1, 120);
        Assert.InRange(frames, (int)(left / TestKit.Dt) - 4, (int)(left / TestKit.Dt) + 12);
    }

    [Theory]
    [InlineData("ChalkMark1")]
    [InlineData("ChalkMark2")]
    [InlineData("ChalkMark3")]
    [InlineData("BoardWipe")]
    public void SoundsAreSoftAndStartAndEndAtRest(string clip)
    {
        var c = clip switch
        {
            "ChalkMark1" => TicTacToeSounds.Mark1,
            "ChalkMark2" => TicTacToeSounds.Mark2,
            "ChalkMark3" => TicTacToeSounds.Mark3,
            _ => TicTacToeSounds.Wipe,
        };
        var peak = c.Samples.Max(MathF.Abs);
        Assert.InRange(peak, 0.2f, 0.7f);
        Assert.True(MathF.Abs(c.Samples[0]) < 1e-3f && MathF.Abs(c.Samples[^1]) < 1e-3f);
    }
}
