using System.Numerics;
using Quietbox.Platform;
using Quietbox.Shared;
using Quietbox.Shell;

namespace Quietbox.Toys.Soundscape;

/// <summary>Builds the saved-mixes card (hidden) and the mixer's sleep-timer button.</summary>
public static class MixesCardLayout
{
    /// <summary>Height of a row of the list and the step from one row to the next.</summary>
    public const float RowHeight = 100f, RowStep = 112f;

    public static MixesCard Build(Scene s, SceneObject owner, AmbientManager mixer, HomeButtonScript home, SceneObject behind)
    {
        var card = owner.AddComponent<MixesCard>();
        card.mixer = mixer;
        card.home = home;
        card.behindRoot = behind;

        var root = UiBuild.Canvas(s, "MixesCard", sortingOrder: 20);
        var dim = UiBuild.Stretch(root, "Dim");
        dim.AddComponent<Image>().Color = Palette.Ink.WithAlpha(0.72f);
        // A press beside the card closes it, like the app's other cards.
        var dimButton = dim.AddComponent<Button>();
        dimButton.OnClick.AddListener(card.Close);
        dimButton.Navigation = NavigationMode.None;
        dimButton.PressedScale = 1f;
        dimButton.HighlightedColor = dimButton.PressedColor = Color.White;

        var panel = UiBuild.Image(root, "Panel", Art.Get("mix_panel"), new Vector2(0.5f, 0.5f), new Vector2(900, 1150), new Vector2(0, 70), raycast: true).SceneObject;
        var top = new Vector2(0.5f, 1f);
        UiBuild.Label(panel, "Heading", "Your mixes", top, new Vector2(600, 90), new Vector2(0, -112), 58, Palette.TextDark, bold: true).Wrap = false;
        UiBuild.FocusButton(panel, "Close", Art.Get("close_button"), new Vector2(1, 1), new Vector2(110, 110), new Vector2(-96, -100), card.Close, -8f, 63f);

        card.field = BuildField(panel, new Vector2(-112, -240));
        var save = UiBuild.FocusPill(panel, "Save", "Save", "button_pill", top, new Vector2(250, 116), new Vector2(282, -240), card.SaveButton);
        card.saveButton = save;
        card.saveCaption = Child<Text>(save.SceneObject, "Caption");

        var hint = UiBuild.Label(panel, "Hint", "", top, new Vector2(780, 50), new Vector2(0, -334), 34, Palette.TextDark.WithAlpha(0.7f));
        hint.Wrap = false;
        card.hint = hint;

        var note = UiBuild.Label(panel, "Empty", "No mixes yet. Set the sliders the way you like them, then Save.", top, new Vector2(680, 140), new Vector2(0, -560), 40, Palette.TextDark.WithAlpha(0.55f));
        note.LineSpacing = 1.2f;
        card.emptyNote = note;

        card.rows = new MixRow[MixStore.MaxMixes];
        for (var i = 0; i < card.rows.Length; i++) card.rows[i] = BuildRow(panel, card, i, new Vector2(0, -420 - i * RowStep));

        // On the cream card a deeper lilac glow reads better than mint; no list scrolls here, so the
        // glows may spill past their controls' edges and show round them.
        var halos = new List<FocusHalo>();
        root.GetComponentsInChildren(halos, includeInactive: true);
        foreach (var h in halos) h.GlowColor = Color.Hex("#8F7FD6").WithAlpha(0.8f);

        card.Card = root;
        root.SetActive(false);
        return card;
    }

    /// <summary>The name field: a white rounded box with the name on the left, its own focus glow behind.</summary>
    static NameField BuildField(SceneObject panel, Vector2 position)
    {
        var b = UiBuild.FocusButton(panel, "NameField", null, new Vector2(0.5f, 1f), new Vector2(540, 116), position, null, -4f, 44f);
        b.PressedScale = 1f;
        var o = b.SceneObject;
        var rim = UiBuild.Stretch(o, "Rim", 8, 8, 8, 8).AddComponent<Image>();
        rim.Color = Color.Hex("#5B5F97").WithAlpha(0.35f);
        rim.CornerRadius = 32f;
        var box = UiBuild.Stretch(o, "Box", 11, 11, 11, 11).AddComponent<Image>();
        box.Color = Color.White;
        box.CornerRadius = 29f;
        var text = UiBuild.Stretch(o, "Text", 40, 14, 30, 14).AddComponent<Text>();
        text.FontSize = 46f;
        text.Alignment = TextAlign.Left;
        text.Wrap = false;
        text.Color = Palette.TextDark;

        var field = o.AddComponent<NameField>();
        field.text = text;
        field.button = b;
        field.color = Palette.TextDark;
        field.suggestionColor = Palette.TextDark.WithAlpha(0.5f);
        b.OnClick.AddListener(field.Focus);
        return field;
    }

    /// <summary>One row: the mix's name and contents on a lozenge that plays it, then the pencil and the bin.</summary>
    static MixRow BuildRow(SceneObject panel, MixesCard card, int index, Vector2 position)
    {
        var o = UiBuild.Rect(panel, "Mix" + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(0.5f, 1f), new Vector2(800, RowHeight), position);
        var row = o.AddComponent<MixRow>();
        row.card = card;
        row.index = index;

        var play = UiBuild.FocusButton(o, "Play", Art.Get("mix_slot"), new Vector2(0, 0.5f), new Vector2(600, RowHeight), new Vector2(300, 0), row.Play, -7f, 52f);
        play.PressedScale = 0.98f;
        row.play = play;
        var name = UiBuild.Label(play.SceneObject, "Name", "", new Vector2(0, 0.5f), new Vector2(480, 50), new Vector2(104 + 240, 16), 40, Palette.TextDark, TextAlign.Left, bold: true);
        name.Wrap = false;
        row.nameText = name;
        var summary = UiBuild.Label(play.SceneObject, "Summary", "", new Vector2(0, 0.5f), new Vector2(480, 40), new Vector2(104 + 240, -24), 28, Palette.TextDark.WithAlpha(0.62f), TextAlign.Left);
        summary.Wrap = false;
        row.summaryText = summary;

        row.rename = UiBuild.FocusButton(o, "Rename", Art.Get("mix_rename"), new Vector2(1, 0.5f), new Vector2(96, 96), new Vector2(-150, 0), row.Rename, -9f, 57f);
        var delete = UiBuild.FocusButton(o, "Delete", Art.Get("mix_delete"), new Vector2(1, 0.5f), new Vector2(96, 96), new Vector2(-48, 0), row.Delete, -9f, 57f);
        row.delete = delete;
        row.deleteFace = Child<Image>(delete.SceneObject, "Face");
        o.SetActive(false);
        return row;
    }

    /// <summary>The moon button at the top right that sets the sleep timer, with its countdown under it.</summary>
    public static SleepTimer BuildTimer(SceneObject canvas, SceneObject owner, AmbientManager mixer)
    {
        var timer = owner.AddComponent<SleepTimer>();
        timer.mixer = mixer;
        var b = UiBuild.Button(canvas, "SleepTimer", Art.Get("mix_moon"), new Vector2(1, 1), new Vector2(150, 150), new Vector2(-100, -100), timer.Cycle);
        // The arrows start at the first slider; T sets the timer from the keyboard.
        b.Navigation = NavigationMode.None;
        timer.moon = b.GetComponent<Image>();
        var label = UiBuild.Label(canvas, "SleepLeft", "Sleep", new Vector2(1, 1), new Vector2(190, 50), new Vector2(-100, -198), 34, Palette.Cream);
        label.Wrap = false;
        timer.label = label;
        return timer;
    }

    static T? Child<T>(SceneObject o, string name) where T : Component
    {
        for (var i = 0; i < o.Transform.ChildCount; i++)
            if (o.Transform.GetChild(i).Owner is { } c && c.Name == name) return c.GetComponent<T>();
        return null;
    }
}
