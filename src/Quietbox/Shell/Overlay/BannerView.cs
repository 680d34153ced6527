using System.Numerics;
using Quietbox.Platform;

namespace Quietbox.Shell.Overlay;

/// <summary>
/// The house banner at the bottom of every scene that asked for one: the newest shown banner, a
/// toy of the box with its icon and line, changing every <see cref="RotateSeconds"/>. A click opens
/// that toy as its menu tile would. It darkens with a scene's <see cref="SceneShade"/>, and under a
/// scene's card (a dimmed ground over the whole window) it dims with the card's ground and takes no
/// press, so it never sits on top of a card.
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
    readonly List<Image> grounds = new();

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
            var a = ShadeOfScene(out var covered);
            if (Shade.Color.a != a) Shade.Color = Palette.Ink.WithAlpha(a);
            if (Banner?.GetComponent<Image>() is { } face && face.RaycastTarget == covered) face.RaycastTarget = !covered;
        }
    }

    void Show()
    {
        Banner?.SetActive(Promotion is not null);
        if (Promotion is not { } p) return;
        if (Icon is not null) Icon.Sprite = p.Icon;
        if (Title is not null) Title.Value = p.Name;
    }

    float ShadeOfScene(out bool covered)
    {
        var scene = Engine.Scene;
        if (scene != shadesOf)
        {
            shadesOf = scene;
            shades.Clear();
            grounds.Clear();
            scene?.FindObjectsOfType(shades, includeInactive: true);
            scene?.FindObjectsOfType(grounds, includeInactive: true);
        }
        var a = 0f;
        for (var i = 0; i < shades.Count; i++)
            if (!shades[i].IsDestroyed && shades[i].SceneObject.ActiveInHierarchy) a = MathF.Max(a, Math.Clamp(shades[i].Alpha, 0f, 1f));
        covered = false;
        if (Banner?.GetComponent<RectTransform>() is { } mine && mine.RootCanvas is { } own)
        {
            var (min, size) = mine.DrawRect;
            for (var i = 0; i < grounds.Count; i++)
            {
                var g = grounds[i];
                if (!IsCardGround(g, own.SortingOrder, min, min + size)) continue;
                covered = true;
                a = MathF.Max(a, g.Color.a);
            }
        }
        return a;
    }

    // A card's ground: a see-through image that takes presses over the whole banner, on a
    // screen canvas drawn before the banner's (a canvas drawn after it covers the banner anyway).
    static bool IsCardGround(Image g, int bannerOrder, Vector2 min, Vector2 max)
    {
        if (g.IsDestroyed || !g.RaycastTarget || !g.SceneObject.ActiveInHierarchy || g.Color.a <= 0f || g.Color.a >= 1f) return false;
        if (g.GetComponent<RectTransform>() is not { RootCanvas: { Mode: CanvasMode.ScreenOverlay } c } rt || c.SortingOrder >= bannerOrder) return false;
        var (gMin, gSize) = rt.DrawRect;
        return gMin.X <= min.X && gMin.Y <= min.Y && gMin.X + gSize.X >= max.X && gMin.Y + gSize.Y >= max.Y;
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
