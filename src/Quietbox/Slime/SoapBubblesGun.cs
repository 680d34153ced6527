using System.Numerics;
using Quietbox.Platform;

namespace Quietbox.Slime;

/// <summary>Blows soap bubbles from the bottom of the view: one every 1 / <see cref="rate"/> seconds, at a random whole x from −4 to 3.</summary>
public sealed class SoapBubblesGun : Component
{
    public Template? soapBubbleTemplate;
    /// <summary>Bubbles per second.</summary>
    public float rate = 1f;
    /// <summary>Seconds since the last bubble.</summary>
    public float time;
    public AudioSource?[] popSounds = Array.Empty<AudioSource?>();

    protected override void OnStart()
    {
        if (rate == 0f) rate = 0.01f;
    }

    protected override void OnFrame()
    {
        if (time >= 1f / rate)
        {
            time = 0f;
            Shoot();
        }
        else time += Time.DeltaTime;
    }

    void Shoot()
    {
        if (soapBubbleTemplate is null) return;
        var x = Random.Range(-4, 4);
        soapBubbleTemplate.Instantiate(Scene, Transform, new Vector3(x, Transform.Position.Y, 0f), Quaternion.Identity);
    }

    public void PlayPopSound()
    {
        if (popSounds.Length == 0) return;
        popSounds[Random.Range(0, popSounds.Length)]?.Play();
    }
}
