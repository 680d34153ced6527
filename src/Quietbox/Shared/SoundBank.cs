using System.Collections.Concurrent;
using Quietbox.Shared.Sounds;
using Quietbox.Platform;

namespace Quietbox.Shared;

/// <summary>The app's synthesised clips, made once per process on first use.</summary>
public static class SoundBank
{
    static readonly ConcurrentDictionary<string, AudioClip> Cache = new();

    public static AudioClip MenuClick => Get(nameof(MenuClick), () => SoundRecipes.MenuClick(11));
    public static AudioClip HomeClick => Get(nameof(HomeClick), () => SoundRecipes.HomeClick(12));
    public static AudioClip AdOpen => Get(nameof(AdOpen), () => SoundRecipes.AdOpen(16));
    public static AudioClip AdClose => Get(nameof(AdClose), () => SoundRecipes.AdClose(17));
    public static AudioClip Toast => Get(nameof(Toast), () => SoundRecipes.Toast(18));
    public static AudioClip Chime => Get(nameof(Chime), () => SoundRecipes.Chime(19));
    public static AudioClip StarTap => Get(nameof(StarTap), () => SoundRecipes.StarTap(20));

    /// <summary>The clip named <paramref name="name"/>, made by <paramref name="make"/> on first use (toys keep their recipes in their folders).</summary>
    internal static AudioClip Get(string name, Func<float[]> make) =>
        Cache.GetOrAdd(name, n => new AudioClip(n, make(), SoundRecipes.SampleRate));
}
