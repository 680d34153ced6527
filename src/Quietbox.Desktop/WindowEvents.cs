using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quietbox.Desktop;

/// <summary>
/// The window system's pointer and key events, as events: the window library's own callbacks on
/// the window are wrapped, so every press and release is queued in the order it happened, even a
/// click whose press and release fall between two frames (the library's per-frame state loses it).
/// The library keeps its callbacks internal; they are found through the native library's symbol
/// table where it has one (Linux builds do). Without it, <see cref="Installed"/> stays false and
/// input is read once a frame as before.
/// </summary>
internal static unsafe class WindowEvents
{
    public enum Kind : byte { Button, Cursor, Key }

    public struct Event
    {
        public Kind Kind;
        public int Code;       // mouse button or key code
        public bool Down;
        public float X, Y;     // cursor in window coordinates; NaN when not known yet
    }

    const int Capacity = 1024;
    static readonly Event[] ring = new Event[Capacity];
    static int head, count;
    // NaN until the window system has told us where the cursor is (it says so on the first move).
    static float cursorX = float.NaN, cursorY = float.NaN;
    static IntPtr prevButton, prevCursor, prevKey;

    public static bool Installed { get; private set; }
    /// <summary>Events dropped because the queue was full (a frame that did not come for seconds).</summary>
    public static int Overflowed { get; private set; }

    /// <summary>Where the window library keeps its callback setters, read from its file (any
    /// thread, before the window opens; it reads a few megabytes): base address and symbol offsets, or why not.</summary>
    public sealed record Symbols(IntPtr Base, Dictionary<string, ulong> Offsets, string? Problem);

    public static Symbols FindSymbols()
    {
        try
        {
            if (!OperatingSystem.IsLinux()) return new(IntPtr.Zero, new(), "only Linux builds of the window library carry a symbol table");
            if (FindLibrary() is not (string path, IntPtr baseAddress)) return new(IntPtr.Zero, new(), "the window library's file was not found in the process's maps");
            var symbols = ElfSymbols.Read(path, "GetWindowHandle", "glfwSetMouseButtonCallback", "glfwSetCursorPosCallback", "glfwSetKeyCallback");
            if (symbols.Count < 4) return new(IntPtr.Zero, new(), "the window library has no symbol table with its window callbacks");
            // The exported function must sit where the table says, or the base is not what we think.
            var lib = NativeLibrary.Load(path);
            if (NativeLibrary.GetExport(lib, "GetWindowHandle") != baseAddress + (nint)symbols["GetWindowHandle"])
                return new(IntPtr.Zero, new(), "the window library's symbol table does not match the loaded library");
            return new(baseAddress, symbols, null);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or ArgumentException)
        {
            return new(IntPtr.Zero, new(), ex.Message);
        }
    }

    /// <summary>Wraps the window's callbacks (main thread, after the window opened). Why it could not, or null.</summary>
    public static string? TryInstall(Symbols found)
    {
        if (Installed) return null;
        if (found.Problem is not null) return found.Problem;
        try
        {
            var baseAddress = found.Base;
            var symbols = found.Offsets;
            var window = (IntPtr)Raylib.GetWindowHandle();
            if (window == IntPtr.Zero) return "no window";
            var setButton = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)(baseAddress + (nint)symbols["glfwSetMouseButtonCallback"]);
            var setCursor = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)(baseAddress + (nint)symbols["glfwSetCursorPosCallback"]);
            var setKey = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)(baseAddress + (nint)symbols["glfwSetKeyCallback"]);
            prevButton = setButton(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnButton);
            prevCursor = setCursor(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, double, double, void>)&OnCursor);
            prevKey = setKey(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)&OnKey);
            Installed = true;
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or ArgumentException)
        {
            return ex.Message;
        }
    }

    /// <summary>Takes the oldest queued event (main thread).</summary>
    public static bool TryTake(out Event e)
    {
        if (count == 0) { e = default; return false; }
        e = ring[head];
        head = (head + 1) % Capacity;
        count--;
        return true;
    }

    public static void Clear() { head = 0; count = 0; }

    static void Add(in Event e)
    {
        if (count == Capacity) { Overflowed++; return; }
        ring[(head + count) % Capacity] = e;
        count++;
    }

    // The callbacks run on the main thread inside the library's event poll; each passes the event on
    // to the library's own callback, so its per-frame state stays as it was.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnButton(IntPtr window, int button, int action, int mods)
    {
        if (action is 0 or 1) Add(new Event { Kind = Kind.Button, Code = button, Down = action == 1, X = cursorX, Y = cursorY });
        if (prevButton != IntPtr.Zero) ((delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)prevButton)(window, button, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnCursor(IntPtr window, double x, double y)
    {
        cursorX = (float)x;
        cursorY = (float)y;
        // Moves in a row are one move: only the last position before a press or the frame matters.
        if (count > 0 && ring[(head + count - 1) % Capacity].Kind == Kind.Cursor) ring[(head + count - 1) % Capacity] = new Event { Kind = Kind.Cursor, X = cursorX, Y = cursorY };
        else Add(new Event { Kind = Kind.Cursor, X = cursorX, Y = cursorY });
        if (prevCursor != IntPtr.Zero) ((delegate* unmanaged[Cdecl]<IntPtr, double, double, void>)prevCursor)(window, x, y);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnKey(IntPtr window, int key, int scancode, int action, int mods)
    {
        if (action is 0 or 1) Add(new Event { Kind = Kind.Key, Code = key, Down = action == 1, X = cursorX, Y = cursorY });
        if (prevKey != IntPtr.Zero) ((delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)prevKey)(window, key, scancode, action, mods);
    }

    /// <summary>The window library's file and load address, from the process's memory maps.</summary>
    static (string, IntPtr)? FindLibrary()
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var slash = line.IndexOf('/');
            if (slash < 0 || !line.EndsWith("libraylib.so", StringComparison.Ordinal) && !line.Contains("libraylib.so.", StringComparison.Ordinal)) continue;
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 6 || parts[2] != "00000000") continue;
            var start = long.Parse(parts[0].AsSpan(0, parts[0].IndexOf('-')), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            return (line[slash..], checked((IntPtr)start));
        }
        return null;
    }

    /// <summary>Addresses of named symbols in an ELF64 file's symbol table (relative to its load base).</summary>
    static class ElfSymbols
    {
        public static Dictionary<string, ulong> Read(string path, params string[] names)
        {
            var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
            var wanted = names.Select(n => System.Text.Encoding.ASCII.GetBytes(n)).ToArray();
            var b = File.ReadAllBytes(path);
            if (b.Length < 64 || b[0] != 0x7F || b[1] != (byte)'E' || b[2] != (byte)'L' || b[3] != (byte)'F' || b[4] != 2 || b[5] != 1) return found;
            var shoff = (long)BinaryPrimitives.ReadUInt64LittleEndian(b.AsSpan(0x28));
            int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(0x3A)), shnum = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(0x3C));
            for (var i = 0; i < shnum; i++)
            {
                var sh = b.AsSpan((int)(shoff + i * shentsize));
                if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != 2) continue; // SHT_SYMTAB
                var off = (int)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]);
                var size = (int)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]);
                var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
                var strSh = b.AsSpan((int)(shoff + link * shentsize));
                var strOff = (int)BinaryPrimitives.ReadUInt64LittleEndian(strSh[0x18..]);
                for (var s = off; s + 24 <= off + size; s += 24)
                {
                    var nameOff = (int)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(s));
                    var value = BinaryPrimitives.ReadUInt64LittleEndian(b.AsSpan(s + 8));
                    if (value == 0) continue;
                    var start = strOff + nameOff;
                    var end = Array.IndexOf(b, (byte)0, start);
                    if (end < 0) continue;
                    for (var w = 0; w < wanted.Length; w++)
                        if (end - start == wanted[w].Length && b.AsSpan(start, end - start).SequenceEqual(wanted[w])) found[names[w]] = value;
                }
            }
            return found;
        }
    }
}
