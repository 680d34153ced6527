using System.Numerics;
using Quietbox.Platform;
using Quietbox.Shared;
using Quietbox.Shell;

namespace Quietbox.Toys.PopIt;

/// <summary>
/// Pop-it, scene 17: three silicone boards (square, round and a little owl) whose bubbles press in
/// and out with a pop; three selectors below switch boards. Mouse: click a bubble or a selector.
/// Keys: arrows move the focus over bubbles and selectors, Space or Enter presses the focused one;
/// Esc or Backspace goes home.
/// </summary>
public static class PopItScene
{
    public static readonly ToyInfo Toy = new(17, "PopItGame", "Pop-It", "icon_popit", "Press every bubble in.", Build);

    /// <summary>Where each board's centre sits, from the canvas centre, in reference px.</summary>
    public static readonly Vector2 BoardCentre = new(0, 110);

    public static void Build(Scene s)
    {
        var f = ToyScene.Frame(s, "bg_playmat");
        var c = f.Canvas;

        var home = c.Transform.Find("Home")?.Owner.GetComponent<Button>();
        var selectors = new List<Button>(3);
        var square = Board(c, "SquarePopIt", "popit_square", new Vector2(920, 920), SquareBubbles(), out var squareBubbles);
        var circle = Board(c, "CirclePopIt", "popit_circle", new Vector2(960, 960), CircleBubbles(), out var circleBubbles);
        var character = Board(c, "CharacterPopIt", "popit_owl", new Vector2(900, 1060), OwlBubbles(), out var owlBubbles);
        // The square board is up when the scene opens.
        circle.SetActive(false);
        character.SetActive(false);

        var controllerObject = s.Create("PopItController");
        var controller = controllerObject.AddComponent<PopItScriptPop>();
        GiveSounds(controllerObject, controller);
        controller.SqaurePopIt = square;
        controller.CirclePopIt = circle;
        controller.characterPopIt = character;
        controller.sqaureButton = Selector(c, "SquareButton", "popit_pick_square", SelectorX[0], controller.PopSquare, 1f, selectors);
        controller.circleButton = Selector(c, "CircleButton", "popit_pick_circle", SelectorX[1], controller.PopCircle, PopItScriptPop.ButtonFadeAmount, selectors);
        controller.characterButton = Selector(c, "CharacterButton", "popit_pick_owl", SelectorX[2], controller.PopCharacter, PopItScriptPop.ButtonFadeAmount, selectors);
        var links = controllerObject.AddComponent<PopItSelectorLinks>();
        links.selectors = selectors.ToArray();
        links.boards = new[] { square, circle, character };
        links.home = home;
        links.above = new[]
        {
            Link(SquareBubbles(), squareBubbles, home, selectors),
            Link(CircleBubbles(), circleBubbles, home, selectors),
            Link(OwlBubbles(), owlBubbles, home, selectors),
        };

        UiBuild.Label(c, "Hint", "Tap the bubbles  ·  pick a board below", new Vector2(0.5f, 1f), new Vector2(760, 90), new Vector2(40, -110), 42, Palette.CreamDim);

        // The first arrow key lands on a bubble, not on the home button.
        var focus = controllerObject.AddComponent<MenuFocus>();
        if (home is not null) focus.Header.Add(home);
    }

    // The boards' silicone colours, as their art paints them.
    static readonly Color Rose = Color.Hex("#F4A3BC"), Peach = Color.Hex("#FFB994"), Butter = Color.Hex("#FFE08A"), Mint = Color.Hex("#8EDCB4"),
        Sky = Color.Hex("#93CDEE"), Periwinkle = Color.Hex("#A9B4F2"), Lilac = Color.Hex("#BBA4EE");

    /// <summary>Bubble centres from the square board's centre (reference px, y up), their radius and colour.</summary>
    public static (Vector2 At, float Radius, Color Tint)[] SquareBubbles()
    {
        var list = new List<(Vector2, float, Color)>();
        var rows = new[] { Rose, Peach, Butter, Mint, Sky, Lilac };
        for (var row = 0; row < 6; row++)
            for (var i = 0; i < 6; i++) list.Add((new Vector2((i - 2.5f) * 140f, -(row - 2.5f) * 140f), 56f, rows[row]));
        return list.ToArray();
    }

    /// <summary>The round board: hexagonal rows of 4, 5, 6, 7, 6, 5 and 4.</summary>
    public static (Vector2 At, float Radius, Color Tint)[] CircleBubbles()
    {
        const float step = 132f;
        var rowStep = step * MathF.Sqrt(3f) / 2f;
        var list = new List<(Vector2, float, Color)>();
        var rows = new[] { Rose, Peach, Butter, Mint, Sky, Periwinkle, Lilac };
        for (var row = 0; row < 7; row++)
        {
            var n = 7 - Math.Abs(row - 3);
            for (var i = 0; i < n; i++) list.Add((new Vector2((i - (n - 1) / 2f) * step, -(row - 3) * rowStep), 54f, rows[row]));
        }
        return list.ToArray();
    }

    /// <summary>The owl: eyes, ear tufts, wings, four rows of belly and two feet (art px on its 900 × 1060 picture).</summary>
    public static (Vector2 At, float Radius, Color Tint)[] OwlBubbles()
    {
        var art = new List<(float X, float Y, float R, Color C)>
        {
            (300, 370, 66, Sky), (600, 370, 66, Sky),
            (222, 196, 34, Lilac), (678, 196, 34, Lilac),
            (92, 560, 44, Rose), (106, 700, 44, Rose), (808, 560, 44, Rose), (794, 700, 44, Rose),
        };
        foreach (var x in new[] { 277.5f, 392.5f, 507.5f, 622.5f }) art.Add((x, 565, 52, Peach));
        foreach (var x in new[] { 220f, 335f, 450f, 565f, 680f }) art.Add((x, 680, 52, Butter));
        foreach (var x in new[] { 277.5f, 392.5f, 507.5f, 622.5f }) art.Add((x, 795, 52, Mint));
        foreach (var x in new[] { 335f, 450f, 565f }) art.Add((x, 905, 52, Sky));
        art.Add((340, 1012, 30, Butter));
        art.Add((560, 1012, 30, Butter));
        var list = new (Vector2, float, Color)[art.Count];
        for (var i = 0; i < art.Count; i++) list[i] = (new Vector2(art[i].X - 450f, 530f - art[i].Y), art[i].R, art[i].C);
        return list;
    }

    static SceneObject Board(SceneObject canvas, string name, string art, Vector2 size, (Vector2 At, float Radius, Color Tint)[] bubbles, out Button[] buttons)
    {
        var board = UiBuild.Image(canvas, name, Art.Get(art), new Vector2(0.5f, 0.5f), size, BoardCentre).SceneObject;
        buttons = new Button[bubbles.Length];
        for (var i = 0; i < bubbles.Length; i++) buttons[i] = Bubble(board, i, bubbles[i].At, bubbles[i].Radius, bubbles[i].Tint);
        return board;
    }

    /// <summary>
    /// Arrow-key neighbours of a board's bubbles. The rows of the round board and the owl are offset by
    /// half a step, where the nearest bubble straight ahead can be two rows away: here the next row
    /// counts first (the bubble half a step aside, the one nearer the middle on a tie), so every row is
    /// reached. Past the board Up goes home and Down to the nearest selector. Returns, for each
    /// selector, the bubble its Up goes to: the nearest of the board's lowest row.
    /// </summary>
    static Button?[] Link((Vector2 At, float Radius, Color Tint)[] layout, Button[] bubbles, Button? home, List<Button> selectors)
    {
        var above = new Button?[selectors.Count];
        var aboveDistance = new float[selectors.Count];
        Array.Fill(aboveDistance, float.PositiveInfinity);
        for (var i = 0; i < bubbles.Length; i++)
        {
            var b = bubbles[i];
            b.Navigation = NavigationMode.Explicit;
            b.SelectOnUp = Nearest(layout, bubbles, i, Vector2.UnitY, 1.5f) ?? home;
            b.SelectOnDown = Nearest(layout, bubbles, i, -Vector2.UnitY, 1.5f) ?? NearestSelector(layout[i].At, selectors);
            b.SelectOnLeft = Nearest(layout, bubbles, i, -Vector2.UnitX, 0.6f);
            b.SelectOnRight = Nearest(layout, bubbles, i, Vector2.UnitX, 0.6f);
            for (var k = 0; k < selectors.Count; k++)
            {
                // Lowest first (the selectors sit 740 px below the board centre), then nearest aside.
                var d = 3f * (layout[i].At.Y + 740f) + MathF.Abs(layout[i].At.X - SelectorX[k]);
                if (d < aboveDistance[k]) { aboveDistance[k] = d; above[k] = b; }
            }
        }
        return above;
    }

    static Button? Nearest((Vector2 At, float Radius, Color Tint)[] layout, Button[] bubbles, int from, Vector2 axis, float cone)
    {
        Button? best = null;
        float bestCost = float.PositiveInfinity, bestMiddle = float.PositiveInfinity;
        for (var j = 0; j < layout.Length; j++)
        {
            if (j == from) continue;
            var v = layout[j].At - layout[from].At;
            var along = Vector2.Dot(v, axis);
            if (along <= 1f) continue;
            var across = (v - along * axis).Length();
            if (across > cone * along) continue;
            var cost = along + across;
            var middle = MathF.Abs(layout[j].At.X);
            if (cost < bestCost - 0.5f || (cost <= bestCost + 0.5f && middle < bestMiddle))
            {
                best = bubbles[j];
                bestCost = MathF.Min(cost, bestCost);
                bestMiddle = middle;
            }
        }
        return best;
    }

    static Button? NearestSelector(Vector2 at, List<Button> selectors)
    {
        // The selectors sit at x = -260, 0 and 260.
        Button? best = null;
        var bestDistance = float.PositiveInfinity;
        for (var i = 0; i < selectors.Count; i++)
        {
            var d = MathF.Abs(at.X - SelectorX[i]);
            if (d < bestDistance) { bestDistance = d; best = selectors[i]; }
        }
        return best;
    }

    static readonly float[] SelectorX = { -260f, 0f, 260f };

    static Button Bubble(SceneObject board, int index, Vector2 at, float radius, Color tint)
    {
        var size = new Vector2(2f * radius + 8f);
        // The bubble's own image is its shade: clear while up, half dark while pressed in.
        var button = UiBuild.Button(board, "Bubble" + index, Art.Get("popit_shade"), new Vector2(0.5f, 0.5f), size, at, null, Color.White.WithAlpha(0f));
        var o = button.SceneObject;
        var pop = o.AddComponent<PopItScriptPop>();
        GiveSounds(o, pop);
        button.OnClick.AddListener(pop.clickButton);
        var dip = UiBuild.Image(o, "Dip", Art.Get("popit_dip"), new Vector2(0.5f, 0.5f), new Vector2(2f * radius + 4f), default, tint).SceneObject;
        var look = o.AddComponent<PopItBubbleLook>();
        look.bubble = pop;
        look.dip = dip;
        button.OnClick.AddListener(look.Refresh);
        Ring(o, button, size + new Vector2(14f));
        return button;
    }

    static SceneObject Selector(SceneObject canvas, string name, string art, float x, Action onClick, float alpha, List<Button> selectors)
    {
        var b = UiBuild.Button(canvas, name, Art.Get(art), new Vector2(0.5f, 0f), new Vector2(190, 190), new Vector2(x, 330), onClick, Color.White.WithAlpha(alpha));
        Ring(b.SceneObject, b, new Vector2(214, 214));
        selectors.Add(b);
        return b.SceneObject;
    }

    /// <summary>Each tap has its own six voices, so quick taps on different bubbles never cut one another off.</summary>
    static void GiveSounds(SceneObject o, PopItScriptPop pop)
    {
        pop.Sound1 = Source(o, 1);
        pop.Sound2 = Source(o, 2);
        pop.Sound3 = Source(o, 3);
        pop.Sound4 = Source(o, 4);
        pop.Sound5 = Source(o, 5);
        pop.Sound6 = Source(o, 6);
    }

    static AudioSource Source(SceneObject o, int which)
    {
        var a = o.AddComponent<AudioSource>();
        a.Clip = PopItSounds.Pop(which);
        a.Volume = 0.85f;
        return a;
    }

    static void Ring(SceneObject o, Selectable owner, Vector2 size)
    {
        var ring = UiBuild.Image(o, "Focus", Art.Get("popit_ring"), new Vector2(0.5f, 0.5f), size);
        var halo = o.AddComponent<FocusHalo>();
        halo.Owner = owner;
        halo.Glow = ring;
        halo.GlowColor = Palette.Cream.WithAlpha(0.95f);
    }
}
