namespace Quietbox.Desktop;

/// <summary>Runs a small command and returns what it printed; the seam that lets tests read desktop preferences without the desktop.</summary>
public interface ICommandRunner
{
    /// <summary>
    /// Standard output of <paramref name="file"/> run with <paramref name="args"/> (no shell), or null
    /// when it could not start, failed, or took longer than <paramref name="timeoutMs"/>. May run on any thread; never throws.
    /// </summary>
    string? Run(string file, IReadOnlyList<string> args, int timeoutMs);
}
