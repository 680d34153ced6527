using System.Globalization;
using Quietbox.Platform;

namespace Quietbox.Games.SoapCutting;

/// <summary>
/// What makes a level end: its bar cut away before the clock runs out raises the level-complete
/// panel; the clock running out first raises the level-failed one. The clock runs only while the
/// in-game panel is up, and so does the knife: under the "tap to play" cover and behind a result
/// panel it rests, so the arrow keys cannot cut where a finger could not.
/// </summary>
public sealed class LevelRules : Component
{
    public GameUI? gameUI;
    public float seconds = 60f;
    public Text? clockTxt;
    public KnifeControl? knife;

    Soap? first;
    bool over;
    int shownSeconds = -1;
    static readonly string[] Clock = MakeClock();

    static string[] MakeClock()
    {
        var c = new string[600];
        for (var i = 0; i < c.Length; i++) c[i] = (i / 60).ToString(CultureInfo.InvariantCulture) + ":" + (i % 60).ToString("00", CultureInfo.InvariantCulture);
        return c;
    }

    public float SecondsLeft => seconds;
    public bool Over => over;

    protected override void OnFrame()
    {
        if (gameUI is null) return;
        var playing = !over && gameUI.ingame is { ActiveSelf: true };
        if (knife is not null && knife.Enabled != playing)
        {
            knife.Enabled = playing;
            if (!playing) knife.Rest();
        }
        if (!playing) return;
        var current = GameManager.instance?.soap;
        first ??= current;
        if (current is not null && current != first)
        {
            over = true;
            gameUI.LevelCompleted();
            return;
        }
        seconds -= Time.DeltaTime;
        if (seconds <= 0f)
        {
            seconds = 0f;
            over = true;
            gameUI.LevelFailed();
        }
        var whole = System.Math.Clamp((int)System.MathF.Ceiling(seconds), 0, Clock.Length - 1);
        if (clockTxt is not null && whole != shownSeconds)
        {
            shownSeconds = whole;
            clockTxt.Value = Clock[whole];
        }
    }
}
