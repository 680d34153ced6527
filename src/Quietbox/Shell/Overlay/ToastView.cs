/*
 * Draws the current toast and also drives its clock, since each late frame advances the shared
 * Toasts before reading its count, visibility and time left.
 */
using Quietbox.Platform;

namespace Quietbox.Shell.Overlay;

/// <summary>The toast above the banner: fades in, stays, fades out; it never takes input.</summary>
public sealed class ToastView : Component
{
    const float FadeIn = 0.15f, FadeOut = 0.3f;

    public Toasts? Toasts;
    public SceneObject? Toast;
    public Image? Back;
    public Text? Label;
    public AudioSource? Sound;

    int seen;

    protected override void OnLateFrame()
    {
        if (Toasts is not { } t) return;
        t.Advance(Time.UnscaledDeltaTime);
        // Comparing the count, not the text, lets a repeated message sound again.
        if (t.Count != seen)
        {
            seen = t.Count;
            if (Label is not null) Label.Value = t.Text ?? "";
            Sound?.Play();
        }
        var visible = t.Visible;
        if (Toast is not null && Toast.ActiveSelf != visible) Toast.SetActive(visible);
        if (!visible) return;
        // With the default 2.2 seconds, opacity starts near 0.2, is full after 0.12 and halves
        // when 0.15 remain.
        var alpha = Math.Min(1f, t.Left / FadeOut) * Math.Min(1f, (t.Total - t.Left) / FadeIn + 0.2f);
        if (Back is not null) Back.Color = Color.White.WithAlpha(alpha);
        if (Label is not null) Label.Color = Palette.Cream.WithAlpha(alpha);
    }
}
