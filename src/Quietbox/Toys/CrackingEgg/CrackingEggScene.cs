using System.Numerics;
using Quietbox.Platform;
using Quietbox.Shared;
using Quietbox.Shell;

namespace Quietbox.Toys.CrackingEgg;

/// <summary>
/// Egg cracking, scene 15: an egg above a frying pan. A tap on the egg cracks it and the yolk drops
/// into the pan and fries; then the set slides away and a whole egg slides in for the next tap.
/// Mouse: click the egg. Keys: Space or Enter cracks it; Esc or Backspace goes home.
/// </summary>
public static class CrackingEggScene
{
    public static readonly ToyInfo Toy = new(15, "CrackingEggGame", "Egg Cracking", "icon_egg", "Crack an egg into the pan.", Build);

    /// <summary>
    /// Where the carrier's resting origin sits above the canvas centre: the egg (carrier y 400) near
    /// the top and the pan (carrier y about -900) just above the banner.
    /// </summary>
    public const float CarrierRaise = 240f;
    public static readonly Vector2 EggSize = new(260, 330);
    /// <summary>The pan's bowl, where the yolk comes to rest (it stops a step or two below -882).</summary>
    public static readonly Vector2 PanAt = new(0, -905);

    public static void Build(Scene s)
    {
        // Canvas units throughout; at 100 units per solver unit the carrier's 1000 units/s is well inside the solver's reach.
        s.Physics2D.Scale = 100f;
        var f = ToyScene.Frame(s, "bg_kitchen");
        // Home is the only control: kept off the arrow keys, so Space and Enter stay with the toy.
        ToyScene.HomeOffArrowKeys(s);

        var setCanvas = UiBuild.Canvas(s, "EggCanvas", sortingOrder: 5);
        var stage = UiBuild.Rect(setCanvas, "Stage", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0, CarrierRaise));

        var moveAll = UiBuild.Rect(stage, "MoveAll", new Vector2(0.5f, 0.5f), Vector2.Zero);
        var carrier = moveAll.AddComponent<Rigidbody2D>();
        carrier.BodyType = BodyType2D.Kinematic;

        UiBuild.Image(moveAll, "Pan", Art.Get("pan"), new Vector2(0.5f, 0.5f), new Vector2(1000, 340), PanAt + new Vector2(0, 6));
        var white = UiBuild.Image(moveAll, "FriedWhite", Art.Get("egg_white"), new Vector2(0.5f, 0.5f), new Vector2(400, 236), PanAt + new Vector2(0, 10), Color.White.WithAlpha(0f));
        var bubbleSprite = Art.Inline("oil_bubble", BubbleSvg);
        var bubbleSpots = new[] { new Vector2(-175, 10), new Vector2(-110, -72), new Vector2(140, -64), new Vector2(182, 28), new Vector2(60, 92), new Vector2(-60, 88) };
        var bubbles = new Image[bubbleSpots.Length];
        for (var i = 0; i < bubbles.Length; i++)
        {
            var size = 30f + 8f * (i % 3);
            bubbles[i] = UiBuild.Image(moveAll, "Bubble" + i, bubbleSprite, new Vector2(0.5f, 0.5f), new Vector2(size, size), PanAt + new Vector2(0, 10) + bubbleSpots[i], Color.White.WithAlpha(0f));
        }

        var yolk = UiBuild.Image(moveAll, "Yolk", Art.Get("yolk"), new Vector2(0.5f, 0.5f), new Vector2(160, 140), new Vector2(0, 400)).SceneObject;
        var yolkBody = yolk.AddComponent<Rigidbody2D>();
        yolkBody.BodyType = BodyType2D.Kinematic;

        var uncracked = Art.Get("egg_whole");
        var egg = UiBuild.Image(moveAll, "Egg", uncracked, new Vector2(0.5f, 0.5f), EggSize, new Vector2(0, 400), raycast: true);

        var toy = s.Create("CrackingEgg");
        var crack = toy.AddComponent<AudioSource>();
        crack.Clip = EggSounds.Crack;
        var fry = toy.AddComponent<AudioSource>();
        fry.Clip = EggSounds.Sizzle;
        var script = toy.AddComponent<CrackingEggScript>();
        script.Egg = egg.SceneObject;
        script.CrackedEgg = Art.Get("egg_cracked");
        script.UncrackedEgg = uncracked;
        script.Yolk = yolk;
        script.rbYolk = yolkBody;
        script.MoveAll = moveAll;
        script.rbMoveAll = carrier;
        script.CrackingEggSound = crack;
        script.FryingSound = fry;
        egg.SceneObject.AddComponent<PointerEvents>().OnPointerDown.AddListener(script.CrackEggVoid);
        toy.AddComponent<EggKeys>().script = script;

        var look = toy.AddComponent<FryLook>();
        look.yolk = yolk.Transform;
        look.white = white;
        look.bubbles = bubbles;
        look.frying = fry;

        UiBuild.Label(f.Canvas, "Hint", "Tap the egg, or press Space", new Vector2(0.5f, 1f), new Vector2(700, 90), new Vector2(40, -100), 44, Palette.CreamDim);
    }

    /// <summary>A glint of hot oil: a tiny ring with a bright spot.</summary>
    const string BubbleSvg = """
<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 40 40" width="40" height="40">
<circle cx="20" cy="20" r="15" fill="#F4C36A" fill-opacity="0.35" stroke="#D9964A" stroke-opacity="0.9" stroke-width="3.5"/>
<circle cx="15" cy="14" r="4.5" fill="#FFFFFF" opacity="0.95"/>
</svg>
""";
}
