using Quietbox.Desktop;
using Xunit;

namespace Quietbox.Tests.Desktop;

/// <summary>The device's mixer: what reaches the speaker at the start, the end and the seam of a sound.</summary>
public class VoiceMixerTests
{
    const int Ramp = (int)(VoiceMixer.RampSeconds * VoiceMixer.SampleRate);

    static float[] Dc(int n, float v = 1f) => Enumerable.Repeat(v, n).ToArray();

    [Theory]
    [InlineData(true, 4410)]     // a loop
    [InlineData(false, 44100)]   // a long sound
    public void ALoopOrLongSoundRisesFromSilenceAndAStopFadesOut(bool loop, int length)
    {
        var m = new VoiceMixer();
        var id = m.Start(Dc(length), VoiceMixer.SampleRate, 0.8f, 1f, loop);
        var buf = new float[2 * Ramp];
        m.Mix(buf);
        Assert.True(buf[0] < 0.8f / Ramp * 1.5f, $"first sample {buf[0]}");
        for (var i = 1; i < buf.Length; i++) Assert.True(buf[i] >= buf[i - 1] - 1e-6f);
        Assert.Equal(0.8f, buf[^1], 4);

        m.Stop(id);
        m.Mix(buf);
        Assert.True(buf[0] > 0.75f);
        for (var i = 1; i < buf.Length; i++) Assert.True(buf[i] <= buf[i - 1] + 1e-6f);
        Assert.Equal(0f, buf[^1]);
        Assert.Equal(0, m.ActiveCount);
    }

    [Fact]
    public void AShortSoundKeepsItsAttackAndEndsByItself()
    {
        var m = new VoiceMixer();
        m.Start(Dc(100, 0.5f), VoiceMixer.SampleRate, 1f, 1f, loop: false);
        var buf = new float[256];
        m.Mix(buf);
        Assert.Equal(0.5f, buf[0]);
        Assert.Equal(0f, buf[100]);
        Assert.Equal(0, m.ActiveCount);
    }

    [Fact]
    public void ALoopWrapsWithoutAGapAndVolumeChangesGlide()
    {
        var m = new VoiceMixer();
        var ramp = Enumerable.Range(0, 100).Select(i => i / 100f).ToArray();
        var id = m.Start(ramp, VoiceMixer.SampleRate, 1f, 1f, loop: true);
        var buf = new float[1000 + 4 * Ramp];
        m.Mix(buf);
        // After the fade-in, every period repeats the clip exactly, seam included.
        var start = (Ramp / 100 + 1) * 100;
        for (var i = start; i < start + 300; i++) Assert.Equal(ramp[i % 100], buf[i], 5);

        m.Set(id, 0f, 1f);
        var after = new float[Ramp / 2];
        m.Mix(after);
        Assert.True(after.Max() > 0.2f);   // halfway down, not cut
    }
}
