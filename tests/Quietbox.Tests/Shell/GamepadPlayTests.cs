/*
 * Plays the app with a gamepad alone once a scene is up: the menu moves by focus, toys use a soft
 * pointer steered by the stick, and B steps back. One test replays a recorded script in stretches
 * so it can check the state between them, and the others press buttons directly. Tests that return
 * home from a toy set the static ad counter to 0 first, which keeps the return from turning into
 * an ad attempt.
 */
using Quietbox.Platform;
using Quietbox.Shell;
using Quietbox.Slime;
using Quietbox.Toys.ChalkBoard;
using Quietbox.Toys.PopIt;
using Xunit;

namespace Quietbox.Tests.Shell;

public class GamepadPlayTests
{
    // Feeds a replay's events frame by frame, as the command line's --input does.
    static void Play(Engine e, IReadOnlyList<ReplayEvent> replay, int fromFrame, int toFrame, ref int next)
    {
        // Applies the events due at or before a frame and then runs it. toFrame is exclusive, and
        // next is kept by the caller, so calls for 0 to 8, 8 to 40 and 40 to 50 continue one
        // script without repeating or dropping events.
        for (var frame = fromFrame; frame < toFrame; frame++)
        {
            while (next < replay.Count && replay[next].Frame <= frame) Replay.Apply(e, replay[next++]);
            e.Frames(1);
        }
    }

    [Fact]
    public void AReplayedGamepadSessionWalksTheMenuIntoAToyAndHome()
    {
        var (e, _) = ShellKit.InMenu();
        MenuScript.AdPlacementNumber = 0;
        var replay = Replay.Parse(
        [
            "# the stick lands on the first tile, the D-pad steps right",
            "0 gamepad axis LeftY 0.9",
            "2 gamepad axis LeftY 0",
            "4 gamepad DpadRight down",
            "5 gamepad DpadRight up",
            "8 gamepad A down",
            "9 gamepad A up",
            "# in the toy, B goes home",
            "40 gamepad B down",
            "41 gamepad B up",
        ]);
        var next = 0;
        Play(e, replay, 0, 8, ref next);
        var focus = e.Obj("MenuScript").GetComponent<MenuFocus>()!;
        var selected = e.Ui.CurrentSelected;
        Assert.NotNull(selected);
        // The stick selects tile 0 and the D-pad moves one on, hence index 1.
        Assert.Equal(focus.Tiles[1].SceneObject, selected);
        Assert.True(e.Ui.EventSystem!.FocusVisible);
        // Tiles are named after the toy's operation, which gives the scene to expect without
        // fixing the menu's order here.
        var toy = ToyInfo.All.Single(t => t.Operation == selected!.Name);

        Play(e, replay, 8, 40, ref next);
        Assert.Equal(toy.Scene, e.SceneIndex());
        // Buttons and focus alone do not bring up the pointer; that takes steering.
        Assert.False(e.Input.SoftPointerShown);

        Play(e, replay, 40, 50, ref next);
        Assert.Equal(1, e.SceneIndex());
        // Back in the menu the focus is on the tile just left.
        Assert.Equal(selected!.Name, e.Ui.CurrentSelected?.Name);
    }

    [Fact]
    public void TheSoftPointerShowsOverTheToyAndPressesItsHomeButton()
    {
        // The app's own overlay layer draws the pointer.
        var (e, _) = AppSetup.CreateTestEngineWithAppServices();
        e.Boot(1);
        e.Frames(2);
        MenuScript.AdPlacementNumber = 0;
        e.TapObject("FidgetSpinner");
        e.Frames(2);
        var dot = e.Persistent("Overlay/SoftPointer/Dot");
        // Hidden until the stick is used, even inside a toy.
        Assert.False(dot.ActiveSelf);

        var home = SceneDump.ScreenCentre(e, e.Obj("Home"))!.Value;
        e.SteerTo(home);
        e.Frames(10);
        Assert.True(dot.ActiveSelf);
        // The anchored position is in canvas units, so it is scaled to screen pixels before being
        // compared with the input's position; less than one pixel of difference is allowed.
        var laid = dot.GetComponent<RectTransform>()!.AnchoredPosition * e.Screen.CanvasScale;
        Assert.True((laid - e.Input.SoftPointerPosition).Length() < 1f);

        e.Press(GamepadButton.A);
        e.Frames(1);
        Assert.Equal(1, e.SceneIndex());
        // The menu walks by focus: the pointer is gone there.
        Assert.False(e.Input.SoftPointerShown);
        // The input state drops the pointer at once, but the drawn dot is given some frames to
        // disappear.
        e.Frames(20);
        Assert.False(dot.ActiveSelf);
    }

    [Fact]
    public void BClosesTheSettingsCardAndLeavesTheMenuWhereItIs()
    {
        var (e, _) = ShellKit.InMenu();
        var card = e.Obj("MenuScript").GetComponent<SettingsCard>()!;
        e.TapObject("SettingsButton");
        e.Frames(1);
        Assert.True(card.IsOpen);
        // With the card open, B is taken by the card, so the scene must stay the menu.
        e.Press(GamepadButton.B);
        e.Frames(1);
        Assert.False(card.IsOpen);
        Assert.Equal(1, e.SceneIndex());
    }

    // Which slime, brush or board is in hand.
    static int Chosen(Engine e, int scene)
    {
        // Reduces three different toys to one index, so a single test can step through them all.
        // Each array must follow the toy's own stepping order, and a result of -1 would mean that
        // nothing listed is in hand.
        switch (scene)
        {
            case 18:
                return e.Scene!.FindObjectOfType<SlimeManager>()!.Current;
            case 21:
            {
                var d = e.Scene!.FindObjectOfType<DrawScript>()!;
                Template?[] tray = [d.brushWhite, d.brushRainbow, d.brushRed, d.brushYellow, d.brushPink, d.brushBlue, d.brushGreen, d.brushEraser];
                return Array.IndexOf(tray, d.currentBrush);
            }
            default:
            {
                var p = e.Obj("PopItController").GetComponent<PopItScriptPop>()!;
                SceneObject?[] boards = [p.SqaurePopIt, p.CirclePopIt, p.characterPopIt];
                // Boards have no current field to read; the active one is the choice.
                return Array.FindIndex(boards, b => b!.ActiveSelf);
            }
        }
    }

    [Theory]
    [InlineData(18, 9)]  // slimes
    [InlineData(21, 8)]  // brushes
    [InlineData(17, 3)]  // pop-it boards
    public void ShoulderButtonsStepThroughWhatTheToyOffers(int scene, int count)
    {
        var (e, _) = ShellKit.App();
        e.Boot(scene);
        e.Frames(3);
        Assert.Equal(0, Chosen(e, scene));
        // The index goes 0, 1, 0, last, 0. With three boards that is 0, 1, 0, 2, 0, so both ends
        // wrap.
        e.Press(GamepadButton.RightShoulder);
        Assert.Equal(1, Chosen(e, scene));
        // Back past the first wraps round to the last.
        e.Press(GamepadButton.LeftShoulder);
        e.Press(GamepadButton.LeftShoulder);
        Assert.Equal(count - 1, Chosen(e, scene));
        e.Press(GamepadButton.RightShoulder);
        Assert.Equal(0, Chosen(e, scene));
    }
}
