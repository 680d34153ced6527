namespace Quietbox.Platform;

/// <summary>
/// The device's vibration. Durations are milliseconds. A pattern alternates off and on times,
/// starting with off; <c>repeat</c> is the index to loop from, or -1 to play it once.
/// </summary>
public interface IVibrator
{
    /// <summary>Whether a vibration can be delivered at all right now.</summary>
    bool HasVibrator { get; }
    /// <summary>The platform's default short vibration.</summary>
    void Vibrate();
    void Vibrate(long milliseconds);
    void Vibrate(long[] pattern, int repeat);
    /// <summary>Stops any vibration in progress.</summary>
    void Cancel();
}
