/*
 * Checks that a RectTransform keeps its anchored position and its transform's local position in
 * step, whichever of them is written. Moves come from physics bodies, a tween, plain code or
 * AnchoredPosition, and frames are then stepped so that the layout pass gets its chance to put
 * things back. A layout group is the exception: it owns the place of its children and overrides
 * such a move. The last test runs layout outside a frame and compares a scene dump and the
 * transforms' versions to show that nothing changed.
 */
using System.Numerics;
using Quietbox.Platform;
using Xunit;

namespace Quietbox.Tests.Platform;

/// <summary>User-interface objects moved through their transforms, and the layout pass that must not undo it.</summary>
public class UiMotionTests
{
    /// <summary>An overlay canvas with a 100×100 picture anchored at the centre, at canvas (540, 960).</summary>
    static (Engine e, RectTransform pic) Picture(Action<Scene, SceneObject>? more = null)
    {
        RectTransform pic = null!;
        var e = TestKit.Fixture(s =>
        {
            var canvas = s.Create("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<RectTransform>();
            var o = s.Create("Picture", canvas);
            pic = o.AddComponent<RectTransform>().At(new Vector2(0.5f, 0.5f), new Vector2(100, 100));
            o.AddComponent<Image>();
            more?.Invoke(s, canvas);
        });
        // The frame runs layout once, so callers get a picture already in place.
        e.Frames(1);
        return (e, pic);
    }

    /// <summary>
    /// Depth is dropped. The value is relative to the parent's pivot; the canvas has its own at the
    /// origin, so for the picture it is also the canvas position.
    /// </summary>
    static Vector2 Local(RectTransform rt) => new(rt.Transform.LocalPosition.X, rt.Transform.LocalPosition.Y);

    /// <summary>
    /// Names for the switch below; the shared prefix "body" also picks the looser check for
    /// physics.
    /// </summary>
    public static TheoryData<string> Movers => new() { "body", "body3d", "tween", "code" };

    [Theory, MemberData(nameof(Movers))]
    public void APictureMovedThroughItsTransformMovesAndStaysMoved(string mover)
    {
        var (e, pic) = Picture();
        var o = pic.SceneObject;
        Assert.Equal(new Vector2(540, 960), Local(pic));
        switch (mover)
        {
            case "body":
                o.AddComponent<BoxCollider2D>().Size = new Vector2(100, 100);
                var rb = o.AddComponent<Rigidbody2D>();
                rb.BodyType = BodyType2D.Kinematic;
                e.Frames(1);
                rb.Velocity = new Vector2(50, -25);
                e.Frames(60);
                // Stopped, so that any later change of place would come from layout and not from
                // the body.
                rb.Velocity = Vector2.Zero;
                break;
            case "body3d":
                o.AddComponent<BoxCollider>().Size = new Vector3(100, 100, 100);
                var rb3 = o.AddComponent<Rigidbody>();
                rb3.UseGravity = false;
                e.Frames(1);
                rb3.Velocity = new Vector3(50, -25, 0);
                e.Frames(60);
                rb3.Velocity = Vector3.Zero;
                break;
            case "tween":
                Tweens.Move(o.Transform, new Vector3(600, 900, 0), 0.5f);
                e.Frames(30);
                break;
            default:
                o.Transform.Position = new Vector3(600, 900, 0);
                break;
        }
        e.Frames(2);
        var moved = Local(pic);
        // A second at (50, -25) brings a body to about (590, 935); the limits leave ten units for
        // how the steps fall. The other movers must land exactly.
        if (mover.StartsWith("body", StringComparison.Ordinal)) { Assert.True(moved.X > 580f && moved.Y < 945f, $"the body moved the picture to {moved}"); }
        else Assert.Equal(new Vector2(600, 900), moved);

        e.Frames(30);
        Assert.Equal(moved, Local(pic));
        // One state: the anchored position, the rectangle and hit testing all agree with the transform.
        Assert.Equal(moved - new Vector2(540, 960), pic.AnchoredPosition);
        Assert.Equal(moved, pic.CanvasCenter);
        // Canvas y runs up and reference y down: a picture at y 900 is looked up at 1920 - 900 =
        // 1020.
        var screen = e.Screen.FromReferenceTopLeft(moved.X, ScreenInfo.ReferenceHeight - moved.Y);
        Assert.Same(o, e.Ui.Raycast(screen));
        // This is canvas (495, 1005), just inside the old 490..590 by 910..1010 rectangle and
        // outside the new one, so a hit would mean a stale rectangle.
        Assert.Null(e.Ui.Raycast(e.Screen.FromReferenceTopLeft(540 - 45, 960 - 45)));
    }

    [Fact]
    public void WritingTheAnchoredPositionMovesTheTransformUnderAnyAnchorAndParent()
    {
        RectTransform panel = null!, child = null!;
        var e = TestKit.Fixture(s =>
        {
            var canvas = s.Create("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<RectTransform>();
            var p = s.Create("Panel", canvas);
            panel = p.AddComponent<RectTransform>().At(new Vector2(0, 0), new Vector2(400, 200), new Vector2(100, 100), pivot: new Vector2(0, 0));
            child = s.Create("Child", p).AddComponent<RectTransform>().At(new Vector2(1, 1), new Vector2(50, 50), new Vector2(-10, -20));
        });
        // Pivot-relative local positions: the panel's pivot is its bottom-left corner at canvas (100, 100).
        Assert.Equal(new Vector2(100, 100), Local(panel));
        // The child's anchor is the panel's top-right corner, (400, 200), so (-10, -20) from it is
        // (390, 180).
        Assert.Equal(new Vector2(390, 180), Local(child));

        child.AnchoredPosition = new Vector2(-30, -40);
        Assert.Equal(new Vector2(370, 160), Local(child)); // at once, before any frame
        child.Transform.LocalPosition = new Vector3(10, 20, 5);
        // The same sum backwards: (10, 20) - (400, 200).
        Assert.Equal(new Vector2(-390, -180), child.AnchoredPosition);
        Assert.Equal(5f, child.Transform.LocalPosition.Z); // depth is left alone

        // The parent grows: the anchored position is kept and the transform follows at the frame's layout.
        child.AnchoredPosition = new Vector2(-10, -20);
        panel.SizeDelta = new Vector2(600, 300);
        e.Frames(1);
        Assert.Equal(new Vector2(-10, -20), child.AnchoredPosition);
        Assert.Equal(new Vector2(590, 280), Local(child));
        // The panel starts at (100, 100) and the child pivots at its centre: (100, 100) + (590,
        // 280).
        Assert.Equal(new Vector2(690, 380), child.CanvasCenter);
    }

    [Fact]
    public void ALayoutGroupStillPlacesItsChildrenAndTakesBackOneMovedByCode()
    {
        var rows = new List<RectTransform>();
        var (e, _) = Picture((s, canvas) =>
        {
            var col = s.Create("Column", canvas);
            col.AddComponent<RectTransform>().At(new Vector2(0, 1), new Vector2(300, 600), Vector2.Zero, new Vector2(0, 1));
            var g = col.AddComponent<LayoutGroup>();
            // Rows 100 high with 10 between them lie 110 apart, and half the column's width of 300
            // puts their centres at x 150, whatever anchor they were given.
            g.Kind = LayoutKind.Vertical; g.Spacing = new Vector2(0, 10);
            for (var i = 0; i < 3; i++)
                rows.Add(s.Create($"Row{i}", col).AddComponent<RectTransform>().At(new Vector2(0.5f, 0.5f), new Vector2(300, 100)));
        });
        // Column pivot at its top-left corner; rows centred 50, 160, 270 below it.
        for (var i = 0; i < 3; i++) Assert.Equal(new Vector2(150, -50 - 110 * i), Local(rows[i]));

        rows[1].Transform.Position += new Vector3(400, 0, 0);
        e.Frames(1);
        Assert.Equal(new Vector2(150, -160), Local(rows[1]));
    }

    [Fact]
    public void ExtraLayoutPassesAndDumpsChangeNothing()
    {
        Rigidbody2D rb = null!;
        var (e, pic) = Picture((s, canvas) =>
        {
            var col = s.Create("Column", canvas);
            col.AddComponent<RectTransform>().At(new Vector2(0, 1), new Vector2(300, 10), Vector2.Zero, new Vector2(0, 1));
            var g = col.AddComponent<LayoutGroup>();
            g.FitHeight = true;
            for (var i = 0; i < 4; i++) s.Create($"Row{i}", col).AddComponent<RectTransform>().At(new Vector2(0, 0), new Vector2(300, 80));
            var stretched = s.Create("Fill", col);
            // The filler takes its size from the column, whose height is fitted to its children. A
            // pass that had not come to rest would show here as a height that drifts from one pass
            // to the next.
            stretched.AddComponent<RectTransform>().Stretch(10, 10, 10, 10);
        });
        rb = pic.SceneObject.AddComponent<Rigidbody2D>();
        rb.BodyType = BodyType2D.Kinematic;
        e.Frames(1);
        // The body is left moving, so the extra passes meet an object in mid-flight.
        rb.Velocity = new Vector2(30, 30);
        e.Frames(7);

        // Compared beside the dump, so a changed Version shows even where the dump reads the same.
        var versions = e.Scene!.AllObjects.Select(o => o.Transform.Version).ToArray();
        var before = Dump(e);
        // What a renderer or a dump tool may do between frames must leave the scene as it was.
        e.Ui.LayoutNow();
        e.Ui.LayoutNow();
        Assert.Equal(before, Dump(e));
        Assert.Equal(versions, e.Scene.AllObjects.Select(o => o.Transform.Version).ToArray());
    }

    static string Dump(Engine e)
    {
        using var ms = new MemoryStream();
        SceneDump.Write(e, ms);
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }
}
