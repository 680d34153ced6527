using Quietbox.Platform;

namespace Quietbox.Desktop;

/// <summary>How the desktop host opens its window and runs its frames.</summary>
public sealed class DesktopOptions
{
    /// <summary>Initial window size in screen units (the view is letterboxed to 9:16 inside it).</summary>
    public int WindowWidth { get; init; } = 540;
    public int WindowHeight { get; init; } = 960;
    public string Title { get; init; } = "Quietbox";
    /// <summary>Folder of rasterised sprites kept between runs; empty keeps none.</summary>
    public string? SpriteCacheFolder { get; init; } = SpriteDiskCache.DefaultFolder();

    /// <summary>Saves the view as PNG after drawing frame N (0-based count of frames run).</summary>
    public IReadOnlyList<(int Frame, string Path)> Screenshots { get; init; } = Array.Empty<(int, string)>();

    /// <summary>Called after every frame with the frame's 0-based number (recording, dumps).</summary>
    public Action<Engine, int>? OnFrame { get; init; }

    /// <summary>Print first_frame_ms at the first presented frame and a frame-time line at exit.</summary>
    public bool Stats { get; init; }

    /// <summary>Run this many frames, then exit (0 = until the window closes).</summary>
    public int Frames { get; init; }

    /// <summary>Step the engine by this many seconds every frame instead of real time, and do not
    /// wait for the frame rate (scripted, exact screenshots).</summary>
    public float? FixedDt { get; init; }

    /// <summary>Open the sound device (false: run silent without trying).</summary>
    public bool Audio { get; init; } = true;

    /// <summary>Where the stats lines go (standard output by default).</summary>
    public TextWriter? StatsOut { get; init; }
}
