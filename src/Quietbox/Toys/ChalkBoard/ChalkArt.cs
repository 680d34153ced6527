using System.Globalization;
using System.Text;
using Quietbox.Platform;
using Quietbox.Shared;

namespace Quietbox.Toys.ChalkBoard;

/// <summary>The chalk's grain: a tile of specks, dense in the middle and thin at the edges, repeated along a stroke.</summary>
internal static class ChalkArt
{
    const int Width = 128, Height = 32;

    public static Sprite Grain => Art.Inline("chalk_grain", GrainSvg());

    /// <summary>Seeded, so every run draws the same chalk; specks near the ends wrap round, so the tile repeats without a seam.</summary>
    internal static string GrainSvg()
    {
        var rng = new Random(0x0C4A);
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 {Width} {Height}\" width=\"{Width}\" height=\"{Height}\">");
        sb.Append("<rect x=\"0\" y=\"7\" width=\"128\" height=\"18\" fill=\"#FFFFFF\" opacity=\"0.55\"/>");
        sb.Append("<rect x=\"0\" y=\"11\" width=\"128\" height=\"10\" fill=\"#FFFFFF\" opacity=\"0.3\"/>");
        for (var i = 0; i < 900; i++)
        {
            var x = rng.NextDouble() * Width;
            // Two draws averaged gather the specks towards the middle of the stroke.
            var y = (rng.NextDouble() + rng.NextDouble()) / 2 * Height;
            var r = 0.6 + rng.NextDouble() * 1.5;
            var o = 0.35 + rng.NextDouble() * 0.65;
            Speck(sb, x, y, r, o);
            if (x < 3) Speck(sb, x + Width, y, r, o);
            if (x > Width - 3) Speck(sb, x - Width, y, r, o);
        }
        sb.Append("</svg>");
        return sb.ToString();
    }

    static void Speck(StringBuilder sb, double x, double y, double r, double o) =>
        sb.Append(CultureInfo.InvariantCulture, $"<circle cx=\"{x:F1}\" cy=\"{y:F1}\" r=\"{r:F1}\" fill=\"#FFFFFF\" opacity=\"{o:F2}\"/>");
}
