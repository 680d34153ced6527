using Quietbox.Platform;

namespace Quietbox.Shared.Behaviours;

/// <summary>Sets a sound's volume from a slider.</summary>
public sealed class SoundVolumeChanger : Component
{
    public AudioSource? Audio;

    /// <summary>Bound to a slider's value-changed event.</summary>
    public void AdjustVolume(float newVolume)
    {
        if (Audio is not null) Audio.Volume = newVolume;
    }
}
