using System.Numerics;

namespace Quietbox.Desktop;

/// <summary>
/// Rounds on-screen sizes up to a few steps per octave, so a window being resized reuses rasterised
/// art instead of asking for a new texture every pixel.
/// </summary>
internal static class TextureSize
{
    public const int Max = 4096;

    /// <summary>0 for nothing to draw (zero, negative, NaN); else 8, 16, ... 64, then four steps per octave (at most 25% over).</summary>
    public static int Bucket(float pixels)
    {
        if (!(pixels > 0f)) return 0;
        var n = pixels >= Max ? Max : (int)MathF.Ceiling(pixels);
        if (n <= 64) return (n + 7) / 8 * 8;
        var step = (int)BitOperations.RoundUpToPowerOf2((uint)n) / 8;
        return Math.Min(Max, (n + step - 1) / step * step);
    }
}
