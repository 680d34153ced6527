/*
 * Checks the log from the text it accepts to the places it writes to. The tests cover escaping of
 * control characters, the fixed number of lines kept in memory, the layout of exception reports
 * and the rotation of the log file. The last ones use outputs that fail, such as a pipe, a full
 * device and the FullDisk writer, and expect either an immediate refusal or a single notice while
 * the program runs on.
 */
using System.Numerics;
using Quietbox.Platform;
using Xunit;

namespace Quietbox.Tests.Platform;

public sealed class LogTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each has a directory of its own, which Dispose
    /// removes.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("qb-log-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, true); }
        catch (IOException) { }
    }

    /// <summary>A disk that fills up after <paramref name="room"/> writes.</summary>
    sealed class FullDisk(int room) : TextWriter
    {
        int left = room;
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;
        public override void Write(char value) => Spend();
        public override void Write(string? value) => Spend();
        public override void Flush() => Spend();
        /// <summary>
        /// Closing costs a write as well, so a recorder over a full disk meets the error again when
        /// it is disposed.
        /// </summary>
        protected override void Dispose(bool disposing) { base.Dispose(disposing); Spend(); }
        /// <summary>
        /// The first calls up to the given room pass and all later ones throw. With a room of 3,
        /// the fourth call is the first to fail.
        /// </summary>
        void Spend() { if (--left < 0) throw new IOException("No space left on device"); }
    }

    [Theory]
    [InlineData("evil\u001b[2J\u001b]0;pwned\u0007", "evil\\x1B[2J\\x1B]0;pwned\\x07")]
    [InlineData("a\r\nerror: forged line", "a\\r\\nerror: forged line")]
    [InlineData("tab\there\u0085", "tab\\there\\x85")]
    [InlineData("https://x.example/\u202Egpj.exe\u2028", "https://x.example/\\u202Egpj.exe\\u2028")]
    [InlineData("plain ünïcode stays", "plain ünïcode stays")]
    public void ControlCharactersReachNoSinkRaw(string value, string shown)
    {
        var log = new Log();
        var sink = new StringWriter();
        var console = new StringWriter();
        log.AddSink(sink);
        log.Console = console;
        log.Warn($"App setting \"{value}\" is refused");
        Assert.Equal($"warning: App setting \"{shown}\" is refused\n", sink.ToString().Replace("\r\n", "\n", StringComparison.Ordinal));
        // One newline in all, so a line break inside the value cannot begin a second line on the
        // console.
        Assert.Equal(1, console.ToString().Count(c => c == '\n'));
        Assert.DoesNotContain('\u001b', console.ToString());
    }

    [Fact]
    public void AFullLogKeepsItsNewestLinesInOrderAndAddsWithoutGrowing()
    {
        var log = new Log { Capacity = 1000 };
        // The strings are built beforehand so that the allocation measured below belongs to the
        // log alone.
        var texts = Enumerable.Range(0, 2500).Select(i => "line " + i).ToArray();
        for (var i = 0; i < 1500; i++) log.Write(texts[i]);
        Assert.Equal(1000, log.Lines.Count);
        Assert.Equal("line 500", log.Lines[0].text);
        Assert.Equal("line 1499", log.Lines[^1].text);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 1500; i < 2500; i++) log.Write(texts[i]);
        // Once the log is full, a new line takes the place of the oldest one, so another 1,000
        // writes allocate nothing.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(texts[1500..], log.Lines.Select(l => l.text));
        Assert.True(log.Contains("line 2499") && !log.Contains("line 1499"));

        // Made smaller, it keeps the newest.
        log.Capacity = 3;
        Assert.Equal(new[] { "line 2497", "line 2498", "line 2499" }, log.Lines.Select(l => l.text));
        log.Write("more");
        Assert.Equal(new[] { "line 2498", "line 2499", "more" }, log.Lines.Select(l => l.text));
    }

    [Fact]
    public void AnExceptionReportIsIndentedUnderItsLineAndLongValuesAreCut()
    {
        var log = new Log();
        // The message has a line break followed by text that looks like a log entry of its own.
        try { throw new InvalidOperationException("boom\nerror: forged"); }
        catch (InvalidOperationException ex) { log.Error("Exception in OnFrame of Probe", ex); }
        var text = Assert.Single(log.Lines).text;
        Assert.StartsWith("Exception in OnFrame of Probe: System.InvalidOperationException: boom", text, StringComparison.Ordinal);
        // Each line after the first is indented, so text from the message cannot pass for a
        // separate entry at the start of a line.
        Assert.All(text.Split('\n').Skip(1), l => Assert.StartsWith("    ", l, StringComparison.Ordinal));

        var quoted = Log.Quote(new string('x', 1_000_000));
        // A million characters are cut to a short quote, and the full length is given at its end.
        Assert.True(quoted.Length < 100, quoted);
        Assert.EndsWith("(1000000 characters)", quoted, StringComparison.Ordinal);
    }

    [Fact]
    public void TheLogFileHasEveryLineAtOnceAndRotatesKeepingOneOlderFile()
    {
        var path = Path.Combine(dir, "quietbox.log");
        using var file = new LineFile(path, append: true, maxBytes: 1000);
        var log = new Log();
        log.AddSink(file);
        log.Write("launch 1");
        // Read while the writer is still open, as after a kill.
        Assert.Equal("launch 1\n", File.ReadAllText(path));
        // Each line takes 41 bytes with its newline, so 100 lines make 4,100 bytes against a limit
        // of 1,000. The file rotates several times, and each rotation replaces the one older file.
        for (var i = 0; i < 100; i++) log.Write($"line {i:000} of some length to fill the file");
        Assert.True(new FileInfo(path).Length <= 1000);
        Assert.True(new FileInfo(path + ".1").Length <= 1000);
        Assert.EndsWith("line 099 of some length to fill the file\n", File.ReadAllText(path), StringComparison.Ordinal);
        Assert.Equal(new[] { "quietbox.log", "quietbox.log.1" }, Directory.GetFiles(dir).Select(Path.GetFileName).Order());
    }

    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void APipeInPlaceOfTheLogIsRefusedAtOnceNotWaitedOn()
    {
        var fifo = Path.Combine(dir, "quietbox.log");
        PrefsTests.Plant(fifo, "fifo");
        // Opening a pipe for writing can block until something reads from it, so the constructor
        // has to notice the pipe and throw instead of hanging.
        var ex = Assert.Throws<IOException>(() => new LineFile(fifo, append: true));
        Assert.Contains("pipe", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AFullDiskIsToldOnceAndNeverThrows()
    {
        var told = new List<string>();
        // On Linux, writes to this device fail for lack of space, so the very first line already
        // meets the error.
        using (var full = new LineFile("/dev/full", append: true, failed: told.Add))
        {
            var log = new Log();
            log.AddSink(full);
            for (var i = 0; i < 10; i++) log.Warn("still running");
            Assert.True(full.HasFailed);
        }
        // Counted after the using block, so a second notice given while closing the file would be
        // caught too.
        Assert.Single(told);

        // A recording whose disk fills mid-session: one warning, the run goes on, disposing is safe.
        var e = TestKit.Fixture(_ => { });
        var console = new StringWriter();
        e.Log.Console = console;
        var recorder = new ReplayRecorder(e, new FullDisk(room: 3));
        e.Input.Recorder = recorder;
        // The moves give the recorder something to write in each frame, far beyond its three
        // allowed writes, and the frames must keep running.
        for (var i = 0; i < 20; i++) { e.Input.PushMouseMove(new Vector2(i, i)); e.Frames(1); }
        recorder.Dispose();
        Assert.Single(e.Log.Lines, l => l.level == LogLevel.Warning && l.text.Contains("recording can no longer be written", StringComparison.Ordinal));
        Assert.Equal(1, console.ToString().Count(c => c == '\n'));
    }
}
