using System.Runtime.CompilerServices;
using Quietbox.Platform;
using Quietbox.Shared;
using static Quietbox.Shared.Sounds.ChalkRecipes;
using static Quietbox.Shared.Sounds.SynthKit;

namespace Quietbox.Toys.ChalkBoard;

/// <summary>The board's sounds, synthesised once per process: the chalk's scratch, a tap on the tray, the wipe.</summary>
internal static class ChalkSounds
{
    public const double LoopSeconds = 2.0;

    /// <summary>Seamless loop played while a stroke moves; its volume follows the chalk's speed.</summary>
    public static AudioClip Scratch => SoundBank.Get("ChalkScratch", ScratchLoop);
    /// <summary>A stick picked up from the tray.</summary>
    public static AudioClip Pick => SoundBank.Get("ChalkPick", () => ChalkMark(41, 1.25, 0.030, 1.4));
    public static AudioClip Wipe => SoundBank.Get("ChalkBoardWipe", () => BoardWipe(42));

    /// <summary>
    /// Chalk dragged over slate: a soft, papery hiss that catches on the board's grain. The grain is
    /// itself a seamless slow noise, so the loop has no repeating beat and no seam.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] ScratchLoop()
    {
        var rng = new Random(0xC4A1);
        int n = Samples(LoopSeconds);
        int xfade = Samples(0.25);
        var hiss = SeamlessNoiseLoop(LoopNoiseSource(rng, n, xfade), n, xfade, BandPass(2600, 0.8), HighPass(700), LowPass(6000));
        var body = SeamlessNoiseLoop(LoopNoiseSource(rng, n, xfade), n, xfade, BandPass(1100, 1.4), LowPass(2400));
        var grain = SeamlessNoiseLoop(LoopNoiseSource(rng, n, xfade), n, xfade, LowPass(35), LowPass(35));
        NormalizePeak(grain, 1.0);
        var x = new float[n];
        for (int i = 0; i < n; i++)
        {
            // The grain opens and closes the hiss: chalk skips a little over the slate's pores.
            double g = 0.55 + 0.45 * Math.Clamp(grain[i], -1f, 1f);
            x[i] = (float)(hiss[i] * g * g + body[i] * 0.35 * g);
        }
        return NormalizePeak(x, 0.4);
    }
}
