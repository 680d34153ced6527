/*
 * Checks which addresses SystemBrowser agrees to open, how it hands them to the system's opener,
 * and how NetworkReachability treats its offline flag. RecordingStarter takes the place of the
 * process starter, so the browser tests can inspect the launch request without running anything.
 * The last test reaches the browser through AppServices to cover a headless run.
 */
using System.Diagnostics;
using Quietbox.Desktop;
using Quietbox.Platform;
using Xunit;

namespace Quietbox.Tests.Services;

public class BrowserTests
{
    /// <summary>
    /// The request is recorded before Throw is raised, so a failed start still appears in Started.
    /// </summary>
    sealed class RecordingStarter : IProcessStarter
    {
        public readonly List<ProcessStartInfo> Started = new();
        public Exception? Throw;
        public bool Start(ProcessStartInfo info)
        {
            Started.Add(info);
            if (Throw is not null) throw Throw;
            return true;
        }
    }

    /// <summary>
    /// Each row breaks one expectation: another scheme, a missing scheme or host, white space,
    /// control or direction-changing characters, user info, a quote, or no text at all.
    /// </summary>
    [Theory]
    [InlineData("http://quietbox.example/privacy")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("/privacy")]
    [InlineData("quietbox.example/privacy")]
    [InlineData("https:quietbox.example")]
    [InlineData("https://")]
    [InlineData(" https://quietbox.example/privacy")]
    [InlineData("https://quietbox.example/privacy ")]
    [InlineData("https://quietbox.example/a b")]
    [InlineData("https://quietbox.example/\n--new-window")]
    [InlineData("https://quietbox.example/\t")]
    [InlineData("https://quietbox.example/\u0000")]
    [InlineData("https://quietbox.example/\u202Egpj.exe")]
    [InlineData("https://user:pw@quietbox.example/")]
    [InlineData("https://quietbox.example/\"onload")]
    [InlineData("")]
    [InlineData(null)]
    public void RefusesAnythingButCleanHttps(string? address)
    {
        var log = new Log();
        var starter = new RecordingStarter();
        Assert.False(new SystemBrowser(log, starter).Open(address));
        Assert.Empty(starter.Started);
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, line.level);
        // One row has a line break in its address, so the warning must not copy it raw and spill
        // over into a second log line.
        Assert.DoesNotContain('\n', line.text);
    }

    [Theory]
    [InlineData("https://quietbox.example/privacy")]
    [InlineData("https://quietbox.example/app?ref=share&x=1;rm%20-rf")]
    public void OpensHttpsAsOneArgumentWithoutAShell(string address)
    {
        var starter = new RecordingStarter();
        Assert.True(new SystemBrowser(new Log(), starter).Open(address));
        var info = Assert.Single(starter.Started);
        Assert.False(info.UseShellExecute);
        Assert.Equal(SystemBrowser.Opener, info.FileName);
        // With no shell involved, characters such as & and ; in the second address stay plain text
        // within a single argument. Arguments must stay empty because .NET refuses to start a
        // process when both it and ArgumentList are filled.
        Assert.Equal([address], info.ArgumentList);
        Assert.Equal("", info.Arguments);
    }

    [Fact]
    public void StartFailureIsLoggedNotThrown()
    {
        var log = new Log();
        // Process.Start throws this type when the program cannot be started; Open has to turn it
        // into false and a warning that carries the message.
        var starter = new RecordingStarter { Throw = new System.ComponentModel.Win32Exception("no such file") };
        Assert.False(new SystemBrowser(log, starter).Open("https://quietbox.example/privacy"));
        Assert.Contains(log.Lines, l => l.level == LogLevel.Warning && l.text.Contains("no such file", StringComparison.Ordinal));
    }

    [Fact]
    public void ReachabilityOfflineFlagWins()
    {
        var r = new NetworkReachability(new Log(), offline: true);
        Assert.False(r.IsInternetReachable());
        r.Offline = false;
        _ = r.IsInternetReachable();        // a real query: whatever this machine says, it must not throw
    }

    [Fact]
    public void AHeadlessRunLogsTheAddressAndStartsNothing()
    {
        var starter = new RecordingStarter();
        var e = TestKit.Fixture(_ => { });
        var d = Quietbox.Shell.Overlay.AppServices.Register(e, new Quietbox.Shell.Overlay.AppServiceOptions { ProcessStarter = starter, Headless = true });
        // A headless run still validates: the https address reports success although nothing
        // starts, while the http one is refused as usual.
        Assert.True(d.Browser.Open("https://quietbox.example/privacy"));
        Assert.False(d.Browser.Open("http://quietbox.example/privacy"));
        Assert.Empty(starter.Started);
        Assert.Contains(e.Log.Lines, l => l.text == "Browser: headless run, so nothing is opened; the address was https://quietbox.example/privacy.");
    }
}
