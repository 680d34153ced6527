using System.Numerics;
using Quietbox.Platform;
using Quietbox.Shared;
using Quietbox.Shell;

namespace Quietbox.Toys.Pen;

/// <summary>
/// Clicking pen, scene 6: a retractable pen lying on a notebook; each tap on it clicks the refill
/// out or back in, and the pen stays as it was left. Mouse: click the pen. Keys: Space or Enter
/// clicks it; Esc or Backspace goes home.
/// </summary>
public static class PenScene
{
    public static readonly ToyInfo Toy = new(6, "Pen", "Clicking Pen", "icon_pen", "Click, click. Click, click.", Build);

    /// <summary>Where the pen lies, in world units, and its turn: its local x runs along it, towards the tip.</summary>
    public static readonly Vector3 PenCentre = new(0f, 0.3f, 0f);
    public const float PenDegrees = -76f;

    public static void Build(Scene s)
    {
        var f = ToyScene.Frame(s, "pen_desk");
        ToyScene.HomeOffArrowKeys(s);

        var pen = s.Create("Pen");
        pen.Transform.Position = PenCentre;
        pen.Transform.LocalEulerAngles = new Vector3(0, 0, PenDegrees);

        // The shadow falls down and to the right on the page whatever the pen's turn.
        var shadow = Sprite(pen, "Shadow", "pen_shadow", -1);
        var towardsLight = Quaternion.Inverse(pen.Transform.Rotation);
        shadow.Transform.LocalPosition = Vector3.Transform(new Vector3(0.34f, -0.3f, 0.02f), towardsLight) + new Vector3(-0.05f, 0, 0);

        Sprite(pen, "Barrel", "pen_barrel", 2).Transform.LocalPosition = new Vector3(0.15f, 0f, 0f);

        // The refill with its button and tip is the clicked part: it slides along the pen, the
        // button sinking into the barrel as the tip comes out of the cone. Its collider spans the
        // whole pen, so a tap anywhere on the pen clicks it.
        var part = s.Create("Refill", pen);
        part.AddComponent<BoxCollider>().Size = new Vector3(13.2f, 1.3f, 0.4f);
        Sprite(part, "Button", "pen_button", 1).Transform.LocalPosition = new Vector3(-6.05f, 0f, 0f);
        Sprite(part, "Tip", "pen_tip", 1).Transform.LocalPosition = new Vector3(5.45f, 0f, 0f);

        var sounds = s.Create("Sounds");
        var clickOut = sounds.AddComponent<AudioSource>();
        clickOut.Clip = PenSounds.Out;
        var clickIn = sounds.AddComponent<AudioSource>();
        clickIn.Clip = PenSounds.In;

        var script = s.Create("PenScript").AddComponent<PenScript>();
        script.Click1 = clickOut;
        script.Click2 = clickIn;
        script.penPart = part.Transform;
        var keys = script.SceneObject.AddComponent<PenKeys>();
        keys.script = script;
        keys.target = part.Transform;

        UiBuild.Label(f.Canvas, "Hint", "Tap the pen, or press Space", new Vector2(0.5f, 1f), new Vector2(800, 90), new Vector2(0, -110), 46, Palette.TextDark.WithAlpha(0.55f));
    }

    static SceneObject Sprite(SceneObject parent, string name, string art, int order)
    {
        var o = parent.Scene.Create(name, parent);
        var sr = o.AddComponent<SpriteRenderer>();
        sr.Sprite = Art.Get(art);
        sr.SortingOrder = order;
        return o;
    }
}
