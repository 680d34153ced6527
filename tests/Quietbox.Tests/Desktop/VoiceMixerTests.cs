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

    [Fact]
    public void CalmModesLowPassKeepsTheBassRollsOffTheHighsAndSwitchesWithoutAStep()
    {
        var m = new VoiceMixer();
        // A loud 10 kHz tone on a steady level: the tone is the hiss, the level the body of the sound.
        const int n = 44100 / 10;
        var tone = Enumerable.Range(0, n).Select(i => 0.3f + 0.3f * MathF.Sin(2f * MathF.PI * 10000f * i / VoiceMixer.SampleRate)).ToArray();
        m.Start(tone, VoiceMixer.SampleRate, 1f, 1f, loop: true);
        var buf = new float[4096];
        m.Mix(buf);
        var plain = buf[2048..].Max() - buf[2048..].Min();
        var lastPlain = buf[^1];

        m.LowPassHz = 2400f;
        m.Mix(buf);
        // The first filtered sample follows on from the last plain one.
        Assert.InRange(MathF.Abs(buf[0] - lastPlain), 0f, 0.3f);
        var filtered = buf[2048..].Max() - buf[2048..].Min();
        var mean = buf[2048..].Average();
        Assert.Equal(0.3f, mean, 2);
        // A one-pole at 2.4 kHz takes a 10 kHz tone down by about 12 dB.
        Assert.InRange(20f * MathF.Log10(filtered / plain), -16f, -9f);

        m.LowPassHz = 0f;
        m.Mix(buf);
        Assert.Equal(plain, buf[2048..].Max() - buf[2048..].Min(), 3);
        Assert.Equal(0f, new VoiceMixer { LowPassHz = float.NaN }.LowPassHz);
    }
}
