using System.ComponentModel;
using System.Diagnostics;
using System.Text;
using Quietbox.Platform;

namespace Quietbox.Desktop;

/// <summary>Starts a process; the seam that lets tests check the browser without launching anything.</summary>
public interface IProcessStarter
{
    /// <summary>False or an exception when the process did not start.</summary>
    bool Start(ProcessStartInfo info);
}

public sealed class SystemProcessStarter : IProcessStarter
{
    public bool Start(ProcessStartInfo info)
    {
        using var p = Process.Start(info);
        return p is not null;
    }
}

/// <summary>
/// Opens https addresses through the system's opener, the address passed as one argument with no
/// shell in between, so no character of it can become a command. Everything else is refused.
/// </summary>
public sealed class SystemBrowser : IBrowser
{
    readonly Log log;
    readonly IProcessStarter starter;

    public SystemBrowser(Log log, IProcessStarter? starter = null)
    {
        this.log = log;
        this.starter = starter ?? new SystemProcessStarter();
    }

    /// <summary>Open nothing: a headless run logs the address it would have opened.</summary>
    public bool Headless { get; init; }

    public static string Opener =>
        OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    public bool Open(string? address)
    {
        if (WebAddress.WhyRefused(address) is { } why)
        {
            log.Warn($"Browser: refused to open \"{Printable(address)}\" because {why}.");
            return false;
        }
        if (Headless)
        {
            log.Write($"Browser: headless run, so nothing is opened; the address was {address}.");
            return true;
        }
        var info = new ProcessStartInfo(Opener)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        info.ArgumentList.Add(address!);
        try
        {
            if (starter.Start(info)) { log.Write($"Browser: opened {address}."); return true; }
            log.Warn($"Browser: {Opener} did not start for {address}.");
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or IOException or UnauthorizedAccessException or PlatformNotSupportedException)
        {
            log.Warn($"Browser: could not start {Opener} for {address} ({ex.Message}).");
        }
        return false;
    }

    /// <summary>The address as a log can show it: control characters escaped, long ones cut.</summary>
    static string Printable(string? s)
    {
        if (s is null) return "(null)";
        var sb = new StringBuilder(Math.Min(s.Length, 200));
        foreach (var c in s)
        {
            if (sb.Length >= 200) { sb.Append('…'); break; }
            if (char.IsControl(c) || char.GetUnicodeCategory(c) == System.Globalization.UnicodeCategory.Format) sb.Append("\\u").Append(((int)c).ToString("X4"));
            else sb.Append(c);
        }
        return sb.ToString();
    }
}
