using System.Globalization;
using System.Numerics;
using Quietbox.Platform;

namespace Quietbox.Shell;

/// <summary>
/// The menu's small settings card: master volume, whether the window shakes when a toy buzzes, and
/// calm mode, all kept in the user's own settings. While it is up, the menu under it takes no keyboard focus.
/// </summary>
public sealed class SettingsCard : Component
{
    public SceneObject? Card;
    public Slider? Volume;
    public Text? VolumeValue;
    public Toggle? Shake;
    public RectTransform? ShakeKnob;
    public Toggle? Calm;
    public RectTransform? CalmKnob;
    /// <summary>Where keyboard focus goes back to when the card closes (the settings button).</summary>
    public Selectable? ReturnFocus;
    /// <summary>The menu's own controls, kept out of arrow-key reach while the card is up.</summary>
    public readonly List<Selectable> Behind = new();

    static readonly string[] Percent = BuildPercent();
    const float KnobTravel = 66f;
    const float KnobSeconds = 0.12f;

    float knobAt, calmKnobAt;
    Text? shakeCaption;
    Color shakeCaptionColor;
    bool opening;

    public bool IsOpen => Card is { ActiveSelf: true };

    static string[] BuildPercent()
    {
        var a = new string[101];
        for (var i = 0; i <= 100; i++) a[i] = i.ToString(CultureInfo.InvariantCulture) + " %";
        return a;
    }

    UserSettings? Settings => Engine.Services.Get<UserSettings>();

    protected override void OnCreate()
    {
        Volume?.OnValueChanged.AddListener(OnVolumeChanged);
        Shake?.OnValueChanged.AddListener(OnShakeChanged);
        Calm?.OnValueChanged.AddListener(OnCalmChanged);
        shakeCaption = Shake?.SceneObject.GetComponentInChildren<Text>(includeInactive: true);
        if (shakeCaption is not null) shakeCaptionColor = shakeCaption.Color;
    }

    /// <summary>Bound to the settings button of the menu header.</summary>
    public void Open()
    {
        if (Card is null || IsOpen) return;
        var s = Settings;
        if (s is null) Log.Warn("No user settings service; the settings card changes nothing.");
        Volume?.SetValueWithoutNotify(MathF.Round((s?.MasterVolume ?? 1f) * 100f));
        Shake?.SetIsOnWithoutNotify(s?.ShakeEnabled ?? true);
        ShowVolume();
        Calm?.SetIsOnWithoutNotify(s?.CalmMode ?? false);
        knobAt = Shake is { IsOn: true } ? 1f : 0f;
        calmKnobAt = Calm is { IsOn: true } ? 1f : 0f;
        PlaceKnob(ShakeKnob, knobAt);
        PlaceKnob(CalmKnob, calmKnobAt);
        ShowShakeHeld();
        var es = Engine.Ui.EventSystem;
        var byKeyboard = es is { FocusVisible: true };
        foreach (var b in Behind) b.Navigation = NavigationMode.None;
        Card.SetActive(true);
        // Enter on the settings button must not also reach a menu tile; a keyboard user lands on the first control.
        es?.SetSelected(null);
        opening = byKeyboard;
    }

    /// <summary>Bound to the close and done buttons, the dimmed ground around the card, and Esc.</summary>
    public void Close()
    {
        if (Card is null || !IsOpen) return;
        Settings?.SavePending();
        var es = Engine.Ui.EventSystem;
        var byKeyboard = es is { FocusVisible: true };
        Card.SetActive(false);
        foreach (var b in Behind) b.Navigation = NavigationMode.Automatic;
        es?.SetSelected(null);
        if (byKeyboard) ReturnFocus?.Select();
        opening = false;
    }

    public void OnVolumeChanged(float percent)
    {
        if (Settings is { } s)
        {
            // While a finger or the mouse drags the slider the value stays in memory; it is saved once the drag ends.
            s.SetMasterVolume(percent / 100f, save: false);
            s.Apply(Engine);
        }
        ShowVolume();
    }

    public void OnShakeChanged(bool on)
    {
        if (Settings is { } s) s.ShakeEnabled = on;
    }

    public void OnCalmChanged(bool on)
    {
        if (Settings is not { } s) return;
        s.CalmMode = on;
        s.Apply(Engine);
        ShowShakeHeld();
    }

    // Calm mode keeps the window still whatever the shake switch says; its caption fades to show so.
    void ShowShakeHeld()
    {
        if (shakeCaption is null) return;
        var calm = Calm is { IsOn: true };
        shakeCaption.Color = calm ? shakeCaptionColor.WithAlpha(shakeCaptionColor.a * 0.45f) : shakeCaptionColor;
    }

    void ShowVolume()
    {
        if (VolumeValue is null || Volume is null) return;
        VolumeValue.Value = Percent[Math.Clamp((int)MathF.Round(Volume.Value), 0, 100)];
    }

    protected override void OnFrame()
    {
        if (!IsOpen) return;
        if (opening)
        {
            // Selected a frame after opening, once the card's controls are laid out.
            opening = false;
            Volume?.Select();
        }
        if (Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.Backspace)) Close();
    }

    protected override void OnLateFrame()
    {
        // A change from the keys is saved in its frame, a drag's when the pointer lets go.
        if (!Input.PointerHeldAnywhere && Settings is { Store.IsDirty: true } settings) settings.SavePending();
        if (!IsOpen) return;
        if (Shake is not null) Glide(Shake, ShakeKnob, ref knobAt);
        if (Calm is not null) Glide(Calm, CalmKnob, ref calmKnobAt);
    }

    void Glide(Toggle toggle, RectTransform? knob, ref float at)
    {
        var want = toggle.IsOn ? 1f : 0f;
        if (at == want) return;
        // Calm mode's own switch moves too: a short glide is motion, not flicker.
        var step = Time.UnscaledDeltaTime / KnobSeconds;
        at = want > at ? MathF.Min(want, at + step) : MathF.Max(want, at - step);
        PlaceKnob(knob, at);
    }

    protected override void OnDestroy() => Settings?.SavePending();

    static void PlaceKnob(RectTransform? knob, float at)
    {
        if (knob is null) return;
        // Ease in and out so the knob settles softly.
        var t = at * at * (3f - 2f * at);
        knob.AnchoredPosition = new Vector2((t - 0.5f) * KnobTravel, 0f);
    }
}
