/*
 * Checks the interface toolkit end to end: buttons, pointer and drag events, sliders, toggles,
 * layout groups, scroll views, keyboard selection, event lists and world-space canvases. Most
 * tests place controls with Canvas, Box and MakeButton inside TestKit.Fixture, hang listeners on
 * them that fill a log or counter, push input, step frames and compare. Down, Move, Up, PushKey
 * and PushWheel need a frame before their effect is read, while Tap is asserted on directly. Input
 * positions have y down from the top-left, whereas CanvasRect, CanvasCenter and event positions
 * have y up, which is why 1920 - y recurs.
 */
using System.Numerics;
using Quietbox.Platform;
using Xunit;

namespace Quietbox.Tests.Platform;

public class UiTests
{
    // ---- fixture helpers: rectangles given as top-left x, y (y down) and size inside the parent ----

    static SceneObject Canvas(Scene s, string name = "Canvas", int order = 0)
    {
        var o = s.Create(name);
        o.AddComponent<Canvas>().SortingOrder = order;
        o.AddComponent<RectTransform>();
        return o;
    }

    /// <summary>
    /// Anchor and pivot are both top-left, so x and y are the box's corner inside its parent, and
    /// the sign of y is turned for the y-up canvas. Without an image the box has no graphic of its
    /// own for the pointer to hit.
    /// </summary>
    static SceneObject Box(Scene s, SceneObject parent, string name, float x, float y, float w, float h, bool image = true)
    {
        var o = s.Create(name, parent);
        o.AddComponent<RectTransform>().At(new Vector2(0, 1), new Vector2(w, h), new Vector2(x, -y), new Vector2(0, 1));
        if (image) o.AddComponent<Image>();
        return o;
    }

    static Button MakeButton(Scene s, SceneObject parent, string name, float x, float y, float w = 200, float h = 100)
    {
        var b = Box(s, parent, name, x, y, w, h).AddComponent<Button>();
        return b;
    }

    static void Frame(Engine e) => e.Frames(1);

    // ---- buttons ----

    public enum Gesture { ReleaseOver, ReleaseOnOther, ReleaseOnNothing, OutAndBackIn, Disabled, ReleaseOnLabel }

    [Theory]
    [InlineData(Gesture.ReleaseOver, 1)]
    [InlineData(Gesture.ReleaseOnOther, 0)]
    [InlineData(Gesture.ReleaseOnNothing, 0)]
    [InlineData(Gesture.OutAndBackIn, 1)]
    [InlineData(Gesture.Disabled, 0)]
    [InlineData(Gesture.ReleaseOnLabel, 1)]
    public void ButtonClicksOnReleaseOverTheButtonThatTookThePress(Gesture gesture, int expected)
    {
        Button a = null!, b = null!;
        var e = TestKit.Fixture(s =>
        {
            var c = Canvas(s);
            // A spans 100..300 by 100..200, B lies below it from y 300, and the label covers
            // 110..160 both ways inside A. The default release at (250, 150) is over A but clear
            // of the label.
            a = MakeButton(s, c, "A", 100, 100);
            b = MakeButton(s, c, "B", 100, 300);
            // A label over part of A: it catches the pointer and passes the event up to A.
            Box(s, a.SceneObject, "Label", 10, 10, 50, 50).AddComponent<Text>().RaycastTarget = true;
        });
        var clicksA = 0; var clicksB = 0;
        a.OnClick.AddListener(() => clicksA++);
        b.OnClick.AddListener(() => clicksB++);
        if (gesture == Gesture.Disabled) a.Interactable = false;

        // The press lands on the label, inside A, so a click also depends on the event passing up
        // to the button.
        e.Down(150, 150); Frame(e);
        Assert.Equal(0, clicksA); // nothing on the press itself
        switch (gesture)
        {
            case Gesture.ReleaseOnOther: e.Up(150, 350); break;
            case Gesture.ReleaseOnNothing: e.Up(800, 1500); break;
            case Gesture.OutAndBackIn:
                e.Move(700, 900); Frame(e);
                e.Move(160, 140); Frame(e);
                e.Up(160, 140);
                break;
            case Gesture.ReleaseOnLabel: e.Up(130, 130); break;
            default: e.Up(250, 150); break;
        }
        Frame(e);
        Assert.Equal(expected, clicksA);
        Assert.Equal(0, clicksB);
    }

    [Fact]
    public void TopmostGraphicTakesThePointer()
    {
        Button under = null!, over = null!, lowCanvasButton = null!, highCanvasButton = null!;
        var e = TestKit.Fixture(s =>
        {
            // The higher sorting order draws on top though it comes first in the hierarchy.
            var high = Canvas(s, "High", order: 5);
            var low = Canvas(s, "Low", order: 0);
            // Under spans 100..300 by 100..200 and Over 150..350 by 120..220: (200, 150) is in
            // both, (110, 110) in Under alone.
            under = MakeButton(s, low, "Under", 100, 100);
            over = MakeButton(s, low, "Over", 150, 120); // later sibling: drawn over Under
            // Drawn over Under and Over, it would swallow their taps if it were a raycast target.
            Box(s, low, "Glass", 0, 0, 1080, 1920).GetComponent<Image>()!.RaycastTarget = false;
            lowCanvasButton = MakeButton(s, low, "LowCanvas", 100, 600);
            highCanvasButton = MakeButton(s, high, "HighCanvas", 100, 600);
            // An image that is not a button, over B2: it takes the press and nobody clicks.
            var b2 = MakeButton(s, low, "Covered", 100, 900);
            Box(s, low, "Cover", 100, 900, 200, 100);
            b2.OnClick.AddListener(() => throw new InvalidOperationException("covered button clicked"));
        });
        var log = new List<string>();
        under.OnClick.AddListener(() => log.Add("under"));
        over.OnClick.AddListener(() => log.Add("over"));
        lowCanvasButton.OnClick.AddListener(() => log.Add("low"));
        highCanvasButton.OnClick.AddListener(() => log.Add("high"));

        e.Tap(200, 150);   // overlap of Under and Over
        e.Tap(110, 110);   // Under only
        e.Tap(150, 650);   // both canvases
        e.Tap(150, 950);   // the cover
        Assert.Equal(["over", "under", "high"], log);
        // The pointer still rests on the cover, which counts as interface though nothing there can
        // be clicked.
        Assert.True(e.Ui.IsPointerOverUi);
        e.Tap(900, 1800);
        Assert.False(e.Ui.IsPointerOverUi); // the full-screen glass is no raycast target
    }

    [Fact]
    public void PressedButtonLooksPressedInTheSameFrameAndRendererSeesTintAndScale()
    {
        Button a = null!;
        bool? pressedSeen = null; SceneObject? selectedSeen = null;
        var e = TestKit.Fixture(s =>
        {
            var c = Canvas(s);
            s.Create("Events").AddComponent<EventSystem>();
            a = MakeButton(s, c, "A", 100, 100);
            // The probe looks from inside the frame, through a component's OnFrame. Each ??= keeps
            // the first value that is not null: pressed is stored as true or left null, so a value
            // proves that some OnFrame already saw the press.
            s.Create("Probe").AddComponent<Probe>().Check = () => { pressedSeen ??= a.IsPressed ? true : null; selectedSeen ??= a.Engine.Ui.CurrentSelected; };
        });
        e.Frames(2);
        Assert.Null(pressedSeen);
        // Only one frame runs between the press and the check, so the button must have taken the
        // press, and become selected, before the probe's OnFrame was called in that frame.
        e.Down(150, 150); Frame(e);
        Assert.True(pressedSeen);
        Assert.Same(a.SceneObject, selectedSeen);

        e.Frames(10);
        var rt = a.GetComponent<RectTransform>()!;
        var img = a.GetComponent<Image>()!;
        Assert.Equal(SelectionState.Pressed, a.State);
        Assert.Equal(a.PressedColor, img.Tint);
        var (min, size) = rt.DrawRect;
        Assert.Equal(new Vector2(200 * 0.96f, 100 * 0.96f), size);
        Assert.Equal(rt.CanvasCenter, min + size / 2, new Vector2Comparer(1e-3f)); // shrinks about its centre, though its pivot is a corner
        Assert.Equal(new Vector2(100, 1920 - 200), rt.CanvasRect.min); // hit area unchanged

        e.Up(150, 150); e.Frames(10);
        Assert.Equal(Color.White * a.HighlightedColor, img.Tint); // the mouse still hovers it
        Assert.Equal(size / 0.96f, rt.DrawRect.size, new Vector2Comparer(1e-3f));
    }

    sealed class Probe : Component
    {
        public Action? Check;
        protected internal override void OnFrame() => Check?.Invoke();
    }

    /// <summary>
    /// Treats vectors within eps as equal, for results that pass through float scaling. Such
    /// equality fits no useful hash, so one constant is returned: equal values then share a hash,
    /// as the contract asks.
    /// </summary>
    sealed class Vector2Comparer(float eps) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= eps;
        public int GetHashCode(Vector2 v) => 0;
    }

    // ---- pointer events ----

    [Fact]
    public void PointerEventsDownUpEnterExitAndUpGoesToThePressedObject()
    {
        PointerEvents panel = null!, inner = null!;
        var e = TestKit.Fixture(s =>
        {
            var c = Canvas(s);
            var p = Box(s, c, "Panel", 100, 100, 600, 600);
            panel = p.AddComponent<PointerEvents>();
            // Inner is placed relative to the panel, so on the canvas it spans 200..400 both ways.
            inner = Box(s, p, "Inner", 100, 100, 200, 200).AddComponent<PointerEvents>();
        });
        var log = new List<string>();
        void Bind(PointerEvents pe, string n)
        {
            pe.OnPointerEnter.AddListener(_ => log.Add(n + " enter"));
            pe.OnPointerExit.AddListener(_ => log.Add(n + " exit"));
            pe.OnPointerDown.AddListener(d => log.Add($"{n} down {d.CanvasPosition}"));
            pe.OnPointerUp.AddListener(_ => log.Add(n + " up"));
            pe.OnPointerClick.AddListener(_ => log.Add(n + " click"));
        }
        Bind(panel, "panel"); Bind(inner, "inner");

        e.Move(150, 150); Frame(e);                  // onto the panel
        e.Move(250, 250); Frame(e);                  // onto the inner box: the panel is not exited
        e.Down(250, 250); Frame(e);
        e.Move(900, 1500); Frame(e);                 // off everything while held
        e.Up(900, 1500); Frame(e);                   // up still goes to the inner box, no click
        e.Tap(150, 150);                             // panel click

        // Enter and exit cover the whole chain: the panel is entered before its child and left
        // after it. The press is different: the inner box alone hears it, though the panel lies
        // under the same point. The final tap enters the panel afresh, since the pointer had left
        // it.
        Assert.Equal(new[]
        {
            "panel enter", "inner enter",
            $"inner down {new Vector2(250, 1920 - 250)}",
            "inner exit", "panel exit",
            "inner up",
            "panel enter", $"panel down {new Vector2(150, 1920 - 150)}", "panel up", "panel click",
        }, log);
    }

    [Fact]
    public void DragEventsStartPastTheThresholdAndCarryPositions()
    {
        PointerEvents pad = null!;
        var e = TestKit.Fixture(s => pad = Box(s, Canvas(s), "Pad", 0, 0, 1080, 1000).AddComponent<PointerEvents>());
        var log = new List<string>();
        pad.OnBeginDrag.AddListener(d => log.Add($"begin {d.PressPosition}"));
        pad.OnDrag.AddListener(d => log.Add($"drag {d.Delta}"));
        pad.OnEndDrag.AddListener(_ => log.Add("end"));
        pad.OnPointerClick.AddListener(_ => log.Add("click"));

        e.Down(500, 500); Frame(e);
        e.Move(510, 500); Frame(e);  // within the threshold
        e.Move(540, 500); Frame(e);  // past it
        e.Move(560, 500); Frame(e);
        e.Up(560, 500); Frame(e);
        // The first delta is 540 - 510 = 30, measured from the pointer's previous place and not
        // from the press. The release is still over the pad, so a click is sent as well, before
        // the drag ends.
        Assert.Equal(new[] { $"begin {new Vector2(500, 1420)}", "drag <30, 0>", "drag <20, 0>", "click", "end" }, log);
    }

    [Fact]
    public void APieceMadePerTapCarriesOnlyTheEventsItListensToAndTheyStillFire()
    {
        Scene scene = null!;
        SceneObject canvas = null!;
        var e = TestKit.Fixture(s => { scene = s; canvas = Canvas(s); });
        var downs = 0;
        // Made once, outside the measured stretch, so the delegate is not charged to the piece.
        Action<PointerEventData> onDown = _ => downs++;
        PointerEvents Piece(float x)
        {
            var pe = Box(scene, canvas, "Piece", x, 100, 200, 200).AddComponent<PointerEvents>();
            pe.OnPointerDown.AddListener(onDown);
            return pe;
        }
        // A first piece takes whatever is paid for only once, so that the next one shows the
        // running cost.
        Piece(0);
        // Counts this thread only, so work on other threads cannot blur the figure. The cost
        // covers the scene object, its RectTransform, Image and PointerEvents, and the added
        // listener.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var piece = Piece(400);
        var cost = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(cost < 900, $"a piece cost {cost} B");
        // Inside the second piece only, which spans x 400..600; the first ends at 200.
        e.Tap(500, 200);
        Assert.Equal(1, downs);
        Assert.False(piece.HandlesDrag);
    }

    // ---- slider ----

    [Fact]
    public void SliderNotifiesEveryChangeIncludingFromCodeAndClamps()
    {
        Slider sl = null!;
        var e = TestKit.Fixture(s => sl = Box(s, Canvas(s), "Slider", 140, 900, 800, 60).AddComponent<Slider>());
        var seen = new List<float>();
        sl.OnValueChanged.AddListener(seen.Add);
        sl.Min = 0; sl.Max = 10;

        sl.Value = 3;            // from code
        sl.Value = 3;            // same value: quiet
        sl.Value = 42;           // clamped to 10
        sl.Value = 11;           // still 10: quiet
        sl.Value = float.NaN;    // refused
        // Moves the value without an entry in the list, so the next report is the 7.
        sl.SetValueWithoutNotify(5);
        Assert.Equal(5, sl.Value);
        sl.WholeNumbers = true;
        sl.Value = 6.6f;         // rounds to 7
        sl.Value = 7.2f;         // rounds to 7: quiet
        sl.Max = 4;              // re-clamps, and that is a change too
        // Only real changes after clamping and rounding are reported: 3, then 42 held to 10, 6.6
        // rounded to 7, and 7 cut to 4 by the new maximum.
        Assert.Equal(new[] { 3f, 10f, 7f, 4f }, seen);
        Assert.Contains(e.Log.Lines, l => l.level == LogLevel.Warning && l.text.Contains("not a number"));
    }

    [Fact]
    public void SliderFollowsDragJumpsOnTrackMovesFillHandleAndKeys()
    {
        Slider sl = null!; RectTransform fill = null!, handle = null!;
        var e = TestKit.Fixture(s =>
        {
            s.Create("Events").AddComponent<EventSystem>();
            var o = Box(s, Canvas(s), "Slider", 140, 900, 800, 60);
            sl = o.AddComponent<Slider>();
            fill = Box(s, o, "Fill", 0, 0, 0, 0).GetComponent<RectTransform>()!;
            // Laid over the whole slider first; its width is afterwards the slider's to set, 800
            // at full value and 760 at 95.
            fill.Stretch();
            handle = Box(s, o, "Handle", 0, 0, 60, 60).GetComponent<RectTransform>()!.At(new Vector2(0.5f, 0.5f), new Vector2(60, 60));
            sl.Fill = fill.GetComponent<Image>(); sl.Handle = handle;
            sl.Min = 0; sl.Max = 100;
        });
        var seen = new List<float>();
        sl.OnValueChanged.AddListener(seen.Add);

        // The track starts at x 140 and is 800 wide: (340 - 140) / 800 of a range of 100 is 25,
        // and 740 gives 75 the same way.
        e.Down(340, 930); Frame(e);             // a quarter along the track: jumps there
        Assert.Equal(25, sl.Value, 3);
        e.Move(740, 900); Frame(e);             // dragging, off the slider's height: still follows
        Assert.Equal(75, sl.Value, 3);
        // Far past the right end, so the value stops at the maximum; the release at the same point
        // adds no further change.
        e.Move(2000, 930); Frame(e);
        e.Up(2000, 930); Frame(e);
        Assert.Equal(100, sl.Value);
        Assert.Equal(new[] { 25f, 75f, 100f }, seen, new FloatComparer(1e-3f));
        Assert.Equal(new Vector2(140 + 800, 1920 - 930), handle.CanvasCenter, new Vector2Comparer(1e-2f));
        Assert.Equal(800, fill.CanvasRect.size.X, 2);

        // Selected by the press: arrows of its axis step by a twentieth of the range.
        e.Input.PushKey(Key.Left, true); Frame(e);
        e.Input.PushKey(Key.Left, false); Frame(e);
        Assert.Equal(95, sl.Value, 3);
        Assert.Equal(0.95f * 800, fill.CanvasRect.size.X, 2);

        // Grabbing the handle off-centre does not make the value jump.
        var c = handle.CanvasCenter;
        // At 95 the handle's centre is at 140 + 760 = 900, and the press is at 920, which would
        // read 97.5 if it were taken as a press on the track.
        e.Down(c.X + 20 - 0, 1920 - c.Y); Frame(e);
        Assert.Equal(95, sl.Value, 3);
        e.Up(c.X + 20, 1920 - c.Y); Frame(e);
    }

    sealed class FloatComparer(float eps) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= eps;
        public int GetHashCode(float v) => 0;
    }

    [Fact]
    public void ToggleFlipsOnClick()
    {
        Toggle t = null!; Image check = null!;
        var e = TestKit.Fixture(s =>
        {
            var o = Box(s, Canvas(s), "Toggle", 100, 100, 100, 100);
            t = o.AddComponent<Toggle>();
            check = Box(s, o, "Check", 10, 10, 80, 80).GetComponent<Image>()!;
            t.Checkmark = check;
        });
        var seen = new List<bool>();
        t.OnValueChanged.AddListener(seen.Add);
        Assert.False(check.Enabled);
        e.Tap(150, 150);
        // The check is now shown over the tapped point, and the tap still has to reach the toggle
        // beneath it.
        e.Tap(150, 150);
        // Two taps left it off, so this is a change, and one made by code is reported like a tap.
        t.IsOn = true;
        Assert.Equal(new[] { true, false, true }, seen);
        Assert.True(check.Enabled);
    }

    // ---- layout ----

    [Fact]
    public void GridPlacesChildrenLeftToRightThenDownAndFitsItsHeight()
    {
        SceneObject grid = null!;
        var cells = new List<SceneObject>();
        var e = TestKit.Fixture(s =>
        {
            grid = Box(s, Canvas(s), "Grid", 40, 100, 1000, 10);
            var g = grid.AddComponent<LayoutGroup>();
            g.Kind = LayoutKind.Grid; g.CellSize = new Vector2(300, 200); g.Spacing = new Vector2(20, 30);
            // The third and fourth values are top and bottom: the first row starts at 100 + 20
            // down, and 40 is left under the last one.
            g.Padding = new Padding(10, 10, 20, 40); g.FitHeight = true;
            for (var i = 0; i < 5; i++) cells.Add(Box(s, grid, "Cell" + i, 0, 0, 50, 50));
            Box(s, grid, "Hidden", 0, 0, 50, 50).SetActive(false); // inactive children take no cell
        });
        Frame(e);
        // 1000 wide, 10 padding each side: three 300 cells with 20 between fit.
        float Left(int i) => cells[i].GetComponent<RectTransform>()!.CanvasRect.min.X;
        // CanvasRect gives the lower-left corner with y up, so the top edge is y plus height,
        // turned back to y down.
        float Top(int i) { var (m, sz) = cells[i].GetComponent<RectTransform>()!.CanvasRect; return 1920 - (m.Y + sz.Y); }
        // Three cells take 3 x 300 + 2 x 20 = 940 of the 980 inside the padding; a fourth would
        // need 1260, so cell 3 starts a new row.
        Assert.Equal(new[] { 50f, 370f, 690f, 50f, 370f }, Enumerable.Range(0, 5).Select(Left));
        Assert.Equal(new[] { 120f, 120f, 120f, 350f, 350f }, Enumerable.Range(0, 5).Select(Top));
        Assert.Equal(new Vector2(300, 200), cells[4].GetComponent<RectTransform>()!.CanvasRect.size);
        Assert.Equal(20 + 200 + 30 + 200 + 40, grid.GetComponent<RectTransform>()!.CanvasRect.size.Y);
        // Transforms agree: a UI object's position is its pivot in canvas units.
        Assert.Equal(new Vector3(370, 1920 - 350, 0), cells[4].Transform.Position); // cells pivot at their top-left
        Assert.Equal(Vector3.Zero, grid.Transform.Parent!.Position);

        cells[1].SetActive(false); Frame(e);
        // Cell 2 closes up into the second place, from 690 to 370.
        Assert.Equal(370f, Left(2));
    }

    [Fact]
    public void ColumnWithAlignmentAndControlledWidth()
    {
        LayoutGroup g = null!;
        var items = new List<RectTransform>();
        var e = TestKit.Fixture(s =>
        {
            var col = Box(s, Canvas(s), "Col", 0, 0, 600, 1000);
            g = col.AddComponent<LayoutGroup>();
            g.Kind = LayoutKind.Vertical; g.Spacing = new Vector2(0, 10); g.ChildAlignment = Alignment.Bottom;
            items.Add(Box(s, col, "A", 0, 0, 200, 100).GetComponent<RectTransform>()!);
            items.Add(Box(s, col, "B", 0, 0, 400, 50).GetComponent<RectTransform>()!);
        });
        Frame(e);
        // Block 160 high at the bottom of 1000, each child centred across.
        Assert.Equal(new Vector2(200, 1920 - 1000 + 60), items[0].CanvasRect.min);
        Assert.Equal(new Vector2(100, 1920 - 1000), items[1].CanvasRect.min);
        g.ControlChildSize = true; Frame(e);
        Assert.Equal(600, items[0].CanvasRect.size.X);
    }

    // ---- scroll view ----

    static (Engine e, ScrollView sv, List<Button> rows) ScrollFixture(int rowCount = 20, bool events = false)
    {
        // Gives a viewport of 800 x 1000 at (100, 200) over a column of rows 200 high; with 20
        // rows the content is 4000 high, so it can scroll by 3000. The event system is added on
        // request, for the tests that move the selection by keys.
        ScrollView sv = null!;
        var rows = new List<Button>();
        var e = TestKit.Fixture(s =>
        {
            if (events) s.Create("Events").AddComponent<EventSystem>();
            var c = Canvas(s);
            var root = Box(s, c, "Scroll", 100, 200, 800, 1000);
            sv = root.AddComponent<ScrollView>();
            var viewport = Box(s, root, "Viewport", 0, 0, 0, 0);
            viewport.GetComponent<RectTransform>()!.Stretch();
            var content = s.Create("Content", viewport);
            var crt = content.AddComponent<RectTransform>();
            // Stretched across the viewport and hung from its top edge, with the pivot there too,
            // so the fitted height grows downwards and a larger AnchoredPosition.Y means scrolled
            // further down.
            crt.AnchorMin = new Vector2(0, 1); crt.AnchorMax = new Vector2(1, 1); crt.Pivot = new Vector2(0.5f, 1); crt.SizeDelta = Vector2.Zero;
            var g = content.AddComponent<LayoutGroup>();
            g.Kind = LayoutKind.Vertical; g.FitHeight = true; g.ControlChildSize = true;
            // Rows are made 100 wide, and it is ControlChildSize that widens them, so that presses
            // at x 500 land on them.
            for (var i = 0; i < rowCount; i++) rows.Add(MakeButton(s, content, "Row" + i, 0, 0, 100, 200));
            sv.Viewport = viewport.GetComponent<RectTransform>(); sv.Content = crt;
            Box(s, c, "Below", 100, 1300, 800, 200).AddComponent<Button>();
        });
        e.Frames(1);
        return (e, sv, rows);
    }

    [Fact]
    public void DragFromAButtonScrollsAndCancelsItsClickButASmallWobbleStillClicks()
    {
        var (e, sv, rows) = ScrollFixture();
        var clicks = new int[rows.Count];
        // A copy for each lambda: the loop variable itself is shared, and would be rows.Count by
        // the time a row is clicked.
        for (var i = 0; i < rows.Count; i++) { var k = i; rows[i].OnClick.AddListener(() => clicks[k]++); }

        e.Down(500, 300); Frame(e);              // row 0
        e.Move(505, 290); Frame(e);              // under the threshold
        e.Up(505, 290); Frame(e);
        Assert.Equal(1, clicks[0]);

        e.Down(500, 700); Frame(e);              // row 2
        // Fourteen small steps up the screen, 400 units in all, with a frame after each. Once the
        // threshold is passed the scroll view takes the gesture over, which is why row 2 lets go
        // of its press while the pointer is still held.
        for (var y = 690; y >= 300; y -= 30) { e.Move(500, y); Frame(e); }
        Assert.False(rows[2].IsPressed);
        var moved = 1 - sv.VerticalNormalizedPosition;
        Assert.True(moved > 0);
        e.Up(500, 300); Frame(e);
        Assert.Equal(0, clicks[2]);
        Assert.Equal(0, clicks.Skip(3).Sum());
        // Content followed the finger past the threshold, and glides on after release, then stops.
        Assert.True(sv.Velocity.Y > 0);
        var before = sv.Content!.AnchoredPosition.Y;
        e.Frames(10);
        Assert.True(sv.Content.AnchoredPosition.Y > before);
        // Long enough for the glide to die out; the velocity must then be exactly zero, not merely
        // small.
        e.Frames(600);
        Assert.Equal(Vector2.Zero, sv.Velocity);
        // Clamped: the last row ends at the viewport's bottom at most.
        var lastBottom = rows[^1].GetComponent<RectTransform>()!.CanvasRect.min.Y;
        // Canvas y runs up, so this says the last row's lower edge is at or below the viewport's,
        // at 720: no empty strip shows under it.
        Assert.True(lastBottom <= 1920 - 1200 + 1e-3f);
    }

    [Fact]
    public void WheelScrollsAndClampsAndClippedRowsTakeNoPointer()
    {
        var (e, sv, rows) = ScrollFixture();
        Assert.Equal(1f, sv.VerticalNormalizedPosition);
        var clicks = 0;
        rows[6].OnClick.AddListener(() => clicks++); // starts below the viewport (rows are 200 high, 5 fit)

        e.Tap(500, 1250);                             // under the viewport: the "Below" button, not row 5/6
        // The pointer is put over the view before the wheel turns. A negative turn moves down the
        // list, here one unit of content for each unit pushed.
        e.Move(500, 600); e.Input.PushWheel(-300); Frame(e);
        Assert.Equal(300, sv.Content!.AnchoredPosition.Y, 3);
        // Far more than the list is long, to show that the position stops at the end, 4000 - 1000
        // = 3000, and at the top on the way back.
        e.Input.PushWheel(-1e6f); Frame(e);
        Assert.Equal(0f, sv.VerticalNormalizedPosition, 3);
        Assert.Equal(4000 - 1000, sv.Content.AnchoredPosition.Y, 3);
        e.Input.PushWheel(1e6f); Frame(e);
        Assert.Equal(1f, sv.VerticalNormalizedPosition, 3);
        Assert.Equal(0, clicks);

        sv.VerticalNormalizedPosition = 0.5f; Frame(e);
        Assert.Equal(1500, sv.Content.AnchoredPosition.Y, 3);
        Assert.Equal((new Vector2(100, 1920 - 1200), new Vector2(800, 1000)), sv.ClipRect);
        var clip = rows[0].GetComponent<RectTransform>()!;
        Assert.True(clip.HasClip);
    }

    [Fact]
    public void ElasticDragPullsLessThanTheFingerAndSpringsBack()
    {
        var (e, sv, _) = ScrollFixture();
        sv.Elastic = true;
        e.Down(500, 300); Frame(e);
        for (var y = 330; y <= 900; y += 30) { e.Move(500, y); Frame(e); } // pull down past the top
        // Content dragged below its rest place has a negative Y, so the sign is turned. The upper
        // limit of 579 keeps it short of the 600 the finger moved, and the lower one proves that
        // it gave way at all.
        var pulled = -sv.Content!.AnchoredPosition.Y;
        Assert.InRange(pulled, 1f, 600 - 20 - 1);
        e.Up(500, 900); e.Frames(120);
        Assert.Equal(0f, sv.Content.AnchoredPosition.Y, 2);
        Assert.Equal(1f, sv.VerticalNormalizedPosition, 3);
    }

    // ---- event system ----

    [Fact]
    public void PressSelectsEmptyPressClearsArrowsNavigateAndEnterClicks()
    {
        Button a = null!, b = null!, c = null!, d = null!;
        EventSystem es = null!;
        var e = TestKit.Fixture(s =>
        {
            es = s.Create("Events").AddComponent<EventSystem>();
            var cv = Canvas(s);
            a = MakeButton(s, cv, "A", 100, 100);  // top-left
            b = MakeButton(s, cv, "B", 500, 100);  // right of A
            c = MakeButton(s, cv, "C", 100, 500);  // below A
            d = MakeButton(s, cv, "D", 540, 520);  // below B, a little off
            Box(s, cv, "Picture", 100, 900, 300, 300); // a graphic that is not selectable
        });
        Assert.Same(es, e.Scene!.FindObjectOfType<EventSystem>());
        var log = new List<string>();
        foreach (var x in new[] { a, b, c, d }) { var n = x.Name; x.OnClick.AddListener(() => log.Add(n)); }
        // One full key stroke, a frame down and a frame up, too short for the held key to repeat.
        // As this function hides the Key type by name, the calls below write the type in full.
        void Key(Key k) { e.Input.PushKey(k, true); Frame(e); e.Input.PushKey(k, false); Frame(e); }

        e.Tap(550, 150);
        Assert.Same(b.SceneObject, e.Ui.CurrentSelected);
        Assert.False(es.FocusVisible);                 // a tapped button does not stay tinted
        e.Tap(200, 1000);                              // the picture
        Assert.Null(e.Ui.CurrentSelected);
        // Selected again so that the tap on empty space has something to clear.
        b.Select();
        e.Tap(900, 1800);                              // nothing at all
        Assert.Null(es.CurrentSelected);

        Key(Quietbox.Platform.Key.Down);               // nothing selected: the top-left one
        Assert.Same(a.SceneObject, es.CurrentSelected);
        Assert.Equal(SelectionState.Selected, a.State);
        Key(Quietbox.Platform.Key.Right); Assert.Same(b.SceneObject, es.CurrentSelected);
        // D is 40 to the right of B, yet it is the one chosen below it; C is 400 to the left.
        Key(Quietbox.Platform.Key.Down); Assert.Same(d.SceneObject, es.CurrentSelected);
        Key(Quietbox.Platform.Key.Left); Assert.Same(c.SceneObject, es.CurrentSelected);
        Key(Quietbox.Platform.Key.Left); Assert.Same(c.SceneObject, es.CurrentSelected); // nothing further left
        // C is selected here, so this adds "C"; with the tap on B before it and A's Space at the
        // end, that makes the whole log.
        Key(Quietbox.Platform.Key.Enter);
        c.Interactable = false;
        Key(Quietbox.Platform.Key.Space);               // disabled: no click
        c.Interactable = true;
        Key(Quietbox.Platform.Key.Up);
        Key(Quietbox.Platform.Key.Space);
        Assert.Equal(["B", "C", "A"], log);
    }

    [Fact]
    public void KeyboardNavigationScrollsTheSelectedRowIntoView()
    {
        var (e, sv, rows) = ScrollFixture(events: true);
        rows[3].Select();
        for (var i = 0; i < 5; i++) { e.Input.PushKey(Key.Down, true); e.Frames(1); e.Input.PushKey(Key.Down, false); e.Frames(1); }
        Assert.Same(rows[8].SceneObject, e.Ui.CurrentSelected);
        // Row 8 ends 1800 down the content and the viewport shows 1000, so the list moves by 800,
        // just enough to show the row whole.
        var (min, _) = rows[8].GetComponent<RectTransform>()!.CanvasRect;
        Assert.Equal(1920 - 1200, min.Y, 2); // its bottom edge sits on the viewport's
        Assert.True(sv.VerticalNormalizedPosition < 1f);
    }

    [Fact]
    public void HeldArrowRepeats()
    {
        var (e, _, rows) = ScrollFixture(events: true);
        rows[0].Select();
        e.Input.PushKey(Key.Down, true);
        e.Frames(1);                                  // first step at once
        Assert.Same(rows[1].SceneObject, e.Ui.CurrentSelected);
        // At sixty frames a second the 26 frames so far are 0.43 s, still too early, and the next
        // four pass 0.45 s. Repeats then fall at about 0.55, 0.65 and 0.75 s, which 18 more frames
        // reach: rows 3, 4 and 5.
        e.Frames(25);                                 // within the 0.45 s delay
        Assert.Same(rows[1].SceneObject, e.Ui.CurrentSelected);
        e.Frames(4);
        Assert.Same(rows[2].SceneObject, e.Ui.CurrentSelected);
        e.Frames(18);                                 // then every 0.1 s
        Assert.Same(rows[5].SceneObject, e.Ui.CurrentSelected);
        e.Input.PushKey(Key.Down, false);
        e.Frames(30);
        Assert.Same(rows[5].SceneObject, e.Ui.CurrentSelected);
    }

    // ---- events ----

    sealed class MenuScript
    {
        public int Pens;
        public void Pen() => Pens++;
    }

    [Fact]
    public void HandlerNamesAreClassDotMethod()
    {
        var ev = new UiEvent();
        var menu = new MenuScript();
        ev.AddListener(menu.Pen);
        // A lambda has no name of its own, so it is listed under the class and method it is
        // written in.
        ev.AddListener(() => menu.Pen());
        Assert.Equal(["MenuScript.Pen", "UiTests.<lambda in HandlerNamesAreClassDotMethod>"], ev.HandlerNames);
        Assert.Equal(2, ev.Handlers.Count);
        // This makes a new delegate, which equals the added one because target and method are the
        // same; the lambda, though it calls the same method, stays.
        ev.RemoveListener(menu.Pen);
        Assert.Single(ev.Handlers);
    }

    [Fact]
    public void InvokeIsSafeWhenHandlersChangeTheListOrThrow()
    {
        var cat = new SceneCatalogue().Add(0, "Fixture", s => { });
        // Built by hand to turn rethrowing off: the handler that throws below is then logged and
        // counted and does not end the test.
        var e = new Engine(cat, new EngineOptions { RethrowComponentExceptions = false });
        e.Boot(0);
        Button button = null!;
        var host = e.Scene!.Create("Host");
        button = host.AddComponent<Button>();
        var log = new List<string>();
        Action? second = null;
        // Changes the list while it is being run: it takes itself out and adds a new handler at
        // the end.
        void First() { log.Add("first"); button.OnClick.RemoveListener(First); button.OnClick.AddListener(() => log.Add("late")); }
        second = () => { log.Add("second"); throw new InvalidOperationException("boom"); };
        button.OnClick.AddListener(First);
        button.OnClick.AddListener(second);
        button.OnClick.AddListener(() => log.Add("third"));

        button.OnClick.Invoke();
        // The running call keeps to the handlers it began with, so "late" waits, and the throw
        // does not stop "third".
        Assert.Equal(["first", "second", "third"], log);
        Assert.Equal(1, e.ExceptionCount);
        Assert.Contains(e.Log.Lines, l => l.level == LogLevel.Error && l.text.Contains("boom"));
        log.Clear();
        button.OnClick.Invoke();
        Assert.Equal(["second", "third", "late"], log);
    }

    // ---- world-space canvas ----

    [Fact]
    public void WorldCanvasIsHitThroughTheMainCameraBehindOverlays()
    {
        Button world = null!, overlay = null!;
        var e = TestKit.Fixture(s =>
        {
            s.Create("Camera").AddComponent<Camera>();
            var wc = s.Create("WorldCanvas");
            wc.AddComponent<Canvas>().Mode = CanvasMode.WorldSpace;
            wc.AddComponent<RectTransform>().SizeDelta = new Vector2(400, 200);
            wc.Transform.LocalPosition = new Vector3(0, 0, 10);
            // Scaled by 0.01, the 400 x 200 canvas is 4 x 2 world units. At 192 pixels a unit that
            // is 768 x 384 around the screen's centre, which gives the ranges used for the taps.
            wc.Transform.LocalScale = new Vector3(0.01f, 0.01f, 1);
            var wb = s.Create("WorldButton", wc);
            wb.AddComponent<RectTransform>().Stretch();
            wb.AddComponent<Image>();
            world = wb.AddComponent<Button>();
            // Spans 0..300 by 900..1000, so it covers the world button's left end from x 156 up to
            // 300.
            overlay = MakeButton(s, Canvas(s), "Overlay", 0, 900, 300, 100);
        });
        var log = new List<string>();
        world.OnClick.AddListener(() => log.Add("world"));
        overlay.OnClick.AddListener(() => log.Add("overlay"));
        // The canvas is 4 x 2 world units at 10 in front: on screen x 156..924, y 768..1152.
        e.Tap(540, 960);   // the world button
        e.Tap(1000, 960);  // beside it: nothing
        e.Tap(200, 950);   // where the overlay button covers the world canvas: the overlay
        e.Tap(400, 950);   // past the overlay's right edge: the world button again
        Assert.Equal(["world", "overlay", "world"], log);
        // A world canvas child's transform is its world pose.
        Assert.Equal(new Vector3(0, 0, 10), world.Transform.Position);
    }
}
