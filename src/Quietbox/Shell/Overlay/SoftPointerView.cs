using System.Numerics;
using Quietbox.Shared;
using Quietbox.Platform;

namespace Quietbox.Shell.Overlay;

/// <summary>
/// The gamepad's soft pointer, drawn above everything: a glowing dot that follows the stick, sinks
/// a little while A holds it down, and fades away when the mouse moves (the engine moves and
/// presses the pointer itself; this only shows it).
/// </summary>
public sealed class SoftPointerView : Component
{
    public const int Order = 500;
    public static readonly Vector2 Size = new(120, 120);
    const float FadeSeconds = 0.15f, PressedScale = 0.82f;

    public Image? Dot;

    float shown;

    public static SoftPointerView Build(Scene s, SceneObject root)
    {
        var canvas = UiBuild.Canvas(s, "SoftPointer", Order);
        canvas.Transform.SetParent(root.Transform, keepWorld: false);
        var view = canvas.AddComponent<SoftPointerView>();
        view.Dot = UiBuild.Image(canvas, "Dot", Art.Get("soft_pointer"), Vector2.Zero, Size);
        view.Dot.Color = Color.White.WithAlpha(0f);
        view.Dot.SceneObject.SetActive(false);
        return view;
    }

    protected override void OnLateFrame()
    {
        if (Dot is null) return;
        var input = Input;
        var want = input.SoftPointerShown ? 1f : 0f;
        if (shown != want)
        {
            var step = Time.UnscaledDeltaTime / FadeSeconds;
            shown = want > shown ? MathF.Min(want, shown + step) : MathF.Max(want, shown - step);
            Dot.Color = Color.White.WithAlpha(shown);
        }
        var dot = Dot.SceneObject;
        if (dot.ActiveSelf != shown > 0f) dot.SetActive(shown > 0f);
        if (shown <= 0f) return;
        var scale = Engine.Screen.CanvasScale;
        if (input.SoftPointerShown && scale > 0f && dot.GetComponent<RectTransform>() is { } rt)
            rt.AnchoredPosition = input.SoftPointerPosition / scale;
        var s = input.SoftPointerPressed ? PressedScale : 1f;
        if (dot.Transform.LocalScale.X != s) dot.Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
