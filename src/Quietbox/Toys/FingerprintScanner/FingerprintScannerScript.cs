using Quietbox.Platform;

namespace Quietbox.Toys.FingerprintScanner;

/// <summary>The fingerprint scanner. Its class-wide states are preset by the menu or kept between visits.</summary>
public sealed class FingerprintScannerScript : Component
{
    /// <summary>2 = a new phone slides in and stops on arrival; 1 = no arrival pending.</summary>
    public static int NumberOfStopping = 1;
    /// <summary>Which phone look shows: 1, 2 or 3; kept between visits.</summary>
    public static int WhichPhone = 1;
}
