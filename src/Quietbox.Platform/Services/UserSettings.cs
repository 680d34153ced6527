namespace Quietbox.Platform;

/// <summary>
/// The desktop user's own settings (view shake for vibration, master volume), kept in a store apart
/// from the game's preference keys so neither can clobber the other.
/// </summary>
public sealed class UserSettings
{
    public const string FileName = "settings.json";
    const string ShakeKey = "shake";
    const string VolumeKey = "volumePercent";

    readonly Prefs store;

    public UserSettings(Prefs store) => this.store = store;

    public Prefs Store => store;

    /// <summary>Shake the view when the app vibrates (on by default).</summary>
    public bool ShakeEnabled
    {
        get => store.GetInt(ShakeKey, 1) != 0;
        set => store.SetInt(ShakeKey, value ? 1 : 0);
    }

    /// <summary>Master volume in [0, 1], stored in whole percent; setting it saves at once.</summary>
    public float MasterVolume
    {
        get => Math.Clamp(store.GetInt(VolumeKey, 100), 0, 100) / 100f;
        set => SetMasterVolume(value, save: true);
    }

    /// <summary>
    /// Sets the master volume; with <paramref name="save"/> false (a slider still being dragged) the
    /// change is kept in memory until <see cref="SavePending"/>, so a drag costs no writes.
    /// </summary>
    public void SetMasterVolume(float value, bool save) =>
        store.SetInt(VolumeKey, float.IsFinite(value) ? (int)MathF.Round(Math.Clamp(value, 0f, 1f) * 100f) : 100, save);

    /// <summary>Writes a change that waited (the drag ended, the card closed, the app exits).</summary>
    public void SavePending() => store.SaveIfDirty();

    /// <summary>Pushes the stored master volume to the engine's audio.</summary>
    public void Apply(Engine engine) => engine.Audio.UserVolume = MasterVolume;
}
