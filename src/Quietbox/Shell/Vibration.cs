using Quietbox.Platform;

namespace Quietbox.Shell;

/// <summary>
/// Reaches the vibrator service through the framework bridge: vibrate for a time or in a pattern,
/// cancel, and ask whether there is a vibrator. The handles are looked up once, on first use, from
/// the bridge of the engine that first calls; every engine is one run of the app, and starting one
/// clears them with the other class-wide values.
/// </summary>
public static class Vibration
{
    static FrameworkClass? playerClass;
    static FrameworkObject? currentActivity;
    static FrameworkObject? vibrator;
    static FrameworkObject? context;
    static FrameworkBridge? bridge;

    static bool Init(Engine engine)
    {
        if (bridge is not null) return true;
        bridge = engine.Services.Get<FrameworkBridge>();
        if (bridge is null) return false;
        playerClass = bridge.GetClass(FrameworkBridge.PlayerActivityClass);
        currentActivity = playerClass.GetStatic<FrameworkObject>("currentActivity");
        vibrator = currentActivity?.Call<FrameworkObject>("getSystemService", "vibrator");
        context = currentActivity?.Call<FrameworkObject>("getApplicationContext");
        return true;
    }

    public static void Vibrate(Engine engine, long milliseconds)
    {
        if (Init(engine)) vibrator?.Call("vibrate", milliseconds);
    }

    public static void Vibrate(Engine engine, long[] pattern, int repeat)
    {
        if (Init(engine)) vibrator?.Call("vibrate", pattern, repeat);
    }

    /// <summary>The platform's default short vibration.</summary>
    public static void Vibrate(Engine engine) => engine.Services.Get<IVibrator>()?.Vibrate();

    public static void Cancel(Engine engine)
    {
        if (Init(engine)) vibrator?.Call("cancel");
    }

    public static bool HasVibrator(Engine engine)
    {
        if (!Init(engine) || bridge is null) return false;
        var service = bridge.GetClass(FrameworkBridge.ContextClass).GetStatic<string>("VIBRATOR_SERVICE");
        var fromContext = context?.Call<FrameworkObject>("getSystemService", service);
        return fromContext?.Call<bool>("hasVibrator") ?? false;
    }
}
