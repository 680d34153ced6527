using System.Runtime.InteropServices;
using Raylib_cs;
using Quietbox.Platform;

namespace Quietbox.Desktop;

/// <summary>
/// The sound device. One-shots get a voice each (an alias of the clip's sound), so overlapping plays
/// of one clip work; loops are music streams over the clip's WAV bytes, which loop without a gap.
/// The engine's audio model decides what plays and for how long; this only makes it audible.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>The device copy of a clip, cached on <see cref="AudioClip.DeviceHandle"/>.</summary>
    sealed class ClipData
    {
        public byte[] Wav = Array.Empty<byte>();
        public byte* Native;          // the WAV bytes streams read from; must outlive every stream
        public Sound Sound;
        public bool SoundLoaded;
        public RaylibAudioOutput? Owner;
    }

    struct Voice
    {
        public int Id;
        public bool Loop;
        public Sound Alias;
        public Music Music;
    }

    static readonly sbyte[] WavExtension = { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };

    readonly List<Voice> voices = new(32);
    readonly List<ClipData> clips = new();
    readonly Log log;
    int nextId;

    public RaylibAudioOutput(Log log) => this.log = log;

    public float MasterVolume
    {
        set => Raylib.SetMasterVolume(float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f);
    }

    ClipData DataOf(AudioClip clip)
    {
        // A clip may outlive an earlier device (a second run in one process): its copy is then stale.
        if (clip.DeviceHandle is ClipData d && d.Owner == this) return d;
        d = new ClipData { Wav = WavEncoder.Encode(clip), Owner = this };
        d.Native = (byte*)NativeMemory.Alloc((nuint)d.Wav.Length);
        d.Wav.AsSpan().CopyTo(new Span<byte>(d.Native, d.Wav.Length));
        clip.DeviceHandle = d;
        clips.Add(d);
        return d;
    }

    public int Start(AudioClip clip, float volume, float pitch, bool loop)
    {
        var id = ++nextId;
        try
        {
            var d = DataOf(clip);
            var v = new Voice { Id = id, Loop = loop };
            if (loop)
            {
                fixed (sbyte* ext = WavExtension) v.Music = Raylib.LoadMusicStreamFromMemory(ext, d.Native, d.Wav.Length);
                if (v.Music.Stream.Buffer == IntPtr.Zero) { log.Warn($"Could not stream clip '{clip.Name}'."); return id; }
                v.Music.Looping = true;
                Raylib.SetMusicVolume(v.Music, Math.Clamp(volume, 0f, 1f));
                Raylib.SetMusicPitch(v.Music, Math.Clamp(pitch, 0.05f, 4f));
                Raylib.PlayMusicStream(v.Music);
            }
            else
            {
                if (!d.SoundLoaded)
                {
                    var wave = Raylib.LoadWaveFromMemory(".wav", d.Wav);
                    d.Sound = Raylib.LoadSoundFromWave(wave);
                    Raylib.UnloadWave(wave);
                    d.SoundLoaded = true;
                }
                if (d.Sound.Stream.Buffer == IntPtr.Zero) return id;
                v.Alias = Raylib.LoadSoundAlias(d.Sound);
                Raylib.SetSoundVolume(v.Alias, Math.Clamp(volume, 0f, 1f));
                Raylib.SetSoundPitch(v.Alias, Math.Clamp(pitch, 0.05f, 4f));
                Raylib.PlaySound(v.Alias);
            }
            voices.Add(v);
        }
        catch (Exception ex)
        {
            log.Warn($"Could not play clip '{clip.Name}': {ex.Message}");
        }
        return id;
    }

    int IndexOf(int id)
    {
        for (var i = 0; i < voices.Count; i++) if (voices[i].Id == id) return i;
        return -1;
    }

    public void Set(int voice, float volume, float pitch)
    {
        var i = IndexOf(voice);
        if (i < 0) return;
        var v = voices[i];
        volume = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f;
        pitch = float.IsFinite(pitch) ? Math.Clamp(pitch, 0.05f, 4f) : 1f;
        if (v.Loop) { Raylib.SetMusicVolume(v.Music, volume); Raylib.SetMusicPitch(v.Music, pitch); }
        else { Raylib.SetSoundVolume(v.Alias, volume); Raylib.SetSoundPitch(v.Alias, pitch); }
    }

    public void Stop(int voice)
    {
        var i = IndexOf(voice);
        if (i < 0) return;
        Release(voices[i]);
        voices.RemoveAt(i);
    }

    public void Update()
    {
        for (var i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (v.Loop) Raylib.UpdateMusicStream(v.Music);
            else if (!Raylib.IsSoundPlaying(v.Alias))
            {
                Release(v);
                voices.RemoveAt(i);
            }
        }
    }

    static void Release(in Voice v)
    {
        if (v.Loop)
        {
            Raylib.StopMusicStream(v.Music);
            Raylib.UnloadMusicStream(v.Music);
        }
        else
        {
            Raylib.StopSound(v.Alias);
            Raylib.UnloadSoundAlias(v.Alias);
        }
    }

    public void Dispose()
    {
        foreach (var v in voices) Release(v);
        voices.Clear();
        foreach (var d in clips)
        {
            if (d.SoundLoaded) Raylib.UnloadSound(d.Sound);
            if (d.Native != null) NativeMemory.Free(d.Native);
            d.Native = null;
        }
        clips.Clear();
    }
}
