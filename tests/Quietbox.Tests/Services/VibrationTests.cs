using System.Numerics;
using Quietbox.Desktop;
using Quietbox.Shell.Overlay;
using Quietbox.Platform;
using Xunit;

namespace Quietbox.Tests.Services;

public class VibrationTests
{
    /// <summary>
    /// Keeps the view offset and ignores all drawing, since the offset is the one thing measured.
    /// </summary>
    sealed class ShakePainter : IOverlayPainter
    {
        public Vector2 ViewShake { get; set; }
        public void FillRect(Vector2 min, Vector2 size, Color color, float cornerRadius = 0f) { }
        public void DrawSprite(Sprite sprite, Vector2 min, Vector2 size, Color tint, float rotationDegrees = 0f) { }
        public void DrawText(string text, Vector2 min, Vector2 size, float fontSize, Color color, TextAlign align = TextAlign.Center, bool bold = false) { }
    }

    /// <summary>Frames (at 60 a second) in which the view was offset, and the largest offset seen.</summary>
    static (List<int> frames, float max) Record(Engine e, ShakeVibrator v, int count)
    {
        var painter = new ShakePainter();
        var frames = new List<int>();
        var max = 0f;
        for (var i = 0; i < count; i++)
        {
            // The engine steps before the draw, so each sample shows the state after that frame's
            // time has passed.
            e.Frames(1);
            v.Draw(painter);
            Assert.Equal(v.Offset, painter.ViewShake);
            if (v.IsShaking) frames.Add(i);
            max = Math.Max(max, painter.ViewShake.Length());
        }
        return (frames, max);
    }

    static (Engine, AppServices) Desktop()
    {
        var e = TestKit.Fixture(_ => { });
        return (e, AppServices.Register(e));
    }

    [Theory]
    [InlineData(500L, 30)]
    [InlineData(100L, 6)]
    public void VibrateShakesForTheAskedTimeThenRests(long ms, int expectedFrames)
    {
        var (e, d) = Desktop();
        d.Vibrator.Vibrate(ms);
        var (frames, max) = Record(e, d.Vibrator, 90);
        // 500 ms is 30 frames, of which 0 to 28 shake, 29 in all; 100 ms gives 5.
        Assert.Equal(expectedFrames - 1, frames.Count);   // the frame that ends the buzz is already still
        Assert.Equal(Enumerable.Range(0, expectedFrames - 1), frames);
        Assert.InRange(max, 1f, ShakeVibrator.Amplitude * 1.2f);
        Assert.Equal(Vector2.Zero, d.Vibrator.Offset);
    }

    [Fact]
    public void PatternFollowsOffAndOnTimesAndRepeatLoopsUntilCancelled()
    {
        var (e, d) = Desktop();
        d.Vibrator.Vibrate([100, 200, 100, 100], -1);       // off .1, on .2, off .1, on .1
        var (frames, _) = Record(e, d.Vibrator, 60);
        // Off for 6 frames ends at frame 5, on for 12 covers 5 to 16, off for 6 covers 17 to 22,
        // and on for 6 covers 23 to 28.
        Assert.Equal(Enumerable.Range(5, 12).Concat(Enumerable.Range(23, 6)), frames);

        // Repeat index 1 goes back to the first 50, skipping the leading zero. Half of 120 frames
        // is about 60, and the check allows for lost edges.
        d.Vibrator.Vibrate([0, 50, 50], 1);                 // on .05, off .05, forever
        Assert.True(Record(e, d.Vibrator, 120).frames.Count >= 50);
        d.Vibrator.Cancel();
        Assert.Empty(Record(e, d.Vibrator, 30).frames);

        d.Vibrator.Vibrate([0, 0], 0);                      // nothing but zero lengths: must not hang
        Assert.Empty(Record(e, d.Vibrator, 5).frames);
    }

    [Fact]
    public void ShakeSwitchedOffMeansNoVibrator()
    {
        var (e, d) = Desktop();
        d.Vibrator.Vibrate();
        e.Frames(3);
        Assert.True(d.Vibrator.IsShaking);
        d.UserSettings.ShakeEnabled = false;
        // A buzz already running is cut short by the next frame.
        e.Frames(1);
        Assert.False(d.Vibrator.IsShaking);
        Assert.False(d.Vibrator.HasVibrator);
        d.Vibrator.Vibrate(1000);
        Assert.Empty(Record(e, d.Vibrator, 10).frames);
    }

    [Fact]
    public void DefaultVibrationIsShort()
    {
        var (e, d) = Desktop();
        d.Vibrator.Vibrate();
        // By the same count as above, 17 shaking frames plus the still one is about 0.3 seconds.
        Assert.Equal(17, Record(e, d.Vibrator, 60).frames.Count);
    }
}
