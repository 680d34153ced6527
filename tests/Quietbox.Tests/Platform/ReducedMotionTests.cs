/*
 * Measures what calm mode changes in the engine by running the same scene with the switch off and
 * on, or by comparing against fixed limits. Particles, tweens and shakes are driven through real
 * frames and read back from the scene objects, while the calm flash curve is also sampled
 * directly. Sound has its own switch, Audio.Calm, and is checked through the computed gain and
 * cutoff and through RecordingOutput, which remembers the last values pushed to it.
 */
using System.Numerics;
using Quietbox.Platform;
using Xunit;

namespace Quietbox.Tests.Platform;

/// <summary>The engine's own share of calm mode: particles, flash eases and shake tweens, and the softer mix in the audio model.</summary>
public class ReducedMotionTests
{
    /// <summary>
    /// The switch is set before the caller creates anything, so every burst and tween starts under
    /// the chosen mode.
    /// </summary>
    static Engine Calm(bool on)
    {
        var e = TestKit.Fixture(_ => { });
        e.ReducedMotion = on;
        return e;
    }

    [Theory]
    [InlineData(false, 20, 10f)]
    [InlineData(true, 10, 6f)]
    public void ParticlesComeAtHalfTheCountAndBelowTheirSpeed(bool calm, int burst, float speed)
    {
        var e = Calm(calm);
        var p = e.Scene!.Create("Fx").AddComponent<ParticleSystem>();
        p.Looping = false;
        p.Duration = 1f;
        // With no steady rate only the burst adds particles; zero gravity keeps their starting
        // speed, and a 5 second life keeps them all alive for the count.
        p.RateOverTime = 0f;
        p.StartSpeed = 10f;
        p.StartLifetime = 5f;
        p.GravityModifier = 0f;
        p.Bursts.Add(new ParticleBurst(0f, 20));
        e.Frames(1);
        Assert.Equal(burst, p.ParticleCount);
        Assert.Equal(speed, p.Particles[0].Velocity.Length(), 3);
        p.Emit(7);
        // Half of 7 is 3.5, and calm mode must emit 4, giving 14 in all; otherwise 20 + 7 = 27.
        Assert.Equal(burst + (calm ? 4 : 7), p.ParticleCount);
    }

    [Fact]
    public void AFlashEaseBecomesOneSmoothSwingWithTheSameEnd()
    {
        for (var flashes = 1; flashes <= 6; flashes++)
        {
            var last = 0f;
            var turns = 0;
            var rising = true;
            for (var i = 1; i <= 200; i++)
            {
                var v = Easing.CalmFlash(i / 200f, flashes);
                // A plain rise over 200 samples averages 0.005 a step, a rise and fall 0.01. The
                // limit of 0.02 leaves room for easing but not for a quick flash.
                Assert.InRange(MathF.Abs(v - last), 0f, 0.02f);
                if (rising && v < last - 1e-6f) { turns++; rising = false; }
                last = v;
            }
            Assert.Equal(Easing.Flash(1f, flashes), last);
            // An odd number of flashes ends at the top, so the curve never turns; an even number
            // returns to the start, which takes one turn.
            Assert.Equal((flashes & 1) == 1 ? 0 : 1, turns);
        }

        // A flash tween started while calm swings once, however many flashes it asks for.
        var e = Calm(true);
        var o = e.Scene!.Create("Panel");
        var angles = new List<float>();
        Tweens.Rotate(o.Transform, new Vector3(0, 0, 90), 1f).SetEase(Ease.Flash, 8f, 0f);
        for (var i = 0; i < 60; i++) { e.Frames(1); angles.Add(o.Transform.LocalEulerAngles.Z); }
        // Pairing each angle with the next gives the movement per frame; the largest must stay
        // under 6 of the 90 degrees.
        var steps = angles.Zip(angles.Skip(1), (a, b) => MathF.Abs(b - a)).Max();
        Assert.True(steps < 6f, $"largest step {steps}°");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AShakeTweenIsSmallerAndSlowerInCalmMode(bool calm)
    {
        var e = Calm(calm);
        var o = e.Scene!.Create("Face");
        Tweens.ShakeScale(o.Transform, 1f, 0.3f, 12, 0f, fadeOut: false);
        var peak = 0f;
        var signFlips = 0;
        var lastSign = 0;
        for (var i = 0; i < 60; i++)
        {
            e.Frames(1);
            var d = o.Transform.LocalScale.X - 1f;
            peak = MathF.Max(peak, MathF.Abs(d));
            // Rounding turns tiny offsets into 0, and zeros leave lastSign alone, so a run of +,
            // 0, - counts as one flip.
            var sign = Math.Sign(MathF.Round(d, 4));
            if (sign != 0 && lastSign != 0 && sign != lastSign) signFlips++;
            if (sign != 0) lastSign = sign;
        }
        if (calm)
        {
            // The lower limit shows that the shake still moves; the upper one is the strength 0.3
            // scaled by CalmShakeReach, plus rounding slack.
            Assert.InRange(peak, 0.01f, 0.3f * Tweens.CalmShakeReach + 1e-4f);
            Assert.InRange(signFlips, 0, 1);
        }
        else Assert.True(peak > 0.25f && signFlips >= 8, $"peak {peak}, flips {signFlips}");
    }

    [Fact]
    public void CalmSoundIsSixDecibelsDownAndRolledOffAndANewDeviceIsToldAtOnce()
    {
        var e = Calm(false);
        e.Audio.Volume = 0.8f;
        e.Audio.UserVolume = 0.5f;
        // The two volumes multiply: 0.8 × 0.5 = 0.4. Calm mode then halves that to 0.2, which is
        // about 6 decibels less.
        Assert.Equal(0.4f, e.Audio.OutputGain, 5);
        Assert.Equal(0f, e.Audio.LowPassHz);
        e.Audio.Calm = true;
        Assert.Equal(0.2f, e.Audio.OutputGain, 5);
        Assert.InRange(20f * MathF.Log10(AudioSystem.CalmGain), -6.5f, -5.5f);
        Assert.Equal(AudioSystem.CalmCutoffHz, e.Audio.LowPassHz);

        var device = new RecordingOutput();
        // No frame runs after this, so attaching the device must itself push the current gain and
        // cutoff to it.
        e.Audio.Output = device;
        Assert.Equal((0.2f, AudioSystem.CalmCutoffHz), (device.Master, device.LowPass));
        e.Audio.Calm = false;
        Assert.Equal((0.4f, 0f), (device.Master, device.LowPass));
    }

    sealed class RecordingOutput : IAudioOutput
    {
        /// <summary>
        /// Starting at -1, a value no assertion expects, shows whether the setters were called at
        /// all.
        /// </summary>
        public float Master = -1f, LowPass = -1f;
        public int Start(AudioClip clip, float volume, float pitch, bool loop) => 1;
        public void Set(int voice, float volume, float pitch) { }
        public void Stop(int voice) { }
        public float MasterVolume { set => Master = value; }
        public float LowPassHz { set => LowPass = value; }
        public void Update() { }
    }
}
