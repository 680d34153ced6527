using System.Numerics;
using Quietbox.Shared;
using Quietbox.Platform;
using Quietbox.Shell;

namespace Quietbox.Toys.LightSwitch;

/// <summary>
/// Light switch, scene 5: a cosy room with a wall switch; each tap on the switch turns the light
/// off or on, and the room stays as it was left. Mouse: click the switch. Keys: Space or Enter
/// flips it; Esc or Backspace goes home.
/// </summary>
public static class LightSwitchScene
{
    public static readonly ToyInfo Toy = new(5, "LightSwitch", "Light Switch", "icon_lightswitch", "Click. Dark. Click. Light.", Build);
    /// <summary>Where the plate sits on the wall art, in world units (the art leaves room for it there).</summary>
    public static readonly Vector3 SwitchCentre = new(0f, -1.0f, 0f);

    public static void Build(Scene s)
    {
        var f = ToyScene.Frame(s, "room_wall");
        ToyScene.HomeOffArrowKeys(s);

        var glow = s.Create("LampGlow");
        glow.Transform.Position = new Vector3(0, 6.2f, 1f);
        var glowSprite = glow.AddComponent<SpriteRenderer>();
        glowSprite.Sprite = Art.Get("lamp_glow", 50f);
        glowSprite.Color = Color.White.WithAlpha(0.55f);
        glowSprite.SortingOrder = -10;

        var plate = s.Create("SwitchPlate");
        plate.Transform.Position = SwitchCentre + new Vector3(0, 0, 0.05f);
        plate.AddComponent<SpriteRenderer>().Sprite = Art.Get("switch_plate");

        // The rocker is what a tap's ray hits; its two faces are its children.
        var rocker = s.Create("Switch");
        rocker.Transform.Position = SwitchCentre;
        rocker.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 2.6f, 0.2f);
        var front = s.Create("FrontOn", rocker);
        front.Transform.LocalPosition = new Vector3(0, 0, -0.01f);
        var frontSprite = front.AddComponent<SpriteRenderer>();
        frontSprite.Sprite = Art.Get("switch_rocker_on");
        frontSprite.SortingOrder = 1;
        var back = s.Create("BackOff", rocker);
        back.Transform.LocalPosition = new Vector3(0, 0, 0.01f);
        back.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        var backSprite = back.AddComponent<SpriteRenderer>();
        backSprite.Sprite = Art.Get("switch_rocker_off");
        backSprite.SortingOrder = 1;
        var faces = rocker.AddComponent<SwitchFaces>();
        faces.front = front;
        faces.back = back;

        var dark = s.Create("Dark");
        dark.Transform.Position = new Vector3(0, 0, -1f);
        var darkSprite = dark.AddComponent<SpriteRenderer>();
        darkSprite.Sprite = Art.Get("room_dark", ToyScene.PixelsPerUnit);
        darkSprite.SortingOrder = 100;
        // The banner darkens with the room.
        dark.AddComponent<SceneShade>();
        // Calm mode dims the room through this copy, over a short glide.
        var fadeObj = s.Create("DarkCalm");
        fadeObj.Transform.Position = new Vector3(0, 0, -1f);
        var fadeSprite = fadeObj.AddComponent<SpriteRenderer>();
        fadeSprite.Sprite = darkSprite.Sprite;
        fadeSprite.SortingOrder = 100;
        fadeSprite.Color = Color.White.WithAlpha(0f);
        fadeSprite.Enabled = false;
        var fade = fadeObj.AddComponent<DarkFade>();
        fade.dark = dark;
        fade.darkSprite = darkSprite;
        fade.fadeSprite = fadeSprite;

        var sounds = s.Create("Sounds");
        var off = sounds.AddComponent<AudioSource>();
        off.Clip = SwitchSounds.Off;
        var on = sounds.AddComponent<AudioSource>();
        on.Clip = SwitchSounds.On;

        var script = s.Create("SwitchScript").AddComponent<SwitchScript>();
        script.Switch1 = off;
        script.Switch2 = on;
        script.dark = dark;
        script.switchPose = rocker.Transform;
        var keys = script.SceneObject.AddComponent<SwitchKeys>();
        keys.script = script;
        keys.target = rocker.Transform;

        UiBuild.Label(f.Canvas, "Hint", "Tap the switch, or press Space", new Vector2(0.5f, 1f), new Vector2(800, 90), new Vector2(0, -110), 46, Palette.TextDark.WithAlpha(0.8f));
    }
}
