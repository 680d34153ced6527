using System.Globalization;
using Quietbox.Platform;
using Quietbox.Shell;

namespace Quietbox.Games.SoapCutting;

/// <summary>The numbers of the soap-cutting levels and the stored counters they keep.</summary>
public static class SoapLevels
{
    /// <summary>Level scenes are named "1" to "20".</summary>
    public const int Count = 20;
    public const string LevelKey = "level", OnceKey = "once", CompleteAdsKey = "LevelCompleteads", FailAdsKey = "LevelFailads";
    public const string LoadingScene = "LoadingScene";

    static readonly string[] Names = MakeNames();

    static string[] MakeNames()
    {
        var n = new string[Count + 2];
        for (var i = 0; i < n.Length; i++) n[i] = i.ToString(CultureInfo.InvariantCulture);
        return n;
    }

    /// <summary>The scene name of a level number, without a new string per call.</summary>
    public static string Name(int level) => level >= 0 && level < Names.Length ? Names[level] : level.ToString(CultureInfo.InvariantCulture);

    /// <summary>A scene name read as a level number; false when it is not a plain decimal number.</summary>
    public static bool TryNumber(string sceneName, out int number) =>
        int.TryParse(sceneName, NumberStyles.None, CultureInfo.InvariantCulture, out number);

    /// <summary>
    /// The level to play next: the one after the stored count of completed levels. A stored value
    /// outside 0..20 (a hand-edited file) or the last level starts again at 1.
    /// </summary>
    public static int NextToPlay(Prefs prefs, Log log)
    {
        var stored = prefs.GetInt(LevelKey, 0);
        if (stored < 0 || stored > Count)
            log.Warn($"Stored soap level {stored} is outside 0..{Count}; level 1 is played next.");
        return stored >= 0 && stored < Count ? stored + 1 : 1;
    }

    public static void OpenPolicy(Engine engine, string address) => engine.Services.Get<IBrowser>()?.Open(address);

    public static string PolicyPage1(Engine engine) => ShellSettings.Of(engine).PrivacyPolicyUrl;

    /// <summary>The second policy page (the soap game's own), opened from its start menus.</summary>
    public static string PolicyPage2(Engine engine) => ShellSettings.Of(engine).PrivacyPolicyUrl2;
}
