/*
 * Converts input events to and from a line-based text format and pushes them into an engine's
 * input. ParseFile opens a file and gives it to ReadLines, which yields one line at a time to
 * Parse; Parse checks each line and returns the events as a list ordered by frame. HeadlessHost
 * walks that list and passes the events that are due to Apply before it runs a frame. In the other
 * direction, ReplayRecorder builds a ReplayEvent and writes the text that Format returns. Format,
 * Parse and Apply must therefore change together when an event kind is added or altered.
 */
using System.Globalization;

namespace Quietbox.Platform;

/// <summary>
/// The kind decides which fields of a ReplayEvent carry meaning. A new kind needs a word in Parse,
/// an arm in Format and a case in Apply; without the last two, Format would write it as a key line
/// and Apply would push nothing.
/// </summary>
public enum ReplayKind { Down, Move, Up, Touch, Key, Wheel, GamepadButton, GamepadAxis }

/// <summary>
/// One line of a replay. X and Y are reference-canvas units, origin top-left, y down. A wheel event
/// keeps its turn in Y: reference units, positive away from the user, as <see cref="InputState.WheelDelta"/>.
/// A gamepad button uses <see cref="KeyDown"/> for down or up; a gamepad axis keeps its value (-1 to 1) in X.
/// </summary>
public readonly record struct ReplayEvent(int Frame, ReplayKind Kind, float X, float Y, int TouchId = 0, TouchPhase Phase = TouchPhase.Began, Key Key = Key.None, bool KeyDown = false,
    GamepadButton Button = GamepadButton.None, GamepadAxis Axis = GamepadAxis.LeftX)
{
    /// <summary>
    /// Gives the line that Parse reads back. The invariant culture keeps the decimal point a point,
    /// which Parse expects. Coordinates are rounded to two decimals and axis values to three, so
    /// 540.128 is written as 540.13 and a played-back event can differ slightly from the live one.
    /// </summary>
    public string Format() => Kind switch
    {
        ReplayKind.Down => string.Create(CultureInfo.InvariantCulture, $"{Frame} down {X:0.##} {Y:0.##}"),
        ReplayKind.Move => string.Create(CultureInfo.InvariantCulture, $"{Frame} move {X:0.##} {Y:0.##}"),
        ReplayKind.Up => string.Create(CultureInfo.InvariantCulture, $"{Frame} up {X:0.##} {Y:0.##}"),
        ReplayKind.Touch => string.Create(CultureInfo.InvariantCulture, $"{Frame} touch {TouchId} {Phase.ToString().ToLowerInvariant()} {X:0.##} {Y:0.##}"),
        ReplayKind.Wheel => string.Create(CultureInfo.InvariantCulture, $"{Frame} wheel {Y:0.##}"),
        ReplayKind.GamepadButton => string.Create(CultureInfo.InvariantCulture, $"{Frame} gamepad {Button} {(KeyDown ? "down" : "up")}"),
        ReplayKind.GamepadAxis => string.Create(CultureInfo.InvariantCulture, $"{Frame} gamepad axis {Axis} {X:0.###}"),
        _ => string.Create(CultureInfo.InvariantCulture, $"{Frame} key {Key} {(KeyDown ? "down" : "up")}"),
    };
}

/// <summary>A replay line that does not parse: file, line number and what was expected.</summary>
public sealed class ReplayFormatException(string file, int line, string message)
    : Exception($"{file}:{line}: {message}")
{
    /// <summary>
    /// The name given to Parse: the path when ParseFile is used, otherwise the caller's text or
    /// "replay".
    /// </summary>
    public string File { get; } = file;
    /// <summary>
    /// Counted from 1, with blank and comment lines included.
    /// </summary>
    public int Line { get; } = line;
}

/// <summary>
/// The replay format: one event a line, "FRAME down X Y", "FRAME move X Y", "FRAME up X Y",
/// "FRAME touch ID began|moved|stationary|ended X Y", "FRAME key NAME down|up", "FRAME wheel DY",
/// "FRAME gamepad BUTTON down|up", "FRAME gamepad axis NAME VALUE" (VALUE from -1 to 1, Y down);
/// "#" starts a comment.
/// </summary>
public static class Replay
{
    /// <summary>Longest replay line read; a longer one is refused without reading the rest of it.</summary>
    public const int MaxLineLength = 4096;

    /// <summary>Largest replay read (some millions of events); a larger file is refused where it passes this.</summary>
    public const long MaxFileChars = 64L * 1024 * 1024;

    /// <summary>Parses a replay file; anything but a regular file (a device, a FIFO) is an <see cref="IOException"/>.</summary>
    public static List<ReplayEvent> ParseFile(string path)
    {
        using var reader = new StreamReader(StoredFile.OpenRegularStream(path));
        // ReadLines is lazy, but Parse runs through it completely before returning, so the reader
        // is still open for each read and is disposed only afterwards.
        return Parse(ReadLines(reader, path), path);
    }

    /// <summary>
    /// Reads character by character instead of with ReadLine, so that an overlong line is refused
    /// before it has been held in memory as a whole.
    /// </summary>
    static IEnumerable<string> ReadLines(TextReader reader, string fileName)
    {
        var sb = new System.Text.StringBuilder(128);
        // Lines completed so far; the line being read is therefore n + 1 in the error messages.
        var n = 0;
        long total = 0;
        while (true)
        {
            var c = reader.Read();
            // Counts decoded characters, not bytes, and includes line ends and comments.
            if (++total > MaxFileChars)
                throw new ReplayFormatException(fileName, n + 1, $"the replay goes on past {MaxFileChars / (1024 * 1024)} MiB, more than a replay can be");
            // A last line without a newline is still yielded, while a file that ends in a newline
            // gives no extra empty line.
            if (c < 0) { if (sb.Length > 0) yield return sb.ToString(); yield break; }
            if (c == '\n')
            {
                n++;
                yield return sb.ToString();
                sb.Clear();
                continue;
            }
            // Tested before the append, so the builder never grows past the limit. A newline has
            // been handled above and does not count towards it.
            if (sb.Length >= MaxLineLength)
                throw new ReplayFormatException(fileName, n + 1, $"the line is longer than {MaxLineLength} characters");
            // Dropping the carriage return makes CRLF and LF files read alike.
            if (c != '\r') sb.Append((char)c);
        }
    }

    // A bad token is quoted as a short piece only, so a huge line is never echoed whole.
    static string Q(string token) => Log.Quote(token, 40);

    /// <summary>
    /// Stops at the first bad line by throwing, so a caller gets either the complete list or
    /// nothing. Events of the same frame stay in the order of their lines.
    /// </summary>
    public static List<ReplayEvent> Parse(IEnumerable<string> lines, string fileName = "replay")
    {
        var result = new List<ReplayEvent>();
        var n = 0;
        // Starts below the lowest valid frame, so that a first event at frame 0 passes the order
        // check.
        var lastFrame = -1;
        foreach (var raw in lines)
        {
            // Counted before blank lines are skipped, so that the number in an error matches the
            // line in the file.
            n++;
            var hash = raw.IndexOf('#', StringComparison.Ordinal);
            // The comment is cut off first: "12 down 3 4 # tap" becomes "12 down 3 4", and a line
            // holding only a comment becomes empty.
            var line = (hash >= 0 ? raw[..hash] : raw).Trim();
            if (line.Length == 0) continue;
            // A null separator splits on white space of any kind, so tabs and runs of spaces
            // between tokens are accepted. The line is not empty here, so parts[0] exists.
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            // NumberStyles.None allows digits only, which refuses a sign and with it negative
            // frames.
            if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame))
                throw new ReplayFormatException(fileName, n, $"expected a frame number (0 or more) first, found '{Q(parts[0])}'");
            // Equal frames are fine, falling ones are not. HeadlessHost stops at the first event
            // later than the current frame, so an earlier event placed behind it would be
            // delivered late.
            if (frame < lastFrame)
                throw new ReplayFormatException(fileName, n, $"expected frames in increasing order, found {frame} after {lastFrame}");
            lastFrame = frame;
            if (parts.Length < 2) throw new ReplayFormatException(fileName, n, "expected an event after the frame number: down, move, up, touch, key, wheel or gamepad");
            switch (parts[1])
            {
                case "down" or "move" or "up":
                {
                    Expect(parts, 4, fileName, n, $"'{parts[1]}' takes X and Y: FRAME {parts[1]} X Y");
                    var (x, y) = Coords(parts, 2, fileName, n);
                    var kind = parts[1] == "down" ? ReplayKind.Down : parts[1] == "move" ? ReplayKind.Move : ReplayKind.Up;
                    result.Add(new ReplayEvent(frame, kind, x, y));
                    break;
                }
                case "touch":
                {
                    Expect(parts, 6, fileName, n, "'touch' takes an id, a phase and X Y: FRAME touch ID began|moved|stationary|ended X Y");
                    // Only the upper bound needs a test, since a negative id already fails to
                    // parse without a sign being allowed.
                    if (!int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var id) || id > 31)
                        throw new ReplayFormatException(fileName, n, $"expected a touch id from 0 to 31, found '{Q(parts[2])}'");
                    // Format writes the phase's member name in lower case, so these words have to
                    // match those names or a recorded touch could not be read back.
                    TouchPhase phase = parts[3] switch
                    {
                        "began" => TouchPhase.Began,
                        "moved" => TouchPhase.Moved,
                        "stationary" => TouchPhase.Stationary,
                        "ended" => TouchPhase.Ended,
                        "canceled" or "cancelled" => TouchPhase.Canceled,
                        _ => throw new ReplayFormatException(fileName, n, $"expected a touch phase (began, moved, stationary or ended), found '{Q(parts[3])}'"),
                    };
                    var (x, y) = Coords(parts, 4, fileName, n);
                    result.Add(new ReplayEvent(frame, ReplayKind.Touch, x, y, id, phase));
                    break;
                }
                case "key":
                {
                    Expect(parts, 4, fileName, n, "'key' takes a key name and down or up: FRAME key NAME down|up");
                    // Enum.TryParse also accepts numbers and comma-separated lists. The extra
                    // tests leave only a single defined name, in any letter case, and refuse None.
                    if (!Enum.TryParse<Key>(parts[2], ignoreCase: true, out var key) || key == Key.None || !Enum.IsDefined(key) || int.TryParse(parts[2], out _) || parts[2].Contains(',', StringComparison.Ordinal))
                        throw new ReplayFormatException(fileName, n, $"expected a key name such as Escape, Enter, Space, Left or A, found '{Q(parts[2])}'");
                    var down = parts[3] switch
                    {
                        "down" => true,
                        "up" => false,
                        _ => throw new ReplayFormatException(fileName, n, $"expected 'down' or 'up' after the key name, found '{Q(parts[3])}'"),
                    };
                    result.Add(new ReplayEvent(frame, ReplayKind.Key, 0, 0, Key: key, KeyDown: down));
                    break;
                }
                case "wheel":
                {
                    Expect(parts, 3, fileName, n, "'wheel' takes the turn in reference units, positive away from the user: FRAME wheel DY");
                    // The text "NaN" parses as a float, and so does "Infinity"; the finite test
                    // keeps both out of the input queue.
                    if (!float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var dy) || !float.IsFinite(dy))
                        throw new ReplayFormatException(fileName, n, $"expected a number DY (reference units) after 'wheel', found '{parts[2]}'");
                    result.Add(new ReplayEvent(frame, ReplayKind.Wheel, 0, dy));
                    break;
                }
                case "gamepad":
                    result.Add(Gamepad(parts, frame, fileName, n));
                    break;
                default:
                    throw new ReplayFormatException(fileName, n, $"expected down, move, up, touch, key, wheel or gamepad, found '{Q(parts[1])}'");
            }
        }
        return result;
    }

    /// <summary>
    /// Reads both gamepad forms. The word "axis" is looked for before the tokens are counted, so an
    /// incomplete axis line gets the axis usage text and not the button one.
    /// </summary>
    static ReplayEvent Gamepad(string[] parts, int frame, string fileName, int n)
    {
        if (parts.Length >= 3 && parts[2].Equals("axis", StringComparison.OrdinalIgnoreCase))
        {
            Expect(parts, 5, fileName, n, "'gamepad axis' takes an axis name and a value from -1 to 1: FRAME gamepad axis LeftX|LeftY|RightX|RightY VALUE");
            if (!NamedEnum<GamepadAxis>(parts[3], out var axis))
                throw new ReplayFormatException(fileName, n, $"expected an axis name LeftX, LeftY, RightX or RightY, found '{Q(parts[3])}'");
            if (!float.TryParse(parts[4], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v) || v < -1f || v > 1f)
                throw new ReplayFormatException(fileName, n, $"expected an axis value from -1 to 1, found '{Q(parts[4])}'");
            // The value travels in X, where Format and Apply look for it.
            return new ReplayEvent(frame, ReplayKind.GamepadAxis, v, 0, Axis: axis);
        }
        Expect(parts, 4, fileName, n, "'gamepad' takes a button name and down or up (FRAME gamepad BUTTON down|up), or an axis (FRAME gamepad axis NAME VALUE)");
        if (!NamedEnum<GamepadButton>(parts[2], out var button) || button == GamepadButton.None)
            throw new ReplayFormatException(fileName, n, $"expected a gamepad button such as A, B, X, Y, Start, Back, DpadUp or LeftShoulder, found '{Q(parts[2])}'");
        var down = parts[3] switch
        {
            "down" => true,
            "up" => false,
            _ => throw new ReplayFormatException(fileName, n, $"expected 'down' or 'up' after the button name, found '{Q(parts[3])}'"),
        };
        return new ReplayEvent(frame, ReplayKind.GamepadButton, 0, 0, KeyDown: down, Button: button);
    }

    // A name, not a number or a list of flags, that is one of the enum's members.
    static bool NamedEnum<T>(string token, out T value) where T : struct, Enum =>
        Enum.TryParse(token, ignoreCase: true, out value) && Enum.IsDefined(value)
        && !int.TryParse(token, out _) && !token.Contains(',', StringComparison.Ordinal);

    /// <summary>
    /// Demands the exact number of tokens, frame and event word included: "5 down 10 20 30" has
    /// five where four are expected and is refused. It must run before the arguments are indexed,
    /// because the code after it relies on them being there.
    /// </summary>
    static void Expect(string[] parts, int count, string file, int line, string usage)
    {
        if (parts.Length != count) throw new ReplayFormatException(file, line, "expected " + usage);
    }

    /// <summary>
    /// Reads the tokens at and at + 1; the caller has already checked the count with Expect.
    /// </summary>
    static (float, float) Coords(string[] parts, int at, string file, int line)
    {
        if (!float.TryParse(parts[at], NumberStyles.Float, CultureInfo.InvariantCulture, out var x) || !float.IsFinite(x) ||
            !float.TryParse(parts[at + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y) || !float.IsFinite(y))
            throw new ReplayFormatException(file, line, $"expected two numbers X Y in the 1080x1920 reference canvas, found '{Q(parts[at])} {Q(parts[at + 1])}'");
        return (x, y);
    }

    /// <summary>Feeds the events of one frame into the engine's input queue.</summary>
    public static void Apply(Engine engine, ReplayEvent e)
    {
        // Worked out for whatever kind comes in, but used only by the mouse and touch cases. For a
        // wheel or an axis, X and Y are not a position and the result is ignored.
        var screen = engine.Screen.FromReferenceTopLeft(e.X, e.Y);
        switch (e.Kind)
        {
            case ReplayKind.Down: engine.Input.PushMouseDown(screen); break;
            case ReplayKind.Move: engine.Input.PushMouseMove(screen); break;
            case ReplayKind.Up: engine.Input.PushMouseUp(screen); break;
            case ReplayKind.Touch: engine.Input.PushTouch(e.TouchId, e.Phase, screen); break;
            case ReplayKind.Key: engine.Input.PushKey(e.Key, e.KeyDown); break;
            // Turns reference units into screen pixels, the reverse of the division in
            // ReplayRecorder.Record: at a canvas scale of 0.5, a turn of 120 is pushed as 60.
            case ReplayKind.Wheel: engine.Input.PushWheel(e.Y * engine.Screen.CanvasScale); break;
            case ReplayKind.GamepadButton: engine.Input.PushGamepadButton(e.Button, e.KeyDown); break;
            case ReplayKind.GamepadAxis: engine.Input.PushGamepadAxis(e.Axis, e.X); break;
        }
    }
}
