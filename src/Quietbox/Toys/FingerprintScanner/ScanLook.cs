using Quietbox.Platform;

namespace Quietbox.Toys.FingerprintScanner;

/// <summary>While a scan runs, the pad's glow breathes and the caption says to keep still.</summary>
public sealed class ScanLook : Component
{
    public FingerprintScannerScript? scanner;
    public Text? caption;
    public Image? glow;

    public const string Ready = "Hold your finger on the pad";
    public const string Busy = "Scanning… keep still";

    protected override void OnLateFrame()
    {
        if (scanner is null) return;
        var scanning = scanner.isRunningScan && !scanner.isDone;
        var text = scanning ? Busy : Ready;
        if (caption is not null && !ReferenceEquals(caption.Value, text)) caption.Value = text;
        if (glow is not null)
        {
            var a = scanning ? 0.8f + 0.2f * MathF.Sin((float)Time.TimeSinceStartPrecise * 7f) : 0.45f;
            glow.Color = Color.White.WithAlpha(a);
        }
    }
}
