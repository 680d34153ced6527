namespace Quietbox.Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The app's log. Lines go to the sinks the host attached (a file, standard error) and are kept in
/// memory for tests and dumps. Writing must never throw into game code.
/// </summary>
public sealed class Log
{
    readonly List<(LogLevel level, string text)> lines = new();
    readonly List<TextWriter> sinks = new();
    readonly object gate = new();

    /// <summary>Lines kept in memory; older ones are dropped past this many.</summary>
    public int Capacity { get; set; } = 10_000;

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

    public void Write(string text) => Add(LogLevel.Info, text);
    public void Warn(string text) => Add(LogLevel.Warning, text);
    public void Error(string text) => Add(LogLevel.Error, text);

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
            if (lines.Count >= Capacity) lines.RemoveRange(0, Capacity / 10);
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
