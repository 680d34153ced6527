using System.Numerics;
using Quietbox.Platform;
using Quietbox.Shared;
using Quietbox.Shell;

namespace Quietbox.Toys.BalloonPump;

/// <summary>
/// Balloon pump, scene 13: a hand pump with a balloon on its hose. Each tap works the pump once
/// and the balloon grows; left alone it shrinks back; pumped past its limit it holds still and
/// pops. Mouse: click anywhere (one stroke per click). Keys: Space or Enter works the pump once
/// per press; Esc or Backspace goes home.
/// </summary>
public static class BalloonPumpScene
{
    public static readonly ToyInfo Toy = new(13, "BallonPumpGame", "Balloon Pump", "icon_balloon", "Pump, pump, pump... pop!", Build);

    /// <summary>Picture size of the balloon at scale 1, in canvas units.</summary>
    public static readonly Vector2 BalloonSize = new(700, 900);

    /// <summary>
    /// The balloon rises 45.4 for each 0.2 it grows, and shrinking and sinking move the same share
    /// of the way: with its pivot 227 units above its bottom, the knot stays on the nozzle.
    /// </summary>
    public const float PivotAboveKnot = 45.4f / 0.2f;

    /// <summary>Where the balloon's mount sits on the stage (canvas units from the centre).</summary>
    public static readonly Vector2 MountAt = new(130, -400);

    public static void Build(Scene s)
    {
        // The canvas speaks reference units; at 100 units per solver unit the handle's 1000 units/s is well inside the solver's reach.
        s.Physics2D.Scale = 100f;
        var f = ToyScene.Frame(s, "bg_party");
        // Home is the only control: kept off the arrow keys, so Space and Enter stay with the toy.
        ToyScene.HomeOffArrowKeys(s);

        // The pictures go on a canvas under the frame's, so the home button stays on top; none of
        // them takes presses, which belong to the whole scene.
        var stageCanvas = UiBuild.Canvas(s, "PumpCanvas", sortingOrder: 5);
        var stage = UiBuild.Rect(stageCanvas, "Stage", new Vector2(0.5f, 0.5f), new Vector2(1080, 1920));

        // The handle first, so its rod slides into the barrel drawn over it.
        var handle = UiBuild.Rect(stage, "Handle", new Vector2(0.5f, 0.5f), new Vector2(280, 294), new Vector2(-340, -297), new Vector2(0.5f, 1f - 22f / 294f));
        Picture(handle, "pump_handle");
        var body = handle.AddComponent<Rigidbody2D>();
        body.BodyType = BodyType2D.Kinematic;

        Picture(UiBuild.Rect(stage, "PumpSet", new Vector2(0.5f, 0.5f), new Vector2(1080, 340), new Vector2(0, -620)), "pump_set");

        var mount = UiBuild.Rect(stage, "BalloonMount", new Vector2(0.5f, 0.5f), Vector2.Zero, MountAt);
        var balloon = UiBuild.Rect(mount, "Balloon", new Vector2(0.5f, 0.5f), BalloonSize, new Vector2(0, -112), new Vector2(0.5f, PivotAboveKnot / BalloonSize.Y));
        balloon.Transform.LocalScale = new Vector3(0.1f, 0.1f, 0f);
        Picture(balloon, "balloon");

        var burstImage = UiBuild.Image(stage, "PopBurst", Art.Get("pop_burst"), new Vector2(0.5f, 0.5f), new Vector2(900, 900));
        burstImage.Color = Color.White.WithAlpha(0f);

        var toy = s.Create("BalloonPump");
        var pump = toy.AddComponent<AudioSource>();
        pump.Clip = BalloonSounds.Pump;
        var pop = toy.AddComponent<AudioSource>();
        pop.Clip = BalloonSounds.Pop;
        var script = toy.AddComponent<BalloonPumpScript>();
        script.Handle = handle;
        script.Balloon = balloon;
        script.BalloonPump = pump;
        script.BalloonPop = pop;
        var look = toy.AddComponent<PopBurst>();
        look.balloon = balloon.Transform;
        look.burst = burstImage;
        look.balloonHeight = BalloonSize.Y;
        look.pivotY = PivotAboveKnot / BalloonSize.Y;

        UiBuild.Label(f.Canvas, "Hint", "Tap to pump, or press Space", new Vector2(0.5f, 1f), new Vector2(700, 90), new Vector2(40, -100), 44, Palette.CreamDim);
    }

    static void Picture(SceneObject o, string art)
    {
        var img = o.AddComponent<Image>();
        img.Sprite = Art.Get(art);
        img.RaycastTarget = false;
    }
}
