using System.Numerics;
using Quietbox.Platform;
using Quietbox.Shared;
using Quietbox.Shell;

namespace Quietbox.Toys.Soundscape;

/// <summary>
/// Soundscape mixer, scene 12: a scrolling list of ambient loops (rain, wind, waves, a stream, a
/// fire, crickets, birds, distant thunder), all playing from the start at volume 0, each with its
/// own slider; Clear fades everything to silence. Mouse: drag a slider, drag or wheel the list
/// (the wheel works over a slider too), click Clear. Mixes opens a card where the mix is saved under
/// a name and saved mixes are played, renamed or deleted; the moon at the top right sets a sleep
/// timer that fades the mix out. Keys: Up and Down move between sliders, Left and Right change the
/// one in focus, C clears, S saves, L lists the saved mixes, T steps the sleep timer; Esc closes the
/// card, or goes home (so does Backspace).
/// </summary>
public static class SoundscapeScene
{
    public static readonly ToyInfo Toy = new(12, "SoundsGame", "Soundscape", "icon_sounds", "Rain, waves and wind, mixed your way.", Build);

    /// <summary>Width of a row in reference units; its height follows its picture (the art is 1000×250).</summary>
    public const float RowWidth = 980f, RowHeight = 245f;
    /// <summary>Canvas band kept above the list for the title and the hint, and below it for the clear button.</summary>
    public const float ListTop = 270f, ListBottom = ToyScene.BannerClearance + 210f;

    /// <summary>Starts making the loops on worker threads, so that opening the mixer later does not wait.</summary>
    public static void Warm() => SoundscapeSounds.Prepare();

    public static void Build(Scene s)
    {
        var f = ToyScene.Frame(s, "bg_mixer");
        var c = f.Canvas;
        // Arrow keys start at the first slider, not at the home button (Esc goes home).
        ToyScene.HomeOffArrowKeys(s);

        var top = new Vector2(0.5f, 1f);
        UiBuild.Label(c, "Title", "Soundscape", top, new Vector2(700, 100), new Vector2(0, -100), 70, Palette.Cream, bold: true).Wrap = false;
        var hint = UiBuild.Label(c, "Hint", "Slide to mix", top, new Vector2(700, 60), new Vector2(0, -196), 40, Palette.Mint);
        hint.Wrap = false;

        var scrollObj = UiBuild.Stretch(c, "Scroll", 0, ListBottom, 0, ListTop);
        var scroll = scrollObj.AddComponent<ScrollView>();
        var viewport = scrollObj.AddComponent<Image>();
        viewport.Color = Color.Clear;
        var content = UiBuild.Rect(scrollObj, "Content", top, new Vector2(RowWidth, 100), default, new Vector2(0.5f, 1f));
        var column = content.AddComponent<LayoutGroup>();
        column.Kind = LayoutKind.Vertical;
        column.Spacing = new Vector2(0, 26);
        column.Padding = new Padding(0, 0, 12, 36);
        column.ControlChildSize = true;
        column.FitHeight = true;
        scroll.Content = content.GetComponent<RectTransform>();
        scroll.Vertical = true;
        scroll.WheelSensitivity = 1.4f;

        var loops = SoundscapeSounds.Loops;
        var mixerObj = s.Create("AmbientManager");
        var mixer = mixerObj.AddComponent<AmbientManager>();
        mixer.clips = SoundscapeSounds.Clips(s.Engine.Log);
        mixer.clipsNames = new string[loops.Length];
        mixer.soundSprites = new Sprite?[loops.Length];
        for (var i = 0; i < loops.Length; i++)
        {
            mixer.clipsNames[i] = loops[i].Title;
            mixer.soundSprites[i] = Art.Get(loops[i].Picture);
        }
        mixer.soundsParentContent = content.Transform;
        mixer.soundContainerTemplate = RowTemplate;

        var bottom = new Vector2(0.5f, 0f);
        UiBuild.FocusPill(c, "ClearButton", "Clear", "button_pill", bottom, new Vector2(400, 136), new Vector2(-215, ToyScene.BannerClearance + 100), mixer.ClearSounds);
        var card = MixesCardLayout.Build(s, mixerObj, mixer, f.Home, c);
        var mixes = UiBuild.FocusPill(c, "MixesButton", "Mixes", "button_pill_secondary", bottom, new Vector2(400, 136), new Vector2(215, ToyScene.BannerClearance + 100), card.OpenList);
        card.ReturnFocus = mixes;
        var timer = MixesCardLayout.BuildTimer(c, mixerObj, mixer);

        var keys = mixerObj.AddComponent<MixerKeys>();
        keys.mixer = mixer;
        keys.card = card;
        keys.timer = timer;
        var hinter = mixerObj.AddComponent<MixerHint>();
        hinter.mixer = mixer;
        hinter.hint = hint;
        hinter.color = Palette.Mint;
    }

    /// <summary>One row: the sound's picture as the card, its name, and a slider that starts at 0.</summary>
    public static readonly Template RowTemplate = new("SoundRow", static (s, parent) =>
    {
        var row = s.Create("SoundRow", parent);
        row.AddComponent<RectTransform>().At(new Vector2(0.5f, 1f), new Vector2(RowWidth, RowHeight));
        var card = row.AddComponent<Image>();
        card.Sprite = Art.Get("mix_card");
        // Presses on the picture and the name scroll the list; only the slider takes them.
        card.RaycastTarget = true;

        var name = Anchored(row, "Name", new Vector2(0.3f, 0.5f), new Vector2(0.95f, 0.9f)).AddComponent<Text>();
        name.FontSize = 48f;
        name.Bold = true;
        name.Color = Palette.TextDark;
        name.Alignment = TextAlign.Left;
        name.Wrap = false;

        var container = row.AddComponent<SoundContainer>();
        container.soundImage = card;
        container.soundNameText = name;
        container.volumeSlider = BuildSlider(row);
        return row;
    });

    static SceneObject Anchored(SceneObject parent, string name, Vector2 min, Vector2 max)
    {
        var o = parent.Scene.Create(name, parent);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = min;
        rt.AnchorMax = max;
        rt.SizeDelta = Vector2.Zero;
        return o;
    }

    /// <summary>A 0..1 slider with a soft track, a deep fill, a round knob and a tall hit area.</summary>
    static Slider BuildSlider(SceneObject row)
    {
        var o = Anchored(row, "Volume", new Vector2(0.28f, 0.1f), new Vector2(0.95f, 0.5f));
        var hit = o.AddComponent<Image>();
        hit.Color = Color.Clear;
        hit.RaycastTarget = true;
        var glow = UiBuild.Stretch(o, "Focus", 0, 6, 0, 6).AddComponent<Image>();
        glow.CornerRadius = 40f;
        glow.RaycastTarget = false;

        var track = UiBuild.Stretch(o, "Track", 22, 0, 22, 0);
        var trt = track.GetComponent<RectTransform>()!;
        trt.AnchorMin = new Vector2(0, 0.5f);
        trt.AnchorMax = new Vector2(1, 0.5f);
        trt.SizeDelta = new Vector2(-44, 20);
        trt.AnchoredPosition = Vector2.Zero;
        var trackImage = track.AddComponent<Image>();
        trackImage.Color = Palette.TextDark.WithAlpha(0.16f);
        trackImage.CornerRadius = 10f;
        trackImage.RaycastTarget = false;
        var fill = UiBuild.Stretch(track, "Fill").AddComponent<Image>();
        fill.Color = Color.Hex("#5B5F97");
        fill.CornerRadius = 10f;
        fill.RaycastTarget = false;

        var area = UiBuild.Stretch(o, "HandleArea", 32, 0, 32, 0);
        var handle = UiBuild.Rect(area, "Handle", new Vector2(0, 0.5f), new Vector2(68, 68));
        var knob = handle.AddComponent<Image>();
        knob.Sprite = Art.Get("mix_knob");
        knob.RaycastTarget = false;

        var slider = o.AddComponent<Slider>();
        slider.Min = 0f;
        slider.Max = 1f;
        slider.Fill = fill;
        slider.Handle = handle.GetComponent<RectTransform>();
        slider.TargetGraphic = knob;
        slider.SelectedColor = Color.White;
        slider.SetValueWithoutNotify(0f);
        var halo = o.AddComponent<FocusHalo>();
        halo.Owner = slider;
        halo.Glow = glow;
        halo.GlowColor = Palette.Lilac.WithAlpha(0.7f);
        return slider;
    }
}
