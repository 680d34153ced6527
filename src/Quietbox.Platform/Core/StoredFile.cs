using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Quietbox.Platform;

/// <summary>What came of reading a stored file.</summary>
public enum StoredRead { Read, Missing, NotRegular, TooLarge, Unreadable }

/// <summary>
/// Reading and writing the app's own small files so that nothing in the data folder can hang,
/// flood or redirect us: only regular files are read, never more than a limit whatever size they
/// claim (a device or a FIFO is refused before a byte is read, without blocking), and saves go
/// through a fresh temporary file that is created exclusively, so a planted link is never followed.
/// </summary>
public static class StoredFile
{
    /// <summary>Reads at most <paramref name="maxBytes"/> of a regular file; <paramref name="why"/> says what went wrong otherwise.</summary>
    public static StoredRead TryRead(string path, long maxBytes, out byte[] bytes, out string why)
    {
        bytes = [];
        why = "";
        SafeFileHandle handle;
        try
        {
            var opened = OpenRegular(path, out handle, out why);
            if (opened != StoredRead.Read) return opened;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            why = ex.Message;
            return StoredRead.Unreadable;
        }
        using (handle)
        {
            try
            {
                // One byte past the limit tells a file that is too large, whatever its size claims (procfs says 0).
                var buffer = new byte[Math.Min(maxBytes + 1, 64 * 1024)];
                using var ms = new MemoryStream();
                long offset = 0;
                while (true)
                {
                    var want = (int)Math.Min(buffer.Length, maxBytes + 1 - offset);
                    if (want <= 0) break;
                    var n = RandomAccess.Read(handle, buffer.AsSpan(0, want), offset);
                    if (n <= 0) break;
                    ms.Write(buffer, 0, n);
                    offset += n;
                }
                if (offset > maxBytes) { why = $"it is larger than {maxBytes} bytes"; return StoredRead.TooLarge; }
                bytes = ms.ToArray();
                return StoredRead.Read;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                why = ex.Message;
                return StoredRead.Unreadable;
            }
        }
    }

    /// <summary>What is at <paramref name="path"/>, without reading it or waiting on it.</summary>
    public static StoredRead KindOf(string path, out string why)
    {
        try
        {
            var r = OpenRegular(path, out var handle, out why);
            handle?.Dispose();
            return r;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            why = ex.Message;
            return StoredRead.Unreadable;
        }
    }

    /// <summary>
    /// Opens a file to write lines to, made if missing. A pipe with nobody reading it is refused at
    /// once (an ordinary open would wait for a reader for ever); a terminal or a device is allowed.
    /// </summary>
    public static FileStream OpenForWriting(string path, bool append)
    {
        if (OperatingSystem.IsLinux() && nativeUsable)
        {
            try { return new FileStream(Native.OpenForWriting(path, append), FileAccess.Write, 1); }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { nativeUsable = false; }
        }
        return new FileStream(path, append ? FileMode.Append : FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
    }

    /// <summary>Opens a regular file for reading as a stream; anything else (a device, a FIFO, a folder) is an <see cref="IOException"/>.</summary>
    public static FileStream OpenRegularStream(string path)
    {
        var r = OpenRegular(path, out var handle, out var why);
        if (r == StoredRead.Missing) throw new FileNotFoundException($"there is no file '{path}'", path);
        if (r != StoredRead.Read) throw new IOException(why);
        return new FileStream(handle, FileAccess.Read);
    }

    static bool nativeUsable = true;

    static StoredRead OpenRegular(string path, out SafeFileHandle handle, out string why)
    {
        handle = null!;
        why = "";
        if (OperatingSystem.IsLinux() && nativeUsable)
        {
            try { return Native.OpenRegular(path, out handle, out why); }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { nativeUsable = false; }
        }
        // Elsewhere the managed checks are the best we have: folders and missing files, then a bounded read.
        var info = new FileInfo(path);
        if (Directory.Exists(path)) { why = "it is a folder, not a regular file"; return StoredRead.NotRegular; }
        if (!info.Exists) return StoredRead.Missing;
        handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        return StoredRead.Read;
    }

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="content"/> so that a kill at any moment
    /// leaves the old or the new file: a temporary file with an unpredictable name, created new (a
    /// link in its place is never followed), flushed to disk, renamed over the target, and the folder
    /// flushed so the rename itself survives a power cut. Throws <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/> on failure, leaving no temporary file behind.
    /// </summary>
    public static void WriteAtomically(string path, ReadOnlySpan<byte> content)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        string tmp;
        FileStream fs;
        for (var attempt = 0; ; attempt++)
        {
            tmp = path + "." + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8)) + TempSuffix;
            try
            {
                fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
                break;
            }
            catch (IOException) when (attempt < 3 && Path.Exists(tmp)) { }
        }
        try
        {
            using (fs)
            {
                fs.Write(content);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); } catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { }
            throw;
        }
        SyncFolder(dir);
    }

    public const string TempSuffix = ".tmp";

    /// <summary>Temporary files of <paramref name="fileName"/> left by a run killed mid-save, older than a minute.</summary>
    public static void RemoveStaleTemporaries(string directory, string fileName)
    {
        try
        {
            if (!Directory.Exists(directory)) return;
            var cutoff = DateTime.UtcNow.AddMinutes(-1);
            foreach (var f in Directory.EnumerateFiles(directory, fileName + ".*" + TempSuffix))
            {
                // Another run sharing the folder may be mid-save: only old leftovers go.
                if (File.GetLastWriteTimeUtc(f) < cutoff) File.Delete(f);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Flushes a folder's entries to disk (a no-op where folders cannot be opened).</summary>
    public static void SyncFolder(string dir)
    {
        if (OperatingSystem.IsLinux() && nativeUsable) Native.SyncFolder(dir);
    }

    /// <summary>A file-system call made through the C library: Linux only.</summary>
    static class Native
    {
        const int ORdOnly = 0, OWrOnly = 1, OCreat = 0x40, OTrunc = 0x200, OAppend = 0x400, ONonBlock = 0x800, OCloExec = 0x80000;
        const int ENxIo = 6;
        const int AtEmptyPath = 0x1000;
        const uint StatxType = 0x1, StatxSize = 0x200;
        const int SIfMt = 0xF000, SIfReg = 0x8000, SIfDir = 0x4000;
        const int ENoEnt = 2, ENotDir = 20;
        const int StatxModeOffset = 28;

        [DllImport("libc.so.6", SetLastError = true, EntryPoint = "open")]
        static extern int Open(byte[] path, int flags);

        [DllImport("libc.so.6", SetLastError = true, EntryPoint = "open")]
        static extern int Open(byte[] path, int flags, int mode);

        [DllImport("libc.so.6", SetLastError = true, EntryPoint = "close")]
        static extern int Close(int fd);

        [DllImport("libc.so.6", SetLastError = true, EntryPoint = "fsync")]
        static extern int Fsync(int fd);

        [DllImport("libc.so.6", SetLastError = true, EntryPoint = "statx")]
        static extern int Statx(int dirfd, byte[] path, int flags, uint mask, byte[] buffer);

        static byte[] CPath(string path)
        {
            if (path.Contains('\0', StringComparison.Ordinal)) throw new ArgumentException("the name contains a NUL character");
            var b = new byte[Encoding.UTF8.GetByteCount(path) + 1];
            Encoding.UTF8.GetBytes(path, b);
            return b;
        }

        public static StoredRead OpenRegular(string path, out SafeFileHandle handle, out string why)
        {
            handle = null!;
            why = "";
            // Non-blocking, so a FIFO opens at once instead of waiting for a writer; the type is then
            // read from the open file itself, so nothing can be swapped in between.
            var fd = Open(CPath(path), ORdOnly | ONonBlock | OCloExec);
            if (fd < 0)
            {
                var errno = Marshal.GetLastPInvokeError();
                if (errno is ENoEnt or ENotDir) return StoredRead.Missing;
                why = Marshal.GetPInvokeErrorMessage(errno);
                return StoredRead.Unreadable;
            }
            var sx = new byte[256];
            if (Statx(fd, [0], AtEmptyPath, StatxType | StatxSize, sx) != 0)
            {
                why = Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError());
                Close(fd);
                return StoredRead.Unreadable;
            }
            var type = BitConverter.ToUInt16(sx, StatxModeOffset) & SIfMt;
            if (type != SIfReg)
            {
                Close(fd);
                why = type == SIfDir ? "it is a folder, not a regular file" : "it is not a regular file (a device, a pipe or a link to one)";
                return StoredRead.NotRegular;
            }
            handle = new SafeFileHandle(fd, ownsHandle: true);
            return StoredRead.Read;
        }

        public static SafeFileHandle OpenForWriting(string path, bool append)
        {
            var fd = Open(CPath(path), OWrOnly | OCreat | OCloExec | ONonBlock | (append ? OAppend : OTrunc), 0x1A4);
            if (fd < 0)
            {
                var errno = Marshal.GetLastPInvokeError();
                if (errno == ENxIo) throw new IOException("it is a pipe that nothing reads");
                var message = Marshal.GetPInvokeErrorMessage(errno);
                throw errno == 13 ? new UnauthorizedAccessException(message) : new IOException(message);
            }
            return new SafeFileHandle(fd, ownsHandle: true);
        }

        public static void SyncFolder(string dir)
        {
            try
            {
                var fd = Open(CPath(dir), ORdOnly | OCloExec);
                if (fd < 0) return;
                Fsync(fd);
                Close(fd);
            }
            catch (Exception ex) when (ex is ArgumentException or DllNotFoundException or EntryPointNotFoundException) { }
        }
    }
}
