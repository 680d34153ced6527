using Quietbox.Platform;

namespace Quietbox.Shell;

/// <summary>
/// A soft glow behind a control that fades in while the keyboard has it selected, so arrow-key
/// users always see where they are; pointer users never see it (a tap selects quietly).
/// </summary>
public sealed class FocusHalo : Component
{
    public Selectable? Owner;
    public Image? Glow;
    public Color GlowColor = Palette.Mint.WithAlpha(0.55f);
    /// <summary>Seconds (unscaled) the glow takes to come or go.</summary>
    public float FadeSeconds = 0.12f;

    float shown;

    /// <summary>0 hidden, 1 fully shown.</summary>
    public float Shown => shown;

    protected override void OnCreate() => Apply();

    protected override void OnLateFrame()
    {
        if (Owner is null || Glow is null) return;
        var es = Engine.Ui.EventSystem;
        var want = es is not null && es.FocusVisible && es.CurrentSelected == Owner.SceneObject && Owner.Interactable ? 1f : 0f;
        if (shown == want) return;
        var step = FadeSeconds > 0f ? Time.UnscaledDeltaTime / FadeSeconds : 1f;
        shown = want > shown ? MathF.Min(want, shown + step) : MathF.Max(want, shown - step);
        Apply();
    }

    void Apply()
    {
        if (Glow is null) return;
        Glow.Enabled = shown > 0f;
        Glow.Color = GlowColor.WithAlpha(GlowColor.a * shown);
    }
}
