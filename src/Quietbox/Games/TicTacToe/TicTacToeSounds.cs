using Quietbox.Platform;
using Quietbox.Shared;
using static Quietbox.Shared.Sounds.ChalkRecipes;

namespace Quietbox.Games.TicTacToe;

/// <summary>The board's sounds, synthesised once per process: three chalk marks and a soft wipe.</summary>
internal static class TicTacToeSounds
{
    public static AudioClip Mark1 => SoundBank.Get("ChalkMark1", () => ChalkMark(31, 1.00, 0.070, 1.0));
    public static AudioClip Mark2 => SoundBank.Get("ChalkMark2", () => ChalkMark(32, 0.90, 0.095, 0.8));
    public static AudioClip Mark3 => SoundBank.Get("ChalkMark3", () => ChalkMark(33, 1.12, 0.055, 1.2));
    public static AudioClip Wipe => SoundBank.Get("BoardWipe", () => BoardWipe(34));
}
