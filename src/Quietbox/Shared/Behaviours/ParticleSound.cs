using Quietbox.Platform;

namespace Quietbox.Shared.Behaviours;

/// <summary>Plays one of its sounds, picked at random, each time a particle of its effect hits something.</summary>
public sealed class ParticleSound : Component
{
    public AudioSource[] collisionSounds = System.Array.Empty<AudioSource>();

    protected override void OnParticleCollision(SceneObject other)
    {
        if (collisionSounds.Length == 0) return;
        collisionSounds[Random.Range(0, collisionSounds.Length)]?.Play();
    }
}
