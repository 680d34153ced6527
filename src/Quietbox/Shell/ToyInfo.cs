namespace Quietbox.Shell;

/// <summary>One toy of the box: its scene index, menu operation, name on the tile and icon.</summary>
public sealed record ToyInfo(int Scene, string Operation, string Title, string Icon)
{
    public static readonly IReadOnlyList<ToyInfo> All = new ToyInfo[]
    {
        new(2, "FidgetSpinner", "Fidget Spinner", "icon_spinner"),
        new(3, "Breath", "Breathing", "icon_breath"),
        new(4, "BubbleWrap", "Bubble Wrap", "icon_bubblewrap"),
        new(5, "LightSwitch", "Light Switch", "icon_lightswitch"),
        new(6, "Pen", "Clicking Pen", "icon_pen"),
        new(7, "SmashingPhones", "Phone Smash", "icon_hammer"),
        new(8, "TicTacToe", "Tic-Tac-Toe", "icon_tictactoe"),
        new(9, "Bubble", "Soap Bubbles", "icon_soapbubbles"),
        new(10, "FingerprintScanner", "Fingerprint", "icon_fingerprint"),
        new(11, "WaterMelonGame", "Watermelon", "icon_watermelon"),
        new(12, "SoundsGame", "Soundscape", "icon_sounds"),
        new(13, "BallonPumpGame", "Balloon Pump", "icon_balloon"),
        new(14, "VibrationGame", "Vibration", "icon_vibration"),
        new(15, "CrackingEggGame", "Egg Cracking", "icon_egg"),
        new(16, "KnifeShootGame", "Knife Throw", "icon_knife"),
        new(17, "PopItGame", "Pop-It", "icon_popit"),
        new(18, "SlimeGame", "Slime", "icon_slime"),
        new(19, "CuttingSoapGame", "Soap Cutting", "icon_soap"),
        new(20, "LawnMowerGame", "Lawn Mowing", "icon_lawnmower"),
        new(21, "ChalkBoardGame", "Chalk Board", "icon_chalk"),
    };
}
