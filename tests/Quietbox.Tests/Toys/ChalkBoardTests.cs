/*
 * Tests the chalk board scene by feeding pointer and key input to an engine and reading back the
 * line renderers, the chosen brush and the scratch volume. A test calls Board for a fresh engine
 * on scene 21, acts, runs frames so the input takes effect, then compares Lines and Draw with what
 * the stroke should have left. Points are given on the reference canvas, and World converts them
 * when a test checks where a line lies. The last test needs no scene and checks the sound samples
 * directly.
 */
using System.Numerics;
using Quietbox.Platform;
using Quietbox.Tests.Shell;
using Quietbox.Toys.ChalkBoard;
using Xunit;

namespace Quietbox.Tests.Toys;

public class ChalkBoardTests
{
    // Reference-canvas points: the middle of the slate, and the sticks in the box (white first).
    const float BoardX = 540, BoardY = 830, StickY = 1580;
    /// <summary>
    /// Sticks stand 110 apart with index 4 in the middle: white (0) is at 100, red (2) at 320 and
    /// the eraser (7) at 870. The index order matches the first eight rows of BrushNames.
    /// </summary>
    static float StickX(int i) => 540 + (i - 4) * 110;

    static Engine Board()
    {
        var (e, _) = AppSetup.CreateTestEngineWithFakes();
        e.Boot(21);
        e.Frames(2);
        return e;
    }

    static DrawScript Draw(Engine e) => e.Scene!.FindObjectOfType<DrawScript>()!;

    /// <summary>
    /// Leaves out lines already destroyed, so a wiped board counts as empty. Tests index the result
    /// as oldest first, with the newest stroke last.
    /// </summary>
    static List<LineRenderer> Lines(Engine e)
    {
        var lines = new List<LineRenderer>();
        e.Scene!.FindObjectsOfType(lines);
        lines.RemoveAll(l => l.IsDestroyed || l.SceneObject.IsDestroyed);
        return lines;
    }

    static Vector2 World(Engine e, float x, float y)
    {
        var cam = Draw(e).m_camera!;
        // The z passed in is the distance from the camera, so minus the camera's own z lands the
        // point on the z = 0 plane where the lines are drawn.
        var w = cam.ScreenToWorldPoint(new Vector3(e.Screen.FromReferenceTopLeft(x, y), -cam.Transform.Position.Z));
        return new Vector2(w.X, w.Y);
    }

    [Fact]
    public void ATapLeavesThreePointsAtOneSpotAndEachMoveAddsOne()
    {
        var e = Board();
        e.Tap(BoardX, BoardY);
        var dot = Assert.Single(Lines(e));
        Assert.Equal(3, dot.PositionCount);
        var at = World(e, BoardX, BoardY);
        Assert.All(dot.Positions, p => Assert.Equal(new Vector3(at, 0f), p));

        e.Down(300, 600);
        e.Frames(1);
        e.Move(320, 610);
        e.Frames(1);
        e.Frames(1); // a still frame adds nothing
        e.Move(340, 620);
        e.Frames(1);
        e.Up(340, 620);
        e.Frames(1);
        var stroke = Lines(e)[1];
        // The press accounts for three points, as with the tap, and the two moves for one each.
        // The release is at the last move's position and adds none.
        Assert.Equal(5, stroke.PositionCount);
        Assert.Equal(new Vector3(World(e, 340, 620), 0f), stroke.Positions[^1]);
        Assert.Null(Draw(e).currentLineRenderer);
    }

    /// <summary>
    /// Names match by exact case, so "Red" falls back to white just as an unknown name does.
    /// </summary>
    public static TheoryData<string, string> BrushNames() => new()
    {
        { "white", "Brush_white" }, { "rainbow", "Brush_rainbow" }, { "red", "Brush_red" }, { "yellow", "Brush_yellow" },
        { "pink", "Brush_pink" }, { "blue", "Brush_blue" }, { "green", "Brush_green" }, { "eraser", "Brush_eraser" },
        { "Red", "Brush_white" }, { "purple", "Brush_white" }, { "", "Brush_white" },
    };

    [Theory]
    [MemberData(nameof(BrushNames))]
    public void NamesPickTheirBrushExactlyAndAnyOtherPicksWhite(string name, string template)
    {
        var e = Board();
        Draw(e).SelectBrush(name);
        Assert.Equal(template, Draw(e).currentBrush!.Name);
    }

    [Fact]
    public void EachBrushDrawsInItsOwnColourAndWidth()
    {
        var e = Board();
        var looks = new List<(Color start, Color end, float width, int stops)>();
        for (var i = 0; i < 8; i++)
        {
            e.Tap(StickX(i), StickY);
            // Each dot goes 40 higher than the one before, so the eight marks sit apart on the
            // slate.
            e.Tap(BoardX, BoardY - i * 40);
            var l = Lines(e)[^1];
            // A line with no gradient is counted as having two stops, its start and end colours.
            looks.Add((l.StartColor, l.EndColor, l.StartWidth, l.Gradient?.Stops.Count ?? 2));
        }
        // Index 1 is the rainbow, whose colour varies along the line, so it is left out of the
        // single-colour checks and tested by its six stops.
        var solid = looks.Where((_, i) => i != 1).ToList();
        Assert.Equal(7, solid.Select(l => l.start).Distinct().Count());
        Assert.All(solid, l => Assert.Equal(l.start, l.end));
        Assert.Equal(6, looks[1].stops);
        Assert.All(looks.Take(7), l => Assert.Equal(ChalkBoardScene.ChalkWidth, l.width));
        Assert.Equal(ChalkBoardScene.EraserWidth, looks[7].width);
        Assert.All(Lines(e).Take(7), l => Assert.Equal("Chalk", l.Material!.Name));
    }

    [Fact]
    public void APressOnAStickChoosesItWithoutDrawingAndTheStrokeInProgressKeepsItsBrush()
    {
        var e = Board();
        e.Tap(StickX(2), StickY);
        Assert.Empty(Lines(e));
        Assert.Equal("Brush_red", Draw(e).currentBrush!.Name);

        e.Down(BoardX, BoardY);
        e.Frames(1);
        Draw(e).SelectBrush("blue");
        e.Move(BoardX + 50, BoardY);
        e.Frames(1);
        e.Up(BoardX + 50, BoardY);
        e.Frames(1);
        e.Tap(BoardX, BoardY + 100);
        var lines = Lines(e);
        Assert.Equal(2, lines.Count);
        Assert.NotEqual(lines[0].StartColor, lines[1].StartColor);
        // Three points from the press and one from the move: changing brush mid-stroke neither
        // splits the line nor restarts it.
        Assert.Equal(4, lines[0].PositionCount);
    }

    [Fact]
    public void AWipeMidStrokeEndsItAndTheHeldFingerDrawsNothingUntilTheNextPress()
    {
        var e = Board();
        // A finished dot is on the board too, so the wipe has to clear both old lines and the one
        // being drawn.
        e.Tap(BoardX, BoardY + 200);
        e.Down(BoardX, BoardY);
        e.Frames(1);
        e.Move(BoardX + 30, BoardY);
        e.Frames(1);
        Draw(e).EraseAllLines();
        e.Frames(1);
        Assert.Empty(Lines(e));
        Assert.Null(Draw(e).currentLineRenderer);
        for (var i = 0; i < 5; i++)
        {
            e.Move(BoardX + 60 + i * 20, BoardY);
            e.Frames(1);
        }
        Assert.Empty(Lines(e));
        e.Up(BoardX + 200, BoardY);
        e.Frames(1);

        e.Tap(BoardX, BoardY);
        // A full three-point dot shows that the wipe left nothing behind to spoil the next press.
        Assert.Equal(3, Assert.Single(Lines(e)).PositionCount);
        e.Key(Key.R);
        e.Frames(1);
        Assert.Empty(Lines(e));
        Assert.Equal("Brush_white", Draw(e).currentBrush!.Name);
    }

    [Fact]
    public void TheKeyboardPicksChalkAndDrawsWithTheArrowsWhileSpaceIsHeld()
    {
        var e = Board();
        e.Key(Key.D3);
        Assert.Equal("Brush_red", Draw(e).currentBrush!.Name);
        e.Input.PushKey(Key.Space, true);
        e.Frames(1);
        e.Input.PushKey(Key.Right, true);
        e.Frames(30);
        e.Input.PushKey(Key.Right, false);
        e.Input.PushKey(Key.Space, false);
        e.Frames(1);
        var line = Assert.Single(Lines(e));
        // Space gives the usual three points in its first frame, then each of the 30 frames with
        // Right held adds one, making 33. The frame after release adds none.
        Assert.Equal(2 + 1 + 30, line.PositionCount);
        // Half a second at 4.5 units a second, from the middle of the slate.
        Assert.Equal(line.Positions[0].X + 30 * 4.5f * TestKit.Dt, line.Positions[^1].X, 4);
        Assert.Equal(line.Positions[0].Y, line.Positions[^1].Y);

        // Arrows alone move the chalk without drawing.
        e.Input.PushKey(Key.Up, true);
        e.Frames(10);
        e.Input.PushKey(Key.Up, false);
        e.Frames(1);
        Assert.Single(Lines(e));
    }

    [Fact]
    public void TheScratchRisesWhileTheChalkMovesAndFallsSilentAfter()
    {
        var e = Board();
        var scratch = Draw(e).scratch!;
        // The clip plays from the start at zero volume, so movement is heard through the volume
        // alone.
        Assert.True(scratch.IsPlaying);
        Assert.Equal(0f, scratch.Volume);
        e.Down(300, 800);
        e.Frames(1);
        for (var i = 1; i <= 20; i++)
        {
            e.Move(300 + i * 20, 800);
            e.Frames(1);
        }
        Assert.True(scratch.Volume > 0.2f, $"scratch at {scratch.Volume}");
        e.Up(700, 800);
        e.Frames(120);
        // The fade must reach exactly zero within these 120 frames, not merely come close.
        Assert.Equal(0f, scratch.Volume);
    }

    [Fact]
    public void TheChalkSoundsStartAndEndAtRestAndTheScratchLoopsWithoutASeam()
    {
        foreach (var clip in new[] { ChalkSounds.Pick, ChalkSounds.Wipe })
        {
            // A clip that began or ended away from zero would click.
            Assert.Equal(0f, clip.Samples[0]);
            Assert.True(MathF.Abs(clip.Samples[^1]) < 1e-3f, clip.Name);
            Assert.True(clip.Samples.Max(MathF.Abs) < 0.9f, clip.Name);
        }
        var loop = ChalkSounds.Scratch.Samples;
        Assert.True(loop.Max(MathF.Abs) <= 0.4001f);
        // Across the wrap the signal steps no more than it does between neighbours elsewhere.
        var typical = 0f;
        // This is the largest step between neighbouring samples, not an average. A bigger jump
        // from the last sample back to the first would be heard at each repeat.
        for (var i = 1; i < loop.Length; i++) typical = MathF.Max(typical, MathF.Abs(loop[i] - loop[i - 1]));
        Assert.True(MathF.Abs(loop[0] - loop[^1]) <= typical);
    }
}
