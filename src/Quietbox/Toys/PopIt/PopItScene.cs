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
        var f = ToyScene.Frame(s);
        var c = f.Canvas;

        var square = Board(c, "SquarePopIt", "popit_square", new Vector2(920, 920), SquareBubbles());
        var circle = Board(c, "CirclePopIt", "popit_circle", new Vector2(960, 960), CircleBubbles());
        var character = Board(c, "CharacterPopIt", "popit_owl", new Vector2(900, 1060), OwlBubbles());
        // The square board is up when the scene opens.
        circle.SetActive(false);
        character.SetActive(false);

        var controllerObject = s.Create("PopItController");
        var controller = controllerObject.AddComponent<PopItScriptPop>();
        GiveSounds(controllerObject, controller);
        controller.SqaurePopIt = square;
        controller.CirclePopIt = circle;
        controller.characterPopIt = character;
        controller.sqaureButton = Selector(c, "SquareButton", "popit_pick_square", -260, controller.PopSquare, 1f);
        controller.circleButton = Selector(c, "CircleButton", "popit_pick_circle", 0, controller.PopCircle, PopItScriptPop.ButtonFadeAmount);
        controller.characterButton = Selector(c, "CharacterButton", "popit_pick_owl", 260, controller.PopCharacter, PopItScriptPop.ButtonFadeAmount);

        UiBuild.Label(c, "Hint", "Tap the bubbles  ·  pick a board below", new Vector2(0.5f, 1f), new Vector2(760, 90), new Vector2(40, -110), 42, Palette.CreamDim);

        // The first arrow key lands on a bubble, not on the home button.
        var focus = controllerObject.AddComponent<MenuFocus>();
        if (c.Transform.Find("Home")?.Owner.GetComponent<Button>() is { } home) focus.Header.Add(home);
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

    static SceneObject Board(SceneObject canvas, string name, string art, Vector2 size, (Vector2 At, float Radius, Color Tint)[] bubbles)
    {
        var board = UiBuild.Image(canvas, name, Art.Get(art), new Vector2(0.5f, 0.5f), size, BoardCentre).SceneObject;
        for (var i = 0; i < bubbles.Length; i++) Bubble(board, i, bubbles[i].At, bubbles[i].Radius, bubbles[i].Tint);
        return board;
    }

    static void Bubble(SceneObject board, int index, Vector2 at, float radius, Color tint)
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
    }

    static SceneObject Selector(SceneObject canvas, string name, string art, float x, Action onClick, float alpha)
    {
        var b = UiBuild.Button(canvas, name, Art.Get(art), new Vector2(0.5f, 0f), new Vector2(190, 190), new Vector2(x, 330), onClick, Color.White.WithAlpha(alpha));
        Ring(b.SceneObject, b, new Vector2(214, 214));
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
