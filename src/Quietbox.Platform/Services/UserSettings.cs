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
    const string BreathPatternKey = "breathPattern";
    const string BreathToneKey = "breathTone";
    const string BreathSessionKey = "breathSessionMinutes";
    const string CalmKey = "calm";

    readonly Prefs store;

    public UserSettings(Prefs store) => this.store = store;

    public Prefs Store => store;

    /// <summary>Shake the view when the app vibrates (on by default).</summary>
    public bool ShakeEnabled
    {
        get => store.GetInt(ShakeKey, 1) != 0;
        set => store.SetInt(ShakeKey, value ? 1 : 0);
    }

    /// <summary>
    /// Calm mode: reduced motion and softer sound. Until the user flips the switch it follows the
    /// desktop's own reduced-motion preference (<see cref="DesktopPrefersReducedMotion"/>); once chosen,
    /// the choice is stored and wins.
    /// </summary>
    public bool CalmMode
    {
        get => store.GetInt(CalmKey, -1) is var v && v >= 0 ? v != 0 : DesktopPrefersReducedMotion;
        set => store.SetInt(CalmKey, value ? 1 : 0);
    }

    /// <summary>Whether the user has set calm mode themselves (else it follows the desktop).</summary>
    public bool CalmChosen => store.GetInt(CalmKey, -1) >= 0;

    /// <summary>The desktop asks for reduced motion (read once at start-up where the platform says; never stored).</summary>
    public bool DesktopPrefersReducedMotion { get; set; }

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

    /// <summary>The breathing pattern chosen last, by its place in the breathing scene's list (0, its default, if none).</summary>
    public int BreathPattern
    {
        get => Math.Max(0, store.GetInt(BreathPatternKey, 0));
        set => store.SetInt(BreathPatternKey, Math.Max(0, value));
    }

    /// <summary>Whether a soft tone marks each change of breathing phase (off by default).</summary>
    public bool BreathTone
    {
        get => store.GetInt(BreathToneKey, 0) != 0;
        set => store.SetInt(BreathToneKey, value ? 1 : 0);
    }

    /// <summary>Minutes of a breathing session, 0 for none; anything but 0, 1, 3 and 5 reads as 0.</summary>
    public int BreathSessionMinutes
    {
        get => store.GetInt(BreathSessionKey, 0) is var m && m is 1 or 3 or 5 ? m : 0;
        set => store.SetInt(BreathSessionKey, value is 1 or 3 or 5 ? value : 0);
    }

    /// <summary>Writes a change that waited (the drag ended, the card closed, the app exits).</summary>
    public void SavePending() => store.SaveIfDirty();

    /// <summary>Pushes the stored master volume and calm mode to the engine.</summary>
    public void Apply(Engine engine)
    {
        engine.Audio.UserVolume = MasterVolume;
        var calm = CalmMode;
        engine.ReducedMotion = calm;
        engine.Audio.Calm = calm;
    }
}
