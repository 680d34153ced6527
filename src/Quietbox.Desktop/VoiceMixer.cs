using Quietbox.Platform;

namespace Quietbox.Desktop;

/// <summary>
/// Mixes every playing voice into the device's buffer, on the audio thread, when the device asks:
/// nothing waits for a frame, so a slow frame is never heard. Loops wrap sample-exactly. Loops and
/// long sounds fade in over <see cref="RampSeconds"/>, every stop fades out over it, and volume
/// changes glide at the same rate, so no start, stop or change is a step. Mono output; the main
/// thread and the audio thread meet only at a short lock around the voice table.
/// </summary>
internal sealed class VoiceMixer
{
    public const int SampleRate = 44100;
    public const float RampSeconds = 0.005f;
    /// <summary>Sounds longer than this fade in like loops (shorter ones keep their own attack).</summary>
    public const float LongSeconds = 0.25f;
    public const int MaxVoices = 64;

    struct Voice
    {
        public int Id;
        public float[] Samples;
        public double Position, Step;
        public int ClipRate;
        public float Gain, Target;
        public bool Loop, Stopping, Used;
    }

    readonly Voice[] voices = new Voice[MaxVoices];
    readonly object gate = new();
    readonly float rampPerFrame = 1f / (RampSeconds * SampleRate);
    int nextId;
    // The final mix's low-pass: its coefficient (0 for none, read by the audio thread) and its memory.
    volatile float lowPassAlpha;
    float lowPassState;
    float lowPassHz;

    /// <summary>
    /// Corner of a one-pole low-pass on the whole mix (calm mode's softer highs); 0 or less for none.
    /// Changes take effect at the next buffer, with the filter's memory kept, so the switch is not a click.
    /// </summary>
    public float LowPassHz
    {
        get => lowPassHz;
        set
        {
            lowPassHz = float.IsFinite(value) && value > 0f ? Math.Min(value, SampleRate * 0.45f) : 0f;
            lowPassAlpha = lowPassHz > 0f ? OnePoleAlpha(lowPassHz, SampleRate) : 0f;
        }
    }

    /// <summary>The smoothing factor of a one-pole low-pass y += a·(x − y) with its corner at <paramref name="hz"/>.</summary>
    public static float OnePoleAlpha(float hz, int rate) => 1f - MathF.Exp(-2f * MathF.PI * hz / rate);

    /// <summary>Voices sounding or fading out.</summary>
    public int ActiveCount
    {
        get
        {
            lock (gate)
            {
                var n = 0;
                for (var i = 0; i < voices.Length; i++) if (voices[i].Used) n++;
                return n;
            }
        }
    }

    /// <summary>Times a voice could not start because all were in use.</summary>
    public int Dropped { get; private set; }

    /// <summary>Starts a voice over mono samples at <paramref name="clipRate"/>; returns its id.</summary>
    public int Start(float[] samples, int clipRate, float volume, float pitch, bool loop)
    {
        var id = Interlocked.Increment(ref nextId);
        if (samples.Length == 0) return id;
        var target = Clamp01(volume);
        var ramped = loop || samples.Length > LongSeconds * clipRate;
        lock (gate)
        {
            var slot = -1;
            for (var i = 0; i < voices.Length; i++) if (!voices[i].Used) { slot = i; break; }
            if (slot < 0) { Dropped++; return id; }
            voices[slot] = new Voice
            {
                Id = id, Samples = samples, Position = 0, Step = StepOf(clipRate, pitch), ClipRate = clipRate,
                Gain = ramped ? 0f : target, Target = target, Loop = loop, Used = true,
            };
        }
        return id;
    }

    public void Set(int id, float volume, float pitch)
    {
        lock (gate)
        {
            var i = Find(id);
            if (i < 0 || voices[i].Stopping) return;
            voices[i].Target = Clamp01(volume);
            voices[i].Step = StepOf(voices[i].ClipRate, pitch);
        }
    }

    /// <summary>Fades the voice out; it is gone once silent.</summary>
    public void Stop(int id)
    {
        lock (gate)
        {
            var i = Find(id);
            if (i < 0) return;
            voices[i].Stopping = true;
            voices[i].Target = 0f;
        }
    }

    /// <summary>Forgets every voice that is not a loop (sounds started while no device listened are not played late).</summary>
    public void DropOneShots()
    {
        lock (gate)
            for (var i = 0; i < voices.Length; i++) if (voices[i].Used && !voices[i].Loop) voices[i] = default;
    }

    /// <summary>Fills <paramref name="output"/> with the mix of the next frames (audio thread).</summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        lock (gate)
        {
            for (var v = 0; v < voices.Length; v++)
            {
                if (!voices[v].Used) continue;
                MixVoice(ref voices[v], output);
            }
        }
        var a = lowPassAlpha;
        if (a > 0f)
        {
            var y = lowPassState;
            for (var i = 0; i < output.Length; i++) { y += a * (output[i] - y); output[i] = y; }
            lowPassState = y;
        }
        else if (output.Length > 0) lowPassState = output[^1];
    }

    void MixVoice(ref Voice voice, Span<float> output)
    {
        var s = voice.Samples;
        var n = s.Length;
        var pos = voice.Position;
        var gain = voice.Gain;
        var target = voice.Target;
        var step = voice.Step;
        for (var i = 0; i < output.Length; i++)
        {
            if (gain != target)
            {
                var d = target - gain;
                gain = d > rampPerFrame ? gain + rampPerFrame : d < -rampPerFrame ? gain - rampPerFrame : target;
            }
            if (voice.Stopping && gain <= 0f) { voice = default; return; }
            var i0 = (int)pos;
            if (i0 >= n)
            {
                if (!voice.Loop) { voice = default; return; }
                pos -= n * Math.Floor(pos / n);
                i0 = (int)pos;
            }
            var frac = (float)(pos - i0);
            var i1 = i0 + 1;
            // The sample after a loop's last is its first: the seam is as smooth as the clip.
            var b = i1 < n ? s[i1] : voice.Loop ? s[0] : 0f;
            output[i] += gain * (s[i0] + (b - s[i0]) * frac);
            pos += step;
        }
        voice.Position = pos;
        voice.Gain = gain;
    }

    int Find(int id)
    {
        for (var i = 0; i < voices.Length; i++) if (voices[i].Used && voices[i].Id == id) return i;
        return -1;
    }

    static double StepOf(int clipRate, float pitch) =>
        (double)clipRate / SampleRate * (float.IsFinite(pitch) ? Math.Clamp(pitch, 0.05f, 4f) : 1f);

    static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;

    /// <summary>The clip as mono samples (stereo is averaged), the form the mixer plays.</summary>
    public static float[] MonoOf(AudioClip clip)
    {
        if (clip.Channels == 1) return clip.Samples;
        var frames = clip.Frames;
        var mono = new float[frames];
        for (var i = 0; i < frames; i++) mono[i] = 0.5f * (clip.Samples[2 * i] + clip.Samples[2 * i + 1]);
        return mono;
    }
}
