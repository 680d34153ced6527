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
}
