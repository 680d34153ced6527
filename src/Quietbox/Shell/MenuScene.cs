/*
 * Builds the whole main menu in code, with no saved layout behind it. Build sets up the camera,
 * ads and the menu's own components, then lays out the grid, fades, header, settings card and
 * tiles on canvases, and the private helpers return the card, its controls and the fade art.
 * MenuFocus and SettingsCard are created early and filled in as their parts come into being, so
 * the order of the steps matters. Taps reach MenuScript through delegates bound by method name,
 * and the last step puts back the scroll of the previous visit.
 */
using System.Numerics;
using Quietbox.Shared;
using Quietbox.Platform;

namespace Quietbox.Shell;

/// <summary>Scene 1: the main menu, a scrolling grid of twenty toy tiles under a header with share and settings.</summary>
public static class MenuScene
{
    /// <summary>
    /// Three columns and two gaps make 3 × 300 + 2 × 40 = 980, which leaves 50 on each side of the
    /// 1080 wide header ground.
    /// </summary>
    public const float TileWidth = 300f, TileHeight = 340f, Gap = 40f;
    /// <summary>Height of the header band above the scrolling grid.</summary>
    public const float HeaderHeight = 230f;
    public const float HeaderButton = 130f;

    public static void Build(Scene s)
    {
        ToyScene.CameraAndEvents(s);
        // The menu is a grid of tiles: the stick walks them like the arrow keys.
        s.StickMovesFocus = true;
        // Long loops take a moment to make: start them now, off the main thread.
        Toys.Breath.BreathScene.Warm();
        Toys.Soundscape.SoundscapeScene.Warm();
        // Setting the template after AddComponent is early enough: AdManager reads it only when
        // the full-screen flow starts, and with none it runs that flow without an overlay.
        s.Create("AdManager").AddComponent<AdManager>().LoadingAdsTemplate = ToyScene.LoadingAdsTemplate;

        var menuObj = s.Create("MenuScript");
        var menu = menuObj.AddComponent<MenuScript>();
        menu.Click = ToyScene.LastingClick(s, SoundBank.MenuClick);
        var focus = menuObj.AddComponent<MenuFocus>();

        var canvas = UiBuild.Canvas(s, "Canvas");
        UiBuild.Fill(canvas, "Background", Art.Get("bg_menu"));

        // The grid scrolls between the header and the banner.
        var scrollObj = UiBuild.Stretch(canvas, "Scroll", 0, ToyScene.BannerClearance, 0, HeaderHeight);
        var scroll = scrollObj.AddComponent<ScrollView>();
        var viewportImage = scrollObj.AddComponent<Image>();
        viewportImage.Color = Color.Clear;
        // Only the width is final here; the height of 100 is a starting value, because FitHeight
        // below sizes the content to its rows. Twenty tiles fill seven rows, 7 × 340 + 6 × 40 =
        // 2620 before padding.
        var content = UiBuild.Rect(scrollObj, "Content", new Vector2(0.5f, 1f), new Vector2(3 * TileWidth + 2 * Gap, 100), default, new Vector2(0.5f, 1f));
        var grid = content.AddComponent<LayoutGroup>();
        grid.Kind = LayoutKind.Grid;
        grid.CellSize = new Vector2(TileWidth, TileHeight);
        grid.Spacing = new Vector2(Gap, Gap);
        grid.Columns = 3;
        grid.Padding = new Padding(0, 0, 24, 48);
        grid.FitHeight = true;
        scroll.Content = content.GetComponent<RectTransform>();
        scroll.Vertical = true;
        // Restore and the per-frame note of the scroll position both go through this reference,
        // and both skip the scroll silently while it is null.
        focus.Scroll = scroll;

        // Tiles fade out under the header and above the banner instead of being cut at the edge:
        // the header's ground is drawn over the grid, and the header itself over that.
        UiBuild.Image(canvas, "HeaderGround", Art.Inline("menu_header_ground", HeaderGround()), new Vector2(0.5f, 1f), new Vector2(1080, HeaderHeight + FadeHeight), new Vector2(0, -(HeaderHeight + FadeHeight) / 2f));
        // The band is 70 high and centred 35 above the banner clearance, so its solid lower edge
        // meets the bottom of the scroll area exactly.
        UiBuild.Image(canvas, "FadeBottom", Art.Inline("menu_fade_bottom", FadeUp("#222A4B")), new Vector2(0.5f, 0f), new Vector2(1080, 70), new Vector2(0, ToyScene.BannerClearance + 35));

        // Header: logo, name and a line of welcome on the left, settings and share on the right.
        var top = new Vector2(0, 1);
        // Half of HeaderHeight (230 / 2), which centres the row in the header band. It is written
        // out, so a new header height needs a new value here.
        const float headerY = -115f;
        UiBuild.Image(canvas, "Logo", Art.Get("logo"), top, new Vector2(132, 132), new Vector2(116, headerY));
        // Positions are box centres: the logo ends at 116 + 66 = 182 and this 500 wide box starts
        // at 450 - 250 = 200, leaving 18 between them.
        UiBuild.Label(canvas, "Title", "Quietbox", top, new Vector2(500, 90), new Vector2(450, headerY + 26), 72, Palette.Cream, TextAlign.Left, bold: true).Wrap = false;
        UiBuild.Label(canvas, "Subtitle", "Pick something calm", top, new Vector2(500, 50), new Vector2(450, headerY - 44), 34, Palette.CreamDim, TextAlign.Left).Wrap = false;

        var share = s.Create("Share");
        var shareScript = share.AddComponent<ShareScript>();
        var right = new Vector2(1, 1);
        // The offset steps left from the share button by one button width and a gap of 24, to
        // -264. The click handler is null because the card it opens does not exist yet; the
        // listener is added once the card is built.
        var settingsButton = UiBuild.FocusButton(canvas, "SettingsButton", Art.Get("settings_button"), right, new Vector2(HeaderButton, HeaderButton),
            new Vector2(-110 - HeaderButton - 24, headerY), null, 4f, HeaderButton / 2f - 4f);
        var shareButton = UiBuild.FocusButton(canvas, "ShareButton", Art.Get("share_button"), right, new Vector2(HeaderButton, HeaderButton),
            new Vector2(-110, headerY), shareScript.OnAndroidTextSharingClick, 4f, HeaderButton / 2f - 4f);
        // MenuFocus takes the buttons in this list out of arrow-key navigation until something is
        // selected, so that the first arrow key goes to a tile.
        focus.Header.Add(settingsButton);
        focus.Header.Add(shareButton);

        var settings = BuildSettingsCard(s, menuObj);
        settingsButton.OnClick.AddListener(settings.Open);
        focus.Settings = settings;
        // Behind collects the controls that lie under the card: the two header buttons here and
        // each tile in the loop below.
        settings.Behind.Add(settingsButton);
        settings.Behind.Add(shareButton);
        settings.ReturnFocus = settingsButton;

        foreach (var toy in ToyInfo.All)
        {
            // Operation must be the exact, case-sensitive name of a MenuScript instance method
            // that takes nothing and returns nothing. The compiler can't check this: after a
            // rename on one side only, CreateDelegate throws while the menu is being built, not
            // when the tile is tapped.
            var handler = (Action)Delegate.CreateDelegate(typeof(Action), menu, toy.Operation);
            // The glow hugs the tile's rounded body (the art leaves room for its shadow below).
            var tile = UiBuild.FocusButton(content, toy.Operation, Art.Get("tile"), top, new Vector2(TileWidth, TileHeight), default, handler, 4f, 54f);
            // Measured from the tile's top, the icon covers 30 to 226 and the name below it 233 to
            // 303, so the two stay 7 apart.
            UiBuild.Image(tile.SceneObject, "Icon", Art.Get(toy.Icon), new Vector2(0.5f, 1f), new Vector2(196, 196), new Vector2(0, -128));
            UiBuild.Label(tile.SceneObject, "Name", toy.Title, new Vector2(0.5f, 0f), new Vector2(264, 70), new Vector2(0, 72), 32, Palette.Cream, bold: true).Wrap = false;
            settings.Behind.Add(tile);
            // MenuFocus remembers a tile by its object name, which is the toy's Operation, and
            // selects the first match on return. Two toys with the same Operation would send the
            // focus back to the earlier one.
            focus.Tiles.Add(tile);
        }
        // This has to follow the scroll set-up, since it moves the content directly. It only notes
        // which tile to focus; MenuFocus.OnStart does the selecting, from the list filled above.
        focus.Restore();
    }

    /// <summary>
    /// How far the header's ground reaches below the header: the image is 230 + 90 = 320 high, and
    /// tiles fade within the last 90.
    /// </summary>
    const float FadeHeight = 90f;

    /// <summary>The header's ground: the menu's navy over the header, fading to clear below it.</summary>
    static string HeaderGround()
    {
        // The gradient stop where the header ends, as a share of the image height: 230 / 320 =
        // 0.71875, written as 0.719. The invariant culture keeps the decimal point, as a comma
        // would make the SVG number invalid.
        var edge = (HeaderHeight / (HeaderHeight + FadeHeight)).ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
        return "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 16 16\" width=\"16\" height=\"16\" preserveAspectRatio=\"none\">" +
            "<defs><linearGradient id=\"f\" x1=\"0\" y1=\"0\" x2=\"0\" y2=\"1\"><stop offset=\"0\" stop-color=\"#161B33\" stop-opacity=\"0.94\"/>" +
            "<stop offset=\"" + edge + "\" stop-color=\"#171D36\" stop-opacity=\"0.94\"/><stop offset=\"1\" stop-color=\"#171D36\" stop-opacity=\"0\"/></linearGradient></defs>" +
            "<rect width=\"16\" height=\"16\" fill=\"url(#f)\"/></svg>";
    }

    /// <summary>A band of the menu's ground colour, clear at its top.</summary>
    static string FadeUp(string colour) =>
        "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 16 16\" width=\"16\" height=\"16\" preserveAspectRatio=\"none\">" +
        "<defs><linearGradient id=\"f\" x1=\"0\" y1=\"1\" x2=\"0\" y2=\"0\"><stop offset=\"0\" stop-color=\"" + colour + "\"/><stop offset=\"1\" stop-color=\"" + colour + "\" stop-opacity=\"0\"/></linearGradient></defs>" +
        "<rect width=\"16\" height=\"16\" fill=\"url(#f)\"/></svg>";

    /// <summary>The settings card, hidden until the header's settings button opens it.</summary>
    static SettingsCard BuildSettingsCard(Scene s, SceneObject owner)
    {
        // The component sits on the menu object rather than on the card's root, because the root
        // is switched off below while Open must stay callable.
        var card = owner.AddComponent<SettingsCard>();
        var root = UiBuild.Canvas(s, "Settings", sortingOrder: 50);
        var dim = UiBuild.Stretch(root, "Dim");
        var dimImage = dim.AddComponent<Image>();
        dimImage.Color = Palette.Ink.WithAlpha(0.72f);
        // A tap beside the card closes it, like most small dialogs.
        var dimButton = dim.AddComponent<Button>();
        dimButton.OnClick.AddListener(card.Close);
        // The dim takes taps only: arrow keys can't land on it, and a press neither shrinks nor
        // tints the full-screen backdrop.
        dimButton.Navigation = NavigationMode.None;
        dimButton.PressedScale = 1f;
        dimButton.HighlightedColor = dimButton.PressedColor = Color.White;

        // The panel art is drawn for 900×1000; 0.9 of that keeps its corners round.
        var panel = UiBuild.Image(root, "Panel", Art.Get("panel"), new Vector2(0.5f, 0.5f), new Vector2(810, 1060), new Vector2(0, 40), raycast: true).SceneObject;
        var top = new Vector2(0.5f, 1f);
        UiBuild.Label(panel, "Heading", "Settings", top, new Vector2(600, 90), new Vector2(0, -125), 60, Palette.TextDark, bold: true);
        UiBuild.FocusButton(panel, "Close", Art.Get("close_button"), new Vector2(1, 1), new Vector2(110, 110), new Vector2(-92, -96), card.Close, 4f, 51f);

        var left = new Vector2(0, 1);
        // The sums read as margin plus half the box width: the label's left edge is 95 from the
        // panel's left, and the value's right edge is 95 from its right.
        UiBuild.Label(panel, "VolumeLabel", "Volume", left, new Vector2(400, 70), new Vector2(95 + 200, -262), 44, Palette.TextDark, TextAlign.Left, bold: true);
        var value = UiBuild.Label(panel, "VolumeValue", "100 %", new Vector2(1, 1), new Vector2(200, 70), new Vector2(-95 - 100, -262), 40, Palette.TextDark.WithAlpha(0.7f), TextAlign.Right);
        value.Wrap = false;
        card.VolumeValue = value;
        card.Volume = BuildSlider(panel, new Vector2(0, -360));

        UiBuild.Image(panel, "Divider", null, top, new Vector2(620, 3), new Vector2(0, -450), Palette.TextDark.WithAlpha(0.08f));

        // The rows are 150 high and their centres 150 apart, so their hit areas meet without
        // overlapping.
        var (toggle, knob) = BuildSwitchRow(panel, "ShakeRow", "Shake the window when the toy buzzes", new Vector2(0, -560));
        card.Shake = toggle;
        card.ShakeKnob = knob;
        var (calm, calmKnob) = BuildSwitchRow(panel, "CalmRow", "Calm mode: less motion, softer sound", new Vector2(0, -710));
        card.Calm = calm;
        card.CalmKnob = calmKnob;

        UiBuild.FocusPill(panel, "Done", "Done", "button_pill", new Vector2(0.5f, 0f), new Vector2(460, 140), new Vector2(0, 140), card.Close);
        // On the cream card a lilac glow reads better than the menu's mint.
        var halos = new List<FocusHalo>();
        // This must come after the last control is added, or a later one would keep the mint glow.
        // Changing the field is enough, since FocusHalo reads GlowColor each time it redraws a
        // fade step.
        root.GetComponentsInChildren(halos, includeInactive: true);
        foreach (var h in halos) h.GlowColor = Palette.Lilac.WithAlpha(0.6f);

        card.Card = root;
        root.SetActive(false);
        return card;
    }

    /// <summary>A 0..100 slider: a soft track, a mint fill and a round handle, with a generous hit area.</summary>
    static Slider BuildSlider(SceneObject panel, Vector2 position)
    {
        var o = UiBuild.Rect(panel, "VolumeSlider", new Vector2(0.5f, 1f), new Vector2(640, 100), position);
        var hit = o.AddComponent<Image>();
        hit.Color = Color.Clear;
        hit.RaycastTarget = true;
        var glow = UiBuild.Stretch(o, "Focus", -6, 14, -6, 14).AddComponent<Image>();
        glow.CornerRadius = 36f;
        glow.RaycastTarget = false;

        // Insets of 38 leave 100 - 76 = 24 of height, so a radius of 12 gives fully round ends.
        // The clear parent image keeps the full 100 touchable.
        var track = UiBuild.Stretch(o, "Track", 20, 38, 20, 38).AddComponent<Image>();
        track.Color = Palette.TextDark.WithAlpha(0.14f);
        track.CornerRadius = 12f;
        track.RaycastTarget = false;
        var fill = UiBuild.Stretch(track.SceneObject, "Fill").AddComponent<Image>();
        fill.Color = Color.Hex("#7CCFA6");
        fill.CornerRadius = 12f;
        fill.RaycastTarget = false;

        // Inset by the same 20 as the track, so the handle's range of travel lines up with the
        // track's ends.
        var area = UiBuild.Stretch(o, "HandleArea", 20, 0, 20, 0);
        var handle = UiBuild.Rect(area, "Handle", new Vector2(0, 0.5f), new Vector2(64, 64));
        var ring = handle.AddComponent<Image>();
        ring.Color = Color.Hex("#5FB890");
        ring.CornerRadius = 32f;
        ring.RaycastTarget = false;
        var dot = UiBuild.Image(handle, "Dot", null, new Vector2(0.5f, 0.5f), new Vector2(46, 46), default, Color.White);
        dot.CornerRadius = 23f;

        var slider = o.AddComponent<Slider>();
        slider.Min = 0f;
        slider.Max = 100f;
        slider.WholeNumbers = true;
        slider.Fill = fill;
        slider.Handle = handle.GetComponent<RectTransform>();
        slider.TargetGraphic = ring;
        slider.SelectedColor = Color.White;
        // Set once the range, fill and handle are in place, and without raising the change event,
        // so that building the card doesn't pass for a move by the user.
        slider.SetValueWithoutNotify(100f);
        var halo = o.AddComponent<FocusHalo>();
        halo.Owner = slider;
        halo.Glow = glow;
        return slider;
    }

    /// <summary>A whole row that toggles: its caption on the left and a rounded switch on the right.</summary>
    static (Toggle toggle, RectTransform knob) BuildSwitchRow(SceneObject panel, string name, string caption, Vector2 position)
    {
        var o = UiBuild.Rect(panel, name, new Vector2(0.5f, 1f), new Vector2(660, 150), position);
        var hit = o.AddComponent<Image>();
        hit.Color = Color.Clear;
        hit.RaycastTarget = true;
        var glow = UiBuild.Stretch(o, "Focus", 0, 0, 0, 0).AddComponent<Image>();
        glow.CornerRadius = 40f;
        glow.RaycastTarget = false;
        // The caption spans 25 to 465 of the 660 wide row and the switch 485 to 635, so longer
        // text has to wrap within its 440.
        var label = UiBuild.Label(o, "Caption", caption, new Vector2(0, 0.5f), new Vector2(440, 130), new Vector2(25 + 220, 0), 40, Palette.TextDark, TextAlign.Left);
        label.LineSpacing = 1.1f;

        var track = UiBuild.Image(o, "Switch", null, new Vector2(1, 0.5f), new Vector2(150, 84), new Vector2(-25 - 75, 0), Palette.TextDark.WithAlpha(0.18f));
        track.CornerRadius = 42f;
        var on = UiBuild.Fill(track.SceneObject, "On", null, Color.Hex("#7CCFA6"));
        on.CornerRadius = 42f;
        var knob = UiBuild.Image(track.SceneObject, "Knob", null, new Vector2(0.5f, 0.5f), new Vector2(70, 70), default, Color.White);
        knob.CornerRadius = 35f;

        // The toggle sits on the row object, so a tap on the caption works as well as one on the
        // switch, while colour changes go to the switch track.
        var toggle = o.AddComponent<Toggle>();
        toggle.Checkmark = on;
        toggle.TargetGraphic = track;
        toggle.SelectedColor = Color.White;
        toggle.PressedScale = 0.98f;
        var halo = o.AddComponent<FocusHalo>();
        halo.Owner = toggle;
        halo.Glow = glow;
        return (toggle, knob.GetComponent<RectTransform>()!);
    }
}
