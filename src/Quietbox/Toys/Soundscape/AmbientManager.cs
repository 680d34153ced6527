using System.Collections;
using Quietbox.Platform;

namespace Quietbox.Toys.Soundscape;

/// <summary>
/// The mixer: one looping source per clip, all playing from the start at volume 0, and one row per
/// clip in the scrolling list, whose slider sets that source's volume. The clear operation fades
/// every slider to silence. Nothing is kept between visits: a saved mix glides in only when the
/// user plays it, and a sleep timer may turn the whole mix down through <see cref="OutputGain"/>.
/// </summary>
public sealed class AmbientManager : Component
{
    /// <summary>The sounds, in list order; their number sets the number of rows.</summary>
    public AudioClip[] clips = Array.Empty<AudioClip>();
    /// <summary>The row names, same order.</summary>
    public string[] clipsNames = Array.Empty<string>();
    /// <summary>The row pictures, same order; an empty entry keeps the template's picture.</summary>
    public Sprite?[] soundSprites = Array.Empty<Sprite?>();
    /// <summary>The content of the scrolling list; rows are made under it.</summary>
    public Transform? soundsParentContent;
    /// <summary>Makes one row; its root carries a <see cref="SoundContainer"/>.</summary>
    public Template? soundContainerTemplate;

    AudioSource[] sources = Array.Empty<AudioSource>();
    Slider?[] volumeSliders = Array.Empty<Slider?>();

    /// <summary>Fade step: each pass keeps this share of a slider's value.</summary>
    const float Keep = 0.1f;
    /// <summary>A slider at or below this is set to exactly 0 by the fade.</summary>
    const float Audible = 0.01f;

    /// <summary>Seconds a played mix takes to glide in.</summary>
    public const float GlideSeconds = 1f;

    float outputGain = 1f;
    Sequence? glide;
    float[] glideFrom = Array.Empty<float>(), glideTo = Array.Empty<float>();

    public IReadOnlyList<AudioSource> Sources => sources;

    /// <summary>
    /// A share of every slider's level that is heard (1 unless the sleep timer is fading the mix
    /// out). Setting it applies it at once to every sound that plays; none is restarted.
    /// </summary>
    public float OutputGain
    {
        get => outputGain;
        set
        {
            outputGain = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            for (var i = 0; i < sources.Length && i < volumeSliders.Length; i++)
                if (sources[i] is { IsPlaying: true } source && volumeSliders[i] is { } slider) source.Volume = slider.Value * outputGain;
        }
    }
    public IReadOnlyList<Slider?> VolumeSliders => volumeSliders;

    protected override void OnCreate()
    {
        InitSources();
        InitSounds();
    }

    public void InitSources()
    {
        sources = new AudioSource[clips.Length];
        for (var i = 0; i < clips.Length; i++)
        {
            var o = Scene.Create("Source_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), SceneObject);
            var source = o.AddComponent<AudioSource>();
            sources[i] = source;
            source.PlayOnCreate = true;
            source.Loop = true;
            source.Clip = clips[i];
            source.Volume = 0f;
            source.Play();
        }
    }

    public void InitSounds()
    {
        volumeSliders = new Slider?[clips.Length];
        if (soundContainerTemplate is null || soundsParentContent is null)
        {
            Log.Warn("AmbientManager: no row template or list content; the sounds play without sliders.");
            return;
        }
        if (clipsNames.Length < clips.Length || soundSprites.Length < clips.Length)
            Log.Warn($"AmbientManager: {clips.Length} sounds but {clipsNames.Length} names and {soundSprites.Length} pictures; the missing ones stay blank.");
        for (var k = 0; k < clips.Length; k++)
        {
            var row = Instantiate(soundContainerTemplate, soundsParentContent).GetComponent<SoundContainer>();
            if (row is null)
            {
                Log.Warn("AmbientManager: the row template has no SoundContainer.");
                continue;
            }
            volumeSliders[k] = row.volumeSlider;
            // Each row carries its own index, so every slider drives its own sound.
            row.manager = this;
            row.index = k;
            row.volumeSlider?.OnValueChanged.AddListener(row.VolumeChanged);
            row.Configure(k < soundSprites.Length ? soundSprites[k] : null, k < clipsNames.Length ? clipsNames[k] : "");
        }
    }

    /// <summary>Applies slider <paramref name="sliderIndex"/> to its sound, restarting the sound if it had stopped.</summary>
    public void ChangeVolume(int sliderIndex)
    {
        if ((uint)sliderIndex >= (uint)sources.Length || (uint)sliderIndex >= (uint)volumeSliders.Length) return;
        var source = sources[sliderIndex];
        var slider = volumeSliders[sliderIndex];
        if (source is null || slider is null) return;
        if (!source.IsPlaying) source.Play();
        source.Volume = slider.Value * outputGain;
    }

    /// <summary>Fades every slider to silence; bound to the clear button. A mix gliding in stops where it is.</summary>
    public void ClearSounds()
    {
        StopSequence(glide);
        glide = null;
        StartSequence(FadeToSilence());
    }

    /// <summary>
    /// Moves every slider to <paramref name="levels"/> (by index; missing entries mean 0) over
    /// <see cref="GlideSeconds"/>, easing in and out. Fades to silence and an earlier glide stop.
    /// </summary>
    public void GlideTo(IReadOnlyList<float> levels)
    {
        StopAllSequences();
        if (glideFrom.Length != volumeSliders.Length)
        {
            glideFrom = new float[volumeSliders.Length];
            glideTo = new float[volumeSliders.Length];
        }
        var from = glideFrom;
        var to = glideTo;
        for (var i = 0; i < volumeSliders.Length; i++)
        {
            from[i] = volumeSliders[i]?.Value ?? 0f;
            var v = i < levels.Count ? levels[i] : 0f;
            to[i] = float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
        }
        glide = StartSequence(Glide(from, to));
    }

    IEnumerator Glide(float[] from, float[] to)
    {
        var t = 0f;
        while (true)
        {
            t = MathF.Min(1f, t + Time.DeltaTime / GlideSeconds);
            var eased = t * t * (3f - 2f * t);
            for (var i = 0; i < volumeSliders.Length; i++)
                if (volumeSliders[i] is { } s) s.Value = t >= 1f ? to[i] : from[i] + (to[i] - from[i]) * eased;
            if (t >= 1f) break;
            yield return null;
        }
        glide = null;
    }

    /// <summary>Stops every sound and puts every slider at 0 without starting the sounds again (the sleep timer's end).</summary>
    public void StopAll()
    {
        StopAllSequences();
        glide = null;
        for (var i = 0; i < volumeSliders.Length; i++) volumeSliders[i]?.SetValueWithoutNotify(0f);
        foreach (var s in sources)
        {
            if (s is null) continue;
            s.Stop();
            s.Volume = 0f;
        }
        outputGain = 1f;
    }

    IEnumerator FadeToSilence()
    {
        bool audible;
        do
        {
            audible = false;
            for (var i = 0; i < volumeSliders.Length; i++)
            {
                if (volumeSliders[i] is not { } s) continue;
                var v = s.Value;
                if (v > Audible)
                {
                    s.Value = v + (0f - v) * Keep;
                    audible = true;
                }
                else s.Value = 0f;
                ChangeVolume(i);
            }
            yield return null;
        }
        while (audible);
    }

    /// <summary>True when every slider is at 0.</summary>
    public bool Silent
    {
        get
        {
            for (var i = 0; i < volumeSliders.Length; i++)
                if (volumeSliders[i] is { Value: > 0f }) return false;
            return true;
        }
    }
}
