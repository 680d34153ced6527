using System.Globalization;
using Quietbox.Platform;

namespace Quietbox.Toys.Soundscape;

/// <summary>
/// The mixer's sleep timer: off, 15, 30, 60 or 90 minutes, chosen by pressing its button (each
/// press takes the next choice and counts from then). Over the last minute every sound fades out
/// evenly, then the sounds stop and the sliders rest at 0. It counts real seconds, so a slow or
/// hidden window does not stretch it, and it lives with the scene: leaving the mixer cancels it.
/// </summary>
public sealed class SleepTimer : Component
{
    public static readonly int[] Choices = { 0, 15, 30, 60, 90 };
    /// <summary>Seconds at the end over which the mix fades out.</summary>
    public const double FadeSeconds = 60.0;

    public AmbientManager? mixer;
    /// <summary>Says "Sleep", or how long is left.</summary>
    public Text? label;
    /// <summary>The moon on the button, dimmed while the timer is off.</summary>
    public Image? moon;

    // Made once, so the countdown costs nothing per frame: whole minutes above the last, then seconds.
    static readonly string[] MinuteLabels = BuildMinutes();
    static readonly string[] SecondLabels = BuildSeconds();

    int choice;
    double endsAt;
    int shownKey = int.MinValue;

    public int Minutes => Choices[choice];
    public bool Running => choice != 0;
    /// <summary>Real seconds until the sounds stop (0 while off).</summary>
    public double SecondsLeft => Running ? Math.Max(0.0, endsAt - Time.RealTimeSinceStart) : 0.0;

    /// <summary>The share of the mix heard with <paramref name="secondsLeft"/> to go: 1 until the last minute, then falling evenly to 0.</summary>
    public static float GainAt(double secondsLeft) => (float)Math.Clamp(secondsLeft / FadeSeconds, 0.0, 1.0);

    /// <summary>Bound to the timer's button and the T key: the next choice, counted from now.</summary>
    public void Cycle() => Choose((choice + 1) % Choices.Length);

    /// <summary>Sets the timer to choice <paramref name="index"/> of <see cref="Choices"/> (0 is off).</summary>
    public void Choose(int index)
    {
        choice = (uint)index < (uint)Choices.Length ? index : 0;
        endsAt = Time.RealTimeSinceStart + Choices[choice] * 60.0;
        if (mixer is not null) mixer.OutputGain = 1f;
        Show();
    }

    protected override void OnCreate() => Show();

    protected override void OnFrame()
    {
        if (!Running || mixer is null) return;
        var left = SecondsLeft;
        if (left <= 0.0)
        {
            mixer.StopAll();
            choice = 0;
            Show();
            return;
        }
        var gain = GainAt(left);
        if (gain != mixer.OutputGain) mixer.OutputGain = gain;
        Show();
    }

    void Show()
    {
        if (label is null) return;
        // Whole minutes, rounded up, until the last minute; then the seconds.
        var left = SecondsLeft;
        var key = !Running ? -1 : left > 60.0 ? 1000 + (int)Math.Ceiling(left / 60.0) : (int)Math.Ceiling(left);
        if (key == shownKey) return;
        shownKey = key;
        label.Value = key < 0 ? "Sleep" : key >= 1000 ? MinuteLabels[Math.Min(key - 1000, MinuteLabels.Length - 1)] : SecondLabels[Math.Clamp(key, 0, 60)];
        // Warm while it counts, so a glance tells it is set.
        label.Color = Running ? Shell.Palette.Butter : Shell.Palette.Cream;
        if (moon is not null) moon.Color = Running ? Color.White : Color.White.WithAlpha(0.75f);
    }

    static string[] BuildMinutes()
    {
        var a = new string[Choices[^1] + 1];
        for (var m = 0; m < a.Length; m++) a[m] = m.ToString(CultureInfo.InvariantCulture) + " min";
        return a;
    }

    static string[] BuildSeconds()
    {
        var a = new string[61];
        for (var s = 0; s < a.Length; s++) a[s] = (s / 60).ToString(CultureInfo.InvariantCulture) + ":" + (s % 60).ToString("00", CultureInfo.InvariantCulture);
        return a;
    }
}
