/*
 * Shows one message at a time: Show stores the text and restarts the countdown, Update runs it
 * down in unscaled time, and Draw takes its opacity from what is left.
 */
using System.Numerics;
using Quietbox.Platform;

namespace Quietbox.Desktop;

/// <summary>A short message above the banner that fades by itself; it never takes input.</summary>
public sealed class ToastOverlay : IScreenOverlay
{
    public const float DefaultSeconds = 2.2f;
    const float FadeSeconds = 0.3f;
    static readonly Vector2 Min = new(140, 1560);
    static readonly Vector2 Size = new(800, 120);

    float left, total;

    public int Layer => 400;
    public bool Visible => left > 0f;
    public string? Text { get; private set; }

    public void Show(string text, float seconds = DefaultSeconds)
    {
        Text = text;
        // The floor of 0.1 s makes even zero or negative seconds visible.
        total = left = Math.Max(0.1f, seconds);
    }

    public void Update(Engine engine, float unscaledDelta)
    {
        if (left > 0f) left = Math.Max(0f, left - unscaledDelta);
    }

    public void Draw(IOverlayPainter painter)
    {
        if (left <= 0f || Text is null) return;
        // Fade-out times fade-in: of 2.2 s, 0.06 s in gives 0.06 / 0.15 + 0.2 = 0.6, and 0.15 s
        // left gives 0.5.
        var alpha = Math.Min(1f, left / FadeSeconds) * Math.Min(1f, (total - left) / 0.15f + 0.2f);
        painter.FillRect(Min, Size, HousePalette.Navy.WithAlpha(0.92f * alpha), 60f);
        painter.DrawText(Text, Min, Size, 40f, Color.White.WithAlpha(alpha));
    }

    public bool OnPointer(PointerEventKind kind, Vector2 referencePoint) => false;
}
