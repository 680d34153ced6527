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
    /// <summary>Angular rate of the glow's breathing, in radians a second, and calm mode's.</summary>
    public const float Rate = 7f, CalmRate = 3f;
    /// <summary>Calm mode's fastest change of the glow's opacity, per second.</summary>
    public const float CalmGlidePerSecond = 0.8f;

    protected override void OnLateFrame()
    {
        if (scanner is null) return;
        var scanning = scanner.isRunningScan && !scanner.isDone;
        var text = scanning ? Busy : Ready;
        if (caption is not null && !ReferenceEquals(caption.Value, text)) caption.Value = text;
        if (glow is not null)
        {
            // About 1.1 breaths a second; calm mode keeps it under one.
            var rate = Engine.ReducedMotion ? CalmRate : Rate;
            var a = scanning ? 0.8f + 0.2f * MathF.Sin((float)Time.TimeSinceStartPrecise * rate) : 0.45f;
            // Calm mode also glides between ready and scanning rather than stepping.
            if (Engine.ReducedMotion)
            {
                var was = glow.Color.a;
                var most = CalmGlidePerSecond * Time.DeltaTime;
                a = a > was ? MathF.Min(a, was + most) : MathF.Max(a, was - most);
            }
            glow.Color = Color.White.WithAlpha(a);
        }
    }
}
