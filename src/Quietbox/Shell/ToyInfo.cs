using Quietbox.Platform;

namespace Quietbox.Shell;

/// <summary>
/// One toy of the box: its scene index, the menu operation that opens it, the name on its tile, its
/// icon, the line its house promotion shows and its scene builder. A toy not built yet has no
/// builder and opens a page that says it is on its way.
/// </summary>
public sealed record ToyInfo(int Scene, string Operation, string Title, string Icon, string PromotionLine, Action<Scene>? Build = null)
{
    /// <summary>The toys in menu order. A built toy's line names the definition kept in its own folder.</summary>
    public static readonly IReadOnlyList<ToyInfo> All = new[]
    {
        Toys.FidgetSpinner.FidgetSpinnerScene.Toy,
        Toys.Breath.BreathScene.Toy,
        Toys.BubbleWrap.BubbleWrapScene.Toy,
        Toys.LightSwitch.LightSwitchScene.Toy,
        Toys.Pen.PenScene.Toy,
        Toys.SmashingPhones.SmashingPhonesScene.Toy,
        Games.TicTacToe.TicTacToeScene.Toy,
        Toys.SoapBubbles.SoapBubblesScene.Toy,
        Toys.FingerprintScanner.FingerprintScannerScene.Toy,
        Toys.Watermelon.WatermelonScene.Toy,
        Toys.Soundscape.SoundscapeScene.Toy,
        Toys.BalloonPump.BalloonPumpScene.Toy,
        Toys.Vibration.VibrationScene.Toy,
        Toys.CrackingEgg.CrackingEggScene.Toy,
        Games.KnifeLog.KnifeLogScene.Toy,
        Toys.PopIt.PopItScene.Toy,
        Slime.SlimeScene.Toy,
        Games.SoapCutting.SoapCuttingScene.Toy,
        Games.LawnMowing.LawnMowingScene.Toy,
        Toys.ChalkBoard.ChalkBoardScene.Toy,
    };

    /// <summary>Whether the toy's own scene is in; otherwise its tile opens the on-its-way page.</summary>
    public bool Built => Build is not null;

    /// <summary>The builder the catalogue registers for the toy's scene.</summary>
    public Action<Scene> Builder => Build ?? ToyScene.Placeholder(Title, Icon);
}
