namespace Quietbox.Games.KnifeLog;

public sealed partial class LogRotationScript
{
    /// <summary>One step of the log's speed pattern.</summary>
    public struct RotationElement
    {
        /// <summary>Target turning speed in degrees per second; the sign gives the direction (counter-clockwise positive).</summary>
        public float Speed;
        /// <summary>How long the step lasts, in real seconds (the game's time scale does not stretch it).</summary>
        public float Duration;

        public RotationElement(float speed, float duration)
        {
            Speed = speed;
            Duration = duration;
        }
    }
}
