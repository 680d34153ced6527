using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Quietbox.Platform;

namespace Quietbox.Desktop;

/// <summary>
/// The sound device: one mono stream whose buffers the device fills itself, from its own thread,
/// through <see cref="VoiceMixer"/> (so a slow frame never starves a loop). Voices may start before
/// the device is open (it opens off the main thread); loops then sound from the moment it is, and
/// short sounds of that silent moment are not played late.
/// The engine's audio model decides what plays and for how long; this only makes it audible.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    // The device's thread reads the mixer through this; one device per process.
    static volatile VoiceMixer? playing;

    readonly VoiceMixer mixer = new();
    readonly Log log;
    AudioStream stream;
    bool attached;
    float master = 1f;

    public RaylibAudioOutput(Log log) => this.log = log;

    internal VoiceMixer Mixer => mixer;
    public bool Attached => attached;

    public float MasterVolume
    {
        set
        {
            master = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            if (attached) Raylib.SetMasterVolume(master);
        }
    }

    public float LowPassHz { set => mixer.LowPassHz = value; }

    /// <summary>Starts the device's stream once the device is open (main thread).</summary>
    public void Attach()
    {
        if (attached) return;
        stream = Raylib.LoadAudioStream(VoiceMixer.SampleRate, 32, 1);
        if (stream.Buffer == IntPtr.Zero) { log.Warn("Could not open a sound stream; running silent."); return; }
        mixer.DropOneShots();
        playing = mixer;
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.SetMasterVolume(master);
        Raylib.PlayAudioStream(stream);
        attached = true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Fill(void* buffer, uint frames)
    {
        var span = new Span<float>(buffer, (int)frames);
        try
        {
            if (playing is { } m) m.Mix(span);
            else span.Clear();
        }
        catch
        {
            // Nothing may escape into the device's thread; a failed buffer is silence.
            span.Clear();
        }
    }

    static float[] SamplesOf(AudioClip clip)
    {
        if (clip.DeviceHandle is float[] mono) return mono;
        mono = VoiceMixer.MonoOf(clip);
        clip.DeviceHandle = mono;
        return mono;
    }

    public int Start(AudioClip clip, float volume, float pitch, bool loop) =>
        mixer.Start(SamplesOf(clip), clip.SampleRate, volume, pitch, loop);

    public void Set(int voice, float volume, float pitch) => mixer.Set(voice, volume, pitch);

    public void Stop(int voice) => mixer.Stop(voice);

    public void Update()
    {
        if (mixer.Dropped > 0 && !warnedFull) { warnedFull = true; log.Warn($"More than {VoiceMixer.MaxVoices} sounds at once; the newest were not played."); }
    }

    bool warnedFull;

    public void Dispose()
    {
        if (!attached) return;
        attached = false;
        playing = null;
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
    }
}
