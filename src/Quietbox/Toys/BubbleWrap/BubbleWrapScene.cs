using System.Numerics;
using Quietbox.Platform;
using Quietbox.Shared;
using Quietbox.Shell;

namespace Quietbox.Toys.BubbleWrap;

/// <summary>
/// Bubble wrap, scene 4: a sheet of sixty glossy bubbles; a press pops one, and the reset button
/// makes the whole sheet new. Mouse: press a bubble; click Reset. Keys: arrows move the focus over
/// the bubbles, Space or Enter pops the focused one, R resets; Esc or Backspace goes home.
/// </summary>
public static class BubbleWrapScene
{
    public static readonly ToyInfo Toy = new(4, "BubbleWrap", "Bubble Wrap", "icon_bubblewrap", "Pop every last bubble.", Build);

    public const int Columns = 6, Rows = 10;
    /// <summary>Reference px between bubble centres along a row, and between rows (the rows are offset by half a step).</summary>
    public const float Step = 140f, RowStep = 121f;
    /// <summary>Where the sheet's centre sits, from the canvas centre (its art is 960 × 1300).</summary>
    public static readonly Vector2 SheetCentre = new(0, 90);

    public static void Build(Scene s)
    {
        var f = ToyScene.Frame(s, "bg_parcel");
        var c = f.Canvas;

        var controller = s.Create("ResetScriptBubble");
        var reset = controller.AddComponent<ResetScriptBubble>();
        controller.AddComponent<BubbleWrapKeys>().reset = reset;

        var sheet = UiBuild.Image(c, "Sheet", Art.Get("wrap_sheet"), new Vector2(0.5f, 0.5f), new Vector2(960, 1300), SheetCentre);
        var bubbles = new Button[Rows, Columns];
        for (var r = 0; r < Rows; r++)
            for (var i = 0; i < Columns; i++) bubbles[r, i] = Bubble(sheet.SceneObject, r, i);

        var resetButton = UiBuild.FocusPill(c, "Reset", "Reset", "button_pill", new Vector2(0.5f, 0f), new Vector2(420, 140), new Vector2(0, 290), reset.ResetClick);
        UiBuild.Label(c, "Hint", "Press to pop  ·  R for a fresh sheet", new Vector2(0.5f, 1f), new Vector2(760, 90), new Vector2(40, -110), 42, Palette.CreamDim);

        // The first arrow key lands on a bubble, not on the home button above the sheet.
        var focus = controller.AddComponent<MenuFocus>();
        var home = c.Transform.Find("Home")?.Owner.GetComponent<Button>();
        if (home is not null) focus.Header.Add(home);
        Link(bubbles, home, resetButton);
    }

    /// <summary>
    /// Arrow keys walk the offset rows by column: Down from a bubble goes to the same column of the
    /// next row (a half step aside), so every row is reached; past the sheet they go home or to Reset.
    /// </summary>
    static void Link(Button[,] bubbles, Button? home, Button reset)
    {
        for (var r = 0; r < Rows; r++)
            for (var i = 0; i < Columns; i++)
            {
                var b = bubbles[r, i];
                b.Navigation = NavigationMode.Explicit;
                b.SelectOnUp = r > 0 ? bubbles[r - 1, i] : home;
                b.SelectOnDown = r < Rows - 1 ? bubbles[r + 1, i] : reset;
                b.SelectOnLeft = i > 0 ? bubbles[r, i - 1] : null;
                b.SelectOnRight = i < Columns - 1 ? bubbles[r, i + 1] : null;
            }
    }

    /// <summary>The centre of bubble (row, column) from the sheet's centre, in reference px, y up.</summary>
    public static Vector2 BubbleAt(int row, int column) =>
        new((column - 2.5f) * Step + (row % 2 == 1 ? 35f : -35f), 7f - (row - 4.5f) * RowStep);

    static readonly string[] PoppedArt = { "wrap_popped_a", "wrap_popped_b", "wrap_popped_c" };

    static Button Bubble(SceneObject sheet, int row, int column)
    {
        var o = UiBuild.Rect(sheet, $"Bubble{row}_{column}", new Vector2(0.5f, 0.5f), new Vector2(132, 132), BubbleAt(row, column));
        var hit = o.AddComponent<Image>();
        hit.Color = Color.Clear;
        // Only the press pops; the button is there for arrow-key selection and the press look.
        var button = o.AddComponent<Button>();
        button.PressedScale = 0.9f;

        var intact = UiBuild.Image(o, "Unpopped", Art.Get("wrap_bubble"), new Vector2(0.5f, 0.5f), new Vector2(132, 132));
        var index = row * Columns + column;
        var popped = UiBuild.Image(o, "Popped", Art.Get(PoppedArt[(column + 2 * row) % PoppedArt.Length]), new Vector2(0.5f, 0.5f), new Vector2(132, 132));

        var pop = o.AddComponent<AudioSource>();
        // A scattered pattern of kinds and a little pitch spread: neighbours never sound alike.
        pop.Clip = BubbleWrapSounds.Pop((row * 3 + column * 5 + row * column) % BubbleWrapSounds.Count);
        pop.Pitch = 1f + 0.06f * MathF.Sin(index * 2.39f);
        pop.Volume = 0.85f;

        var bubble = o.AddComponent<PoppingBubble>();
        bubble.unpoppedBubble = intact.SceneObject;
        bubble.poppedBubble = popped.SceneObject;
        bubble.Pop = pop;
        o.AddComponent<PointerEvents>().OnPointerDown.AddListener(bubble.PopBubble);

        var ring = UiBuild.Image(o, "Focus", Art.Get("wrap_focus"), new Vector2(0.5f, 0.5f), new Vector2(140, 140));
        var halo = o.AddComponent<FocusHalo>();
        halo.Owner = button;
        halo.Glow = ring;
        halo.GlowColor = Palette.Mint.WithAlpha(0.95f);
        return button;
    }
}
