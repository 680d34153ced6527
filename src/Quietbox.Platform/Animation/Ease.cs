namespace Quietbox.Platform;

/// <summary>Shape of a tween's progress over its duration.</summary>
public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InBack, OutBack,
    OutElastic,
    OutBounce,
    /// <summary>Runs to the target and back, again and again (see <see cref="Easing.Flash"/>).</summary>
    Flash,
}
