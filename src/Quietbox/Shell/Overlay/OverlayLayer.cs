/*
 * Builds the banner, the ad card, the rating card and the toast under one "Overlay" object in the
 * persistent scene, which keeps them apart from the toys' own scenes. Build runs one builder per
 * part; each creates the visuals, leaves them hidden, then hands its view the service to follow,
 * the objects to change and the sounds to play. After that this class does no work per frame: the
 * views read their services and switch the visuals on and off. The services must exist before
 * Build is called, since the views keep references to them.
 */
using System.Numerics;
using Quietbox.Shared;
using Quietbox.Platform;

namespace Quietbox.Shell.Overlay;

/// <summary>
/// The app's layer above every scene, built once in the persistent scene with the engine's UI kit:
/// the house banner (under the menu's settings card and the loading-ads overlay), the ad card and
/// the rating card (modal), and the toast. Each part follows its service every frame.
/// </summary>
public sealed class OverlayLayer : Component
{
    /// <summary>
    /// A higher order lies on top, so a rating card covers an ad card and a toast stays readable
    /// over both. BannerOrder is also a threshold: BannerView looks for card grounds only on scene
    /// canvases with an order below it, and a canvas above it covers the banner by itself.
    /// </summary>
    public const int BannerOrder = 40, AdCardOrder = 200, RatingOrder = 300, ToastOrder = 400;
    /// <summary>The banner keeps this far from the window's bottom edge (inside <see cref="ToyScene.BannerClearance"/>).</summary>
    public const float BannerMargin = 15f;
    public static readonly Vector2 BannerSize = new(960, 150);

    public BannerView? Banner;
    public AdCardView? AdCard;
    public RatingCardView? RatingCard;
    public ToastView? Toast;

    public static OverlayLayer Build(Engine engine, AppServices services)
    {
        var s = engine.Scenes.Persistent;
        var root = s.Create("Overlay");
        var layer = root.AddComponent<OverlayLayer>();
        var sounds = s.Create("Sounds", root);
        // Each call adds another source to the one "Sounds" object, so every sound keeps its own
        // clip and no view has to swap clips.
        AudioSource Source(AudioClip clip)
        {
            var a = sounds.AddComponent<AudioSource>();
            a.Clip = clip;
            return a;
        }

        layer.Banner = BuildBanner(s, root, services.Ads, Source(SoundBank.MenuClick));
        layer.AdCard = BuildAdCard(s, root, services.Ads, Source(SoundBank.AdOpen), Source(SoundBank.AdClose));
        layer.RatingCard = BuildRatingCard(s, root, services.Review, Source(SoundBank.Chime), Source(SoundBank.StarTap));
        layer.Toast = BuildToast(s, root, services.Toasts, Source(SoundBank.Toast));
        return layer;
    }

    static SceneObject Canvas(Scene s, SceneObject root, string name, int order)
    {
        var c = UiBuild.Canvas(s, name, order);
        c.Transform.SetParent(root.Transform, keepWorld: false);
        return c;
    }

    /// <summary>
    /// The view sits on the canvas, which stays active; only the "HouseBanner" button inside it is
    /// hidden and shown.
    /// </summary>
    static BannerView BuildBanner(Scene s, SceneObject root, HouseAdvertising ads, AudioSource click)
    {
        var canvas = Canvas(s, root, "Banner", BannerOrder);
        var view = canvas.AddComponent<BannerView>();
        var bottom = new Vector2(0.5f, 0f);
        // The offset is to the button's centre: 15 + 150 / 2 = 90 above the bottom edge, so the
        // banner spans 15 to 165.
        var button = UiBuild.Button(canvas, "HouseBanner", Art.Get("banner"), bottom, BannerSize, new Vector2(0, BannerMargin + BannerSize.Y / 2f), view.OpenPromotedToy);
        Hover(button);
        // The pointer's only: most toys keep their home button off the arrow keys, and the banner
        // must not be what the first arrow selects, so that Space or Enter opens another toy.
        button.Navigation = NavigationMode.None;
        var banner = button.SceneObject;
        // The art's face sits a little above the middle (its shadow is below); icons are drawn for
        // the tiles' navy, so they sit on a navy square, whatever their own colours.
        var iconBack = UiBuild.Image(banner, "IconBack", null, new Vector2(0, 0.5f), new Vector2(112, 112), new Vector2(24 + 56, 3), Palette.Navy);
        iconBack.CornerRadius = 28f;
        var icon = UiBuild.Image(iconBack.SceneObject, "Icon", null, new Vector2(0.5f, 0.5f), new Vector2(96, 96));
        // Offsets are to the label's centre: 160 + 740 / 2 = 530 puts the text's left edge at 160,
        // which is 24 past the icon square's right edge (24 + 112 = 136). Changing a width means
        // changing its half in the offset too.
        var title = UiBuild.Label(banner, "Title", "Quietbox", new Vector2(0, 0.5f), new Vector2(740, 60), new Vector2(160 + 370, 26), 46, Palette.Ink, TextAlign.Left, bold: true);
        title.Wrap = false;
        // Fixed text: the view gets no reference to this label, so only the icon and the title
        // change with the promotion.
        UiBuild.Label(banner, "Line", "Another calm toy in Quietbox", new Vector2(0, 0.5f), new Vector2(740, 46), new Vector2(160 + 370, -28), 32, Palette.TextDark, TextAlign.Left).Wrap = false;
        // BannerView raises this cover's alpha to match the scene's shade or card ground. It
        // starts clear and takes no presses, so clicks still reach the button.
        var shade = UiBuild.Stretch(banner, "Shade", 6, 12, 6, 6).AddComponent<Image>();
        shade.Color = Palette.Ink.WithAlpha(0f);
        shade.CornerRadius = 39f;
        shade.RaycastTarget = false;
        // Hidden until BannerView has a promotion to show.
        banner.SetActive(false);

        view.Ads = ads;
        view.Banner = banner;
        view.Icon = icon;
        view.Title = title;
        view.Shade = shade;
        view.Click = click;
        return view;
    }

    /// <summary>
    /// Makes the shared base of both cards: a canvas that is modal while active, with onCancel run
    /// when the user cancels it. The callback is a method of the view, so the view has to be
    /// created before this call.
    /// </summary>
    static SceneObject ModalCanvas(Scene s, SceneObject root, string name, int order, Action onCancel)
    {
        var canvas = Canvas(s, root, name, order);
        var c = canvas.GetComponent<Canvas>()!;
        c.Modal = true;
        c.OnCancel.AddListener(onCancel);
        // The dimmed window takes every press that misses the card.
        UiBuild.Fill(canvas, "Dim", null, Palette.Ink.WithAlpha(0.82f), raycast: true);
        return canvas;
    }

    /// <summary>
    /// The view goes on the root, not on the card's canvas, so switching the card off leaves the
    /// view's own object active to notice the next ad.
    /// </summary>
    static AdCardView BuildAdCard(Scene s, SceneObject root, HouseAdvertising ads, AudioSource open, AudioSource close)
    {
        var view = root.AddComponent<AdCardView>();
        var canvas = ModalCanvas(s, root, "AdCard", AdCardOrder, view.Close);
        var top = new Vector2(0.5f, 1f);
        var panel = UiBuild.Image(canvas, "Panel", Art.Get("panel"), new Vector2(0.5f, 0.5f), new Vector2(864, 960), new Vector2(0, 90), raycast: true).SceneObject;
        var iconBack = UiBuild.Image(panel, "IconBack", null, top, new Vector2(380, 380), new Vector2(0, -260), Palette.Navy);
        iconBack.CornerRadius = 64f;
        var icon = UiBuild.Image(iconBack.SceneObject, "Icon", null, new Vector2(0.5f, 0.5f), new Vector2(320, 320));
        // The title here and the empty line below are placeholders; AdCardView writes both each
        // time an ad comes up, before it activates the canvas.
        var title = UiBuild.Label(panel, "Title", "Quietbox", top, new Vector2(760, 100), new Vector2(0, -530), 72, Palette.TextDark, bold: true);
        title.Wrap = false;
        var line = UiBuild.Label(panel, "Line", "", top, new Vector2(720, 150), new Vector2(0, -660), 44, Palette.TextDark);
        UiBuild.Label(panel, "Note", "Find it in the menu", top, new Vector2(720, 70), new Vector2(0, -790), 36, Palette.TextDark.WithAlpha(0.75f));
        Hover(UiBuild.Button(panel, "CloseButton", Art.Get("close_button"), new Vector2(1, 1), new Vector2(128, 128), new Vector2(-92, -100), view.Close));
        // A child of the canvas, not of the panel, so its 300 is measured from the window's bottom
        // edge and does not follow the panel.
        var pill = UiBuild.Pill(canvas, "ClosePill", "Close", "button_pill_ghost", new Vector2(0.5f, 0f), new Vector2(420, 112), new Vector2(0, 300), view.Close, Palette.Cream);
        Hover(pill);
        canvas.SetActive(false);

        view.Ads = ads;
        view.Card = canvas;
        view.Icon = icon;
        view.Title = title;
        view.Line = line;
        view.OpenSound = open;
        view.CloseSound = close;
        return view;
    }

    /// <summary>
    /// As with the ad card, the view is on the root and the canvas it controls starts inactive.
    /// </summary>
    static RatingCardView BuildRatingCard(Scene s, SceneObject root, HouseReviewService review, AudioSource open, AudioSource star)
    {
        var view = root.AddComponent<RatingCardView>();
        var canvas = ModalCanvas(s, root, "RatingCard", RatingOrder, view.NotNow);
        var top = new Vector2(0.5f, 1f);
        var panelImage = UiBuild.Image(canvas, "Panel", null, new Vector2(0.5f, 0.5f), new Vector2(840, 620), new Vector2(0, 40), Palette.NavyLight, raycast: true);
        panelImage.CornerRadius = 64f;
        var panel = panelImage.SceneObject;
        UiBuild.Label(panel, "Title", RatingCardView.Title, top, new Vector2(760, 90), new Vector2(0, -110), 60, Palette.Cream, bold: true).Wrap = false;
        UiBuild.Label(panel, "Hint", "Tap a star to rate it.", top, new Vector2(760, 60), new Vector2(0, -200), 36, Palette.CreamDim).Wrap = false;
        view.StarOn = Art.Get("star_full");
        view.StarOff = Art.Get("star_empty");
        // Order matters: entry i belongs to the button named "Star" + (i + 1), so the first
        // handler must be the one for a single star.
        Action[] handlers = [view.Star1, view.Star2, view.Star3, view.Star4, view.Star5];
        for (var i = 0; i < 5; i++)
        {
            // Centres fall at -280, -140, 0, 140 and 280, which keeps the row centred; buttons 124
            // wide on a step of 140 leave gaps of 16.
            var b = UiBuild.Button(panel, "Star" + (i + 1), view.StarOff, top, new Vector2(124, 124), new Vector2((i - 2) * 140f, -340), handlers[i]);
            b.HighlightedColor = Color.White;
            Hover(b);
            // Both lists are filled in step, so the same index gives a star's button and its
            // image.
            view.Stars.Add(b);
            view.StarImages.Add(b.SceneObject.GetComponent<Image>()!);
        }
        Hover(UiBuild.Pill(panel, "NotNow", "Not now", "button_pill_ghost", new Vector2(0.5f, 0f), new Vector2(400, 108), new Vector2(0, 100), view.NotNow, Palette.Cream));
        canvas.SetActive(false);

        view.Review = review;
        view.Card = canvas;
        view.OpenSound = open;
        view.StarSound = star;
        return view;
    }

    static ToastView BuildToast(Scene s, SceneObject root, Toasts toasts, AudioSource sound)
    {
        var view = root.AddComponent<ToastView>();
        var canvas = Canvas(s, root, "Toast", ToastOrder);
        // The centre is 100 above the banner clearance and half the height is 70, so the toast's
        // lower edge stays 30 above the space kept for the banner.
        var back = UiBuild.Image(canvas, "Message", Art.Get("toast"), new Vector2(0.5f, 0f), new Vector2(800, 140), new Vector2(0, ToyScene.BannerClearance + 100));
        var label = UiBuild.Label(back.SceneObject, "Text", "", new Vector2(0.5f, 0.5f), new Vector2(720, 110), default, 40, Palette.Cream);
        label.Wrap = false;
        // Only the message is hidden; its canvas stays active, and the view on the root gets the
        // message object to switch.
        back.SceneObject.SetActive(false);

        view.Toasts = toasts;
        view.Toast = back.SceneObject;
        view.Back = back;
        view.Label = label;
        view.Sound = sound;
        return view;
    }

    /// <summary>The layer's buttons grow a little under the pointer, so a hover reads on any ground.</summary>
    static void Hover(Button b) => b.HighlightedScale = UiBuild.HoverScale;
}
