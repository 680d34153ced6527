using Quietbox.Platform;

namespace Quietbox.Shell.Overlay;

/// <summary>
/// The house banner at the bottom of every scene that asked for one: the newest shown banner, a
/// toy of the box with its icon and line, changing every <see cref="RotateSeconds"/>. A click opens
/// that toy as its menu tile would. It darkens with a scene's <see cref="SceneShade"/>.
/// </summary>
public sealed class BannerView : Component
{
    public const float RotateSeconds = 20f;

    public HouseAdvertising? Ads;
    public SceneObject? Banner;
    public Image? Icon;
    public Text? Title;
    public Image? Shade;
    public AudioSource? Click;

    HouseBannerAd? shown;
    float shownFor;
    Scene? shadesOf;
    readonly List<SceneShade> shades = new();

    /// <summary>The toy being promoted, null while no banner is shown.</summary>
    public HousePromotion? Promotion { get; private set; }

    protected override void OnLateFrame()
    {
        var current = Ads?.CurrentBanner;
        if (current != shown)
        {
            shown = current;
            shownFor = 0f;
            Promotion = current is null ? null : Ads!.NextPromotion();
            Show();
        }
        else if (current is not null && (shownFor += Time.UnscaledDeltaTime) >= RotateSeconds)
        {
            shownFor = 0f;
            Promotion = Ads!.NextPromotion();
            Show();
        }
        if (Shade is not null)
        {
            var a = ShadeOfScene();
            if (Shade.Color.a != a) Shade.Color = Palette.Ink.WithAlpha(a);
        }
    }

    void Show()
    {
        Banner?.SetActive(Promotion is not null);
        if (Promotion is not { } p) return;
        if (Icon is not null) Icon.Sprite = p.Icon;
        if (Title is not null) Title.Value = p.Name;
    }

    float ShadeOfScene()
    {
        var scene = Engine.Scene;
        if (scene != shadesOf)
        {
            shadesOf = scene;
            shades.Clear();
            scene?.FindObjectsOfType(shades, includeInactive: true);
        }
        var a = 0f;
        for (var i = 0; i < shades.Count; i++)
            if (!shades[i].IsDestroyed && shades[i].SceneObject.ActiveInHierarchy) a = MathF.Max(a, Math.Clamp(shades[i].Alpha, 0f, 1f));
        return a;
    }

    /// <summary>Bound to the banner: opens the promoted toy, as its tile in the menu would.</summary>
    public void OpenPromotedToy()
    {
        if (Promotion is not { SceneIndex: >= 0 } p || Scenes.LoadPending) return;
        if (Scenes.Catalogue.Find(p.SceneIndex) is null) { Log.Warn($"Banner: scene {p.SceneIndex} of '{p.Name}' is not in the catalogue."); return; }
        var scene = Engine.Scene;
        if (scene is not null && scene.BuildIndex == p.SceneIndex) return;
        Scenes.LoadScene(p.SceneIndex);
        Click?.Play();
        MenuScript.WritePresets(p.SceneIndex);
        scene?.FindObjectOfType<AdManager>()?.deleteBannerView();
    }
}
