/*
 * Turns the program's arguments into one CommandLine object that start-up reads, and works out the
 * default data folder. Parse walks the arguments once from left to right, and an option with a
 * value pulls it from the next argument. Numbers and FRAME:FILE pairs are checked as they are met,
 * and the first bad one throws UsageException, which Main prints with Usage before returning 2.
 * Paths and the scene are kept as typed; Program.Run resolves the scene and tries the output files
 * later. Run asks for DefaultDataDir only when --data-dir is absent.
 */
using System.Globalization;
using Quietbox.Platform;

namespace Quietbox.Hosting;

/// <summary>A command line that cannot be run: the message is printed with the usage, exit code 2.</summary>
public sealed class UsageException(string message) : Exception(message);

/// <summary>The app's command-line options.</summary>
public sealed class CommandLine
{
    public const string Usage = """
        Usage: Quietbox [options]

          --headless             run without window, sound or GL (input from --input)
          --frames N             run N frames, then exit (headless default 600)
          --dt SECONDS           fixed frame step, e.g. 0.0166667 (headless default 1/60)
          --seed N               seed of the random source (default 1)
          --scene N|NAME         start directly in this scene (the startup scene does not run)
          --data-dir DIR         folder of the stored preferences and the log
          --input FILE           replay input events from FILE
          --record FILE          write the input of this session to FILE as a replay
          --dump FRAME:FILE      write the scene tree as JSON after frame FRAME (repeatable)
          --screenshot FRAME:FILE  save a PNG of the view after frame FRAME (desktop host; repeatable)
          --offline              the internet counts as unreachable
          --log FILE             write the log to FILE (flushed every line; kept to 1 MiB plus FILE.1)
          --stats                print frame time (over the whole run) and allocation figures at exit
          --help                 show this help

        Replay lines: "FRAME down X Y", "FRAME move X Y", "FRAME up X Y",
        "FRAME touch ID began|moved|stationary|ended X Y", "FRAME key NAME down|up", "FRAME wheel DY",
        "FRAME gamepad BUTTON down|up", "FRAME gamepad axis LeftX|LeftY|RightX|RightY VALUE";
        X and Y in the 1080x1920 reference canvas, origin top-left; DY in the same units, positive
        away from the user; an axis VALUE from -1 to 1, Y positive down; '#' starts a comment.
        """;

    public bool Headless { get; private set; }
    /// <summary>
    /// Null means the option was absent, so each host picks its own default: 600 frames headless,
    /// while the desktop host is handed 0.
    /// </summary>
    public int? Frames { get; private set; }
    public float? Dt { get; private set; }
    public int Seed { get; private set; } = 1;
    public string? Scene { get; private set; }
    public string? DataDir { get; private set; }
    public string? Input { get; private set; }
    public string? Record { get; private set; }
    /// <summary>
    /// Repeated --dump options add up here in the order given, whereas a repeated single-value
    /// option overwrites the earlier one.
    /// </summary>
    public List<(int frame, string path)> Dumps { get; } = new();
    public List<(int frame, string path)> Screenshots { get; } = new();
    public bool Offline { get; private set; }
    public string? LogFile { get; private set; }
    public bool Stats { get; private set; }
    public bool Help { get; private set; }

    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var c = new CommandLine();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            // Moves the loop's own i forward, so the value is not read again as an option. A
            // following argument that starts with "--" counts as a missing value: "--log --stats"
            // throws, but "--seed -5" works.
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new UsageException($"{a} needs a value.");
                return args[++i];
            }
            switch (a)
            {
                case "--headless": c.Headless = true; break;
                case "--frames": c.Frames = PositiveInt(a, Value()); break;
                case "--dt":
                    var dt = Value();
                    // The finite test is needed because NaN fails both range comparisons and would
                    // otherwise be accepted. The invariant culture keeps the point as decimal
                    // separator in every locale.
                    if (!float.TryParse(dt, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || !float.IsFinite(d) || d <= 0 || d > 1)
                        throw new UsageException($"--dt takes seconds greater than 0 and at most 1, not '{Log.Quote(dt)}'.");
                    c.Dt = d;
                    break;
                case "--seed":
                    var s = Value();
                    if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
                        throw new UsageException($"--seed takes a whole number, not '{Log.Quote(s)}'.");
                    c.Seed = seed;
                    break;
                case "--scene": c.Scene = Value(); break;
                case "--data-dir": c.DataDir = Value(); break;
                case "--input": c.Input = Value(); break;
                case "--record": c.Record = Value(); break;
                case "--dump": c.Dumps.Add(FrameFile(a, Value())); break;
                case "--screenshot": c.Screenshots.Add(FrameFile(a, Value())); break;
                case "--offline": c.Offline = true; break;
                case "--log": c.LogFile = Value(); break;
                case "--stats": c.Stats = true; break;
                // Parsing goes on after this, so a bad option later in the line still throws and
                // ends in exit code 2 instead of the help.
                case "--help" or "-h": c.Help = true; break;
                // Options match whole and case-sensitively, so "--frames=10" or a bare file name
                // ends here.
                default: throw new UsageException($"Unknown option '{Log.Quote(a)}'.");
            }
        }
        return c;
    }

    static int PositiveInt(string option, string v)
    {
        // NumberStyles.None admits digits only, so "+5", "-5" and " 5" fail, as does a number too
        // large for int; the last test is left to reject 0.
        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0)
            throw new UsageException($"{option} takes a whole number greater than 0, not '{Log.Quote(v)}'.");
        return n;
    }

    static (int, string) FrameFile(string option, string v)
    {
        var colon = v.IndexOf(':', StringComparison.Ordinal);
        // Splitting at the first colon lets the path hold more of them: "120:a:b.json" gives frame
        // 120 and "a:b.json". A missing colon (-1) and an empty frame (0) both fail the first
        // test; frame 0 itself is accepted.
        if (colon <= 0 || colon == v.Length - 1 ||
            !int.TryParse(v[..colon], NumberStyles.None, CultureInfo.InvariantCulture, out var frame))
            throw new UsageException($"{option} takes FRAME:FILE, e.g. 120:out.json, not '{Log.Quote(v)}'.");
        return (frame, v[(colon + 1)..]);
    }

    /// <summary>$XDG_DATA_HOME/quietbox, else ~/.local/share/quietbox; the platform's usual place elsewhere.</summary>
    public static string DefaultDataDir()
    {
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            // A blank or relative XDG_DATA_HOME is ignored, so the folder never depends on the
            // current directory through it.
            if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "quietbox");
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "quietbox");
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Quietbox");
    }
}
