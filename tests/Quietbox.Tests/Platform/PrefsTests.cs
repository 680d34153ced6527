using Quietbox.Platform;
using Xunit;

namespace Quietbox.Tests.Platform;

public sealed class PrefsTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "qb-prefs-" + Guid.NewGuid().ToString("N"));

    public PrefsTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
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
        Assert.Equal(-1, p.GetInt("npa", -1));
        p.SetInt("npa", 1);
        p.SetInt("TimesLaunched", 3);
        var again = new Prefs(new Log(), dir);
        Assert.Equal(1, again.GetInt("npa", -1));
        Assert.Equal(3, again.GetInt("TimesLaunched"));
        Assert.Equal(new[] { "prefs.json" }, Directory.GetFiles(dir).Select(Path.GetFileName));
    }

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
        p.SetInt("npa", 0);
        Assert.Equal(0, new Prefs(new Log(), dir).GetInt("npa", -1));
    }

    [Fact]
    public void AHugeFileIsNotReadButKept()
    {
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
        p.SetInt("a", 1);
        p.SetInt("a", 2);
        Assert.Equal(2, p.GetInt("a"));
        Assert.Single(log.Lines, l => l.level == LogLevel.Warning);
    }
}
