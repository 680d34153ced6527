namespace Quietbox.Shell.Overlay;

/// <summary>Short messages that fade by themselves; the newest replaces the one shown. The overlay layer draws and times them.</summary>
public sealed class Toasts
{
    public const float DefaultSeconds = 2.2f;

    public string? Text { get; private set; }
    /// <summary>Seconds the message has left, on unscaled time.</summary>
    public float Left { get; private set; }
    public float Total { get; private set; }
    /// <summary>Messages shown so far (the layer sounds each new one).</summary>
    public int Count { get; private set; }
    public bool Visible => Left > 0f && Text is not null;

    public void Show(string text, float seconds = DefaultSeconds)
    {
        Text = text ?? "";
        Total = Left = float.IsFinite(seconds) ? Math.Max(0.1f, seconds) : DefaultSeconds;
        Count++;
    }

    internal void Advance(float unscaledDelta)
    {
        if (Left > 0f) Left = Math.Max(0f, Left - Math.Max(0f, unscaledDelta));
    }
}
