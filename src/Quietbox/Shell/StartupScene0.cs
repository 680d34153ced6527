/*
 * Builds the startup scene in code: a splash with logo and title, the components that run behind
 * it, and a consent popup on a higher canvas. The popup's three buttons call straight into the
 * Loading component, which also receives the popup object. Build only assembles and wires; what
 * happens after an answer is up to Loading's handlers.
 */
using System.Numerics;
using Quietbox.Shared;
using Quietbox.Platform;

namespace Quietbox.Shell;

/// <summary>Scene 0: the logo, the launch count and, once, the consent question.</summary>
public static class StartupScene0
{
    public static void Build(Scene s)
    {
        ToyScene.CameraAndEvents(s);

        var canvas = UiBuild.Canvas(s, "Canvas");
        UiBuild.Fill(canvas, "Background", Art.Get("bg_menu"));
        UiBuild.Image(canvas, "Logo", Art.Get("logo"), new Vector2(0.5f, 0.5f), new Vector2(360, 360), new Vector2(0, 160));
        UiBuild.Label(canvas, "Title", "Quietbox", new Vector2(0.5f, 0.5f), new Vector2(900, 120), new Vector2(0, -80), 84, Palette.Cream, bold: true);

        // Created before the popup because the buttons below bind to this instance's methods.
        var loadingObj = s.Create("Loading");
        var loading = loadingObj.AddComponent<Loading>();
        s.Create("IARManager").AddComponent<IARManager>();

        // The popup has its own canvas above the logo so its buttons are all the arrow keys can reach.
        var popup = UiBuild.Canvas(s, "GDPR_Popup", sortingOrder: 20);
        // Covers the whole popup canvas and takes raycasts, so a click beside the panel does not
        // fall through to what lies under it.
        UiBuild.Fill(popup, "Dim", null, Palette.Ink.WithAlpha(0.7f), raycast: true);
        // Panel art is 900×1000; its card spans 24..948 from the top, the rest is shadow.
        var panel = UiBuild.Image(popup, "Panel", Art.Get("panel"), new Vector2(0.5f, 0.5f), new Vector2(900, 1000), new Vector2(0, 20), raycast: true).SceneObject;
        // Headings hang from the panel's top edge with negative offsets, buttons stand on its
        // bottom edge with positive ones. On the 1000-high panel, Accept at 380 from the bottom is
        // 620 from the top, below the body text at 410.
        var top = new Vector2(0.5f, 1f);
        var bottom = new Vector2(0.5f, 0f);
        UiBuild.Image(panel, "Logo", Art.Get("logo"), top, new Vector2(150, 150), new Vector2(0, -120));
        UiBuild.Label(panel, "Heading", "Before we begin", top, new Vector2(780, 90), new Vector2(0, -250), 58, Palette.TextDark, bold: true);
        var body = UiBuild.Label(panel, "Body",
            "Quietbox shows a few calm ads so it can stay free. May they be chosen to suit you? You can play either way.",
            top, new Vector2(740, 220), new Vector2(0, -410), 40, Palette.TextDark.WithAlpha(0.85f));
        body.LineSpacing = 1.25f;
        var accept = UiBuild.FocusPill(panel, "Accept", "Yes, that's fine", "button_pill", bottom, new Vector2(600, 150), new Vector2(0, 380), loading.OnUserClickAccept);
        var cancel = UiBuild.FocusPill(panel, "Cancel", "No, thank you", "button_pill_secondary", bottom, new Vector2(600, 150), new Vector2(0, 222), loading.OnUserClickCancel);
        var privacy = UiBuild.FocusButton(panel, "PrivacyPolicy", null, bottom, new Vector2(440, 80), new Vector2(0, 108), loading.OnUserClickPrivacyPolicy, 4f, 38f);
        // The halo must already be on the button that FocusButton returns; without it this line
        // throws, as do the two pill lines below.
        privacy.GetComponent<FocusHalo>()!.GlowColor = Palette.Lilac.WithAlpha(0.5f);
        // The button is built without art of its own, so this caption is its visible face;
        // wrapping is off to keep it on one line.
        UiBuild.Label(privacy.SceneObject, "Caption", "Read the privacy policy", new Vector2(0.5f, 0.5f), new Vector2(440, 80), default, 36, Palette.TextDark.WithAlpha(0.7f)).Wrap = false;
        // On the cream card a lilac glow reads better than the menu's mint.
        accept.GetComponent<FocusHalo>()!.GlowColor = Palette.Lilac.WithAlpha(0.6f);
        cancel.GetComponent<FocusHalo>()!.GlowColor = Palette.Lilac.WithAlpha(0.6f);
        // The popup starts hidden, and the reference handed over next gives Loading its hold on
        // it.
        popup.SetActive(false);
        loading.GDPR_Popup = popup;
    }
}
