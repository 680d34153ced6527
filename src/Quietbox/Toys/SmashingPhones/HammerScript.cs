using Quietbox.Platform;

namespace Quietbox.Toys.SmashingPhones;

/// <summary>The phone-smashing toy's hammer. Its class-wide states are preset by the menu.</summary>
public sealed class HammerScript : Component
{
    /// <summary>1 = armed, the next tap smashes; 2 = a smash is under way.</summary>
    public static int NumberOfHammerStop = 1;
    /// <summary>2 = a new phone slides in and stops on arrival; 1 = no arrival pending.</summary>
    public static int NumberOfStopping = 1;
    /// <summary>Which phone look shows: 1, 2 or 3; kept between visits.</summary>
    public static int WhichPhone = 1;
}
