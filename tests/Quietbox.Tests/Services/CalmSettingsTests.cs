/*
 * Checks how a stored choice and the desktop's animation setting combine into calm mode. A fake
 * command runner stands in for the desktop, so its answer travels from the parser through the
 * probe into the user settings, and from there to the engine, its audio and the vibrator. The
 * storage test writes to a temporary folder and reads it back through fresh settings objects,
 * while the last test drives the same setting through taps on the settings card.
 */
using Quietbox.Desktop;
using Quietbox.Platform;
using Quietbox.Shell.Overlay;
using Quietbox.Tests.Shell;
using Xunit;

namespace Quietbox.Tests.Services;

/// <summary>Calm mode's setting: stored and restored, following the desktop's wish until the user chooses, switched from the card.</summary>
public class CalmSettingsTests
{
    /// <summary>
    /// Notes the command before it throws or answers, so a failed call is still recorded in Calls.
    /// </summary>
    sealed class FakeRunner(string? output, bool throws = false) : ICommandRunner
    {
        public readonly List<string> Calls = new();
        public string? Run(string file, IReadOnlyList<string> args, int timeoutMs)
        {
            Calls.Add(file + " " + string.Join(' ', args));
            if (throws) throw new InvalidOperationException("no desktop");
            return output;
        }
    }

    /// <summary>
    /// The command reports whether animations are enabled, so the result is inverted: "false" means
    /// reduced motion is wanted. White space, single quotes and case are ignored; empty, unknown or
    /// extra words give null, which means no wish rather than a false one.
    /// </summary>
    [Theory]
    [InlineData("false\n", true)]
    [InlineData("true\n", false)]
    [InlineData("  'false'  ", true)]
    [InlineData("TRUE", false)]
    [InlineData("", null)]
    [InlineData(null, null)]
    [InlineData("No such schema “org.gnome.desktop.interface”", null)]
    [InlineData("false true", null)]
    public void TheDesktopsAnswerIsParsed(string? output, bool? reduced) =>
        Assert.Equal(reduced, DesktopMotionPreference.Parse(output));

    [Fact]
    public void CalmIsStoredAndRestoredAndTheDesktopsWishCountsOnlyUntilTheUserChooses()
    {
        var dir = Directory.CreateTempSubdirectory("qb-calm-").FullName;
        try
        {
            // Builds new Prefs over the same folder, so it sees what reached the disk and not what
            // the live settings hold in memory.
            UserSettings Reread() => new(new Prefs(new Log(), dir, UserSettings.FileName));
            var e = TestKit.Fixture(_ => { });
            var d = AppServices.Register(e, new AppServiceOptions { DataDirectory = dir });
            Assert.False(d.UserSettings.CalmMode);
            Assert.False(e.ReducedMotion);

            // The desktop asks for less motion: calm comes on at the next frame, for the engine too, and nothing is stored.
            var runner = new FakeRunner("false\n");
            var probe = DesktopMotionPreference.Start(e, d.UserSettings, runner, inline: true);
            // Even with the probe run inline, its answer is not applied until a frame has run.
            Assert.False(e.ReducedMotion);
            e.Frames(1);
            Assert.True(probe.Done);
            Assert.Equal(["gsettings get org.gnome.desktop.interface enable-animations"], runner.Calls);
            Assert.True(e.ReducedMotion);
            Assert.True(e.Audio.Calm);
            // ShakeEnabled is untouched here, so it is calm that makes the vibrator report itself
            // absent.
            Assert.False(d.Vibrator.HasVibrator);
            Assert.False(Reread().CalmChosen);

            // The user's choice is stored and beats the desktop's wish.
            d.UserSettings.CalmMode = false;
            // Apply hands the choice to the engine at once, so no frame is needed before the
            // check.
            d.UserSettings.Apply(e);
            Assert.False(e.ReducedMotion);
            var back = Reread();
            // The wish is set against the stored choice: desktop true, user false, and CalmMode
            // must come out false.
            back.DesktopPrefersReducedMotion = true;
            Assert.True(back.CalmChosen);
            Assert.False(back.CalmMode);
            d.UserSettings.CalmMode = true;
            Assert.True(Reread().CalmMode);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Theory]
    [InlineData(null)]
    [InlineData("garbage")]
    [InlineData("throws")]
    public void NoAnswerFromTheDesktopChangesNothingAndLogsOnce(string? output)
    {
        var e = TestKit.Fixture(_ => { });
        var d = AppServices.Register(e);
        // The text "throws" doubles as the switch that makes the runner throw.
        DesktopMotionPreference.Start(e, d.UserSettings, new FakeRunner(output, throws: output == "throws"), inline: true);
        e.Frames(3);
        Assert.False(e.ReducedMotion);
        Assert.False(d.UserSettings.DesktopPrefersReducedMotion);
        Assert.Equal(1, e.Log.Lines.Count(l => l.text.Contains("reduced-motion", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheCardsCalmSwitchTurnsCalmOnForTheWholeApp()
    {
        var (e, f) = ShellKit.InMenu();
        e.TapObject("SettingsButton");
        var calm = e.Obj("CalmRow").GetComponent<Toggle>()!;
        Assert.False(calm.IsOn);
        e.TapObject("CalmRow");
        Assert.True(f.UserSettings.CalmMode);
        Assert.True(f.UserSettings.CalmChosen);
        Assert.True(e.ReducedMotion);
        Assert.Equal(AudioSystem.CalmCutoffHz, e.Audio.LowPassHz);
        e.TapObject("Done");
        e.TapObject("SettingsButton");
        Assert.True(e.Obj("CalmRow").GetComponent<Toggle>()!.IsOn);
        e.TapObject("CalmRow");
        Assert.False(e.ReducedMotion);
        Assert.False(e.Audio.Calm);
    }
}
