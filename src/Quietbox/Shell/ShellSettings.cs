using Quietbox.Platform;

namespace Quietbox.Shell;

/// <summary>The app's settings as the host registered them, or the defaults.</summary>
public static class ShellSettings
{
    static readonly AppSettings Defaults = AppSettings.Load(new Log(), null);

    public static AppSettings Of(Engine engine) => engine.Services.Get<AppSettings>() ?? Defaults;
}
