using System.Numerics;
using Quietbox.Assets;
using Quietbox.Platform;

namespace Quietbox.Shell;

/// <summary>Scene 1: the main menu, a scrolling grid of twenty toy tiles with share and settings.</summary>
public static class MenuScene
{
    public const float TileWidth = 300f, TileHeight = 340f, Gap = 40f;

    public static void Build(Scene s)
    {
        var camObj = s.Create("Main Camera");
        camObj.Tag = "MainCamera";
        camObj.Transform.Position = new Vector3(0, 0, -10);
        var cam = camObj.AddComponent<Camera>();
        cam.OrthographicSize = 9.6f;
        cam.BackgroundColor = Palette.Navy;
        s.Create("EventSystem").AddComponent<EventSystem>();
        s.Create("AdManager").AddComponent<AdManager>().LoadingAdsTemplate = ToyScene.LoadingAdsTemplate;

        var menuObj = s.Create("MenuScript");
        var click = menuObj.AddComponent<AudioSource>();
        click.Clip = SoundBank.MenuClick;
        var menu = menuObj.AddComponent<MenuScript>();
        menu.Click = click;

        var canvas = UiBuild.Canvas(s, "Canvas");
        UiBuild.Fill(canvas, "Background", Art.Get("bg_menu"));
        UiBuild.Image(canvas, "Logo", Art.Get("logo"), new Vector2(0, 1), new Vector2(120, 120), new Vector2(110, -110));
        UiBuild.Label(canvas, "Title", "Quietbox", new Vector2(0, 1), new Vector2(600, 120), new Vector2(490, -110), 72, Palette.Cream, TextAlign.Left, bold: true);

        var share = s.Create("Share");
        var shareScript = share.AddComponent<ShareScript>();
        UiBuild.Button(canvas, "ShareButton", Art.Get("share_button"), new Vector2(1, 1), new Vector2(130, 130), new Vector2(-110, -110), shareScript.OnAndroidTextSharingClick);

        // The grid scrolls between the header and the banner.
        var scrollObj = UiBuild.Stretch(canvas, "Scroll", 0, ToyScene.BannerClearance, 0, 220);
        var scroll = scrollObj.AddComponent<ScrollView>();
        var viewportImage = scrollObj.AddComponent<Image>();
        viewportImage.Color = Color.Clear;
        var content = UiBuild.Rect(scrollObj, "Content", new Vector2(0.5f, 1f), new Vector2(3 * TileWidth + 2 * Gap, 100), default, new Vector2(0.5f, 1f));
        var grid = content.AddComponent<LayoutGroup>();
        grid.Kind = LayoutKind.Grid;
        grid.CellSize = new Vector2(TileWidth, TileHeight);
        grid.Spacing = new Vector2(Gap, Gap);
        grid.Columns = 3;
        grid.Padding = new Padding(0, 0, 20, 40);
        grid.FitHeight = true;
        scroll.Content = content.GetComponent<RectTransform>();
        scroll.Vertical = true;

        foreach (var toy in ToyInfo.All)
        {
            var handler = (Action)Delegate.CreateDelegate(typeof(Action), menu, toy.Operation);
            var tile = UiBuild.Button(content, toy.Operation, Art.Get("tile"), new Vector2(0, 1), new Vector2(TileWidth, TileHeight), default, handler);
            UiBuild.Image(tile.SceneObject, "Icon", Art.Get(toy.Icon), new Vector2(0.5f, 1f), new Vector2(200, 200), new Vector2(0, -130));
            UiBuild.Label(tile.SceneObject, "Name", toy.Title, new Vector2(0.5f, 0f), new Vector2(280, 90), new Vector2(0, 70), 36, Palette.Cream, bold: true);
        }
    }
}
