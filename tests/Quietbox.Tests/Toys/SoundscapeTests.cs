/*
 * Runs scene 12 on a test engine with fakes, and measures its sound loops directly from their
 * samples. The scene tests boot through Open or walk in from the menu, change sliders by value,
 * key, wheel or pointer, step frames, and then read the volumes of the AmbientManager's sources.
 * Slider i, source i and row i belong together, and most checks lean on that shared index. The
 * loop tests need no engine: LoopNames feeds names to LoopSamples, and Seam turns the samples into
 * two ratios that must not pass 1.
 */
using System.Numerics;
using NWaves.Transforms;
using Quietbox.Platform;
using Quietbox.Shared.Sounds;
using Quietbox.Tests.Shell;
using Quietbox.Toys.Breath;
using Quietbox.Toys.Soundscape;
using Xunit;
using static Quietbox.Shared.Sounds.SynthKit;

namespace Quietbox.Tests.Toys;

/// <summary>Scene 12 as the app builds it, and its loops as numbers.</summary>
public class SoundscapeTests
{
    /// <summary>
    /// Each call makes its own engine, so the volumes one test sets are not there for the next. The
    /// mixer is looked up only after three frames have run.
    /// </summary>
    static (Engine e, AmbientManager mixer) Open()
    {
        var (e, _) = AppSetup.CreateTestEngineWithFakes();
        e.Boot(12);
        e.Frames(3);
        return (e, e.Scene!.FindObjectOfType<AmbientManager>()!);
    }

    /// <summary>
    /// Needs an object that has a place on the screen: Value throws when ScreenCentre gives null.
    /// </summary>
    static Vector2 Centre(Engine e, Component c) => SceneDump.ScreenCentre(e, c.SceneObject)!.Value;
    static Vector2 ContentPosition(Engine e) => e.Scene!.FindByPath("Canvas/Scroll/Content")!.GetComponent<RectTransform>()!.AnchoredPosition;

    [Fact]
    public void EverySoundPlaysSilentlyFromTheStartInARowOfItsOwn()
    {
        var (e, mixer) = Open();
        var loops = SoundscapeSounds.Loops;
        Assert.True(loops.Length >= 8);
        Assert.Equal(loops.Length, mixer.Sources.Count);
        // The list is filled in child order, and the loop below relies on rows[i] standing for
        // loops[i].
        var rows = new List<SoundContainer>();
        e.Scene!.FindByPath("Canvas/Scroll/Content")!.GetComponentsInChildren(rows);
        Assert.Equal(loops.Length, rows.Count);
        for (var i = 0; i < loops.Length; i++)
        {
            var source = mixer.Sources[i];
            Assert.Equal("Source_" + i, source.SceneObject.Name);
            Assert.Same(mixer.SceneObject, source.SceneObject.Transform.Parent!.Owner);
            Assert.True(source.IsPlaying && source.Loop);
            Assert.Equal(0f, source.Volume);
            Assert.Equal(loops[i].Name, source.Clip!.Name);
            Assert.Equal(loops[i].Title, rows[i].soundNameText!.Value);
            Assert.Equal(loops[i].Picture, rows[i].soundImage!.Sprite!.Name);
            Assert.Equal(0f, rows[i].volumeSlider!.Value);
            // The row keeps its picture's aspect once the list has laid it out.
            var size = rows[i].GetComponent<RectTransform>()!.Size;
            Assert.Equal(4f, size.X / size.Y, 2);
        }
        Assert.True(mixer.Silent);
    }

    /// <summary>A row like the app's but with its slider at 0.5 and no picture of its own.</summary>
    static readonly Template BareRow = new("BareRow", static (s, parent) =>
    {
        var row = s.Create("BareRow", parent);
        row.AddComponent<RectTransform>().At(new Vector2(0.5f, 1f), new Vector2(600, 150));
        var image = row.AddComponent<Image>();
        var sliderObj = s.Create("Slider", row);
        sliderObj.AddComponent<RectTransform>();
        var slider = sliderObj.AddComponent<Slider>();
        // Set without notifying, so the 0.5 is only a position on the slider and no change event
        // carries it to a volume.
        slider.SetValueWithoutNotify(0.5f);
        var c = row.AddComponent<SoundContainer>();
        c.soundImage = image;
        c.volumeSlider = slider;
        c.soundNameText = s.Create("Name", row).AddComponent<Text>();
        return row;
    });

    [Fact]
    public void ATemplateSliderAwayFromZeroOrAMissingPictureChangesNothingUntilTheUserMoves()
    {
        // Assigned inside the callback that builds the scene, so it can be used only once Fixture
        // has returned.
        AmbientManager? mixer = null;
        var e = TestKit.Fixture(s =>
        {
            s.Create("EventSystem").AddComponent<EventSystem>();
            var canvas = Quietbox.Shell.UiBuild.Canvas(s, "Canvas");
            var content = Quietbox.Shell.UiBuild.Rect(canvas, "Content", new Vector2(0.5f, 1f), new Vector2(600, 100), default, new Vector2(0.5f, 1f));
            var column = content.AddComponent<LayoutGroup>();
            column.ControlChildSize = true;
            column.FitHeight = true;
            mixer = s.Create("Mixer").AddComponent<AmbientManager>();
            var clip = new AudioClip("Tone", new float[4410]);
            // Both entries share one clip, so the two sources can be told apart by index but not
            // by clip name.
            mixer.clips = new[] { clip, clip };
            mixer.clipsNames = new[] { "One" };          // one name short: the second row stays blank
            mixer.soundSprites = new Sprite?[] { null, null };
            mixer.soundsParentContent = content.Transform;
            mixer.soundContainerTemplate = BareRow;
        });
        e.Frames(3);
        // The sources start at 0 while the slider still shows 0.5, so the starting volume is not
        // read from the slider.
        Assert.All(mixer!.Sources, s => Assert.Equal(0f, s.Volume));
        Assert.Equal(0.5f, mixer.VolumeSliders[0]!.Value);
        var rows = new List<SoundContainer>();
        e.Scene!.FindByPath("Canvas/Content")!.GetComponentsInChildren(rows);
        Assert.Equal(new[] { "One", "" }, rows.Select(r => r.soundNameText!.Value));
        Assert.All(rows, r => Assert.Equal(150f, r.GetComponent<RectTransform>()!.Size.Y));

        // Setting Value does notify, unlike the template's setup. Source 0 must stay at 0 here
        // although its own slider stands at 0.5.
        mixer.VolumeSliders[1]!.Value = 0.7f;
        Assert.Equal(0f, mixer.Sources[0].Volume);
        Assert.Equal(0.7f, mixer.Sources[1].Volume);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(7)]
    public void EachSliderDrivesOnlyItsOwnSoundAndRestartsItIfItStopped(int k)
    {
        var (e, mixer) = Open();
        // Stopped first, so that the IsPlaying check at the end can only be met by the slider
        // change starting it again.
        mixer.Sources[k].Stop();
        Assert.False(mixer.Sources[k].IsPlaying);
        mixer.VolumeSliders[k]!.Value = 0.6f;
        for (var i = 0; i < mixer.Sources.Count; i++)
            Assert.Equal(i == k ? 0.6f : 0f, mixer.Sources[i].Volume);
        Assert.True(mixer.Sources[k].IsPlaying);
        Assert.False(mixer.Silent);
    }

    /// <summary>
    /// A pass multiplies by 0.9 until the value is about 0.01 or less, and the next pass goes to 0.
    /// From 1.0, pass 43 leaves 0.0108 and pass 44 leaves 0.0097, so pass 45 is the one that
    /// reaches zero. From 0.5, pass 38 leaves 0.0091 and pass 39 ends it, while 0.01 goes in a
    /// single pass.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 45)]
    [InlineData(0.5f, 39)]
    [InlineData(0.01f, 1)]
    public void ClearTakesEachSliderDownByATenthAPassToExactlyZero(float start, int passes)
    {
        var (e, mixer) = Open();
        mixer.VolumeSliders[0]!.Value = start;
        // A second slider at another height shows that one press clears more than the slider being
        // counted. From 0.25 it needs 32 passes.
        mixer.VolumeSliders[5]!.Value = 0.25f;
        e.TapObject("ClearButton");
        // Count the passes from the values the slider went through.
        var seen = new List<float> { start };
        var slider = mixer.VolumeSliders[0]!;
        // Only changed values are recorded, so a frame without a pass adds nothing to the count.
        // The limit of 60 frames ends the loop if the slider never reaches zero.
        for (var frame = 0; frame < 60 && seen[^1] != 0f; frame++)
        {
            if (slider.Value != seen[^1]) seen.Add(slider.Value);
            e.Frames(1);
        }
        // The loop reads before it steps, so a change made by its last frame is picked up here.
        if (slider.Value != seen[^1]) seen.Add(slider.Value);
        Assert.Equal(passes, seen.Count - 1);
        // The last entry is left out because it is the drop to zero, not a multiplication by 0.9.
        // For a start of 0.01 there is nothing to compare.
        for (var i = 1; i < seen.Count - 1; i++) Assert.Equal(seen[i - 1] * 0.9f, seen[i], 5);
        Assert.Equal(0f, mixer.Sources[0].Volume);
        e.FramesUntil(() => mixer.Silent, 45);
        Assert.Equal(0f, mixer.Sources[5].Volume);
    }

    [Fact]
    public void ArrowsMoveBetweenSlidersAndChangeThemAndCClears()
    {
        var (e, mixer) = Open();
        // With nothing selected yet, the first arrow press only selects the first slider and
        // leaves its value alone.
        e.Key(Key.Down);
        Assert.Same(mixer.VolumeSliders[0]!.SceneObject, e.Ui.CurrentSelected);
        e.Key(Key.Right);
        e.Key(Key.Right);
        // Two presses make 0.1, so one press to the right is worth 0.05.
        Assert.Equal(0.1f, mixer.Sources[0].Volume, 4);
        e.Key(Key.Down);
        Assert.Same(mixer.VolumeSliders[1]!.SceneObject, e.Ui.CurrentSelected);
        e.Key(Key.Right);
        Assert.Equal(0.05f, mixer.Sources[1].Volume, 4);
        Assert.Equal(0.1f, mixer.Sources[0].Volume, 4);
        e.Key(Key.C);
        // From 0.1 the slider needs 23 passes, and 45 is the number a full slider takes.
        e.Frames(45);
        Assert.True(mixer.Silent);
    }

    [Fact]
    public void TheWheelScrollsOverASliderAndAPressOnAPictureScrollsButOnASliderSlides()
    {
        var (e, mixer) = Open();
        var slider = mixer.VolumeSliders[1]!;
        var at = Centre(e, slider);
        var before = ContentPosition(e);
        // The pointer has to rest on the slider before the wheel turns, since the point is that
        // the list scrolls and the slider does not take the wheel.
        e.Move(at.X, at.Y);
        e.Input.PushWheel(-240f);
        e.Frames(2);
        Assert.True(ContentPosition(e).Y > before.Y + 100f, "the list scrolled down");
        Assert.Equal(0f, slider.Value);

        // Drag up on the second row's picture: the list scrolls, no slider moves.
        var row = e.Scene!.FindByPath("Canvas/Scroll/Content")!.Transform.ChildList[1].Owner;
        var (min, size) = row.GetComponent<RectTransform>()!.CanvasRect;
        // CanvasRect counts Y upwards from the bottom while the pointer counts downwards from the
        // top of a 1920 high screen, hence the subtraction. A tenth of the row's width from its
        // left edge lands on the picture.
        var picture = new Vector2(min.X + 0.1f * size.X, 1920f - (min.Y + 0.5f * size.Y));
        var scrolled = ContentPosition(e);
        e.Down(picture.X, picture.Y);
        e.Frames(1);
        // The drag is spread over six frames of 30 units each, 180 in all, and the check below
        // asks for more than 100 of them.
        for (var i = 1; i <= 6; i++) { e.Move(picture.X, picture.Y - 30f * i); e.Frames(1); }
        e.Up(picture.X, picture.Y - 180f);
        e.Frames(1);
        Assert.True(ContentPosition(e).Y > scrolled.Y + 100f, "the drag scrolled");
        Assert.True(mixer.Silent);

        // A press on a slider's track moves that slider there.
        var s2 = mixer.VolumeSliders[2]!;
        var (smin, ssize) = s2.GetComponent<RectTransform>()!.CanvasRect;
        // A press at 0.8 of the slider's width should give about 0.8, and the check allows 0.1
        // either way.
        e.Tap(smin.X + 0.8f * ssize.X, 1920f - (smin.Y + 0.5f * ssize.Y));
        Assert.InRange(s2.Value, 0.7f, 0.9f);
        Assert.Equal(s2.Value, mixer.Sources[2].Volume);
    }

    [Fact]
    public void TheHintShowsOnASilentFirstVisitOnly()
    {
        // Comes in through the menu rather than booting scene 12, so that both visits happen in
        // one engine and the second can remember the first.
        var (e, _) = ShellKit.InMenu();
        e.TapObject("SoundsGame");
        e.FramesUntil(() => e.SceneIndex() == 12, 10);
        e.Frames(60);
        var hint = e.Scene!.FindByPath("Canvas/Hint")!;
        Assert.True(hint.ActiveSelf);
        Assert.Equal("Slide to mix", hint.GetComponent<Text>()!.Value);
        e.Scene.FindObjectOfType<AmbientManager>()!.VolumeSliders[0]!.Value = 0.3f;
        e.Frames(30);
        Assert.False(hint.ActiveSelf);
        e.TapObject("Home");
        e.FramesUntil(() => e.SceneIndex() == 1, 10);
        e.Frames(1);
        e.TapObject("SoundsGame");
        e.FramesUntil(() => e.SceneIndex() == 12, 10);
        // The same wait as on the first visit, where the hint was showing by this point, so its
        // absence now means something.
        e.Frames(60);
        Assert.False(e.Scene!.FindByPath("Canvas/Hint")!.ActiveSelf);
        Assert.True(e.Scene.FindObjectOfType<AmbientManager>()!.Silent);   // no mix is kept
    }

    // ---- the loops as numbers ----

    public static TheoryData<string> LoopNames()
    {
        // Passes names rather than samples, so a failing case is listed by its loop. The breath
        // pad is added because it must wrap as cleanly as the others.
        var d = new TheoryData<string>();
        foreach (var l in SoundscapeSounds.Loops) d.Add(l.Name);
        d.Add("BreathPad");
        return d;
    }

    /// <summary>
    /// First throws for a name that is not among the clips, so a wrong name fails the test instead
    /// of measuring nothing.
    /// </summary>
    static float[] LoopSamples(string name) =>
        name == "BreathPad" ? BreathSounds.Pad.Samples : SoundscapeSounds.Clips().First(c => c.Name == name).Samples;

    [Theory]
    [MemberData(nameof(LoopNames))]
    public void EachLoopWrapsWithoutAStepOrAClick(string name)
    {
        var x = LoopSamples(name);
        Assert.InRange(x.Length / (double)Shared.Sounds.SoundRecipes.SampleRate, 10.0, 20.0);
        var (step, outlier) = Seam(x);
        Assert.True(step <= 1.0, $"{name}: the step across the wrap is {step:0.00} of the loop's largest ordinary step");
        Assert.True(outlier <= 1.0, $"{name}: the spectrum across the wrap stands out {outlier:0.00} times more than any other moment");
    }

    [Fact]
    public void TheSeamCheckCatchesANaivelyCutLoop()
    {
        // Filtered noise cut off at 12 seconds with nothing done to join its ends. The fixed seed
        // gives the same samples on every run.
        var naive = Filter(WhiteNoise(new Random(3), Samples(12.0)), LowPass(400), LowPass(400));
        NormalizePeak(naive, 0.1);
        var (step, outlier) = Seam(naive);
        // One measure over 1 is enough, because a bad cut may show as a jump in level or only in
        // the spectrum.
        Assert.True(step > 1.0 || outlier > 1.0, $"step {step:0.00}, spectrum {outlier:0.00}");
    }

    /// <summary>
    /// The step from the last sample to the first against the 99.9th percentile of ordinary steps, and
    /// how far the high bands of a window across the wrap rise above the loop's mean, against the
    /// most any ordinary window rises. Both are at most 1 for a loop whose seam cannot be found.
    /// </summary>
    static (double step, double outlier) Seam(float[] x)
    {
        int n = x.Length;
        var steps = new float[n - 1];
        for (int i = 0; i < n - 1; i++) steps[i] = MathF.Abs(x[i + 1] - x[i]);
        Array.Sort(steps);
        // Using the percentile keeps a few rare jumps from setting the scale: of 10,000 sorted
        // steps it takes index 9990, with nine above it. The loop must move at all, since constant
        // samples give 0/0 here.
        var typical = steps[(int)(steps.Length * 0.999)];
        var step = MathF.Abs(x[0] - x[n - 1]) / typical;

        const int size = 1024, windows = 96;
        var fft = new RealFft(size);
        var frame = new float[size];
        var spectrum = new float[size / 2 + 1];
        double[] Bands(int centre)
        {
            for (int i = 0; i < size; i++)
            {
                var hann = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (size - 1));
                // Taking the remainder twice brings negative positions back into range. For centre
                // 0 and i 0, -512 becomes n - 512, so that window holds the loop's last 512
                // samples followed by its first 512. The Hann weight fades both edges, so the cut
                // of the window itself does not look like a click.
                frame[i] = (float)(x[((centre - size / 2 + i) % n + n) % n] * hann);
            }
            fft.PowerSpectrum(frame, spectrum, normalize: false);
            // Bands above 2 kHz, where a click stands out of ambient sound, in dB.
            var b = new double[8];
            for (int k = 0; k < b.Length; k++)
            {
                // Eight bands of 32 bins run from bin 48 up to 303, inside the 513 bins of the
                // spectrum.
                int lo = 48 + k * 32, hi = lo + 32;
                // The tiny start value keeps the logarithm finite for a silent band, which comes
                // out at -200 dB.
                double sum = 1e-20;
                for (int j = lo; j < hi && j < spectrum.Length; j++) sum += spectrum[j];
                b[k] = 10 * Math.Log10(sum);
            }
            return b;
        }
        var ordinary = new List<double[]>();
        // Starts at 1 because window 0 is the seam itself. The nearest windows lie n / 96 samples
        // from the wrap, so a loop of at least 49,152 samples keeps them clear of it.
        for (int w = 1; w < windows; w++) ordinary.Add(Bands(w * n / windows));
        var mean = new double[8];
        foreach (var b in ordinary) for (int k = 0; k < 8; k++) mean[k] += b[k] / ordinary.Count;
        // Gives the largest rise of any band above its mean. It starts from 0, so a window quieter
        // than the mean counts as no rise.
        double Rise(double[] b) { double m = 0; for (int k = 0; k < 8; k++) m = Math.Max(m, b[k] - mean[k]); return m; }
        var worst = ordinary.Max(Rise);
        var atSeam = Rise(Bands(0));
        // The floor of 1 dB stops a very even loop from failing over nothing: a seam rise of 0.5
        // dB against a worst of 0.3 gives 0.5 rather than 1.67.
        return (step, Math.Max(0, atSeam) / Math.Max(1.0, worst));
    }

    [Fact]
    public void EverySliderAtFullStaysBelowMinusOneDbfs()
    {
        var clips = SoundscapeSounds.Clips();
        double sumOfPeaks = 0;
        // The limit below is 10^(-1/20), about 0.891 of full scale.
        foreach (var c in clips) sumOfPeaks += c.Samples.Max(v => MathF.Abs(v));
        // However the loops line up, their sum cannot pass the sum of their peaks.
        Assert.True(sumOfPeaks < Math.Pow(10, -1 / 20.0), $"sum of peaks {20 * Math.Log10(sumOfPeaks):0.0} dBFS");
        // No two loops have the same length, so they drift against each other instead of repeating
        // together.
        Assert.Equal(clips.Length, clips.Select(c => c.Frames).Distinct().Count());
        var pad = BreathSounds.Pad.Samples.Max(v => MathF.Abs(v));
        Assert.InRange(pad, 0.1f, 0.35f);
    }
}
