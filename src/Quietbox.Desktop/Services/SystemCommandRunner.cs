/*
 * Runs an external program without a shell and returns its standard output, or null when it cannot
 * start, outlasts the timeout or exits with a non-zero code.
 */
using System.ComponentModel;
using System.Diagnostics;

namespace Quietbox.Desktop;

public sealed class SystemCommandRunner : ICommandRunner
{
    public string? Run(string file, IReadOnlyList<string> args, int timeoutMs)
    {
        try
        {
            var info = new ProcessStartInfo(file)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                CreateNoWindow = true,
            };
            foreach (var a in args) info.ArgumentList.Add(a);
            using var p = Process.Start(info);
            if (p is null) return null;
            // Starts before the wait, since a child that fills the output pipe blocks until
            // somebody reads it.
            var read = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(timeoutMs))
            {
                try { p.Kill(); } catch (InvalidOperationException) { }
                return null;
            }
            // The read gets a second wait of timeoutMs, so a call can last about twice that.
            return p.ExitCode == 0 && read.Wait(timeoutMs) ? read.Result : null;
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException)
        {
            return null;
        }
    }
}
