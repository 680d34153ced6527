/*
 * Checks how Prefs loads, saves and recovers integer settings held in a JSON file, using real
 * files in a folder of its own. A typical test plants a file or sets values, builds a Prefs over
 * the folder, and then builds a second one, because only a new instance shows what reached the
 * disk rather than what the first holds in memory. The evidence besides the values is the
 * collected log, the files found beside prefs.json, and SaveCount. xUnit constructs the class anew
 * for each case, so the constructor makes the folder, Dispose removes it, and cases share no
 * state.
 */
using System.Runtime.InteropServices;
using Quietbox.Platform;
using Xunit;

namespace Quietbox.Tests.Platform;

// The special files of these cases (FIFOs, device links, modes) are Linux's.
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class PrefsTests : IDisposable
{
    /// <summary>
    /// The random part keeps cases and parallel runs apart; several tests count the files in this
    /// folder and would fail if it were shared.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "qb-prefs-" + Guid.NewGuid().ToString("N"));

    public PrefsTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // The delete is recursive because tests leave moved-aside files and links behind. An
        // IOException here is swallowed so that a leftover temporary folder does not fail a test
        // that passed.
        try
        {
            Directory.Delete(dir, true);
        }
        catch (IOException) { }
    }

    string PrefsFile => Path.Combine(dir, "prefs.json");

    [Fact]
    public void ValuesSurviveARestartAndSavesLeaveNoTemporaryFile()
    {
        var log = new Log();
        var p = new Prefs(log, dir);
        // Asking with -1 as the default tells an absent key from a stored 0 or 1.
        Assert.Equal(-1, p.GetInt("npa", -1));
        p.SetInt("npa", 1);
        p.SetInt("TimesLaunched", 3);
        var again = new Prefs(new Log(), dir);
        Assert.Equal(1, again.GetInt("npa", -1));
        Assert.Equal(3, again.GetInt("TimesLaunched"));
        // Comparing the whole listing, not just looking for prefs.json, is what proves that no
        // temporary file stayed behind after two saves.
        Assert.Equal(new[] { "prefs.json" }, Directory.GetFiles(dir).Select(Path.GetFileName));
    }

    /// <summary>
    /// In each case nothing usable is left: the text does not parse, the root is not an object, or
    /// the only value is no int. 99999999999 is a whole number but exceeds int.MaxValue,
    /// 2147483647.
    /// </summary>
    [Theory]
    [InlineData("{\"npa\": 1, \"TimesLa")]          // truncated
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]                        // wrong shape
    [InlineData("{\"npa\": \"yes\"}")]               // wrong value type
    [InlineData("{\"npa\": 1.5}")]
    [InlineData("{\"npa\": 99999999999}")]           // does not fit
    public void ABadFileGivesDefaultsIsMovedAsideAndWarnsOnce(string content)
    {
        File.WriteAllText(PrefsFile, content);
        var log = new Log();
        var p = new Prefs(log, dir);
        Assert.False(p.HasKey("npa"));
        Assert.Single(log.Lines, l => l.level == LogLevel.Warning);
        var aside = Directory.GetFiles(dir, "prefs.json.bad-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));
        // With the bad file moved away the name is free again, so this save must succeed. Reading
        // back 0 instead of the default -1 shows that the value came from the new file.
        p.SetInt("npa", 0);
        Assert.Equal(0, new Prefs(new Log(), dir).GetInt("npa", -1));
    }

    [Fact]
    public void OneBadValueCostsOnlyItsKeyAndTheFileAsItWasIsKeptAside()
    {
        // Two good and two bad values: "x" is a string and 1.5 is not whole, while 3 and 1 must
        // survive beside them.
        const string content = "{\"npa\": \"x\", \"TimesLaunched\": 3, \"level\": 1.5, \"once\": 1}";
        File.WriteAllText(PrefsFile, content);
        var log = new Log();
        var p = new Prefs(log, dir);
        Assert.False(p.HasKey("npa"));
        Assert.False(p.HasKey("level"));
        Assert.Equal(3, p.GetInt("TimesLaunched"));
        Assert.Equal(1, p.GetInt("once"));
        // Both bad keys must be named in one warning, not in one warning each.
        var warning = Assert.Single(log.Lines, l => l.level == LogLevel.Warning);
        Assert.Contains("\"npa\"", warning.text);
        Assert.Contains("\"level\"", warning.text);
        Assert.Equal(content, File.ReadAllText(Assert.Single(Directory.GetFiles(dir, "prefs.json.bad-*"))));

        // The next save keeps the good values; the bad keys read as absent.
        p.SetInt("TimesLaunched", 4);
        var again = new Prefs(new Log(), dir);
        Assert.Equal(4, again.GetInt("TimesLaunched"));
        Assert.Equal(1, again.GetInt("once"));
        Assert.False(again.HasKey("npa"));
    }

    [Fact]
    public void AFileSavedWithAByteOrderMarkIsRead()
    {
        File.WriteAllBytes(PrefsFile, [0xEF, 0xBB, 0xBF, .. "{\"npa\": 1}"u8]);
        Assert.Equal(1, new Prefs(new Log(), dir).GetInt("npa", -1));
        // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 cannot continue one, so the key is not
        // valid text. The single moved-aside file counted below covers both loads, so it also
        // shows that the file with the byte order mark was not rejected.
        File.WriteAllBytes(PrefsFile, [(byte)'{', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)':', (byte)'1', (byte)'}']);
        Assert.Empty(new Prefs(new Log(), dir).All);
        Assert.Single(Directory.GetFiles(dir, "prefs.json.bad-*"));
    }

    [Fact]
    public void AHugeFileIsNotReadButKept()
    {
        // Eight characters before the padding and one after it make the file nine bytes longer
        // than MaxFileBytes.
        File.WriteAllText(PrefsFile, "{\"a\": 1," + new string(' ', (int)Prefs.MaxFileBytes) + "}");
        var log = new Log();
        var p = new Prefs(log, dir);
        Assert.Empty(p.All);
        Assert.Single(Directory.GetFiles(dir, "prefs.json.bad-*"));
    }

    [Fact]
    public void AKillBeforeTheRenameLeavesTheOldValues()
    {
        var p = new Prefs(new Log(), dir);
        p.SetInt("level", 4);
        // A crash between writing the temporary file and the rename leaves a stray temporary file.
        File.WriteAllText(PrefsFile + ".tmp", "{\"level\": 5, \"trunc");
        // The stray file holds a newer but cut-off 5; getting 4 shows that loading takes only
        // prefs.json into account.
        Assert.Equal(4, new Prefs(new Log(), dir).GetInt("level"));
    }

    [Fact]
    public void AnUnwritableFolderKeepsValuesInMemoryAndWarnsOnce()
    {
        // A folder below a plain file cannot be made, even by root.
        var blocker = Path.Combine(dir, "blocker");
        File.WriteAllText(blocker, "");
        var log = new Log();
        var p = new Prefs(log, Path.Combine(blocker, "data"));
        // Two saves are attempted so that the single warning below proves the failure is not
        // reported again each time.
        p.SetInt("a", 1);
        p.SetInt("a", 2);
        Assert.Equal(2, p.GetInt("a"));
        Assert.Single(log.Lines, l => l.level == LogLevel.Warning);
    }

    [DllImport("libc.so.6", SetLastError = true, EntryPoint = "mkfifo")]
    static extern int MkFifo(string path, uint mode);

    /// <summary>Puts something that is not a regular file where a stored file belongs.</summary>
    internal static void Plant(string path, string what)
    {
        switch (what)
        {
            // 0x180 is octal 0600, read and write for the owner. mkfifo returns 0 on success, so a
            // pipe that could not be made fails the test here rather than misleading it later.
            case "fifo": Assert.Equal(0, MkFifo(path, 0x180)); break;
            case "folder": Directory.CreateDirectory(path); break;
            // Any other text is taken as the target of a symbolic link, which is how the device
            // paths arrive.
            default: File.CreateSymbolicLink(path, what); break;
        }
    }

    [Theory]
    [InlineData("/dev/zero")]
    [InlineData("/dev/urandom")]
    [InlineData("fifo")]
    public void ADeviceOrPipeInPlaceOfTheFileIsNeitherReadNorWaitedOnAndIsMovedAside(string what)
    {
        Plant(PrefsFile, what);
        var log = new Log();
        // A FIFO would block an ordinary open for ever, and /dev/zero never ends: both return at once.
        var p = new Prefs(log, dir);
        Assert.Empty(p.All);
        Assert.Contains(log.Lines, l => l.level == LogLevel.Warning && l.text.Contains("not a regular file", StringComparison.Ordinal));
        p.SetInt("npa", 1);
        Assert.Equal(1, new Prefs(new Log(), dir).GetInt("npa", -1));
        Assert.True(new FileInfo(PrefsFile).LinkTarget is null, "the save wrote a plain file in place of the link");
    }

    [Fact]
    public void AFileThatCannotBeReadIsNeverOverwritten()
    {
        File.WriteAllText(PrefsFile, "{\"TimesLaunched\": 9, \"npa\": 1}");
        // Mode None denies reading even to the owner, but not to root, hence the other route
        // below.
        File.SetUnixFileMode(PrefsFile, UnixFileMode.None);
        // Root reads any mode, so a link loop stands in for an unreadable file there.
        var unreadable = Environment.UserName == "root" ? Path.Combine(dir, "loop.json") : PrefsFile;
        // A link that points to itself can never be resolved, so opening it fails for every user.
        if (unreadable != PrefsFile) File.CreateSymbolicLink(unreadable, unreadable);
        var log = new Log();
        var p = new Prefs(log, dir, Path.GetFileName(unreadable));
        Assert.Empty(p.All);
        Assert.Single(log.Lines, l => l.level == LogLevel.Warning && l.text.Contains("left as it is", StringComparison.Ordinal));
        p.SetInt("TimesLaunched", 1);
        Assert.Equal(1, p.GetInt("TimesLaunched"));
        // The new value lives in memory only: after a failed read, saving would replace contents
        // that nobody has seen, so no save may be counted.
        Assert.Equal(0, p.SaveCount);
        // Reading must be allowed again before a new Prefs can show that the stored 9 is still
        // there.
        File.SetUnixFileMode(PrefsFile, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal(9, new Prefs(new Log(), dir).GetInt("TimesLaunched"));
        if (unreadable != PrefsFile) Assert.Equal(unreadable, new FileInfo(unreadable).LinkTarget);
    }

    [Fact]
    public void APlantedLinkBesideTheFileIsNeverFollowedAndTheTemporaryNameIsNotGuessable()
    {
        var outside = Path.Combine(dir, "outside.txt");
        File.WriteAllText(outside, "keep me");
        // Every name an older save might have used points outside the folder.
        File.CreateSymbolicLink(PrefsFile + ".tmp", outside);
        var p = new Prefs(new Log(), dir);
        p.SetInt("a", 1);
        p.SetInt("a", 2);
        // Had the save written to the fixed name prefs.json.tmp, it would have gone through the
        // link and replaced this text.
        Assert.Equal("keep me", File.ReadAllText(outside));
        Assert.Equal(2, new Prefs(new Log(), dir).GetInt("a"));
        Assert.Equal(2, p.SaveCount);

        // A save that cannot rename leaves no temporary file behind, and an old one from a killed run is cleared.
        var stale = PrefsFile + ".0123456789abcdef.tmp";
        File.WriteAllText(stale, "{\"a\": 3}");
        File.SetLastWriteTimeUtc(stale, DateTime.UtcNow.AddHours(-1));
        var fresh = PrefsFile + ".fedcba9876543210.tmp";
        File.WriteAllText(fresh, "{}");
        // Constructing a Prefs is enough to trigger the clean-up. Both names have the same form,
        // so age decides: the file dated an hour back goes, the one just written stays.
        _ = new Prefs(new Log(), dir);
        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(fresh), "a temporary file of a save in progress elsewhere is left alone");
    }

    [Fact]
    public void ChangesMadeWithoutSavingAreWrittenOnceBySaveIfDirty()
    {
        var p = new Prefs(new Log(), dir);
        for (var v = 0; v < 50; v++) p.SetInt("volumePercent", v, save: false);
        Assert.Equal(0, p.SaveCount);
        Assert.False(File.Exists(PrefsFile));
        p.SaveIfDirty();
        // The second call finds nothing changed since the first, so SaveCount stays at 1. The last
        // of the 50 values, 49, is the one stored.
        p.SaveIfDirty();
        Assert.Equal(1, p.SaveCount);
        Assert.Equal(49, new Prefs(new Log(), dir).GetInt("volumePercent"));
    }
}
