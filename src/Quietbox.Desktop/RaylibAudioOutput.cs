using System.Runtime.InteropServices;
using Raylib_cs;
using Quietbox.Platform;

namespace Quietbox.Desktop;

/// <summary>
/// The sound device. One-shots get a voice each (an alias of the clip's sound), so overlapping plays
/// of one clip work; loops are music streams over the clip's WAV bytes, which loop without a gap.
/// The engine's audio model decides what plays and for how long; this only makes it audible.
/// A loop's clip seen for the first time is encoded on a worker thread (long loops would stall the
/// frame that starts them); its voice starts in the first update after the bytes are ready.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>The device copy of a clip, cached on <see cref="AudioClip.DeviceHandle"/>.</summary>
    sealed class ClipData
    {
        public byte[] Wav = Array.Empty<byte>();
        public byte* Native;          // the WAV bytes streams read from; must outlive every stream
        public int Length;
        public Sound Sound;
        public bool SoundLoaded;
        public RaylibAudioOutput? Owner;
        public Task? Encoding;        // a loop's bytes being written off the main thread
        public bool Ready => Encoding is null || Encoding.IsCompleted;
    }

    struct Voice
    {
        public int Id;
        public bool Loop;
        public bool Pending;          // waiting for its clip's bytes
        public ClipData? Data;
        public float Volume, Pitch;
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

    ClipData DataOf(AudioClip clip, bool inBackground)
    {
        // A clip may outlive an earlier device (a second run in one process): its copy is then stale.
        if (clip.DeviceHandle is ClipData d && d.Owner == this) return d;
        d = new ClipData { Owner = this, Length = WavEncoder.SizeOf(clip) };
        d.Native = (byte*)NativeMemory.Alloc((nuint)d.Length);
        var native = (IntPtr)d.Native;
        var length = d.Length;
        void Write() => WavEncoder.EncodeTo(clip, new Span<byte>((byte*)native, length));
        if (inBackground) d.Encoding = Task.Run(Write);
        else Write();
        clip.DeviceHandle = d;
        clips.Add(d);
        return d;
    }

    /// <summary>The clip's bytes as a managed array, for the loaders that want one (one-shots).</summary>
    static byte[] WavOf(ClipData d)
    {
        if (d.Wav.Length == 0)
        {
            d.Encoding?.Wait();
            d.Wav = new Span<byte>(d.Native, d.Length).ToArray();
        }
        return d.Wav;
    }

    static Music OpenLoop(ClipData d, float volume, float pitch)
    {
        Music m;
        fixed (sbyte* ext = WavExtension) m = Raylib.LoadMusicStreamFromMemory(ext, d.Native, d.Length);
        if (m.Stream.Buffer == IntPtr.Zero) return m;
        m.Looping = true;
        Raylib.SetMusicVolume(m, Math.Clamp(volume, 0f, 1f));
        Raylib.SetMusicPitch(m, Math.Clamp(pitch, 0.05f, 4f));
        Raylib.PlayMusicStream(m);
        return m;
    }

    public int Start(AudioClip clip, float volume, float pitch, bool loop)
    {
        var id = ++nextId;
        try
        {
            var d = DataOf(clip, inBackground: loop);
            var v = new Voice { Id = id, Loop = loop, Data = d, Volume = volume, Pitch = pitch };
            if (loop)
            {
                if (!d.Ready) { v.Pending = true; voices.Add(v); return id; }
                v.Music = OpenLoop(d, volume, pitch);
                if (v.Music.Stream.Buffer == IntPtr.Zero) { log.Warn($"Could not stream clip '{clip.Name}'."); return id; }
            }
            else
            {
                if (!d.SoundLoaded)
                {
                    var wave = Raylib.LoadWaveFromMemory(".wav", WavOf(d));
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
        if (v.Pending) { v.Volume = volume; v.Pitch = pitch; voices[i] = v; }
        else if (v.Loop) { Raylib.SetMusicVolume(v.Music, volume); Raylib.SetMusicPitch(v.Music, pitch); }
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
            if (v.Pending)
            {
                if (!v.Data!.Ready) continue;
                v.Pending = false;
                v.Music = OpenLoop(v.Data, v.Volume, v.Pitch);
                if (v.Music.Stream.Buffer == IntPtr.Zero) { log.Warn("Could not stream a looping clip."); voices.RemoveAt(i); continue; }
                voices[i] = v;
            }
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
        if (v.Pending) return;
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
            // A worker may still be writing into the bytes about to be freed.
            try { d.Encoding?.Wait(); }
            catch (AggregateException) { }
            if (d.SoundLoaded) Raylib.UnloadSound(d.Sound);
            if (d.Native != null) NativeMemory.Free(d.Native);
            d.Native = null;
        }
        clips.Clear();
    }
}
