using System.Numerics;
using Quietbox.Assets;
using Quietbox.Platform;

namespace Quietbox.Shell;

/// <summary>Scene 0: the logo, the launch count and, once, the consent question.</summary>
public static class StartupScene0
{
    public static void Build(Scene s)
    {
        var camObj = s.Create("Main Camera");
        camObj.Tag = "MainCamera";
        camObj.Transform.Position = new Vector3(0, 0, -10);
        var cam = camObj.AddComponent<Camera>();
        cam.OrthographicSize = 9.6f;
        cam.BackgroundColor = Palette.Navy;
        s.Create("EventSystem").AddComponent<EventSystem>();

        var canvas = UiBuild.Canvas(s, "Canvas");
        UiBuild.Fill(canvas, "Background", Art.Get("bg_menu"));
        UiBuild.Image(canvas, "Logo", Art.Get("logo"), new Vector2(0.5f, 0.5f), new Vector2(360, 360), new Vector2(0, 160));
        UiBuild.Label(canvas, "Title", "Quietbox", new Vector2(0.5f, 0.5f), new Vector2(900, 120), new Vector2(0, -80), 84, Palette.Cream, bold: true);

        var loadingObj = s.Create("Loading");
        var loading = loadingObj.AddComponent<Loading>();
        s.Create("IARManager").AddComponent<IARManager>();

        var popup = UiBuild.Stretch(canvas, "GDPR_Popup");
        UiBuild.Fill(popup, "Dim", null, Palette.Ink.WithAlpha(0.7f), raycast: true);
        var panel = UiBuild.Image(popup, "Panel", Art.Get("panel"), new Vector2(0.5f, 0.5f), new Vector2(900, 1000)).SceneObject;
        UiBuild.Label(panel, "Heading", "Before we begin", new Vector2(0.5f, 1f), new Vector2(780, 100), new Vector2(0, -120), 60, Palette.TextDark, bold: true);
        UiBuild.Label(panel, "Body",
            "Quietbox shows a few calm ads so it can stay free. May they be chosen to suit you? You can play either way.",
            new Vector2(0.5f, 1f), new Vector2(760, 330), new Vector2(0, -340), 42, Palette.TextDark);
        UiBuild.Pill(panel, "Accept", "Yes, that's fine", "button_pill", new Vector2(0.5f, 0f), new Vector2(600, 160), new Vector2(0, 440), loading.OnUserClickAccept);
        UiBuild.Pill(panel, "Cancel", "No, thank you", "button_pill_secondary", new Vector2(0.5f, 0f), new Vector2(600, 160), new Vector2(0, 260), loading.OnUserClickCancel);
        var privacy = UiBuild.Button(panel, "PrivacyPolicy", null, new Vector2(0.5f, 0f), new Vector2(500, 90), new Vector2(0, 110), loading.OnUserClickPrivacyPolicy, Color.Clear);
        UiBuild.Label(privacy.SceneObject, "Caption", "Privacy policy", new Vector2(0.5f, 0.5f), new Vector2(500, 90), default, 40, Palette.TextDark.WithAlpha(0.75f));
        popup.SetActive(false);
        loading.GDPR_Popup = popup;
    }
}
