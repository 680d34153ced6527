namespace Quietbox.Platform;

/// <summary>
/// The game clock. Scaled time stops while <see cref="TimeScale"/> is 0; real time never does.
/// Deterministic when the host passes a fixed frame Δt.
/// </summary>
public sealed class Clock
{
    /// <summary>Longest frame the game clock accepts; a longer stall is counted as this much.</summary>
    public const float MaxFrameDelta = 1f / 3f;

    float timeScale = 1f;
    // Sums are kept in double: float sums drift by whole frames over an hour of play.
    double time, unscaledTime, fixedTime;

    /// <summary>Scaled seconds since the app started.</summary>
    public float TimeSinceStart => (float)time;
    /// <summary>Scaled seconds since the app started, unrounded (timers compare against this).</summary>
    public double TimeSinceStartPrecise => time;
    /// <summary>Scaled seconds of this frame (the physics step inside a physics step).</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : FrameDelta;
    public float FrameDelta { get; private set; }
    public float FixedDeltaTime { get; set; } = 0.02f;
    /// <summary>Scaled time of the physics steps run so far.</summary>
    public float FixedTime => (float)fixedTime;
    internal void AdvanceFixedTime(float step) => fixedTime += step;
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Unscaled seconds since start, advanced by the host's frame Δt.</summary>
    public float UnscaledTime => (float)unscaledTime;
    /// <summary>Real seconds since start; headless hosts advance it by the fixed frame Δt.</summary>
    public double RealTimeSinceStart { get; private set; }
    public int FrameCount { get; private set; }
    public bool InPhysicsStep { get; internal set; }
    /// <summary>True while the engine runs a frame (false at boot and between frames).</summary>
    public bool InFrame { get; internal set; }

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) ? Math.Clamp(value, 0f, 100f) : 1f;
    }

    internal void BeginFrame(float dt, double realDt)
    {
        if (!float.IsFinite(dt) || dt < 0f) dt = 0f;
        if (!double.IsFinite(realDt) || realDt < 0) realDt = 0;
        UnscaledDeltaTime = Math.Min(dt, MaxFrameDelta);
        unscaledTime += UnscaledDeltaTime;
        FrameDelta = UnscaledDeltaTime * timeScale;
        time += FrameDelta;
        RealTimeSinceStart += realDt;
    }

    internal void EndFrame() => FrameCount++;
}
