/*
 * Checks the command line from its arguments to the exit code, together with the replay format and
 * the frame statistics. The replay tests call Replay directly, while the whole-program tests go
 * through Run, which parses the arguments, runs the program in this process and hands back its
 * exit code and captured output. Code 0 means the run ended well and 2 that it was refused. Files
 * live in a temporary directory that the constructor makes and Dispose removes.
 */
using Quietbox.Hosting;
using Quietbox.Platform;
using Xunit;

namespace Quietbox.Tests.Platform;

public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the fresh GUID gives every case its own
    /// directory and none sees another's files.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "qb-cli-" + Guid.NewGuid().ToString("N"));

    public CommandLineTests() => Directory.CreateDirectory(dir);
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    [Theory]
    [InlineData("12 down 10 20", ReplayKind.Down)]
    [InlineData("12 move 10.5 20", ReplayKind.Move)]
    [InlineData("12 up 0 1920  # release", ReplayKind.Up)]
    [InlineData("3 touch 2 moved 1 2", ReplayKind.Touch)]
    [InlineData("3 key escape down", ReplayKind.Key)]
    [InlineData("4 wheel -90", ReplayKind.Wheel)]
    [InlineData("4 wheel 12.5 # a touchpad's small turn", ReplayKind.Wheel)]
    [InlineData("6 gamepad A down", ReplayKind.GamepadButton)]
    [InlineData("6 gamepad dpadleft up", ReplayKind.GamepadButton)]
    [InlineData("6 gamepad RightShoulder down", ReplayKind.GamepadButton)]
    [InlineData("7 gamepad axis LeftY -0.75", ReplayKind.GamepadAxis)]
    [InlineData("7 gamepad axis rightx 1", ReplayKind.GamepadAxis)]
    public void ReplayLinesParse(string line, ReplayKind kind)
    {
        var e = Assert.Single(Replay.Parse(new[] { "# header", "", line }));
        Assert.Equal(kind, e.Kind);
        // Writing the event out and parsing it again must give an equal event, so Format and Parse
        // have to change together. The text itself may differ, for instance by a dropped comment.
        Assert.Equal(e, Assert.Single(Replay.Parse(new[] { e.Format() })));
    }

    [Theory]
    [InlineData("x down 1 2", "expected a frame number")]
    [InlineData("5 tap 1 2", "expected down, move, up, touch, key, wheel or gamepad")]
    [InlineData("5 down 1", "'down' takes X and Y")]
    [InlineData("5 down 1 y", "expected two numbers X Y")]
    [InlineData("5 touch 1 wiggle 1 2", "expected a touch phase")]
    [InlineData("5 key Nope down", "expected a key name")]
    [InlineData("5 key A sideways", "expected 'down' or 'up'")]
    [InlineData("5 key A,B down", "expected a key name")]
    [InlineData("5 wheel", "'wheel' takes the turn")]
    [InlineData("5 wheel 1 2", "'wheel' takes the turn")]
    [InlineData("5 wheel up", "expected a number DY")]
    [InlineData("5 wheel NaN", "expected a number DY")]
    [InlineData("5 gamepad", "'gamepad' takes a button name")]
    [InlineData("5 gamepad Turbo down", "expected a gamepad button")]
    [InlineData("5 gamepad None down", "expected a gamepad button")]
    [InlineData("5 gamepad 3 down", "expected a gamepad button")]
    [InlineData("5 gamepad A pressed", "expected 'down' or 'up' after the button")]
    [InlineData("5 gamepad axis LeftX", "'gamepad axis' takes an axis name")]
    [InlineData("5 gamepad axis LeftZ 0.5", "expected an axis name")]
    [InlineData("5 gamepad axis LeftX 1.5", "expected an axis value from -1 to 1")]
    [InlineData("5 gamepad axis LeftX NaN", "expected an axis value from -1 to 1")]
    public void BadReplayLinesNameFileLineAndWhatWasExpected(string bad, string expected)
    {
        var ex = Assert.Throws<ReplayFormatException>(() => Replay.Parse(new[] { "1 down 1 1", bad }, "r.txt"));
        Assert.Equal(2, ex.Line);
        Assert.StartsWith("r.txt:2: ", ex.Message, StringComparison.Ordinal);
        Assert.Contains(expected, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AWheelTurnReachesTheInputOnItsFrameOnly()
    {
        var e = TestKit.Fixture(_ => { });
        e.Screen.Resize(540, 960); // half the reference size: the turn arrives in screen pixels
        var replay = Replay.Parse(["2 wheel -90", "3 wheel 30", "3 wheel 15"]);
        var seen = new List<float>();
        var next = 0;
        // Events due by a frame are applied before it runs, so seen[n] holds the turn of frame n.
        // At half size, -90 arrives as -45 on frame 2, the two turns on frame 3 add up to (30 +
        // 15) / 2 = 22.5, and frame 4 reads 0 again.
        for (var frame = 0; frame < 5; frame++)
        {
            while (next < replay.Count && replay[next].Frame <= frame) Replay.Apply(e, replay[next++]);
            e.Frames(1);
            seen.Add(e.Input.WheelDelta);
        }
        Assert.Equal([0f, 0f, -45f, 22.5f, 0f], seen);
    }

    [Fact]
    public void RecordingAReplayedSessionWritesTheSameEventsBack()
    {
        var input = Path.Combine(dir, "in.txt");
        var recorded = Path.Combine(dir, "out.txt");
        string[] lines = ["3 down 540 960", "5 wheel -90", "5 move 600 900", "8 up 600 900", "9 wheel 12.5", "10 key Space down", "11 key Space up",
            "12 gamepad DpadDown down", "12 gamepad axis LeftX -0.42", "13 gamepad DpadDown up", "14 gamepad axis LeftX 0"];
        File.WriteAllLines(input, lines);
        // Twenty frames run past the last event, on frame 14, so all of them are applied and
        // recorded.
        Assert.Equal(0, Run(out _, out _, "--headless", "--frames", "20", "--scene", "1", "--data-dir", dir, "--input", input, "--record", recorded));
        // Parsed events are compared, not text, so the recorder may format lines differently but
        // must keep frames, values and the order within a frame.
        Assert.Equal(Replay.Parse(lines), Replay.ParseFile(recorded));
    }

    /// <summary>
    /// Runs the program in this process and returns its exit code. A UsageException becomes code 2
    /// and its message is dropped, so a test that looks for text in stderr needs the program itself
    /// to have written it there.
    /// </summary>
    static int Run(out string stdout, out string stderr, params string[] args)
    {
        var o = new StringWriter(); var e = new StringWriter();
        int code;
        try { code = Program.Run(CommandLine.Parse(args), o, e); }
        catch (UsageException) { code = 2; }
        stdout = o.ToString(); stderr = e.ToString();
        return code;
    }

    [Fact]
    public void BadRunsExitWithCodeTwoBeforeTheFirstFrame()
    {
        var replay = Path.Combine(dir, "bad.txt");
        // The first line is valid and the second is not, which is why the error is expected at
        // bad.txt:2.
        File.WriteAllLines(replay, new[] { "0 down 5 5", "1 hop" });
        Assert.Equal(2, Run(out _, out var err, "--headless", "--data-dir", dir, "--input", replay));
        Assert.Contains("bad.txt:2:", err, StringComparison.Ordinal);
        Assert.Equal(2, Run(out _, out err, "--headless", "--data-dir", dir, "--scene", "NoSuchScene"));
        Assert.Contains("there is no scene 'NoSuchScene'", err, StringComparison.Ordinal);
        // Malformed options are rejected by the parser itself, so these call it directly and
        // expect the exception instead of an exit code.
        Assert.Throws<UsageException>(() => CommandLine.Parse(new[] { "--frobnicate" }));
        Assert.Throws<UsageException>(() => CommandLine.Parse(new[] { "--dump", "abc" }));
        Assert.Throws<UsageException>(() => CommandLine.Parse(new[] { "--frames", "-3" }));
    }

    [Fact]
    public void TheSameReplayAndSeedGiveByteIdenticalDumps()
    {
        var replay = Path.Combine(dir, "r.txt");
        File.WriteAllLines(replay, new[] { "5 down 540 960", "10 move 700 900", "20 up 700 900", "30 key Space down", "31 key Space up" });
        string Dump(string name)
        {
            // Each run gets its own data directory, so nothing the first run saves there can
            // change the second.
            var data = Path.Combine(dir, name);
            var path = Path.Combine(dir, name + ".json");
            // The step and the seed are fixed so that both runs compute the same thing. Frames
            // count from 0, so of 90 frames number 89 is the last one that can be dumped.
            Assert.Equal(0, Run(out _, out _, "--headless", "--frames", "90", "--dt", "0.0166667", "--seed", "7",
                "--data-dir", data, "--input", replay, "--dump", "89:" + path));
            return File.ReadAllText(path);
        }
        var a = Dump("a");
        Assert.Equal(a, Dump("b"));
        Assert.Contains("\"frame\": 89", a, StringComparison.Ordinal);
    }

    [Fact]
    public void OutputFilesAreCheckedBeforeTheRunAndStartUpWarningsReachTheConsole()
    {
        // An ordinary file stands where the dump path needs a directory, so the output can't be
        // created and the run must be refused.
        var blocker = Path.Combine(dir, "file");
        File.WriteAllText(blocker, "");
        Assert.Equal(2, Run(out _, out var err, "--headless", "--data-dir", dir, "--dump", "1:" + Path.Combine(blocker, "x.json")));
        Assert.Contains("cannot write", err, StringComparison.Ordinal);

        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), "not json");
        // Neither the unreadable prefs nor a dump set for frame 9 of a 5-frame run is fatal: both
        // give a warning on stderr and the code stays 0.
        Assert.Equal(0, Run(out _, out err, "--headless", "--frames", "5", "--data-dir", data, "--dump", "9:" + Path.Combine(dir, "late.json")));
        Assert.Contains("moved to", err, StringComparison.Ordinal);
        Assert.Contains("beyond the 5 frames", err, StringComparison.Ordinal);
    }

    [Fact]
    public void StatsPrintOneLineWithTheFigures()
    {
        Assert.Equal(0, Run(out var stdout, out _, "--headless", "--frames", "100", "--data-dir", dir, "--stats"));
        // The pattern is anchored at both ends, so the line of figures must be all that stdout
        // holds. Reordering or renaming a figure breaks it.
        Assert.Matches(@"^frames=100 frame_ms_median=[\d.]+ frame_ms_p99=[\d.]+ alloc_bytes_per_frame=[\d.]+ gc0=\d+ gc1=\d+ gc2=\d+\s*$", stdout);
    }

    [Theory]
    [InlineData("--dump", "5:/proc/version")]
    [InlineData("--dump", "5:/sys")]
    [InlineData("--dump", "5:/sys/out.json")]
    [InlineData("--dump", "5:/dev/full")]
    [InlineData("--dump", "5:LONG")]
    [InlineData("--record", "/proc/version")]
    [InlineData("--input", "/dev/zero")]
    [InlineData("--input", "/dev/urandom")]
    [InlineData("--input", "FIFO")]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void SpecialPlacesAreRefusedBeforeTheRunWithCodeTwo(string option, string value)
    {
        if (value == "FIFO") { value = Path.Combine(dir, "fifo"); PrefsTests.Plant(value, "fifo"); }
        // LONG becomes a 300-character file name, more than the 255 bytes that common Linux file
        // systems allow for one name.
        value = value.Replace("LONG", Path.Combine(dir, new string('n', 300)), StringComparison.Ordinal);
        // A FIFO or a device would hang or flood a run that opened it: the refusal comes at once.
        Assert.Equal(2, Run(out _, out var err, "--headless", "--frames", "10", "--data-dir", dir, option, value));
        Assert.StartsWith("quietbox: cannot ", err, StringComparison.Ordinal);
        // The refusal must be one line, with no stack trace or second message after it.
        Assert.Single(err.Trim().Split('\n'));
    }

    [Fact]
    public void AHugeReplayLineIsRefusedAndOnlyAShortPieceOfABadTokenIsQuoted()
    {
        var huge = Path.Combine(dir, "huge.txt");
        File.WriteAllText(huge, "1 down " + new string('x', 2_000_000) + " 5\n");
        Assert.Equal(2, Run(out _, out var err, "--headless", "--data-dir", dir, "--input", huge));
        Assert.Contains("huge.txt:1: the line is longer than 4096 characters", err, StringComparison.Ordinal);
        // The message must stay short although the line holds two million characters, so it can't
        // quote the line.
        Assert.True(err.Length < 300, err);

        var ex = Assert.Throws<ReplayFormatException>(() => Replay.Parse(new[] { "1 key " + new string('Q', 3000) + " down" }, "r.txt"));
        Assert.True(ex.Message.Length < 200, ex.Message);
        // The escape character must show up as the visible text \x1B, so that a replay file can't
        // send control codes to the terminal through an error message.
        ex = Assert.Throws<ReplayFormatException>(() => Replay.Parse(new[] { "1 key \u001b[31mRed down" }, "r.txt"));
        Assert.Contains("'\\x1B[31mRed'", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AFullDiskForTheLogIsToldOnceAndTheRunEndsWell()
    {
        // Opening /dev/full works but every write to it fails as if the disk were full. The run
        // must still return 0 and report the log once, not once for each failed write; other lines
        // on stderr are allowed.
        Assert.Equal(0, Run(out _, out var err, "--headless", "--frames", "30", "--data-dir", dir, "--log", "/dev/full"));
        Assert.Single(err.Trim().Split('\n'), l => l.Contains("the log '/dev/full' can no longer be written", StringComparison.Ordinal));
    }

    [Fact]
    public void StatsPercentilesCoverTheWholeRun()
    {
        var stats = new FrameStats();
        for (var i = 0; i < 5000; i++) stats.Add(1.0);
        for (var i = 0; i < 10_000; i++) stats.Add(4.0);
        // Of 15,000 samples the first third are 1 and the rest 4, so the median falls at about
        // sample 7,500 in sorted order and is 4.
        Assert.Equal(4.0, stats.Percentile(0.5), 0.04);
        // The 20% point falls at about sample 3,000, among the ones. Statistics that kept just the
        // latest 10,000 samples would give 4 here. The tolerances allow an error of 1% of the
        // value.
        Assert.Equal(1.0, stats.Percentile(0.2), 0.01);
        Assert.Equal(4.0, stats.Percentile(0.99), 0.04);
    }
}
