namespace Quietbox.Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The app's log. Lines go to the sinks the host attached (a file, standard error) and are kept in
/// memory for tests and dumps. Writing must never throw into game code. Every line is one line:
/// control characters in it (escape sequences, carriage returns, newlines that would forge a line)
/// are written as escapes, so values from files or the network cannot reach a terminal raw.
/// </summary>
public sealed class Log
{
    readonly RingList<(LogLevel level, string text)> lines = new(10_000);
    readonly List<TextWriter> sinks = new();
    readonly object gate = new();

    /// <summary>Lines kept in memory (the newest this many); a full log writes over its oldest line.</summary>
    public int Capacity
    {
        get { lock (gate) return lines.Capacity; }
        set { lock (gate) lines.Capacity = value; }
    }

    /// <summary>Warnings and errors are also echoed here (standard error on the desktop).</summary>
    public TextWriter? Console
    {
        get => console;
        set
        {
            lock (gate)
            {
                console = value;
                // Warnings written before the console was attached (a bad preferences file at start) still reach it.
                if (value is null) return;
                foreach (var (level, text) in lines) if (level != LogLevel.Info) WriteConsole(value, level, text);
            }
        }
    }
    TextWriter? console;

    /// <summary>Adds a sink; it first receives the lines logged before it was attached.</summary>
    public void AddSink(TextWriter writer)
    {
        lock (gate)
        {
            sinks.Add(writer);
            foreach (var (level, text) in lines) WriteSink(writer, level, text);
        }
    }

    static void WriteSink(TextWriter s, LogLevel level, string text)
    {
        try
        {
            if (level != LogLevel.Info) s.Write(level == LogLevel.Error ? "error: " : "warning: ");
            s.WriteLine(text);
        }
        catch (IOException) { }
        catch (ObjectDisposedException) { }
    }

    static void WriteConsole(TextWriter c, LogLevel level, string text)
    {
        try { c.WriteLine((level == LogLevel.Error ? "quietbox: error: " : "quietbox: warning: ") + text); }
        catch (IOException) { }
    }

    public void Write(string text) => Add(LogLevel.Info, Escape(text));
    public void Warn(string text) => Add(LogLevel.Warning, Escape(text));
    public void Error(string text) => Add(LogLevel.Error, Escape(text));

    /// <summary>An error with the exception's report below it, each of its lines indented under the first.</summary>
    public void Error(string text, Exception ex)
    {
        var lines = ex.ToString().Split('\n');
        var sb = new System.Text.StringBuilder(Escape(text)).Append(": ").Append(Escape(lines[0].TrimEnd('\r')));
        for (var i = 1; i < lines.Length; i++)
            sb.Append("\n    ").Append(Escape(lines[i].TrimEnd('\r').Trim()));
        Add(LogLevel.Error, sb.ToString());
    }

    /// <summary>Longest value <see cref="Quote"/> shows.</summary>
    public const int QuoteLength = 60;

    /// <summary>A value as a message may show it: control characters escaped, cut to a short piece.</summary>
    public static string Quote(string? value, int max = QuoteLength)
    {
        if (value is null) return "(null)";
        if (value.Length <= max) return Escape(value);
        return Escape(value[..max]) + $"… ({value.Length} characters)";
    }

    /// <summary>Control and invisible format characters as escapes (\n, \r, \t, \x1B, \u202E).</summary>
    public static string Escape(string text)
    {
        var clean = true;
        foreach (var c in text)
            if (NeedsEscape(c)) { clean = false; break; }
        if (clean) return text;
        var sb = new System.Text.StringBuilder(text.Length + 16);
        foreach (var c in text)
        {
            if (!NeedsEscape(c)) { sb.Append(c); continue; }
            sb.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                < '\u0100' => "\\x" + ((int)c).ToString("X2", System.Globalization.CultureInfo.InvariantCulture),
                _ => "\\u" + ((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture),
            });
        }
        return sb.ToString();
    }

    static bool NeedsEscape(char c) =>
        char.IsControl(c) || c is '\u2028' or '\u2029' ||
        c >= '\u200B' && char.GetUnicodeCategory(c) == System.Globalization.UnicodeCategory.Format;

    public int ErrorCount { get; private set; }

    public IReadOnlyList<(LogLevel level, string text)> Lines => lines;

    public bool Contains(string text)
    {
        lock (gate) foreach (var l in lines) if (l.text == text) return true;
        return false;
    }

    public int Count(string text)
    {
        var n = 0;
        lock (gate) foreach (var l in lines) if (l.text == text) n++;
        return n;
    }

    void Add(LogLevel level, string text)
    {
        lock (gate)
        {
            if (level == LogLevel.Error) ErrorCount++;
            lines.Add((level, text));
            foreach (var s in sinks) WriteSink(s, level, text);
            if (level != LogLevel.Info && console is { } c) WriteConsole(c, level, text);
        }
    }

    public void Flush()
    {
        lock (gate) foreach (var s in sinks) { try { s.Flush(); } catch (IOException) { } catch (ObjectDisposedException) { } }
    }
}
