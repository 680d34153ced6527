using System.Numerics;
using Quietbox.Platform;

namespace Quietbox.Toys.FingerprintScanner;

/// <summary>Sweeps the scan line up and down over the pad, on the game clock since the app started.</summary>
public sealed class MoveFingerprintScannerLine : Component
{
    /// <summary>The object that sweeps (the scan line's picture).</summary>
    public SceneObject? Scanner;
    /// <summary>Sweeps per second in one direction.</summary>
    public float speed = 0.8f;

    protected override void OnFrame()
    {
        if (Scanner is null) return;
        var u = Time.TimeSinceStartPrecise * speed;
        var m = u % 2.0;
        if (m < 0.0) m += 2.0;
        var q = (float)(1.0 - Math.Abs(m - 1.0));
        Scanner.Transform.LocalPosition = new Vector3(21f, 375f * q - 710f, 0f);
    }
}
