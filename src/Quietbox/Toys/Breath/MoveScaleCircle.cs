using Quietbox.Platform;

namespace Quietbox.Toys.Breath;

/// <summary>The breathing circle. Its class-wide states are preset by the menu or kept between visits.</summary>
public sealed class MoveScaleCircle : Component
{
    /// <summary>1 = the circle starts from zero size; 0 once that has been done.</summary>
    public static int StartPose = 1;
    /// <summary>1 = sound on, 2 = muted; kept for the whole run.</summary>
    public static int SpeakerInt = 1;
}
