/*
 * Holds the shell's shared colours and measures how readable one is on another. Contrast flattens
 * the foreground onto the ground, takes the luminance of both through Linear, and compares the
 * two.
 */
using Quietbox.Platform;

namespace Quietbox.Shell;

/// <summary>The app's one calm palette.</summary>
public static class Palette
{
    public static readonly Color Navy = Color.Hex("#161B33");
    public static readonly Color NavyLight = Color.Hex("#232B4D");
    public static readonly Color Ink = Color.Hex("#0B0F24");
    public static readonly Color Cream = Color.Hex("#FFF6E8");
    public static readonly Color CreamDim = Color.Hex("#FFF6E8B3");
    public static readonly Color Mint = Color.Hex("#9FE2BF");
    public static readonly Color Peach = Color.Hex("#FFC9A8");
    public static readonly Color Lilac = Color.Hex("#C9B6F2");
    public static readonly Color Sky = Color.Hex("#A8D8F0");
    public static readonly Color Butter = Color.Hex("#FFE9A0");
    public static readonly Color Rose = Color.Hex("#F6B6C8");
    public static readonly Color Sage = Color.Hex("#B8D8B0");
    public static readonly Color TextDark = Color.Hex("#2B2F4A");

    /// <summary>The contrast ratio (1 to 21) of a colour laid over an opaque ground, as accessibility
    /// guidelines measure it: text wants 4.5 or more, icons 3.</summary>
    public static float Contrast(Color foreground, Color ground)
    {
        // A translucent colour is judged as it looks once blended: white at alpha 0.5 over black
        // counts as mid grey.
        var a = Math.Clamp(foreground.a, 0f, 1f);
        var over = new Color(foreground.r * a + ground.r * (1 - a), foreground.g * a + ground.g * (1 - a), foreground.b * a + ground.b * (1 - a));
        float l1 = Luminance(over), l2 = Luminance(ground);
        // The larger luminance goes on top, so the ratio never drops below 1; white on black gives
        // 1.05 / 0.05 = 21.
        return (Math.Max(l1, l2) + 0.05f) / (Math.Min(l1, l2) + 0.05f);
    }

    static float Luminance(Color c) => 0.2126f * Linear(c.r) + 0.7152f * Linear(c.g) + 0.0722f * Linear(c.b);

    /// <summary>
    /// Undoes the sRGB curve, because the luminance weights hold only for linear light: 0.5 becomes
    /// about 0.214.
    /// </summary>
    static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
}
