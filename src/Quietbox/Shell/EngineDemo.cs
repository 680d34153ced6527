using System.Numerics;
using Quietbox.Assets;
using Quietbox.Platform;

namespace Quietbox.Shell;

/// <summary>A tiny scene that shows the engine works: a slowly turning logo and a caption.</summary>
public static class EngineDemo
{
    public static void Build(Scene s)
    {
        var cam = s.Create("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>().OrthographicSize = 9.6f;

        var logo = s.Create("Logo");
        logo.AddComponent<SpriteRenderer>().Sprite = Art.Get("logo", 100f);
        logo.AddComponent<DemoSpin>();

        var canvas = s.Create("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>().Stretch();
        var caption = s.Create("Caption", canvas);
        caption.AddComponent<RectTransform>().At(new Vector2(0.5f, 0.2f), new Vector2(900, 120));
        var text = caption.AddComponent<Text>();
        text.Value = "Quietbox";
        text.FontSize = 72;
        text.Color = Color.Hex("#FFF6E8");
    }
}

/// <summary>Turns its object about z at a calm, steady pace.</summary>
public sealed class DemoSpin : Component
{
    public float degreesPerSecond = 20f;

    protected override void OnFrame() => Transform.Rotate(0, 0, degreesPerSecond * Time.DeltaTime);
}
