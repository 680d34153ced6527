namespace Quietbox.Platform;

/// <summary>
/// The audio model: which sources play which clips, tracked on the host clock (real time, which a
/// headless host advances by its fixed step), so "is playing" is exact without a device.
/// </summary>
public sealed class AudioSystem
{
    readonly Engine engine;
    readonly List<AudioSource> sources = new();
    float volume = 1f;

    internal AudioSystem(Engine engine) => this.engine = engine;

    /// <summary>The device; a new one is told the current gain and filter at once.</summary>
    public IAudioOutput Output
    {
        get => output;
        set
        {
            output = value ?? new SilentAudioOutput();
            output.MasterVolume = OutputGain;
            output.LowPassHz = LowPassHz;
        }
    }
    IAudioOutput output = new SilentAudioOutput();

    /// <summary>The global output volume in [0, 1]; it stays in force across scenes.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            Output.MasterVolume = OutputGain;
        }
    }

    /// <summary>The user's master volume from the desktop settings, multiplied with <see cref="Volume"/>.</summary>
    public float UserVolume
    {
        get => userVolume;
        set
        {
            userVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            Output.MasterVolume = OutputGain;
        }
    }
    float userVolume = 1f;

    /// <summary>Calm mode's gain on the whole mix: about 6 dB down.</summary>
    public const float CalmGain = 0.5f;
    /// <summary>Calm mode's roll-off: a one-pole low-pass on the whole mix at this corner.</summary>
    public const float CalmCutoffHz = 2400f;

    /// <summary>Calm mode's softer sound: the whole mix quieter and its highs rolled off, one place for every scene.</summary>
    public bool Calm
    {
        get => calm;
        set
        {
            calm = value;
            Output.MasterVolume = OutputGain;
            Output.LowPassHz = LowPassHz;
        }
    }
    bool calm;

    /// <summary>What the device is told to play at: the scene's volume, the user's, and calm mode's gain.</summary>
    public float OutputGain => volume * userVolume * (calm ? CalmGain : 1f);

    /// <summary>The corner of the low-pass on the final mix, 0 for none.</summary>
    public float LowPassHz => calm ? CalmCutoffHz : 0f;

    /// <summary>The first clips started since the run began, newest last (tests listen with this).</summary>
    public List<string> PlayedClips { get; } = new(PlayedClipsKept);
    /// <summary>How many starts <see cref="PlayedClips"/> keeps; reserved up front, so playing never allocates.</summary>
    public const int PlayedClipsKept = 4096;
    public int PlayCount { get; private set; }

    internal double Now => engine.Time.RealTimeSinceStart;

    internal void Register(AudioSource s) { if (!sources.Contains(s)) sources.Add(s); }
    internal void Unregister(AudioSource s) => sources.Remove(s);

    internal int StartVoice(AudioClip clip, float vol, float pitch, bool loop)
    {
        PlayCount++;
        if (PlayedClips.Count < PlayedClipsKept) PlayedClips.Add(clip.Name);
        return Output.Start(clip, vol, pitch, loop);
    }

    internal void Update()
    {
        for (var i = 0; i < sources.Count; i++) sources[i].Refresh(Now);
        Output.Update();
    }

    internal void StopAll()
    {
        var persistent = engine.Scenes.PersistentIfAny;
        for (var i = sources.Count - 1; i >= 0; i--)
        {
            if (persistent is not null && !sources[i].IsDestroyed && sources[i].SceneObject.Scene == persistent) continue;
            sources[i].StopAllVoices();
            sources.RemoveAt(i);
        }
    }
}
