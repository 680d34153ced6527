/*
 * Checks how gamepad input turns into pointer, key and focus input. Tests push raw button and axis
 * changes into the engine's input, and a change becomes visible once a frame has run. The stick
 * either drives a soft pointer, which presses as touch 0, or moves the focus like an arrow key,
 * depending on the scene and on whether a modal canvas is open. The A button follows suit: it
 * belongs to the pointer while that is shown and otherwise answers as Enter and Space.
 */
using System.Numerics;
using Quietbox.Platform;
using Xunit;

namespace Quietbox.Tests.Platform;

public class GamepadTests
{
    /// <summary>
    /// Sets up a camera and a circle of radius 1 at the world origin, which the view of 100 pixels
    /// a unit puts at (540, 960). One frame has run by the time the engine is returned.
    /// </summary>
    static Engine PointerScene(out Clickable target)
    {
        Clickable? t = null;
        var e = TestKit.Fixture(s =>
        {
            var cam = s.Create("Cam");
            cam.Tag = "MainCamera";
            cam.Transform.Position = new Vector3(0, 0, -10);
            cam.AddComponent<Camera>().OrthographicSize = 9.6f;
            var o = s.Create("Target");
            o.AddComponent<CircleCollider2D>().Radius = 1f;
            t = o.AddComponent<Clickable>();
        });
        e.Frames(1);
        target = t!;
        return e;
    }

    [Fact]
    public void TheSoftPointerPressesASceneObjectAsTouchZeroAndHidesWhenTheMouseMoves()
    {
        var e = PointerScene(out var target);
        e.Move(100, 100); e.Frames(1);
        Assert.False(e.Input.SoftPointerShown);

        // The stick's first push shows the pointer where the mouse was, then it travels.
        e.Input.PushGamepadAxis(GamepadAxis.LeftX, 0.1f); // inside the dead zone: nothing
        e.Frames(1);
        Assert.False(e.Input.SoftPointerShown);
        // Steering onto the target must count as entering it, as a mouse move would, without
        // pressing it.
        e.SteerTo(new Vector2(540, 960));
        Assert.True(e.Input.SoftPointerShown);
        Assert.Equal(1, target.Enters);
        Assert.Equal(0, target.Downs);

        e.Input.PushGamepadButton(GamepadButton.A, true);
        e.Frames(1);
        Assert.Equal(1, target.Downs);
        Assert.True(e.Input.PointerDown);
        Assert.Equal(TouchPhase.Began, e.Input.GetTouch(0).Phase);
        Assert.False(e.Input.GetKeyDown(Key.Enter)); // A is the pointer's while it shows
        // Dragging with A held moves touch 0.
        e.Input.PushGamepadAxis(GamepadAxis.LeftX, 1f);
        e.Frames(1);
        Assert.Equal(TouchPhase.Moved, e.Input.GetTouch(0).Phase);
        Assert.True(e.Input.PointerDelta.X > 0f);
        // The stick is centred in the same frame as the release, so that the pointer doesn't
        // travel on in the steps below.
        e.Input.PushGamepadAxis(GamepadAxis.LeftX, 0f);
        e.Input.PushGamepadButton(GamepadButton.A, false);
        e.Frames(1);
        Assert.True(e.Input.PointerUp);

        var at = e.Input.SoftPointerPosition;
        // Moving the mouse takes the pointer over at once: it jumps to the mouse position instead
        // of staying where the stick left it.
        e.Move(200, 300); e.Frames(1);
        Assert.False(e.Input.SoftPointerShown);
        Assert.Equal(e.Screen.FromReferenceTopLeft(200, 300), e.Input.PointerPosition);
        Assert.NotEqual(at, e.Input.PointerPosition);
        // With the pointer hidden A is Enter again.
        e.Input.PushGamepadButton(GamepadButton.A, true);
        e.Frames(1);
        Assert.True(e.Input.GetKeyDown(Key.Enter));
        // The count is still 1, so this press of A went to the keys and not to the scene object as
        // well.
        Assert.Equal(1, target.Downs);
        // No frame runs here; the release is taken in with the first frame of the steering below.
        e.Input.PushGamepadButton(GamepadButton.A, false);

        // A D-pad step hides it too, and A presses the focus.
        e.SteerTo(new Vector2(540, 960));
        Assert.True(e.Input.SoftPointerShown);
        e.Press(GamepadButton.DpadDown);
        Assert.False(e.Input.SoftPointerShown);
        e.Input.PushGamepadButton(GamepadButton.A, true);
        e.Frames(1);
        // A answers as both Enter and Space, and Space is the half not checked above.
        Assert.True(e.Input.GetKeyDown(Key.Space));
        Assert.Equal(1, target.Downs);
    }

    public static TheoryData<GamepadButton, Key[]> Aliases() => new()
    {
        { GamepadButton.DpadUp, [Key.Up] },
        { GamepadButton.DpadDown, [Key.Down] },
        { GamepadButton.DpadLeft, [Key.Left] },
        { GamepadButton.DpadRight, [Key.Right] },
        { GamepadButton.A, [Key.Enter, Key.Space] },
        { GamepadButton.Start, [Key.Enter] },
        { GamepadButton.B, [Key.Escape] },
        { GamepadButton.Back, [Key.Escape] },
        { GamepadButton.LeftShoulder, [] },
        { GamepadButton.X, [] },
    };

    /// <summary>
    /// An empty list in the data means that the button stands for none of the keys.
    /// </summary>
    [Theory]
    [MemberData(nameof(Aliases))]
    public void PadButtonsAnswerAsTheKeysTheyStandFor(GamepadButton button, Key[] keys)
    {
        var e = TestKit.Fixture(_ => { });
        // All seven keys are checked for each button, so one that answers for a key too many fails
        // just like one that answers for too few.
        Key[] all = [Key.Up, Key.Down, Key.Left, Key.Right, Key.Enter, Key.Space, Key.Escape];
        // Down and up in one frame: seen down for a frame, then up, like a key.
        e.Input.PushGamepadButton(button, true);
        // Both changes arrive before a single frame runs. The press must not be lost: the first
        // frame shows the button down, the second reports it up and the third reports nothing.
        e.Input.PushGamepadButton(button, false);
        e.Frames(1);
        Assert.True(e.Input.GetGamepadButtonDown(button));
        Assert.True(e.Input.GetGamepadButton(button));
        foreach (var k in all) Assert.Equal(keys.Contains(k), e.Input.GetKeyDown(k) && e.Input.GetKey(k));
        e.Frames(1);
        Assert.True(e.Input.GetGamepadButtonUp(button));
        Assert.False(e.Input.GetGamepadButton(button));
        foreach (var k in all) Assert.Equal(keys.Contains(k), e.Input.GetKeyUp(k));
        e.Frames(1);
        Assert.False(e.Input.GetGamepadButtonUp(button));
    }

    [Fact]
    public void WhereTheStickMovesFocusItHoldsAnArrowKeyWithSomeGive()
    {
        // This scene hands the stick to the focus, so the soft pointer must stay hidden at every
        // step.
        var e = TestKit.Fixture(s => s.StickMovesFocus = true);
        (float x, float y, Key? held)[] steps =
        [
            (0.45f, 0f, null),        // short of the press travel
            (0.6f, 0.1f, Key.Right),
            (0.4f, 0f, Key.Right),    // eased off, still inside the give
            (0.3f, 0f, null),
            (0f, -0.9f, Key.Up),      // the pad's up is negative
            (0.2f, 0.8f, Key.Down),
        ];
        // The steps share one engine and their order matters. From rest 0.45 is too little to
        // press, but 0.4 keeps Right held because 0.6 came before it; only at 0.3 does it let go.
        // The last step goes from Up straight to Down with no centring between them, and the
        // larger axis wins over the 0.2 sideways.
        foreach (var (x, y, held) in steps)
        {
            e.Input.PushGamepadAxis(GamepadAxis.LeftX, x);
            e.Input.PushGamepadAxis(GamepadAxis.LeftY, y);
            e.Frames(1);
            foreach (var k in new[] { Key.Left, Key.Right, Key.Up, Key.Down })
                Assert.True(e.Input.GetKey(k) == (k == held), $"({x}, {y}): {k}");
            Assert.False(e.Input.SoftPointerShown);
        }
    }

    [Fact]
    public void ReleasingEverythingLetsThePadGoToo()
    {
        var e = TestKit.Fixture(_ => { });
        e.Input.PushGamepadButton(GamepadButton.RightShoulder, true);
        e.Input.PushGamepadAxis(GamepadAxis.LeftY, 0.7f);
        e.Frames(1);
        // The button must be reported as released on the next frame, as if it had been let go by
        // hand, and the axis must fall back to 0 without a new push from the stick.
        e.Input.ReleaseAll();
        e.Frames(1);
        Assert.True(e.Input.GetGamepadButtonUp(GamepadButton.RightShoulder));
        Assert.Equal(0f, e.Input.GetGamepadAxis(GamepadAxis.LeftY));
    }

    [Fact]
    public void OnAModalCardTheStickMovesTheFocusAPressesAndBCancels()
    {
        // The scene doesn't set StickMovesFocus; here the modal canvas is what makes the stick
        // move the focus.
        var e = TestKit.Fixture(s => s.Create("EventSystem").AddComponent<EventSystem>());
        var card = Quietbox.Shell.UiBuild.Canvas(e.Scenes.Persistent, "Card", 200);
        var canvas = card.GetComponent<Canvas>()!;
        canvas.Modal = true;
        var cancels = 0;
        canvas.OnCancel.AddListener(() => cancels++);
        Quietbox.Shell.UiBuild.Fill(card, "Dim", null, Color.Black.WithAlpha(0.5f), raycast: true);
        var clicks = new int[2];
        var left = Quietbox.Shell.UiBuild.Button(card, "Left", null, new Vector2(0.5f, 0.5f), new Vector2(200, 120), new Vector2(-200, 0), () => clicks[0]++);
        var right = Quietbox.Shell.UiBuild.Button(card, "Right", null, new Vector2(0.5f, 0.5f), new Vector2(200, 120), new Vector2(200, 0), () => clicks[1]++);
        e.Frames(2);

        e.Input.PushGamepadAxis(GamepadAxis.LeftX, 0.9f);
        e.Frames(1);
        Assert.False(e.Input.SoftPointerShown);
        Assert.Equal(left.SceneObject, e.Ui.CurrentSelected); // the first step lands on the first control
        // The stick has to return to the centre for a frame before another push counts as a new
        // step.
        e.Input.PushGamepadAxis(GamepadAxis.LeftX, 0f);
        e.Frames(1);
        e.Input.PushGamepadAxis(GamepadAxis.LeftX, 0.9f);
        e.Frames(1);
        // With Left already focused, the same push to the right now moves on to Right.
        Assert.Equal(right.SceneObject, e.Ui.CurrentSelected);
        e.Input.PushGamepadAxis(GamepadAxis.LeftX, 0f);
        e.Press(GamepadButton.A);
        // A clicks the focused button alone, so Left's count stays 0.
        Assert.Equal([0, 1], clicks);
        e.Press(GamepadButton.B);
        // B reaches the modal canvas as a cancel, and one press must raise it exactly once.
        Assert.Equal(1, cancels);
    }
}
