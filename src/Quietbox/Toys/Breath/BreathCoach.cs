using System.Globalization;
using Quietbox.Platform;
using Quietbox.Shared;
using Quietbox.Shell;

namespace Quietbox.Toys.Breath;

/// <summary>
/// The breathing scene's choices beside the circle: the pattern (the ten-second breath, box,
/// 4-7-8 or resonant), an optional soft tone and a gentle tap of the view at each change of phase,
/// and a session length that ends with a chime. The choices are remembered in the user's settings.
/// </summary>
public sealed class BreathCoach : Component
{
    /// <summary>Where the choices live when the app has no settings store (tests, a failed folder).</summary>
    static int patternIndex, sessionMinutes;
    static bool toneOn;

    public Button?[] patternButtons = [];
    public Sprite? chosenFace, otherFace;
    public Text? toneCaption, sessionCaption, countdown;
    public AudioSource? tone;
    public AudioSource? chime;
    /// <summary>The tones of the three kinds of phase, made with the scene rather than at the first change.</summary>
    public AudioClip? toneIn, toneOut, toneHold;

    /// <summary>Session lengths the session button steps through, in minutes (0: no session).</summary>
    public static readonly int[] SessionChoices = [0, 1, 3, 5];

    BreathPattern pattern = BreathPattern.Even;
    BreathPhase? lastPhase;
    double sessionStart;
    bool sessionDone;
    int shownSeconds = -1;
    UserSettings? settings;

    public BreathPattern Pattern => pattern;
    public bool ToneOn => toneOn;
    public int SessionMinutes => sessionMinutes;
    public bool SessionDone => sessionDone;

    protected override void OnCreate()
    {
        settings = Engine.Services.Get<UserSettings>();
        if (settings is not null)
        {
            patternIndex = settings.BreathPattern;
            toneOn = settings.BreathTone;
            sessionMinutes = settings.BreathSessionMinutes;
        }
        // A hand-edited or future value falls back to the ten-second breath.
        if ((uint)patternIndex >= (uint)BreathPattern.All.Length) patternIndex = 0;
        pattern = BreathPattern.All[patternIndex];
    }

    protected override void OnStart()
    {
        sessionStart = Time.TimeSinceStartPrecise;
        Refresh();
    }

    public void ChooseEven() => Choose(0);
    public void ChooseBox() => Choose(1);
    public void ChooseFourSevenEight() => Choose(2);
    public void ChooseResonant() => Choose(3);

    public void Choose(int index)
    {
        if ((uint)index >= (uint)BreathPattern.All.Length) return;
        patternIndex = index;
        pattern = BreathPattern.All[index];
        if (settings is not null) settings.BreathPattern = index;
        // The new pattern starts where the clock has it; its first phase is not announced as a change.
        lastPhase = null;
        Refresh();
    }

    public void ToggleTone()
    {
        toneOn = !toneOn;
        if (settings is not null) settings.BreathTone = toneOn;
        Refresh();
    }

    /// <summary>Steps to the next session length; a new choice starts the session afresh.</summary>
    public void NextSession()
    {
        var i = Array.IndexOf(SessionChoices, sessionMinutes);
        sessionMinutes = SessionChoices[(i + 1) % SessionChoices.Length];
        if (settings is not null) settings.BreathSessionMinutes = sessionMinutes;
        sessionStart = Time.TimeSinceStartPrecise;
        sessionDone = false;
        shownSeconds = -1;
        Refresh();
    }

    /// <summary>Where the breath is now, by the chosen pattern on the app's clock.</summary>
    public BreathMoment Now => pattern.At(Time.TimeSinceStartPrecise);

    protected override void OnFrame()
    {
        var now = Now;
        if (lastPhase is { } last && last != now.Phase) PhaseChanged(now.Phase);
        lastPhase = now.Phase;
        Session();
    }

    void PhaseChanged(BreathPhase phase)
    {
        if (toneOn && tone is not null)
        {
            tone.Clip = phase switch
            {
                BreathPhase.In => toneIn,
                BreathPhase.Out => toneOut,
                _ => toneHold,
            };
            if (tone.Clip is not null) tone.Play();
        }
        // The desktop's stand-in for a haptic cue: a short, light tap of the view, if shaking is on.
        // Straight to the vibrator service: the bridge's call boxes its arguments, every few seconds.
        if (settings?.ShakeEnabled ?? false) Engine.Services.Get<IVibrator>()?.Vibrate(20L);
    }

    void Session()
    {
        if (countdown is null) return;
        if (sessionMinutes == 0) { if (countdown.Value.Length > 0) countdown.Value = ""; return; }
        if (sessionDone) return;
        var left = sessionMinutes * 60.0 - (Time.TimeSinceStartPrecise - sessionStart);
        if (left <= 0)
        {
            sessionDone = true;
            countdown.Value = "Session complete";
            chime?.Play();
            return;
        }
        var s = (int)Math.Ceiling(left);
        if (s == shownSeconds) return;
        shownSeconds = s;
        countdown.Value = Clock(s);
    }

    // Every text the countdown can show, made once, so a running session allocates nothing.
    static readonly string[] ClockTexts = MakeClockTexts();

    static string[] MakeClockTexts()
    {
        var texts = new string[SessionChoices.Max() * 60 + 1];
        for (var s = 0; s < texts.Length; s++) texts[s] = string.Create(CultureInfo.InvariantCulture, $"{s / 60}:{s % 60:00} left");
        return texts;
    }

    static string Clock(int seconds) => ClockTexts[Math.Clamp(seconds, 0, ClockTexts.Length - 1)];

    void Refresh()
    {
        for (var i = 0; i < patternButtons.Length; i++)
        {
            if (patternButtons[i] is not { } b) continue;
            var chosen = i == patternIndex;
            if (b.TargetGraphic is Image face) face.Sprite = chosen ? chosenFace : otherFace;
            if (b.SceneObject.GetComponentInChildren<Text>() is { } caption) caption.Color = chosen ? Palette.TextDark : Palette.Cream;
        }
        if (toneCaption is not null) toneCaption.Value = toneOn ? "Tone: on" : "Tone: off";
        if (sessionCaption is not null) sessionCaption.Value = sessionMinutes == 0 ? "Session: off" : string.Create(CultureInfo.InvariantCulture, $"Session: {sessionMinutes} min");
        if (countdown is not null && sessionMinutes == 0) countdown.Value = "";
    }
}
