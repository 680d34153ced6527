using System.Text;

namespace Quietbox.Platform;

/// <summary>
/// A text file written a line at a time and flushed after every line, so a killed run keeps all it
/// wrote. A write may fail at any moment (a full disk, a device that refuses writes): the first
/// failure is reported once through <see cref="Failed"/> and the file is left alone from then on;
/// nothing is ever thrown at the writer. With <see cref="MaxBytes"/> set, a regular file that would
/// grow past it is renamed to "NAME.1" (replacing the older one) and a new file is begun. A pipe
/// that nobody reads is refused when opening rather than waited on.
/// </summary>
public sealed class LineFile : TextWriter
{
    readonly string path;
    readonly StringBuilder pending = new(256);
    byte[] buffer = new byte[1024];
    FileStream? stream;
    long length;
    bool failed;

    /// <summary>Opens (or creates) <paramref name="path"/>; throws only here, when it cannot be opened at all.</summary>
    public LineFile(string path, bool append, long maxBytes = 0, Action<string>? failed = null)
    {
        this.path = path;
        MaxBytes = maxBytes;
        Failed = failed;
        stream = Open(append);
    }

    /// <summary>Rotate past this many bytes (0: never; only regular files rotate).</summary>
    public long MaxBytes { get; }

    /// <summary>Told once, with the reason, when the file cannot be written any more.</summary>
    public Action<string>? Failed { get; set; }

    public bool HasFailed => failed;

    public override Encoding Encoding => Encoding.UTF8;

    FileStream Open(bool append)
    {
        var fs = StoredFile.OpenForWriting(path, append);
        length = fs.CanSeek ? fs.Length : 0;
        return fs;
    }

    public override void Write(char value)
    {
        if (value == '\n') { EmitLine(); return; }
        if (value != '\r') pending.Append(value);
    }

    public override void Write(string? value)
    {
        if (value is null) return;
        var start = 0;
        for (var i = 0; i < value.Length; i++)
        {
            if (value[i] != '\n') continue;
            pending.Append(value, start, i - start);
            EmitLine();
            start = i + 1;
        }
        pending.Append(value, start, value.Length - start);
        if (pending.Length > 0 && pending[^1] == '\r') pending.Length--;
    }

    public override void WriteLine(string? value)
    {
        Write(value);
        EmitLine();
    }

    public override void WriteLine() => EmitLine();

    void EmitLine()
    {
        pending.Append('\n');
        if (failed || stream is null) { pending.Clear(); return; }
        try
        {
            var n = Encoding.UTF8.GetMaxByteCount(pending.Length);
            if (buffer.Length < n) buffer = new byte[Math.Max(n, buffer.Length * 2)];
            var count = 0;
            foreach (var chunk in pending.GetChunks()) count += Encoding.UTF8.GetBytes(chunk.Span, buffer.AsSpan(count));
            pending.Clear();
            if (MaxBytes > 0 && stream.CanSeek && length > 0 && length + count > MaxBytes) Rotate();
            stream.Write(buffer, 0, count);
            stream.Flush();
            length += count;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ObjectDisposedException or ArgumentException)
        {
            pending.Clear();
            Fail(ex.Message);
        }
    }

    void Rotate()
    {
        stream!.Dispose();
        stream = null;
        File.Move(path, path + ".1", overwrite: true);
        stream = Open(append: false);
    }

    void Fail(string why)
    {
        failed = true;
        try { stream?.Dispose(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        stream = null;
        Failed?.Invoke(why);
    }

    public override void Flush()
    {
        // Every line is flushed as it is written; a partial line waits for its end.
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing && stream is not null)
        {
            if (pending.Length > 0) EmitLine();
            try { stream?.Dispose(); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                if (!failed) { failed = true; Failed?.Invoke(ex.Message); }
            }
            stream = null;
        }
        base.Dispose(disposing);
    }
}
