using System.Numerics;
using Quietbox.Platform;
using Quietbox.Shared;
using Quietbox.Shell;

namespace Quietbox.Toys.Breath;

/// <summary>
/// Breathing exercise, scene 3: a soft glowing circle grows for five seconds (breathe in) and
/// shrinks for five (breathe out), on the app's clock, over a quiet pad that swells with it.
/// Beside that ten-second breath: box breathing, 4-7-8 and resonant breathing, with "Hold" cues,
/// an optional tone at each change of phase, and a session length that ends with a chime.
/// Mouse: click the speaker to mute or unmute, the pills below to choose. Keys: M or Space toggles
/// the speaker, 1 to 4 choose the pattern, T the tone, L the session length; Esc or Backspace goes home.
/// </summary>
public static class BreathScene
{
    public static readonly ToyInfo Toy = new(3, "Breath", "Breathing", "icon_breath", "Breathe in, breathe out, slowly.", Build);

    /// <summary>Where the circle breathes, in world units; the cues sit on it.</summary>
    public static readonly Vector3 Centre = new(0f, 0.6f, 0f);

    /// <summary>Starts making the pad off the main thread, so that opening the scene does not wait.</summary>
    public static void Warm() => BreathSounds.Prepare();

    public static void Build(Scene s)
    {
        var f = ToyScene.Frame(s, "bg_breath");
        ToyScene.HomeOffArrowKeys(s);
        var c = f.Canvas;

        var guide = s.Create("Guide");
        guide.Transform.Position = Centre + new Vector3(0, 0, 1f);
        var guideSprite = guide.AddComponent<SpriteRenderer>();
        guideSprite.Sprite = Art.Get("breath_guide", ToyScene.PixelsPerUnit);
        guideSprite.SortingOrder = -5;

        // The art's disc is 1.6 units across, so at the largest size (5) it fills the guide ring.
        var circle = s.Create("MovingCircle");
        circle.Transform.Position = Centre;
        circle.AddComponent<SpriteRenderer>().Sprite = Art.Get("breath_circle", ToyScene.PixelsPerUnit);

        var cueAt = new Vector2(0, Centre.Y * ToyScene.PixelsPerUnit);
        var cueColor = Palette.TextDark.WithAlpha(0.85f);
        var breathIn = Cue(c, "BreathIn", "Breathe in", cueAt);
        var breathOut = Cue(c, "BreathOut", "Breathe out", cueAt);
        var hold = Cue(c, "Hold", "Hold", cueAt);

        var script = s.Create("MoveScaleCircle").AddComponent<MoveScaleCircle>();
        script.MovingCircle = circle;
        script.BreathIn = breathIn.SceneObject;
        script.BreathOut = breathOut.SceneObject;
        script.HoldCue = hold.SceneObject;
        var coach = Choices(s, c, script.SceneObject);
        script.coach = coach;

        var speaker = UiBuild.FocusButton(c, "SpeakerButton", null, new Vector2(1, 1), new Vector2(150, 150), new Vector2(-100, -100), script.SpeakerButton, 4f, 71f);
        script.speakerOn = UiBuild.Fill(speaker.SceneObject, "SpeakerOn", Art.Get("speaker_on")).SceneObject;
        script.speakerOff = UiBuild.Fill(speaker.SceneObject, "SpeakerOff", Art.Get("speaker_off")).SceneObject;
        script.speakerOff.SetActive(MoveScaleCircle.SpeakerInt == 2);
        script.speakerOn.SetActive(MoveScaleCircle.SpeakerInt != 2);
        var keys = script.SceneObject.AddComponent<BreathKeys>();
        keys.circle = script;
        keys.coach = coach;

        var pad = script.SceneObject.AddComponent<AudioSource>();
        pad.Clip = BreathSounds.Pad;
        pad.Loop = true;
        pad.PlayOnCreate = true;
        var look = script.SceneObject.AddComponent<BreathLook>();
        look.inCue = breathIn;
        look.outCue = breathOut;
        look.holdCue = hold;
        look.coach = coach;
        look.cueColor = cueColor;
        look.pad = pad;
        pad.Volume = look.padLow;

        UiBuild.Label(c, "Hint", "Breathe along with the circle", new Vector2(0.5f, 0f), new Vector2(900, 60), new Vector2(0, ToyScene.BannerClearance + 140), 40, Palette.CreamDim);
    }

    /// <summary>The pattern pills, the tone and session pills, and the session's countdown at the top.</summary>
    static BreathCoach Choices(Scene s, SceneObject c, SceneObject owner)
    {
        var coach = owner.AddComponent<BreathCoach>();
        coach.chosenFace = Art.Get("button_pill");
        coach.otherFace = Art.Get("button_pill_ghost");
        var bottom = new Vector2(0.5f, 0f);
        Action[] choose = [coach.ChooseEven, coach.ChooseBox, coach.ChooseFourSevenEight, coach.ChooseResonant];
        coach.patternButtons = new Button?[BreathPattern.All.Length];
        for (var i = 0; i < BreathPattern.All.Length; i++)
        {
            var p = BreathPattern.All[i];
            coach.patternButtons[i] = UiBuild.FocusPill(c, "Pattern_" + p.Key, p.Label, "button_pill_ghost", bottom, new Vector2(230, 92), new Vector2(-375 + i * 250, ToyScene.BannerClearance + 330), choose[i]);
        }
        var tone = UiBuild.FocusPill(c, "ToneButton", "Tone: off", "button_pill_ghost", bottom, new Vector2(300, 84), new Vector2(-170, ToyScene.BannerClearance + 225), coach.ToggleTone);
        coach.toneCaption = tone.SceneObject.GetComponentInChildren<Text>();
        var session = UiBuild.FocusPill(c, "SessionButton", "Session: off", "button_pill_ghost", bottom, new Vector2(340, 84), new Vector2(170, ToyScene.BannerClearance + 225), coach.NextSession);
        coach.sessionCaption = session.SceneObject.GetComponentInChildren<Text>();
        foreach (var caption in new[] { coach.toneCaption, coach.sessionCaption })
            if (caption is not null) caption.Color = Palette.Cream;
        coach.countdown = UiBuild.Label(c, "Countdown", "", new Vector2(0.5f, 1f), new Vector2(520, 70), new Vector2(0, -100), 40, Palette.CreamDim);
        var sounds = s.Create("CoachSounds", owner);
        coach.tone = sounds.AddComponent<AudioSource>();
        coach.toneIn = BreathSounds.ToneIn;
        coach.toneOut = BreathSounds.ToneOut;
        coach.toneHold = BreathSounds.ToneHold;
        coach.chime = sounds.AddComponent<AudioSource>();
        coach.chime.Clip = SoundBank.Chime;
        return coach;
    }

    /// <summary>A cue word sized for scale 1; the breath scales it with the circle, up to five times.</summary>
    static Text Cue(SceneObject canvas, string name, string words, Vector2 at)
    {
        var t = UiBuild.Label(canvas, name, words, new Vector2(0.5f, 0.5f), new Vector2(240, 36), at, 21, Color.Clear, bold: true);
        t.Wrap = false;
        t.SceneObject.Transform.LocalScale = Vector3.Zero;
        return t;
    }
}
