using System.Reflection;

namespace Quietbox.Platform;

/// <summary>How a host starts the engine.</summary>
public sealed class EngineOptions
{
    public int Seed { get; set; } = 1;
    /// <summary>Folder of the stored preferences and the log; null keeps preferences in memory.</summary>
    public string? DataDirectory { get; set; }
    public int ScreenWidth { get; set; } = 1080;
    public int ScreenHeight { get; set; } = 1920;
    /// <summary>Tests set this: an exception in a component callback then fails the run.</summary>
    public bool RethrowComponentExceptions { get; set; }
    /// <summary>The app's own assemblies: their class-wide values are reset at start and dumped.</summary>
    public List<Assembly> AppAssemblies { get; } = new();
    /// <summary>Most physics steps run in one frame; a longer stall drops the rest.</summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = 8;
}
