/*
 * Checks how mouse and touch presses are shared out between interface controls and the scene
 * behind them. Each test builds a small scene through TestKit.Fixture, feeds in pointer input in
 * reference pixels with y down, and steps frames before it asserts, because controls and
 * components react while a frame runs. Fingers are told apart by the id given to Touch, so a
 * gesture has to keep one id from Began to Ended or Canceled. Click counters and PressCounter show
 * who received each press.
 */
using System.Numerics;
using Quietbox.Platform;
using Xunit;

namespace Quietbox.Tests.Platform;

/// <summary>Every finger presses its own control, and a press on the user interface stays out of the scene.</summary>
public class UiFingerTests
{
    static void Touch(Engine e, int id, TouchPhase phase, float x, float y) =>
        e.Input.PushTouch(id, phase, e.Screen.FromReferenceTopLeft(x, y));

    static SceneObject OverlayCanvas(Scene s, string name = "Canvas")
    {
        var o = s.Create(name);
        o.AddComponent<Canvas>();
        o.AddComponent<RectTransform>();
        return o;
    }

    /// <summary>A control at a top-left corner (y down) of the reference canvas.</summary>
    static SceneObject Control(Scene s, SceneObject canvas, string name, float x, float y, float w, float h)
    {
        var o = s.Create(name, canvas);
        // The anchor is the parent's top-left corner and the pivot the control's own. Canvas y
        // runs up, so y is negated: on the 1920-high canvas a control at y 100 has its top at
        // 1820.
        o.AddComponent<RectTransform>().At(new Vector2(0, 1), new Vector2(w, h), new Vector2(x, -y), new Vector2(0, 1));
        o.AddComponent<Image>();
        return o;
    }

    public enum Holder { Mouse, Finger }
    public enum Held { Button, Slider }

    [Theory]
    [InlineData(Holder.Mouse, Held.Button)]
    [InlineData(Holder.Finger, Held.Button)]
    [InlineData(Holder.Finger, Held.Slider)]
    public void AFingerHeldOnOneControlDoesNotBlockATapOnAnother(Holder holder, Held held)
    {
        Button a = null!, b = null!;
        Slider slider = null!;
        var e = TestKit.Fixture(s =>
        {
            var c = OverlayCanvas(s);
            a = Control(s, c, "A", 100, 100, 300, 150).AddComponent<Button>();
            b = Control(s, c, "B", 600, 1200, 300, 150).AddComponent<Button>();
            slider = Control(s, c, "Slider", 100, 600, 800, 80).AddComponent<Slider>();
        });
        int clicksA = 0, clicksB = 0;
        a.OnClick.AddListener(() => clicksA++);
        b.OnClick.AddListener(() => clicksB++);
        // Both points are the middle of their control: A spans 100..400 by 100..250, the slider
        // 100..900 by 600..680.
        var (hx, hy) = held == Held.Button ? (250f, 175f) : (500f, 640f);

        if (holder == Holder.Mouse) e.Down(hx, hy); else Touch(e, 1, TouchPhase.Began, hx, hy);
        e.Frames(1);
        if (held == Held.Slider)
        {
            // The track is 800 wide from x 100, so 820 gives (820 - 100) / 800 = 0.9; the later
            // move to 180 gives 0.1.
            Touch(e, 1, TouchPhase.Moved, 820, 640);
            e.Frames(1);
            Assert.Equal(0.9f, slider.Value, 4);
        }
        // A second finger goes down and up in the middle of B while the first pointer is still
        // held.
        Touch(e, 2, TouchPhase.Began, 750, 1275); e.Frames(1);
        Touch(e, 2, TouchPhase.Ended, 750, 1275); e.Frames(1);
        Assert.Equal(1, clicksB);
        Assert.Equal(0, clicksA);
        if (held == Held.Button) Assert.True(a.PointerIsDown);

        // The first finger's own gesture goes on undisturbed.
        if (held == Held.Slider)
        {
            Touch(e, 1, TouchPhase.Moved, 180, 640); e.Frames(1);
            Assert.Equal(0.1f, slider.Value, 4);
        }
        if (holder == Holder.Mouse) e.Up(hx, hy); else Touch(e, 1, TouchPhase.Ended, hx, hy);
        e.Frames(1);
        // A clicks only now, on its own release; where the slider was held, A was never pressed.
        Assert.Equal(held == Held.Button ? 1 : 0, clicksA);
        Assert.Equal(1, clicksB);
    }

    [Fact]
    public void TwoFingersOnOneButtonClickOnceEachAndACanceledTouchNever()
    {
        Button a = null!;
        var e = TestKit.Fixture(s => a = Control(s, OverlayCanvas(s), "A", 100, 100, 400, 400).AddComponent<Button>());
        var clicks = 0;
        a.OnClick.AddListener(() => clicks++);
        Touch(e, 1, TouchPhase.Began, 200, 200); e.Frames(1);
        Touch(e, 2, TouchPhase.Began, 300, 300); e.Frames(1);
        // A finger's release is a click of its own, even while another finger keeps the button
        // down.
        Touch(e, 1, TouchPhase.Ended, 200, 200); e.Frames(1);
        Assert.Equal(1, clicks);
        Assert.True(a.PointerIsDown); // still held by the second finger
        // A canceled touch lets go of the button without a click, though it was over it.
        Touch(e, 2, TouchPhase.Canceled, 300, 300); e.Frames(1);
        Assert.Equal(1, clicks);
        Assert.False(a.PointerIsDown);
    }

    /// <summary>
    /// Counts presses by two routes: polling the mouse button each frame, and the callback for a
    /// press on the object's own collider. Helds goes up once for every frame the button is down,
    /// so a long hold would show there.
    /// </summary>
    sealed class PressCounter : Component
    {
        public int Downs, Helds, Ups, ColliderDowns;
        protected internal override void OnFrame()
        {
            if (Input.GetMouseButtonDown(0)) Downs++;
            if (Input.GetMouseButton(0)) Helds++;
            if (Input.GetMouseButtonUp(0)) Ups++;
        }
        protected internal override void OnPointerDownOnCollider() => ColliderDowns++;
    }

    [Fact]
    public void AnOverlayOverTheViewKeepsEveryPressFromTheSceneAndItsColliders()
    {
        PressCounter game = null!, box2 = null!, box3 = null!;
        SceneObject dim = null!;
        var e = TestKit.Fixture(s =>
        {
            var cam = s.Create("Cam");
            cam.Tag = "MainCamera";
            cam.Transform.Position = new Vector3(0, 0, -10);
            // Half the view's height: 19.2 units over 1920 reference pixels make 100 pixels a
            // unit, so world x -3 is at 540 - 300 = 240.
            cam.AddComponent<Camera>().OrthographicSize = 9.6f;
            game = s.Create("Game").AddComponent<PressCounter>();
            var flat = s.Create("Flat");
            flat.Transform.Position = new Vector3(-3, 0, 0);
            flat.AddComponent<CircleCollider2D>().Radius = 1f;
            box2 = flat.AddComponent<PressCounter>();
            var solid = s.Create("Solid");
            solid.Transform.Position = new Vector3(3, 0, 0);
            solid.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
            box3 = solid.AddComponent<PressCounter>();
            var overlay = OverlayCanvas(s, "Overlay");
            dim = Control(s, overlay, "Dim", 0, 0, 1080, 1920);
        });
        e.Frames(1);
        // World (-3, 0) and (3, 0) at 100 reference pixels per unit.
        e.Tap(240, 960);
        e.Tap(840, 960);
        Assert.Equal((0, 0, 0), (game.Downs, game.Helds, game.Ups));
        Assert.Equal(0, box2.ColliderDowns);
        Assert.Equal(0, box3.ColliderDowns);

        // Touches stay listed, marked as the interface's, for scene code that reads fingers.
        Touch(e, 3, TouchPhase.Began, 240, 960); e.Frames(1);
        Touch(e, 3, TouchPhase.Moved, 250, 960); e.Frames(1);
        Assert.Equal(1, e.Input.TouchCount);
        Assert.True(e.Input.GetTouch(0).BeganOnUi);
        Touch(e, 3, TouchPhase.Ended, 250, 960); e.Frames(1);

        // A press that began on the overlay stays its own after the overlay goes: no half gesture.
        e.Down(240, 960); e.Frames(1);
        // The overlay goes while the mouse is still down. Three held frames and the release must
        // all stay hidden from the scene, which never saw the press begin.
        dim.SetActive(false);
        e.Frames(3);
        e.Up(240, 960); e.Frames(1);
        Assert.Equal((0, 0, 0), (game.Downs, game.Helds, game.Ups));

        Touch(e, 3, TouchPhase.Began, 240, 960); e.Frames(1);
        Assert.False(e.Input.GetTouch(0).BeganOnUi);
        Touch(e, 3, TouchPhase.Ended, 240, 960); e.Frames(1);
        Assert.Equal(1, box2.ColliderDowns); // a finger is a primary pointer too
        e.Tap(840, 960);
        // One finger and one tap add one down, one held frame and one up each.
        Assert.Equal((2, 2, 2), (game.Downs, game.Helds, game.Ups));
        Assert.Equal(1, box2.ColliderDowns);
        Assert.Equal(1, box3.ColliderDowns);
    }
}
