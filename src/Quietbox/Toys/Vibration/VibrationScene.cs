using System.Numerics;
using Quietbox.Shared;
using Quietbox.Platform;
using Quietbox.Shell;

namespace Quietbox.Toys.Vibration;

/// <summary>
/// Vibration button, scene 14: one big soft button that buzzes (and, where the setting allows,
/// gives the window a little shake). Mouse: click the button. Keys: Space or Enter presses it;
/// Esc or Backspace goes home.
/// </summary>
public static class VibrationScene
{
    public static readonly ToyInfo Toy = new(14, "VibrationGame", "Vibration", "icon_vibration", "A gentle buzz, whenever you need it.", Build);
    public static void Build(Scene s)
    {
        var f = ToyScene.Frame(s, "bg_buzz");
        ToyScene.HomeOffArrowKeys(s);
        var c = f.Canvas;
        UiBuild.Label(c, "Title", Toy.Title, new Vector2(0.5f, 1f), new Vector2(900, 120), new Vector2(0, -300), 84, Palette.Cream, bold: true);

        var rings = new Image[3];
        for (var i = 0; i < rings.Length; i++)
        {
            rings[i] = UiBuild.Image(c, "Ring" + i, Art.Get("vibrate_rings"), new Vector2(0.5f, 0.5f), new Vector2(760, 760), new Vector2(0, 40), Color.White.WithAlpha(0f));
        }

        var toy = s.Create("VibrationToy");
        var game = toy.AddComponent<VibrationScriptGame>();
        var feedback = toy.AddComponent<VibrationFeedback>();
        var buzz = toy.AddComponent<AudioSource>();
        buzz.Clip = BuzzSound.Clip;
        feedback.buzz = buzz;
        feedback.rings = rings;

        var button = UiBuild.Button(c, "VibrateButton", Art.Get("vibrate_button"), new Vector2(0.5f, 0.5f), new Vector2(560, 560), new Vector2(0, 40), game.ClickButton);
        button.OnClick.AddListener(feedback.Pulse);
        feedback.button = button.Transform;
        toy.AddComponent<ButtonKeys>().target = button;
        feedback.hint = UiBuild.Label(c, "Hint", "", new Vector2(0.5f, 0.5f), new Vector2(860, 200), new Vector2(0, -420), 40, Palette.CreamDim);
    }
}
