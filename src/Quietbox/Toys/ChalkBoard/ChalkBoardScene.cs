using System.Numerics;
using Quietbox.Platform;
using Quietbox.Shared;
using Quietbox.Shell;

namespace Quietbox.Toys.ChalkBoard;

/// <summary>
/// Chalk board, scene 21: a slate in a wooden frame to draw on, with a box of chalk sticks (white,
/// rainbow, red, yellow, pink, blue, green), a felt eraser and a sponge that wipes the board.
/// Mouse: drag on the board to draw; click a stick to choose it, the sponge to wipe. Keys: 1 to 8
/// choose the brushes, arrows move the chalk and Space held draws with it, R wipes; Esc or
/// Backspace goes home.
/// </summary>
public static class ChalkBoardScene
{
    public static readonly ToyInfo Toy = new(21, "ChalkBoardGame", "Chalk Board", "icon_chalk", "Draw, wipe, draw again.", Build);

    /// <summary>Stroke widths in world units (100 reference pixels a unit).</summary>
    public const float ChalkWidth = 0.15f, EraserWidth = 0.75f;

    /// <summary>The slate, in world units.</summary>
    public static readonly Vector2 SlateMin = new(-4.6f, -4.6f), SlateMax = new(4.6f, 7.2f);

    /// <summary>Brushes in the tray's order (keys 1 to 8): name, stick art, stick tint, chalk colour.</summary>
    static readonly (string Name, string Art, Color Tint, Color Chalk)[] Brushes =
    [
        ("white", "chalk_stick", Color.White, Color.Hex("#F7F4EC")),
        ("rainbow", "chalk_rainbow", Color.White, Color.White),
        ("red", "chalk_stick", Color.Hex("#F49A9A"), Color.Hex("#F59C9C")),
        ("yellow", "chalk_stick", Color.Hex("#FFE08A"), Color.Hex("#FFE28E")),
        ("pink", "chalk_stick", Color.Hex("#F8B8CC"), Color.Hex("#F9B9CD")),
        ("blue", "chalk_stick", Color.Hex("#9CCFF0"), Color.Hex("#A0D2F2")),
        ("green", "chalk_stick", Color.Hex("#A8DCA0"), Color.Hex("#ABDEA3")),
        ("eraser", "chalk_eraser", Color.White, Color.Hex("#3B5853")),
    ];

    /// <summary>The rainbow brush: its colours run along the stroke.</summary>
    public static readonly ColorGradient Rainbow = new(
        new GradientStop(0f, Color.Hex("#F59C9C")),
        new GradientStop(0.2f, Color.Hex("#FFC98E")),
        new GradientStop(0.4f, Color.Hex("#FFE28E")),
        new GradientStop(0.6f, Color.Hex("#ABDEA3")),
        new GradientStop(0.8f, Color.Hex("#A0D2F2")),
        new GradientStop(1f, Color.Hex("#C9B6F2")));

    public static void Build(Scene s)
    {
        var f = ToyScene.Frame(s, "chalk_board");
        // The arrows belong to the chalk here, so home is reached by Esc, Backspace or a click.
        ToyScene.HomeOffArrowKeys(s);

        var chalk = new Material(Color.White, unlit: true) { Name = "Chalk", Texture = ChalkArt.Grain };
        var felt = new Material(Color.White, unlit: true) { Name = "Eraser" };

        var board = s.Create("DrawScript");
        var draw = board.AddComponent<DrawScript>();
        draw.m_camera = f.Camera;
        var templates = new Template[Brushes.Length];
        for (var i = 0; i < Brushes.Length; i++)
        {
            var (name, _, _, colour) = Brushes[i];
            var eraser = name == "eraser";
            templates[i] = Brush("Brush_" + name, colour, eraser ? EraserWidth : ChalkWidth, eraser ? felt : chalk, name == "rainbow" ? Rainbow : null);
        }
        draw.brushWhite = templates[0];
        draw.brushRainbow = templates[1];
        draw.brushRed = templates[2];
        draw.brushYellow = templates[3];
        draw.brushPink = templates[4];
        draw.brushBlue = templates[5];
        draw.brushGreen = templates[6];
        draw.brushEraser = templates[7];

        var scratch = board.AddComponent<AudioSource>();
        scratch.Clip = ChalkSounds.Scratch;
        scratch.Loop = true;
        scratch.Volume = 0f;
        scratch.PlayOnCreate = true;
        draw.scratch = scratch;
        var wipeSound = board.AddComponent<AudioSource>();
        wipeSound.Clip = ChalkSounds.Wipe;
        draw.wipeSound = wipeSound;
        var pick = board.AddComponent<AudioSource>();
        pick.Clip = ChalkSounds.Pick;

        var tip = s.Create("ChalkTip").AddComponent<SpriteRenderer>();
        tip.Sprite = Art.Get("chalk_tip");
        tip.SortingOrder = 50;
        var keys = board.AddComponent<ChalkKeys>();
        keys.draw = draw;
        keys.tip = tip;
        keys.min = SlateMin;
        keys.max = SlateMax;
        draw.keys = keys;

        // The chalk box under the board: one stick per brush, then the sponge; the box's lip hides their feet.
        var c = f.Canvas;
        var bottom = new Vector2(0.5f, 0f);
        for (var i = 0; i <= Brushes.Length; i++)
        {
            // The sticks stand in the box; the sponge rests on its rim.
            var at = new Vector2((i - 4) * 110f, ToyScene.BannerClearance + (i < Brushes.Length ? 160f : 190f));
            Button button;
            if (i < Brushes.Length)
            {
                var (name, art, tint, _) = Brushes[i];
                var stick = c.Scene.Create("Stick_" + name, c);
                stick.AddComponent<RectTransform>().At(bottom, new Vector2(90, 220), at);
                var brush = stick.AddComponent<BrushButton>();
                brush.draw = draw;
                brush.brushName = name;
                brush.brush = templates[i];
                brush.pick = pick;
                button = UiBuild.Button(stick, "Face", Art.Get(art), new Vector2(0.5f, 0.5f), new Vector2(90, 220), Vector2.Zero, brush.Press, tint);
            }
            else
            {
                button = UiBuild.Button(c, "Wipe", Art.Get("chalk_wipe"), bottom, new Vector2(90, 220), at, draw.EraseAllLines);
            }
            button.Navigation = NavigationMode.None;
        }
        UiBuild.Image(c, "BoxLip", Art.Get("chalk_box_lip"), bottom, new Vector2(980, 110), new Vector2(0, ToyScene.BannerClearance + 50f));

        UiBuild.Label(c, "Hint", "Draw with your finger  ·  keys 1–8 pick a chalk  ·  R wipes", new Vector2(0.5f, 1f), new Vector2(800, 70), new Vector2(70, -100), 32, Palette.CreamDim);
    }

    /// <summary>One brush: a stroke of two points at the origin, its width, colour and material.</summary>
    static Template Brush(string name, Color colour, float width, Material material, ColorGradient? gradient) => new(name, (s, parent) =>
    {
        var o = s.Create(name, parent);
        var line = o.AddComponent<LineRenderer>();
        line.PositionCount = 2;
        line.StartWidth = line.EndWidth = width;
        line.StartColor = line.EndColor = colour;
        if (gradient is not null) line.Gradient = gradient;
        line.Material = material;
        line.TextureMode = LineTextureMode.Tile;
        line.CapVertices = 6;
        line.CornerVertices = 2;
        return o;
    });
}
