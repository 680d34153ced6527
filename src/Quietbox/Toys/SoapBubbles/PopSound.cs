using Quietbox.Platform;

namespace Quietbox.Toys.SoapBubbles;

/// <summary>The burst's pop: one of a few, at a slightly different pitch each time, played as the burst appears.</summary>
public sealed class PopSound : Component
{
    public AudioSource? source;
    public AudioClip[] pops = System.Array.Empty<AudioClip>();

    protected override void OnCreate()
    {
        if (source is null || pops.Length == 0) return;
        source.Clip = pops[Random.Range(0, pops.Length)];
        source.Pitch = Random.Range(0.9f, 1.15f);
        source.Play();
    }
}
