using Quietbox.Platform;

namespace Quietbox.Desktop;

/// <summary>
/// Reads the desktop's own reduced-motion preference once at start-up, off the main thread (the
/// command may be slow or missing), and hands it to the user's settings on the main thread, where
/// calm mode follows it unless the user chose. Where the platform says nothing, nothing changes.
/// </summary>
public sealed class DesktopMotionPreference : IFrameTickable
{
    public const string Command = "gsettings";
    public static readonly string[] Arguments = ["get", "org.gnome.desktop.interface", "enable-animations"];
    const int TimeoutMs = 2000;

    // -1 while the read is out; then 0 (animations on), 1 (reduced motion) or 2 (nothing known).
    volatile int result = -1;
    bool delivered;
    readonly UserSettings settings;

    DesktopMotionPreference(UserSettings settings) => this.settings = settings;

    /// <summary>What the desktop said: true when it asks for reduced motion, null when the answer means nothing.</summary>
    public static bool? Parse(string? output)
    {
        var s = output?.Trim().Trim('\'', '"').ToLowerInvariant();
        return s switch
        {
            "false" => true,
            "true" => false,
            _ => null,
        };
    }

    /// <summary>
    /// Starts the read on a worker (or, with <paramref name="inline"/>, right here, as tests do) and
    /// ticks on <paramref name="engine"/> until its answer is applied at a frame.
    /// </summary>
    public static DesktopMotionPreference Start(Engine engine, UserSettings settings, ICommandRunner runner, bool inline = false)
    {
        var p = new DesktopMotionPreference(settings);
        engine.AddTickable(p);
        if (!inline && !OperatingSystem.IsLinux()) { p.result = 2; return p; }
        if (inline) { p.Read(runner); return p; }
        var worker = new Thread(() => p.Read(runner)) { IsBackground = true, Name = "desktop motion preference" };
        worker.Start();
        return p;
    }

    void Read(ICommandRunner runner)
    {
        string? output;
        // Fail soft: whatever goes wrong reads as "nothing known".
        try { output = runner.Run(Command, Arguments, TimeoutMs); }
        catch (Exception) { output = null; }
        result = Parse(output) switch { true => 1, false => 0, null => 2 };
    }

    /// <summary>The answer has been applied (or there was none).</summary>
    public bool Done => delivered;

    public void Tick(Engine engine, float scaledDelta, float unscaledDelta)
    {
        if (delivered) return;
        var r = result;
        if (r < 0) return;
        delivered = true;
        if (r == 2) { engine.Log.Write("No desktop reduced-motion preference to follow."); return; }
        settings.DesktopPrefersReducedMotion = r == 1;
        if (r == 1) engine.Log.Write(settings.CalmChosen ? "The desktop asks for reduced motion; calm mode keeps the user's choice." : "The desktop asks for reduced motion; calm mode is on.");
        settings.Apply(engine);
    }
}
