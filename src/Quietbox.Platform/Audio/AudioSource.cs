namespace Quietbox.Platform;

/// <summary>Plays clips on a scene object: one main voice (Play/Stop) and any number of one-shots.</summary>
public sealed class AudioSource : Component
{
    struct Voice
    {
        public int Id;
        public double EndsAt; // +inf for loops
        public float Scale;
    }

    readonly List<Voice> oneShots = new(4);
    Voice main;
    bool mainPlaying;
    float volume = 1f, pitch = 1f;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnCreate { get; set; }
    public bool Mute { get; set; }

    /// <summary>How many sounds this source has started (Play and PlayOneShot), so a check from
    /// outside can tell that a short sound played even after it has ended.</summary>
    public int PlayCount { get; private set; }

    public float Volume
    {
        get => volume;
        set => volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : volume;
    }

    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsFinite(value) ? Math.Clamp(value, 0.05f, 4f) : pitch;
    }

    /// <summary>True while the main voice or a one-shot is sounding, on the host clock.</summary>
    public bool IsPlaying
    {
        get
        {
            var now = Engine.Audio.Now;
            if (mainPlaying && now < main.EndsAt) return true;
            foreach (var v in oneShots) if (now < v.EndsAt) return true;
            return false;
        }
    }

    float EffectiveVolume(float scale) => Mute ? 0f : volume * scale;

    internal override void EngineAttach() => Engine.Audio.Register(this);

    protected internal override void OnEnable()
    {
        if (PlayOnCreate) Play();
    }

    protected internal override void OnDisable() => StopAllVoices();

    internal override void EngineDetach()
    {
        StopAllVoices();
        Engine.Audio.Unregister(this);
    }

    /// <summary>Starts the clip from the beginning (restarts it if it was playing).</summary>
    public void Play()
    {
        if (Clip is null || IsDestroyed || !SceneObject.ActiveInHierarchy) return;
        StopMain();
        var audio = Engine.Audio;
        main = new Voice
        {
            Id = audio.StartVoice(Clip, EffectiveVolume(1f), pitch, Loop),
            EndsAt = Loop ? double.PositiveInfinity : audio.Now + Clip.Length / pitch,
            Scale = 1f,
        };
        mainPlaying = true;
        PlayCount++;
    }

    public void Stop() => StopMain();

    /// <summary>Plays a clip once over whatever this source is playing.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || IsDestroyed || !SceneObject.ActiveInHierarchy) return;
        var audio = Engine.Audio;
        oneShots.Add(new Voice
        {
            Id = audio.StartVoice(clip, EffectiveVolume(volumeScale), pitch, false),
            EndsAt = audio.Now + clip.Length / pitch,
            Scale = volumeScale,
        });
        PlayCount++;
    }

    void StopMain()
    {
        if (!mainPlaying) return;
        mainPlaying = false;
        Engine.Audio.Output.Stop(main.Id);
    }

    internal void StopAllVoices()
    {
        StopMain();
        foreach (var v in oneShots) Engine.Audio.Output.Stop(v.Id);
        oneShots.Clear();
    }

    internal void Refresh(double now)
    {
        var output = Engine.Audio.Output;
        if (mainPlaying)
        {
            if (now >= main.EndsAt) mainPlaying = false;
            else output.Set(main.Id, EffectiveVolume(1f), pitch);
        }
        for (var i = oneShots.Count - 1; i >= 0; i--)
        {
            if (now >= oneShots[i].EndsAt) oneShots.RemoveAt(i);
            else output.Set(oneShots[i].Id, EffectiveVolume(oneShots[i].Scale), pitch);
        }
    }
}
