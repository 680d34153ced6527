using System.Numerics;
using Quietbox.Platform;
using Quietbox.Shared;
using Quietbox.Shell;

namespace Quietbox.Toys.Breath;

/// <summary>
/// Breathing exercise, scene 3: a soft glowing circle grows for five seconds (breathe in) and
/// shrinks for five (breathe out), on the app's clock, over a quiet pad that swells with it.
/// Mouse: click the speaker to mute or unmute. Keys: M or Space toggles the speaker; Esc or
/// Backspace goes home.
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

        var script = s.Create("MoveScaleCircle").AddComponent<MoveScaleCircle>();
        script.MovingCircle = circle;
        script.BreathIn = breathIn.SceneObject;
        script.BreathOut = breathOut.SceneObject;

        var speaker = UiBuild.FocusButton(c, "SpeakerButton", null, new Vector2(1, 1), new Vector2(150, 150), new Vector2(-100, -100), script.SpeakerButton, 4f, 71f);
        script.speakerOn = UiBuild.Fill(speaker.SceneObject, "SpeakerOn", Art.Get("speaker_on")).SceneObject;
        script.speakerOff = UiBuild.Fill(speaker.SceneObject, "SpeakerOff", Art.Get("speaker_off")).SceneObject;
        script.speakerOff.SetActive(MoveScaleCircle.SpeakerInt == 2);
        script.speakerOn.SetActive(MoveScaleCircle.SpeakerInt != 2);
        script.SceneObject.AddComponent<BreathKeys>().circle = script;

        var pad = script.SceneObject.AddComponent<AudioSource>();
        pad.Clip = BreathSounds.Pad;
        pad.Loop = true;
        pad.PlayOnCreate = true;
        var look = script.SceneObject.AddComponent<BreathLook>();
        look.inCue = breathIn;
        look.outCue = breathOut;
        look.cueColor = cueColor;
        look.pad = pad;
        pad.Volume = look.padLow;

        UiBuild.Label(c, "Hint", "Breathe along with the circle", new Vector2(0.5f, 0f), new Vector2(900, 60), new Vector2(0, ToyScene.BannerClearance + 140), 40, Palette.CreamDim);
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
