using System.Numerics;
using Quietbox.Shared;
using Quietbox.Platform;

namespace Quietbox.Shell;

/// <summary>What every toy scene shares: camera, background, event system, home button and ads.</summary>
public sealed record ToyFrame(Scene Scene, Camera Camera, SceneObject Canvas, AdManager Ads, HomeButtonScript Home);

public static class ToyScene
{
    /// <summary>World units per reference pixel: the 1080×1920 canvas is 10.8 × 19.2 units.</summary>
    public const float PixelsPerUnit = 100f;
    /// <summary>Canvas height kept clear at the bottom for the banner.</summary>
    public const float BannerClearance = 180f;

    /// <summary>Lays out the shared frame of a toy scene with an orthographic camera.</summary>
    public static ToyFrame Frame(Scene s, string background = "bg_toy")
    {
        var cam = CameraAndEvents(s);

        if (background.Length > 0)
        {
            var bg = s.Create("Background");
            bg.Transform.Position = new Vector3(0, 0, 50);
            var sr = bg.AddComponent<SpriteRenderer>();
            sr.Sprite = Art.Get(background, PixelsPerUnit);
            sr.SortingOrder = -1000;
        }

        var canvas = UiBuild.Canvas(s, "Canvas", sortingOrder: 10);
        var ads = s.Create("AdManager").AddComponent<AdManager>();
        ads.LoadingAdsTemplate = LoadingAdsTemplate;

        var homeObj = s.Create("HomeButton");
        var home = homeObj.AddComponent<HomeButtonScript>();
        home.Click = LastingClick(s, SoundBank.HomeClick);
        UiBuild.Button(canvas, "Home", Art.Get("home_button"), new Vector2(0, 1), new Vector2(150, 150), new Vector2(100, -100), home.HomeButton);
        return new ToyFrame(s, cam, canvas, ads, home);
    }

    /// <summary>
    /// Takes the home button off the arrow keys, for toys whose arrows, Space or Enter are the
    /// toy's own: otherwise the first arrow selects home and the next Space goes home. Esc,
    /// Backspace and a click still go home.
    /// </summary>
    public static void HomeOffArrowKeys(Scene s)
    {
        if (s.FindByPath("Canvas/Home")?.GetComponent<Button>() is { } home) home.Navigation = NavigationMode.None;
    }

    /// <summary>
    /// The click of a button that changes the scene: its source lives in the persistent scene, one
    /// per clip for the run, so the click rings out instead of being cut when the next scene loads.
    /// </summary>
    public static AudioSource LastingClick(Scene s, AudioClip clip)
    {
        var persistent = s.Engine.Scenes.Persistent;
        if (persistent.FindByPath("Clicks/" + clip.Name)?.GetComponent<AudioSource>() is { } kept) return kept;
        var holder = persistent.FindByPath("Clicks") ?? persistent.Create("Clicks");
        var source = persistent.Create(clip.Name, holder).AddComponent<AudioSource>();
        source.Clip = clip;
        return source;
    }

    /// <summary>The main camera (orthographic, the reference canvas at 100 px per unit) and the event system every scene has.</summary>
    public static Camera CameraAndEvents(Scene s)
    {
        var camObj = s.Create("Main Camera");
        camObj.Tag = "MainCamera";
        camObj.Transform.Position = new Vector3(0, 0, -10);
        var cam = camObj.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = ScreenInfo.ReferenceHeight / PixelsPerUnit / 2f;
        cam.BackgroundColor = Palette.Navy;
        s.Create("EventSystem").AddComponent<EventSystem>();
        return cam;
    }

    /// <summary>The overlay shown while a full-screen ad is awaited.</summary>
    public static readonly Template LoadingAdsTemplate = new("LoadingAds", static (s, parent) =>
    {
        var root = UiBuild.Canvas(s, "LoadingAds", sortingOrder: 90);
        if (parent is not null) root.Transform.SetParent(parent.Transform, keepWorld: false);
        // While the ad is awaited the toy under it takes no keys, as under the ad card itself.
        root.GetComponent<Canvas>()!.Modal = true;
        UiBuild.Fill(root, "Dim", null, Palette.Ink.WithAlpha(0.82f), raycast: true);
        var ring = UiBuild.Image(root, "Ring", Art.Get("loading_spinner"), new Vector2(0.5f, 0.5f), new Vector2(180, 180), new Vector2(0, 60));
        ring.SceneObject.AddComponent<SpinSteadily>().degreesPerSecond = -240f;
        UiBuild.Label(root, "Caption", "Just a moment…", new Vector2(0.5f, 0.5f), new Vector2(800, 80), new Vector2(0, -90), 46, Palette.CreamDim);
        return root;
    });

    /// <summary>A toy that is not in the box yet: its icon, its name and the way home.</summary>
    public static Action<Scene> Placeholder(string title, string icon) => s =>
    {
        var f = Frame(s);
        UiBuild.Image(f.Canvas, "Icon", Art.Get(icon), new Vector2(0.5f, 0.5f), new Vector2(420, 420), new Vector2(0, 160));
        UiBuild.Label(f.Canvas, "Title", title, new Vector2(0.5f, 0.5f), new Vector2(960, 110), new Vector2(0, -120), 72, Palette.Cream, bold: true);
        UiBuild.Label(f.Canvas, "Note", "This toy is still being made. Come back soon.", new Vector2(0.5f, 0.5f), new Vector2(860, 160), new Vector2(0, -240), 42, Palette.CreamDim);
    };
}

/// <summary>Turns its object about z at a steady rate, on unscaled time (it also runs while the clock is stopped).</summary>
public sealed class SpinSteadily : Component
{
    public float degreesPerSecond = 90f;

    protected override void OnFrame() => Transform.Rotate(0, 0, degreesPerSecond * Time.UnscaledDeltaTime);
}
