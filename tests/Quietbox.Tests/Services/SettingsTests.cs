/*
 * Covers two separate stores: the app settings read from a file, and the user settings kept in
 * another file in the same folder. Each file test makes a temporary folder, plants content, loads
 * it and removes the folder in a finally block. Bad values are judged one by one and replaced by
 * defaults with a warning, while a file that cannot be read as a whole gives defaults for
 * everything.
 */
using Quietbox.Desktop;
using Quietbox.Shell.Overlay;
using Quietbox.Platform;
using Xunit;

namespace Quietbox.Tests.Services;

public class SettingsTests
{
    [Fact]
    public void DefaultsAreWellFormed()
    {
        var s = new AppSettings();
        Assert.True(AdUnitIdFormat.IsValid(s.BannerAdUnitId));
        Assert.True(AdUnitIdFormat.IsValid(s.InterstitialAdUnitId));
        Assert.NotEqual(s.BannerAdUnitId, s.InterstitialAdUnitId);
        Assert.Equal("https://quietbox.example/privacy", s.PrivacyPolicyUrl);
        Assert.Equal("https://quietbox.example/app", s.StorePageUrl);
    }

    [Fact]
    public void FileOverridesGoodValuesAndKeepsDefaultsForBadOnes()
    {
        var dir = Directory.CreateTempSubdirectory("qb-settings-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, AppSettings.FileName),
                """{ "StorePageUrl": "https://quietbox.example/store", "BannerAdUnitId": "ca-app-pub-1/2", "PrivacyPolicyUrl": "http://x.example", "Nope": "1", "InterstitialAdUnitId": 5 }""");
            var e = TestKit.Fixture(_ => { });
            var d = AppServices.Register(e, new AppServiceOptions { DataDirectory = dir });
            Assert.Equal("https://quietbox.example/store", d.Settings.StorePageUrl);
            Assert.Equal(AppSettings.DefaultBannerAdUnitId, d.Settings.BannerAdUnitId);
            Assert.Equal(AppSettings.DefaultPrivacyPolicyUrl, d.Settings.PrivacyPolicyUrl);
            // One warning for each bad entry: the malformed banner id, the policy address that is
            // not https, the unknown key "Nope" and the number where an id string belongs. The
            // good store address adds none.
            Assert.Equal(4, e.Log.Lines.Count(l => l.level == LogLevel.Warning));

            // User settings live in their own file, never among the game's preference keys.
            d.UserSettings.ShakeEnabled = false;
            // Volume is stored to two decimals, so 0.424 comes back as 0.42; the check to three
            // places would fail on the unrounded value.
            d.UserSettings.MasterVolume = 0.424f;
            var reread = new UserSettings(new Prefs(new Log(), dir, UserSettings.FileName));
            Assert.False(reread.ShakeEnabled);
            Assert.Equal(0.42f, reread.MasterVolume, 3);
            Assert.Empty(e.Prefs.All);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("/dev/zero")]
    [InlineData("bad-utf8")]
    [InlineData("escapes")]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void DamagedAppSettingsGiveDefaultsAndOneCleanWarning(string what)
    {
        var dir = Directory.CreateTempSubdirectory("qb-settings-").FullName;
        try
        {
            var path = Path.Combine(dir, AppSettings.FileName);
            // The key holds 0xC3, which opens a two-byte UTF-8 sequence, followed by 0x28, which
            // cannot continue one.
            if (what == "bad-utf8") File.WriteAllBytes(path, [(byte)'{', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)':', (byte)'"', (byte)'"', (byte)'}']);
            else if (what == "escapes") File.WriteAllText(path, "{ \"PrivacyPolicyUrl\": \"https://x.example/\\u001b[2J\\r\\nwarning: forged\" }");
            else Quietbox.Tests.Platform.PrefsTests.Plant(path, what);
            var log = new Log();
            var console = new StringWriter();
            log.Console = console;
            var s = AppSettings.Load(log, path);
            Assert.Equal(AppSettings.DefaultPrivacyPolicyUrl, s.PrivacyPolicyUrl);
            var warning = Assert.Single(log.Lines);
            Assert.Equal(LogLevel.Warning, warning.level);
            // A single line break shows that the value could not start a second line in the
            // console; the next check covers escape and carriage return.
            Assert.Equal(1, console.ToString().Count(c => c == '\n'));
            Assert.DoesNotContain(console.ToString(), c => c is '\u001b' or '\r');
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
