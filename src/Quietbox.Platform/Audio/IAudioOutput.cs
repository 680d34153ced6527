namespace Quietbox.Platform;

/// <summary>
/// The sound device of a host. The engine's audio model decides what plays; the output only makes
/// it audible. Called on the main thread, once a frame at most per voice; must never throw.
/// </summary>
public interface IAudioOutput
{
    /// <summary>Starts a voice and returns its id (any number; 0 is fine for a silent output).</summary>
    int Start(AudioClip clip, float volume, float pitch, bool loop);
    void Set(int voice, float volume, float pitch);
    void Stop(int voice);
    /// <summary>The global output volume in [0, 1].</summary>
    float MasterVolume { set; }
    /// <summary>Corner in Hz of a one-pole low-pass on the final mix; 0 or less plays it unfiltered.</summary>
    float LowPassHz { set; }
    /// <summary>Once a frame: feed streams, retire finished voices.</summary>
    void Update();
}

/// <summary>The output of hosts without a sound device.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    int next;
    public int Start(AudioClip clip, float volume, float pitch, bool loop) => ++next;
    public void Set(int voice, float volume, float pitch) { }
    public void Stop(int voice) { }
    public float MasterVolume { set { } }
    public float LowPassHz { set { } }
    public void Update() { }
}
