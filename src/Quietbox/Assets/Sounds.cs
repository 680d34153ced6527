/*
 * Turns sound recipes into audio clips that callers read as properties. Each property hands its
 * own name and a recipe to Get, which synthesises on the first read, on the calling thread, and
 * returns the cached clip after that.
 */
using System.Collections.Concurrent;
using Quietbox.Assets.Sounds;
using Quietbox.Platform;

namespace Quietbox.Assets;

/// <summary>The app's synthesised clips, made once per process on first use.</summary>
public static class SoundBank
{
    static readonly ConcurrentDictionary<string, AudioClip> Cache = new();

    /// <summary>
    /// The fixed seed drives the recipe's random jitter, so changing it alters the sound.
    /// </summary>
    public static AudioClip MenuClick => Get(nameof(MenuClick), () => SoundRecipes.MenuClick(11));
    public static AudioClip HomeClick => Get(nameof(HomeClick), () => SoundRecipes.HomeClick(12));
    public static AudioClip SwitchOff => Get(nameof(SwitchOff), () => SoundRecipes.SwitchOff(13));
    public static AudioClip SwitchOn => Get(nameof(SwitchOn), () => SoundRecipes.SwitchOn(14));
    /// <summary>
    /// Takes no seed because the loop recipe sets its own.
    /// </summary>
    public static AudioClip SpinnerWhirr => Get(nameof(SpinnerWhirr), SoundRecipes.SpinnerWhirr);
    public static AudioClip RotatorHum => Get(nameof(RotatorHum), SoundRecipes.RotatorHum);
    public static AudioClip Buzz => Get(nameof(Buzz), () => SoundRecipes.Buzz(15));
    public static AudioClip AdOpen => Get(nameof(AdOpen), () => SoundRecipes.AdOpen(16));
    public static AudioClip AdClose => Get(nameof(AdClose), () => SoundRecipes.AdClose(17));
    public static AudioClip Toast => Get(nameof(Toast), () => SoundRecipes.Toast(18));
    public static AudioClip Chime => Get(nameof(Chime), () => SoundRecipes.Chime(19));
    public static AudioClip StarTap => Get(nameof(StarTap), () => SoundRecipes.StarTap(20));

    /// <summary>
    /// Threads racing on a first read may both synthesise, but one clip is stored and both get it.
    /// A reused name would return the earlier clip and ignore the new recipe.
    /// </summary>
    static AudioClip Get(string name, Func<float[]> make) =>
        Cache.GetOrAdd(name, n => new AudioClip(n, make(), SoundRecipes.SampleRate));
}
