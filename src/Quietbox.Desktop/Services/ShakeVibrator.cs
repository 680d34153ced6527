using System.Numerics;
using Quietbox.Platform;

namespace Quietbox.Desktop;

/// <summary>
/// Vibration on a desktop: the drawn view shakes a little for the asked time (small amplitude,
/// about 30 Hz, easing out at the end of each buzz), unless the user turned shaking off or calm mode is on. Patterns
/// alternate off and on times in milliseconds, starting with off. Runs on real time, so it shakes
/// the same while the game clock is stopped.
/// </summary>
public sealed class ShakeVibrator : IVibrator, IScreenOverlay
{
    public const long DefaultMilliseconds = 300;
    public const float Amplitude = 6f;
    public const float Frequency = 29f;
    // A pattern of zero-length parts must not spin forever inside one frame.
    const int MaxStepsPerFrame = 64;

    readonly UserSettings settings;
    readonly Log log;
    long[]? pattern;
    int repeat = -1, index;
    double segmentLength, segmentElapsed;
    bool active, on;
    double phase;

    public ShakeVibrator(UserSettings settings, Log log)
    {
        this.settings = settings;
        this.log = log;
    }

    public bool HasVibrator => Allowed;

    // Calm mode never shakes the view, whatever the shake switch says.
    bool Allowed => settings.ShakeEnabled && !settings.CalmMode;
    /// <summary>The view is being shaken this frame.</summary>
    public bool IsShaking => active && on;
    /// <summary>Offset of the drawn view this frame, in reference units.</summary>
    public Vector2 Offset { get; private set; }

    public int Layer => -100;
    // Always drawn, so the view's offset is reset to zero after a shake.
    public bool Visible => true;

    public void Vibrate() => Vibrate(DefaultMilliseconds);

    public void Vibrate(long milliseconds)
    {
        if (!Allowed) return;
        if (milliseconds <= 0) { Cancel(); return; }
        pattern = null;
        repeat = -1;
        Begin(true, milliseconds);
    }

    public void Vibrate(long[] pattern, int repeat)
    {
        if (!Allowed) return;
        if (pattern is null || pattern.Length == 0) { log.Warn("Vibration: an empty pattern; nothing to play."); return; }
        if (repeat < -1 || repeat >= pattern.Length)
        {
            log.Warn($"Vibration: repeat index {repeat} is outside a pattern of {pattern.Length}; playing it once.");
            repeat = -1;
        }
        this.pattern = (long[])pattern.Clone();
        this.repeat = repeat;
        index = 0;
        Begin(false, this.pattern[0]);
    }

    public void Cancel()
    {
        active = on = false;
        pattern = null;
        Offset = Vector2.Zero;
    }

    void Begin(bool isOn, long ms)
    {
        active = true;
        on = isOn;
        segmentLength = Math.Max(0, ms) / 1000.0;
        segmentElapsed = 0;
    }

    public void Update(Engine engine, float unscaledDelta)
    {
        if (!active) { Offset = Vector2.Zero; return; }
        if (!Allowed) { Cancel(); return; }
        var left = (double)Math.Max(0f, unscaledDelta);
        var steps = 0;
        // Advance first, then shake for the part of the buzz we are in: the frame that ends a buzz is still.
        while (active && segmentElapsed + left >= segmentLength - 1e-9)
        {
            left -= Math.Max(0, segmentLength - segmentElapsed);
            if (!NextSegment() || ++steps > MaxStepsPerFrame) { Cancel(); return; }
        }
        segmentElapsed += left;
        phase += unscaledDelta;
        if (!on) { Offset = Vector2.Zero; return; }
        var p = segmentLength > 0 ? segmentElapsed / segmentLength : 1.0;
        var amp = Amplitude * (float)(1.0 - p * p * p);
        var w = 2.0 * Math.PI * Frequency * phase;
        Offset = new Vector2(amp * (float)Math.Sin(w), amp * 0.6f * (float)Math.Cos(w * 0.77));
    }

    bool NextSegment()
    {
        if (pattern is null) return false;
        index++;
        if (index >= pattern.Length)
        {
            if (repeat < 0) return false;
            index = repeat;
        }
        Begin(index % 2 == 1, pattern[index]);
        return true;
    }

    public void Draw(IOverlayPainter painter) => painter.ViewShake = Offset;
}
