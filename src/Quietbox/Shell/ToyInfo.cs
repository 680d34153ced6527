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
        new ToyInfo(3, "Breath", "Breathing", "icon_breath", "Breathe in, breathe out, slowly."),
        Toys.BubbleWrap.BubbleWrapScene.Toy,
        Toys.LightSwitch.LightSwitchScene.Toy,
        Toys.Pen.PenScene.Toy,
        new ToyInfo(7, "SmashingPhones", "Phone Smash", "icon_hammer", "One swing, and the worry cracks."),
        Games.TicTacToe.TicTacToeScene.Toy,
        new ToyInfo(9, "Bubble", "Soap Bubbles", "icon_soapbubbles", "Catch the bubbles as they float up."),
        new ToyInfo(10, "FingerprintScanner", "Fingerprint", "icon_fingerprint", "Hold still. Scanning calm."),
        new ToyInfo(11, "WaterMelonGame", "Watermelon", "icon_watermelon", "Flick the seeds away, one by one."),
        new ToyInfo(12, "SoundsGame", "Soundscape", "icon_sounds", "Rain, waves and wind, mixed your way."),
        new ToyInfo(13, "BallonPumpGame", "Balloon Pump", "icon_balloon", "Pump, pump, pump... pop!"),
        Toys.Vibration.VibrationScene.Toy,
        new ToyInfo(15, "CrackingEggGame", "Egg Cracking", "icon_egg", "Crack an egg into the pan."),
        new ToyInfo(16, "KnifeShootGame", "Knife Throw", "icon_knife", "Aim, throw, and hear it thunk."),
        Toys.PopIt.PopItScene.Toy,
        new ToyInfo(18, "SlimeGame", "Slime", "icon_slime", "Squish, stretch and wobble."),
        Games.SoapCutting.SoapCuttingScene.Toy,
        new ToyInfo(20, "LawnMowerGame", "Lawn Mowing", "icon_lawnmower", "Stripe the lawn, nice and neat."),
        Toys.ChalkBoard.ChalkBoardScene.Toy,
    };

    /// <summary>Whether the toy's own scene is in; otherwise its tile opens the on-its-way page.</summary>
    public bool Built => Build is not null;

    /// <summary>The builder the catalogue registers for the toy's scene.</summary>
    public Action<Scene> Builder => Build ?? ToyScene.Placeholder(Title, Icon);
}
