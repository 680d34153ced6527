using Quietbox.Platform;

namespace Quietbox.Games.SoapCutting;

/// <summary>The soap scene's one sound player: a scrape per piece knocked off, a jingle per finished level.</summary>
public sealed class AudioManager : Component
{
    public static AudioManager? instance;

    public AudioSource? audioSource;
    public AudioClip? levelcomplete;
    public AudioClip? hit;
    /// <summary>Other takes of the scrape; one of them or <see cref="hit"/> is picked each time, so quick cuts do not drone.</summary>
    public AudioClip[] hitVariants = System.Array.Empty<AudioClip>();

    protected override void OnCreate() => instance = this;

    protected override void OnStart() => audioSource = GetComponent<AudioSource>();

    public void Hit()
    {
        if (audioSource is null || audioSource.IsPlaying) return;
        var pick = Random.Range(0, hitVariants.Length + 1);
        var clip = pick < hitVariants.Length ? hitVariants[pick] : hit;
        if (clip is null) return;
        audioSource.Pitch = Random.Range(0.86f, 1.16f);
        audioSource.PlayOneShot(clip);
    }

    public void LevelComplete()
    {
        if (audioSource is null || levelcomplete is null) return;
        audioSource.Pitch = 1f;
        audioSource.PlayOneShot(levelcomplete);
    }
}
