using System.Numerics;
using Quietbox.Shared;
using Quietbox.Platform;
using Quietbox.Shell;

namespace Quietbox.Toys.FidgetSpinner;

/// <summary>
/// Fidget spinner, scene 2: a spinner to drag round or flick, and a little star wheel with its switch.
/// Mouse: drag the spinner round, or flick it and let go; click the wheel's switch. Keys: Left and
/// Right flick the spinner; Esc or Backspace goes home.
/// </summary>
public static class FidgetSpinnerScene
{
    public static readonly ToyInfo Toy = new(2, "FidgetSpinner", "Fidget Spinner", "icon_spinner", "Flick it and watch it whirr.", Build);
    /// <summary>The spinner's drawn width in world units (its art is 512 px square).</summary>
    public const float SpinnerWidth = 6.8f;

    /// <summary>
    /// Rotational inertia (kg·m²). The strongest flick (torque 4000 for one 0.02 s step) then gives
    /// about 3800 °/s, a brisk flick (about 45 units/s, torque 2000) about 1900 °/s, and a drag at a
    /// steady finger pace adds a few hundred °/s per tenth of a second.
    /// </summary>
    public const float SpinnerInertia = 1.2f;

    /// <summary>Angular drag: 2000 °/s falls below 10 °/s in about 10.6 s, with no sudden stop.</summary>
    public const float SpinnerDrag = 0.5f;

    public static readonly Vector3 StarWheelCentre = new(0f, 5.6f, 0f);

    public static void Build(Scene s)
    {
        var f = ToyScene.Frame(s, "bg_spinner");
        ToyScene.HomeOffArrowKeys(s);

        // The spinner's parent also holds the hint, which the spinner finds as its sibling.
        var root = s.Create("SpinnerHolder");
        var spinner = s.Create("Spinner", root);
        var body = spinner.AddComponent<Rigidbody2D>();
        body.GravityScale = 0f;
        body.Constraints = RigidbodyConstraints2D.FreezePosition;
        body.Inertia = SpinnerInertia;
        body.AngularDamping = SpinnerDrag;
        spinner.AddComponent<CircleCollider2D>().Radius = SpinnerWidth * 0.47f;

        var ppu = 512f / SpinnerWidth;
        var sharp = Sprite(s, spinner, "Body", "spinner_body", ppu, 0);
        var blur = Sprite(s, spinner, "Blur", "spinner_blur", ppu, 1);
        blur.Color = Color.White.WithAlpha(0f);

        var whirr = spinner.AddComponent<AudioSource>();
        whirr.Clip = SpinnerSounds.Whirr;
        whirr.Loop = true;
        whirr.Volume = 0f;

        var rotate = spinner.AddComponent<RotateSpinner>();
        rotate.fidgetSpinnerSound = whirr;
        spinner.AddComponent<SpinnerKeys>().spinner = rotate;

        var look = spinner.AddComponent<SpinnerLook>();
        look.body = body;
        look.sharp = sharp;
        look.blur = blur;

        var hint = s.Create("HandHolder", root);
        hint.Transform.LocalPosition = new Vector3(1.55f, -2.35f, -0.5f);
        var hand = Sprite(s, hint, "Hand", "hand_hint", 256f / 2.3f, 5);
        hint.AddComponent<HandHint>().hand = hand;

        BuildStarWheel(s, f.Canvas);
    }

    /// <summary>The decorative wheel above the spinner: it turns slowly and hums, and a button switches it.</summary>
    static void BuildStarWheel(Scene s, SceneObject canvas)
    {
        var wheel = s.Create("StarWheel");
        wheel.Transform.Position = StarWheelCentre;
        Sprite(s, wheel, "Stars", StarWheelArt, 0).SceneObject.Transform.LocalScale = new Vector3(1.3f);
        var hum = wheel.AddComponent<AudioSource>();
        hum.Clip = SpinnerSounds.Hum;
        hum.Loop = true;
        hum.Volume = 0.35f;
        var rotator = wheel.AddComponent<RotateAroundZAxes>();
        rotator.Spinning = hum;

        // Reference px from the canvas centre: below the spinner, well above the banner.
        var buttonAt = new Vector2(-70, -650);
        UiBuild.Button(canvas, "RotatorButton", Art.Get("rotator_button"), new Vector2(0.5f, 0.5f), new Vector2(190, 190), buttonAt, rotator.ChangeOnAndOff);
        var lampAt = buttonAt + new Vector2(170, 0);
        rotator.on = UiBuild.Image(canvas, "LampOn", Art.Get("rotator_on"), new Vector2(0.5f, 0.5f), new Vector2(130, 130), lampAt).SceneObject;
        rotator.off = UiBuild.Image(canvas, "LampOff", Art.Get("rotator_off"), new Vector2(0.5f, 0.5f), new Vector2(130, 130), lampAt).SceneObject;
    }

    static SpriteRenderer Sprite(Scene s, SceneObject parent, string name, string art, float ppu, int order) =>
        Sprite(s, parent, name, Art.Get(art, ppu), order);

    static SpriteRenderer Sprite(Scene s, SceneObject parent, string name, Sprite sprite, int order)
    {
        var o = s.Create(name, parent);
        var sr = o.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        sr.SortingOrder = order;
        return sr;
    }

    /// <summary>Six soft sparkles on a faint orbit, 240 px across (2.4 units).</summary>
    static Sprite StarWheelArt => Art.Inline("star_wheel", StarWheelSvg, 100f);

    const string StarWheelSvg = """
<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 240 240" width="240" height="240">
<defs><radialGradient id="c" cx="0.5" cy="0.5" r="0.5"><stop offset="0" stop-color="#FFF6E8" stop-opacity="0.9"/><stop offset="1" stop-color="#C9B6F2" stop-opacity="0"/></radialGradient></defs>
<circle cx="120" cy="120" r="84" fill="none" stroke="#C9B6F2" stroke-opacity="0.35" stroke-width="3" stroke-dasharray="2 12" stroke-linecap="round"/>
<circle cx="120" cy="120" r="26" fill="url(#c)"/>
<circle cx="120" cy="120" r="7" fill="#FFF6E8"/>
<g transform="translate(120 36)"><path d="M0-18C3-5 5-3 18 0C5 3 3 5 0 18C-3 5-5 3-18 0C-5-3-3-5 0-18Z" fill="#FFE9A0"/></g>
<g transform="translate(192.7 78)"><path d="M0-12C2-3 3-2 12 0C3 2 2 3 0 12C-2 3-3 2-12 0C-3-2-2-3 0-12Z" fill="#9FE2BF"/></g>
<g transform="translate(192.7 162)"><path d="M0-15C2.5-4 4-2.5 15 0C4 2.5 2.5 4 0 15C-2.5 4-4 2.5-15 0C-4-2.5-2.5-4 0-15Z" fill="#F6B6C8"/></g>
<g transform="translate(120 204)"><path d="M0-12C2-3 3-2 12 0C3 2 2 3 0 12C-2 3-3 2-12 0C-3-2-2-3 0-12Z" fill="#A8D8F0"/></g>
<g transform="translate(47.3 162)"><path d="M0-15C2.5-4 4-2.5 15 0C4 2.5 2.5 4 0 15C-2.5 4-4 2.5-15 0C-4-2.5-2.5-4 0-15Z" fill="#FFE9A0"/></g>
<g transform="translate(47.3 78)"><path d="M0-12C2-3 3-2 12 0C3 2 2 3 0 12C-2 3-3 2-12 0C-3-2-2-3 0-12Z" fill="#C9B6F2"/></g>
</svg>
""";
}
