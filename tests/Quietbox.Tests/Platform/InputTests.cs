/*
 * Feeds input events to an engine and checks what game code would see, frame by frame. Each test
 * builds an engine with TestKit.Fixture, queues events through Down, Move, Up or the Push methods,
 * and runs frames before it reads the state, so the number of frames between pushes is part of
 * what is tested. PointerWatcher and Toggler sample the input from inside OnFrame, while the other
 * tests read e.Input after the frame. The routing tests add a modal canvas that competes with the
 * scene for input, and the flood tests push far more events than there are frames to show them.
 */
using System.Numerics;
using Quietbox.Platform;
using Xunit;

namespace Quietbox.Tests.Platform;

public sealed class PointerWatcher : Component
{
    public List<string> Seen = new();
    protected internal override void OnFrame()
    {
        var i = Input;
        // One entry per frame: the pointer flags that are set, a bar, the touch count and the
        // initial of touch zero's phase. A mouse press gives "DH|1B", and a frame with no touch
        // ends in "0-" because touch zero is read only when the count is above zero.
        Seen.Add($"{(i.PointerDown ? "D" : "")}{(i.PointerHeld ? "H" : "")}{(i.PointerUp ? "U" : "")}|{i.TouchCount}{(i.TouchCount > 0 ? i.GetTouch(0).Phase.ToString()[0] : '-')}");
    }
}

public class InputTests
{
    [Fact]
    public void MouseGivesPointerPhasesAndIsAlsoTouchZero()
    {
        PointerWatcher? w = null;
        var e = TestKit.Fixture(s => w = s.Create("W").AddComponent<PointerWatcher>());
        e.Frames(1);
        // The frame above has already added an entry, so the list is emptied to make its first
        // entry the press.
        w!.Seen.Clear();
        e.Down(100, 100); e.Frames(1);
        // No event is pushed before this frame, which is how the held but unmoving entry "H|1S"
        // comes about.
        e.Frames(1);
        e.Move(200, 100); e.Frames(1);
        e.Up(200, 100); e.Frames(1);
        e.Frames(1);
        // One entry for each of the five frames. On release the touch is still counted, with phase
        // Ended, though the pointer is no longer held, and it is gone one frame later.
        Assert.Equal(new[] { "DH|1B", "H|1S", "H|1M", "U|1E", "|0-" }, w.Seen);
        // The position outlasts the release. Down, Move and Up take reference coordinates from the
        // top left, so the expected value has to go through the same conversion.
        Assert.Equal(e.Screen.FromReferenceTopLeft(200, 100), e.Input.PointerPosition);
    }

    [Fact]
    public void TouchesHavePhasesAndMultiTouchOffKeepsOnlyTheFirst()
    {
        var e = TestKit.Fixture(_ => { });
        e.Input.PushTouch(3, TouchPhase.Began, new Vector2(10, 10));
        e.Input.PushTouch(4, TouchPhase.Began, new Vector2(50, 50));
        e.Frames(1);
        Assert.Equal(2, e.Input.TouchCount);
        Assert.True(e.Input.PointerDown);
        // Only finger 3 reports here. Its delta is (20, 10) minus (10, 10), so (10, 0), while
        // finger 4 turns Stationary without any event of its own.
        e.Input.PushTouch(3, TouchPhase.Moved, new Vector2(20, 10));
        e.Frames(1);
        Assert.Equal(TouchPhase.Moved, e.Input.GetTouch(0).Phase);
        Assert.Equal(new Vector2(10, 0), e.Input.GetTouch(0).DeltaPosition);
        Assert.Equal(TouchPhase.Stationary, e.Input.GetTouch(1).Phase);
        e.Input.PushTouch(3, TouchPhase.Ended, new Vector2(20, 10));
        e.Input.PushTouch(4, TouchPhase.Ended, new Vector2(50, 50));
        // Two frames are needed: the first shows both touches as Ended and the second removes
        // them.
        e.Frames(2);
        Assert.Equal(0, e.Input.TouchCount);

        // Switched off only once no touch is left, so the two presses below start from an empty
        // list and the first of them is the one kept.
        e.Input.MultiTouchEnabled = false;
        e.Input.PushTouch(1, TouchPhase.Began, new Vector2(10, 10));
        e.Input.PushTouch(2, TouchPhase.Began, new Vector2(50, 50));
        e.Frames(1);
        Assert.Equal(1, e.Input.TouchCount);
        Assert.Equal(1, e.Input.GetTouch(0).FingerId);
    }

    [Fact]
    public void KeysAreDownForOneFrameAndHeldUntilReleased()
    {
        var e = TestKit.Fixture(_ => { });
        e.Input.PushKey(Key.Escape, true);
        e.Frames(1);
        Assert.True(e.Input.GetKeyDown(Key.Escape));
        e.Frames(1);
        Assert.False(e.Input.GetKeyDown(Key.Escape));
        Assert.True(e.Input.GetKey(Key.Escape));
        e.Input.PushKey(Key.Escape, false);
        // In the release frame GetKeyUp is true and GetKey is already false, so the two never
        // overlap here.
        e.Frames(1);
        Assert.True(e.Input.GetKeyUp(Key.Escape));
        Assert.False(e.Input.GetKey(Key.Escape));
    }
}

public class InputRoutingTests
{
    [Fact]
    public void APressAndReleaseInOneFrameAreSeenOverTwoFrames()
    {
        var e = TestKit.Fixture(_ => { });
        // Both events wait for the same frame. The release is held over to the next one, so code
        // that polls once a frame sees the press first and then the release.
        e.Down(10, 10); e.Up(10, 10);
        e.Frames(1);
        Assert.True(e.Input.PointerDown);
        Assert.False(e.Input.PointerUp);
        e.Frames(1);
        Assert.True(e.Input.PointerUp);

        // The same rule for a finger, which also drives the pointer flags. It takes three frames
        // in all: Began, then Ended, then no touch.
        e.Input.PushTouch(5, TouchPhase.Began, new Vector2(50, 50));
        e.Input.PushTouch(5, TouchPhase.Ended, new Vector2(50, 50));
        e.Frames(1);
        Assert.True(e.Input.PointerDown);
        Assert.Equal(TouchPhase.Began, e.Input.GetTouch(0).Phase);
        e.Frames(1);
        Assert.True(e.Input.PointerUp);
        e.Frames(1);
        Assert.Equal(0, e.Input.TouchCount);
    }

    /// <summary>A modal card in the persistent scene, hidden until shown; Esc on it is counted.</summary>
    static (Engine e, SceneObject card, Func<int> cancels) WithModalCard()
    {
        var e = TestKit.Fixture(s => s.Create("EventSystem").AddComponent<EventSystem>());
        var card = Quietbox.Shell.UiBuild.Canvas(e.Scenes.Persistent, "Card", 200);
        var canvas = card.GetComponent<Canvas>()!;
        canvas.Modal = true;
        // The returned delegate captures this local, so each call gives the count at that moment
        // and not the count when the card was made.
        var n = 0;
        canvas.OnCancel.AddListener(() => n++);
        // The fill takes raycasts, which is what lets a press at a point such as (500, 500) land
        // on the card.
        Quietbox.Shell.UiBuild.Fill(card, "Dim", null, Color.Black.WithAlpha(0.5f), raycast: true);
        card.SetActive(false);
        return (e, card, () => n);
    }

    [Fact]
    public void AModalCardTakesTheKeysButAReleaseStillReachesTheGame()
    {
        var (e, card, cancels) = WithModalCard();
        // Right is pressed while the card is still hidden, so the game already holds this key when
        // the card appears.
        e.Input.PushKey(Key.Right, true);
        e.Frames(1);
        Assert.True(e.Input.GetKey(Key.Right));
        card.SetActive(true);
        // The card is up for a whole frame before the next keys are pushed, so they arrive with
        // the modal canvas in place.
        e.Frames(1);
        e.Input.PushKey(Key.Space, true);
        // The game saw this key go down, so it must also see it come up. If the card swallowed the
        // release, the game would go on treating Right as held.
        e.Input.PushKey(Key.Right, false);
        e.Frames(1);
        Assert.False(e.Input.GetKey(Key.Space));
        Assert.False(e.Input.GetKeyDown(Key.Space));
        Assert.True(e.Input.GetKeyUp(Key.Right));

        // Escape goes to the canvas as a cancel and is hidden from the game, so the count rises to
        // 1 while GetKeyDown stays false.
        e.Input.PushKey(Key.Escape, true);
        e.Frames(1);
        Assert.False(e.Input.GetKeyDown(Key.Escape));
        Assert.Equal(1, cancels());
        // Escape is let go and the card hidden, so the next Escape is a new press with no modal
        // canvas in the way. It reaches the game and the cancel count stays at 1.
        e.Input.PushKey(Key.Escape, false);
        card.SetActive(false);
        e.Frames(2);
        e.Input.PushKey(Key.Escape, true);
        e.Frames(1);
        Assert.True(e.Input.GetKeyDown(Key.Escape));
        Assert.Equal(1, cancels());
    }

    [Fact]
    public void APressOnAPersistentCardSurvivesASceneLoadAndIsHiddenFromTheScene()
    {
        var (e, card, _) = WithModalCard();
        card.SetActive(true);
        e.Frames(1);
        // The load is requested and the press pushed before a single frame runs, so that frame has
        // to deal with both. The card belongs to the persistent scene and must outlive the load.
        e.Scenes.LoadScene(0);
        e.Down(500, 500);
        e.Frames(1);
        Assert.False(card.IsDestroyed);
        Assert.True(e.Input.PointerOverUiPress);
        // The press is reported as one over the UI, and the scene's own PointerDown stays false.
        Assert.False(e.Input.PointerDown);
        e.Up(500, 500);
        e.Frames(2);
        card.SetActive(false);
        e.Frames(1);
        // The same point is pressed again with the card hidden. Now the scene sees it, which shows
        // that the card and not the position held back the first press.
        e.Down(500, 500);
        e.Frames(1);
        Assert.True(e.Input.PointerDown);
    }
}

/// <summary>More events than frames can show: delivered in order, the backlog bounded, the end state kept.</summary>
public class InputFloodTests
{
    /// <summary>Counts presses as a light switch would, one toggle per press.</summary>
    sealed class Toggler : Component
    {
        public int Presses, Finger, KeyPresses;
        protected internal override void OnFrame()
        {
            if (Input.PointerDown) Presses++;
            // Counts only touches that carry id 5. The mouse also appears in the touch list, and
            // the id and phase test keeps other entries out of the finger count.
            for (var i = 0; i < Input.TouchCount; i++)
                if (Input.GetTouch(i) is { FingerId: 5, Phase: TouchPhase.Began }) Finger++;
            if (Input.GetKeyDown(Key.Space)) KeyPresses++;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ATapFloodInOneFrameStopsActingSoonAndEndsWhereItEnded(bool endHeld)
    {
        Toggler? t = null;
        var e = TestKit.Fixture(s => t = s.Create("Switch").AddComponent<Toggler>());
        var at = new Vector2(300, 300);
        // Each round adds six events, so 1,806 are waiting before the first frame runs, and each
        // of the three inputs ends up released.
        for (var i = 0; i < 301; i++)
        {
            e.Input.PushMouseDown(at); e.Input.PushMouseUp(at);
            e.Input.PushTouch(5, TouchPhase.Began, at); e.Input.PushTouch(5, TouchPhase.Ended, at);
            e.Input.PushKey(Key.Space, true); e.Input.PushKey(Key.Space, false);
        }
        // The extra press is one unit away, at (301, 301), so the position checked below can come
        // only from this last event and not from the flood.
        if (endHeld) { e.Input.PushMouseDown(at + Vector2.One); e.Input.PushKey(Key.Space, true); }
        e.Frames(1);
        var framesActing = e.FramesUntil(() => e.Input.Backlog == 0, max: 100);
        Assert.InRange(framesActing, 1, InputState.MaxBacklog);
        // Some of the flood must still act, so at least two presses are wanted, but far from all
        // 301 may get through.
        Assert.InRange(t!.Presses, 2, InputState.MaxBacklog);
        e.Frames(10);
        // The counts are taken once things have settled. Thirty more frames must not change them,
        // or old presses would still be acting late.
        var after = (t.Presses, t.Finger, t.KeyPresses);
        e.Frames(30);
        Assert.Equal(after, (t.Presses, t.Finger, t.KeyPresses));
        Assert.Equal(endHeld, e.Input.PointerHeld);
        Assert.Equal(endHeld, e.Input.GetKey(Key.Space));
        if (endHeld) Assert.Equal(at + Vector2.One, e.Input.PointerPosition);
        // A held mouse counts as one touch, so it is taken off when endHeld is true. What remains
        // must be zero, meaning that finger 5 is gone.
        Assert.Equal(0, e.Input.TouchCount - (endHeld ? 1 : 0));
        Assert.Single(e.Log.Lines, l => l.level == LogLevel.Warning && l.text.StartsWith("Input: more events came than frames could show", StringComparison.Ordinal));
    }

    [Fact]
    public void ASustainedFloodKeepsTheBacklogBoundedAndLogsOnce()
    {
        var e = TestKit.Fixture(s => s.Create("Switch").AddComponent<Toggler>());
        var at = new Vector2(300, 300);
        var most = 0;
        for (var f = 0; f < 2000; f++)
        {
            // Five clicks are ten events a frame, or 20,000 over the run. More than half of them
            // must be dropped for the count checked below to pass 10,000.
            for (var i = 0; i < 5; i++) { e.Input.PushMouseDown(at); e.Input.PushMouseUp(at); }
            e.Frames(1);
            most = Math.Max(most, e.Input.Backlog);
        }
        // Bounded, so each frame's cost stays the same however long the flood lasts.
        Assert.InRange(most, 1, InputState.MaxBacklog + 2);
        Assert.True(e.Input.DroppedEvents > 10_000);
        Assert.Single(e.Log.Lines, l => l.level == LogLevel.Warning);
    }

    [Fact]
    public void ReleasingEverythingAlsoReleasesPressesStillWaitingBehindAFlood()
    {
        var e = TestKit.Fixture(s => s.Create("Switch").AddComponent<Toggler>());
        // With multi-touch off, finger 2 cannot show while finger 1 is still there, which gives
        // the test a touch that has to wait.
        e.Input.MultiTouchEnabled = false;
        var at = new Vector2(300, 300);
        for (var i = 0; i < 20; i++) { e.Input.PushMouseDown(at); e.Input.PushMouseUp(at); }
        e.Input.PushTouch(1, TouchPhase.Began, at);
        e.Input.PushTouch(1, TouchPhase.Ended, at);
        e.Input.PushTouch(2, TouchPhase.Moved, at); // its first report, waiting until finger 1 is gone
        // This press and the key below get no release of their own, so ReleaseAll alone has to end
        // them.
        e.Input.PushMouseDown(at);
        e.Input.PushKey(Key.Space, true);
        e.Frames(1);
        // Guards the test itself: with an empty queue, ReleaseAll would have no waiting presses to
        // deal with and the checks below would prove little.
        Assert.True(e.Input.Backlog > 0);
        e.Input.ReleaseAll(); // the window lost focus
        // Gives whatever is still queued time to play out, so a press that outlived ReleaseAll
        // would show up as held.
        e.Frames(40);
        Assert.False(e.Input.PointerHeld);
        Assert.Equal(0, e.Input.TouchCount);
        Assert.False(e.Input.GetKey(Key.Space));
    }
}
