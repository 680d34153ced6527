using System.Numerics;
using Quietbox.Platform;
using Quietbox.Shell;
using Quietbox.Shell.Overlay;
using Quietbox.Toys.BalloonPump;
using Quietbox.Toys.CrackingEgg;
using Quietbox.Toys.FidgetSpinner;
using Quietbox.Toys.FingerprintScanner;
using Quietbox.Toys.LightSwitch;
using Xunit;

namespace Quietbox.Tests.Toys;

/// <summary>
/// Calm mode over the toys that shake or flash: each row drives its toy the same way with calm mode
/// off and on and measures the worst shake or flicker; off must show it (so the probe sees the
/// effect at all), on must keep under the row's limit.
/// </summary>
public class CalmModeTests
{
    /// <summary>How a toy is driven frame by frame, and what of it shakes or flickers this frame.</summary>
    public sealed record Row(string Name, int Scene, int Frames, Action<Engine, int> Drive, Func<Engine, AppServices, float> Probe, bool Step, float Limit)
    {
        public override string ToString() => Name;
    }

    static void Press(Engine e, int frame, int at, Key key = Key.Space)
    {
        if (frame == at) e.Input.PushKey(key, true);
        if (frame == at + 1) e.Input.PushKey(key, false);
    }

    static float ViewShake(Engine e, AppServices s) => s.Vibrator.Offset.Length();

    // What of the dark room shows: the switch's own picture or calm mode's copy.
    static float Darkness(Engine e, AppServices s)
    {
        var fade = e.Scene!.FindObjectOfType<DarkFade>()!;
        var own = fade.dark!.ActiveSelf ? fade.darkSprite!.Color.a : 0f;
        var copy = fade.fadeSprite!.Enabled ? fade.fadeSprite.Color.a : 0f;
        return Math.Min(1f, own + copy);
    }

    static void Balloon(Engine e, int frame)
    {
        var balloon = e.Scene!.FindObjectOfType<PopBurst>()!.balloon!;
        // Full, then gone in one step: a burst, as the pump's last stroke makes it.
        if (frame == 3) balloon.LocalScale = new Vector3(1.2f, 1.2f, 1f);
        if (frame == 4) balloon.LocalScale = new Vector3(0.2f, 0.2f, 1f);
    }

    static void Spin(Engine e, int frame)
    {
        // Speeds up through the range where a sharp picture strobes.
        var look = e.Scene!.FindObjectOfType<SpinnerLook>()!;
        look.body!.AngularVelocity = 400f + 30f * frame;
    }

    // The sharp body seen while it turns fast enough to strobe.
    static float SharpAtSpeed(Engine e, AppServices s)
    {
        var look = e.Scene!.FindObjectOfType<SpinnerLook>()!;
        return MathF.Abs(look.body!.AngularVelocity) >= 1000f ? look.sharp!.Color.a : 0f;
    }

    static void HoldPad(Engine e, int frame)
    {
        if (frame != 2) return;
        var pad = SceneDump.ScreenCentre(e, e.Scene!.FindByPath("PhoneCanvas/PhoneTrack/AllPhone/FingerprintScannerStuff/Pad")!)!.Value;
        e.Down(pad.X, pad.Y);
    }

    static float Glow(Engine e, AppServices s) => e.Scene!.FindObjectOfType<ScanLook>()!.glow!.Color.a;

    static float OilBubbles(Engine e, AppServices s)
    {
        var most = 0f;
        foreach (var b in e.Scene!.FindObjectOfType<FryLook>()!.bubbles) most = Math.Max(most, b.Color.a);
        return most;
    }

    public static TheoryData<Row> Rows => new()
    {
        new Row("buzz button shakes the view", 14, 40, (e, f) => Press(e, f, 3), ViewShake, false, 0f),
        new Row("the smashed phone's buzz", 7, 200, (e, f) => Press(e, f, 3), ViewShake, false, 0f),
        new Row("breathing taps at a change of phase", 3, 330, (e, f) => { }, ViewShake, false, 0f),
        new Row("balloon burst", 13, 60, Balloon, BurstOpacity, true, 0.12f),
        new Row("light switch tapped quickly", 5, 60, (e, f) => Press(e, f, f - f % 4), Darkness, true, 0.12f),
        new Row("spinner blur", 2, 60, Spin, SharpAtSpeed, false, 0.01f),
        new Row("fingerprint glow", 10, 150, HoldPad, Glow, true, 0.015f),
        new Row("egg's oil bubbles", 15, 300, (e, f) => Press(e, f, 3), OilBubbles, true, 0.06f),
    };

    static float BurstOpacity(Engine e, AppServices s) => e.Scene!.FindObjectOfType<PopBurst>()!.Opacity;

    static float Worst(Row row, bool calm)
    {
        var (e, services) = AppSetup.CreateTestEngineWithAppServices();
        services.UserSettings.ShakeEnabled = true;
        services.UserSettings.CalmMode = calm;
        services.UserSettings.Apply(e);
        e.Boot(row.Scene);
        e.Frames(2);
        var worst = 0f;
        var last = row.Probe(e, services);
        for (var f = 0; f < row.Frames; f++)
        {
            row.Drive(e, f);
            e.Frames(1);
            var now = row.Probe(e, services);
            worst = Math.Max(worst, row.Step ? MathF.Abs(now - last) : now);
            last = now;
        }
        return worst;
    }

    [Theory, MemberData(nameof(Rows))]
    public void CalmModeSwitchesTheShakeOrFlickerOff(Row row)
    {
        Assert.True(Worst(row, calm: false) > row.Limit, $"{row.Name}: the probe never saw the effect");
        Assert.True(Worst(row, calm: true) <= row.Limit, $"{row.Name}: still shakes or flickers in calm mode");
    }
}
