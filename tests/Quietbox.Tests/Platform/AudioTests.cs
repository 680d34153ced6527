/*
 * Checks when an audio source counts as playing, measured in engine frames. Each test gets a scene
 * with one source from Source, changes it and steps frames before reading IsPlaying. The expected
 * counts rest on 60 frames a second, so the 0.5 s tone lasts 30 frames.
 */
using Quietbox.Platform;
using Xunit;

namespace Quietbox.Tests.Platform;

public class AudioTests
{
    static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(44100 * seconds)], 44100);

    static (Engine e, AudioSource src) Source(bool loop = false)
    {
        AudioSource? src = null;
        var e = TestKit.Fixture(s =>
        {
            src = s.Create("Speaker").AddComponent<AudioSource>();
            src.Clip = Clip("tone", 0.5f);
            src.Loop = loop;
        });
        e.Frames(1);
        return (e, src!);
    }

    [Fact]
    public void IsPlayingFollowsTheHostClockExactly()
    {
        var (e, src) = Source();
        src.Play();
        e.Frames(29);
        Assert.True(src.IsPlaying);
        e.Frames(1);
        Assert.False(src.IsPlaying);

        src.Pitch = 2f;
        src.Play();
        // At double pitch the 0.5 s clip lasts 0.25 s, which is 15 frames.
        e.Frames(15);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void LoopsPlayUntilStoppedAndOneShotsOverlap()
    {
        var (e, src) = Source(loop: true);
        src.Play();
        e.Frames(200);
        Assert.True(src.IsPlaying);
        src.Stop();
        Assert.False(src.IsPlaying);
        src.PlayOneShot(Clip("a", 0.2f));
        src.PlayOneShot(Clip("b", 0.4f));
        // Clip a lasts 12 frames and b 24, so after 13 frames only b still sounds, and after 25
        // neither does.
        e.Frames(13);
        Assert.True(src.IsPlaying);
        e.Frames(12);
        Assert.False(src.IsPlaying);
        Assert.Equal(new[] { "tone", "a", "b" }, e.Audio.PlayedClips);
    }

    [Fact]
    public void VolumesClampAndIgnoreNonNumbersAndHiddenSourcesStop()
    {
        var (e, src) = Source(loop: true);
        src.Volume = 3f;
        Assert.Equal(1f, src.Volume);
        // NaN is ignored rather than clamped, so the 1 from the line above stays.
        src.Volume = float.NaN;
        Assert.Equal(1f, src.Volume);
        e.Audio.Volume = -1f;
        Assert.Equal(0f, e.Audio.Volume);
        src.Play();
        src.SceneObject.SetActive(false);
        Assert.False(src.IsPlaying);
        src.Play();
        Assert.False(src.IsPlaying); // a hidden source stays silent
    }
}
