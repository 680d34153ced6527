using System.Numerics;
using Quietbox.Platform;
using Quietbox.Shared;
using Quietbox.Shell;

namespace Quietbox.Toys.Watermelon;

/// <summary>
/// Watermelon seeds, scene 11: a slice of watermelon with its seeds in rings; a tapped seed pops
/// and shoots straight down out of the slice, and the reset button puts every seed back with a new
/// look. Mouse: click a seed, or the reset button. Keys: arrows move a focus ring over the seeds,
/// Space or Enter flicks the focused one, R resets; Esc or Backspace goes home.
/// </summary>
public static class WatermelonScene
{
    public static readonly ToyInfo Toy = new(11, "WaterMelonGame", "Watermelon", "icon_watermelon", "Flick the seeds away, one by one.", Build);

    /// <summary>Where the slice's centre sits, from the canvas centre, and its size (reference px).</summary>
    public static readonly Vector2 SliceAt = new(0, 180), SliceSize = new(1000, 600);

    /// <summary>The heart of the slice (middle of its cut edge), in the slice's own frame.</summary>
    static readonly Vector2 Heart = new(0, 240);

    /// <summary>Seeds as the melon grew them: distance from the heart and angle below the cut, degrees.</summary>
    public static readonly (float R, float Angle)[] Layout =
    [
        (150, 38), (158, 90), (146, 142),
        (232, 20), (240, 47), (228, 75), (236, 104), (230, 133), (238, 160),
        (318, 14), (326, 36), (314, 57), (322, 80), (316, 101), (324, 123), (312, 145), (320, 166),
    ];
    // Each seed's tip points toward the heart, as seeds grow: turned 90° less its angle below the cut.

    public static readonly Vector2 SeedSize = new(48, 77), SeedHit = new(96, 104);

    public static void Build(Scene s)
    {
        // Seeds fly at 1,500 canvas units a second: the solver works in hundreds of them.
        s.Physics2D.Scale = 100f;
        var f = ToyScene.Frame(s, "bg_picnic");
        var c = f.Canvas;

        var slice = UiBuild.Image(c, "Slice", Art.Get("melon_slice"), new Vector2(0.5f, 0.5f), SliceSize, SliceAt).SceneObject;
        Sprite[] skins = [Art.Get("melon_seed_1"), Art.Get("melon_seed_2"), Art.Get("melon_seed_3"), Art.Get("melon_seed_4"), Art.Get("melon_seed_5")];
        // The little pits the seeds sit in stay in the flesh when the seeds have flown (under every seed, so none flies behind one).
        for (var i = 0; i < Layout.Length; i++)
        {
            var pit = UiBuild.Image(slice, "Pit" + i, Art.Get("melon_pit"), new Vector2(0.5f, 0.5f), SeedSize * 1.08f, SeedPlace(i));
            pit.Transform.LocalEulerAngles = new Vector3(0, 0, 90f - Layout[i].Angle);
        }
        var seeds = new SeedsScript[Layout.Length];
        for (var i = 0; i < Layout.Length; i++) seeds[i] = Seed(slice, i, skins);

        var resetButton = UiBuild.FocusPill(c, "ResetButton", "Reset", "button_pill", new Vector2(0.5f, 0f), new Vector2(380, 130),
            new Vector2(0, ToyScene.BannerClearance + 150), null);
        var reset = resetButton.SceneObject.AddComponent<WatermelonResetScript>();
        resetButton.OnClick.AddListener(reset.ResetButton);

        UiBuild.Label(c, "Hint", "Tap a seed to flick it  ·  Reset puts them back", new Vector2(0.5f, 1f), new Vector2(800, 70), new Vector2(70, -100), 34, Palette.CreamDim);

        var keys = resetButton.SceneObject.AddComponent<WatermelonKeys>();
        keys.reset = reset;
        keys.resetButton = resetButton;
        keys.seeds = seeds;
        // The first arrow key lands on a seed, not on the home button.
        var focus = resetButton.SceneObject.AddComponent<MenuFocus>();
        if (c.Transform.Find("Home")?.Owner.GetComponent<Button>() is { } home) focus.Header.Add(home);
    }

    /// <summary>A seed's place in the slice's frame.</summary>
    static Vector2 SeedPlace(int index)
    {
        var (r, angle) = Layout[index];
        var a = angle * MathF.PI / 180f;
        return Heart + new Vector2(r * MathF.Cos(a), -r * MathF.Sin(a));
    }

    static SeedsScript Seed(SceneObject slice, int index, Sprite[] skins)
    {
        var angle = Layout[index].Angle;
        var at = SeedPlace(index);

        var rest = 90f - angle;
        var o = UiBuild.Rect(slice, "Seed" + index, new Vector2(0.5f, 0.5f), SeedHit, at);
        var hit = o.AddComponent<Image>();
        hit.Color = Color.Clear;
        hit.RaycastTarget = true;
        var ring = UiBuild.Image(o, "Focus", Art.Get("melon_focus"), new Vector2(0.5f, 0.5f), new Vector2(112, 112));
        var face = UiBuild.Image(o, "Face", skins[0], new Vector2(0.5f, 0.5f), SeedSize);

        var body = o.AddComponent<Rigidbody2D>();
        body.GravityScale = 0f;
        body.FreezeRotation = true;
        var pop = o.AddComponent<AudioSource>();
        pop.Clip = WatermelonSounds.Flick(index * 3 % WatermelonSounds.Count);
        pop.Volume = 0.8f;

        var seed = o.AddComponent<SeedsScript>();
        seed.Seed = o;
        seed.rb = body;
        seed.Seed1 = skins[0];
        seed.Seed2 = skins[1];
        seed.Seed3 = skins[2];
        seed.Seed4 = skins[3];
        seed.Seed5 = skins[4];
        seed.ImageSeed = face.SceneObject;
        seed.PopOut = pop;

        var flight = o.AddComponent<SeedFlight>();
        flight.seed = seed;
        flight.look = face.Transform;
        flight.restAngle = rest;

        var button = o.AddComponent<Button>();
        button.TargetGraphic = face;
        button.SelectedColor = Color.White;
        button.OnClick.AddListener(flight.Flick);
        button.OnClick.AddListener(seed.TapSeed);
        var halo = o.AddComponent<FocusHalo>();
        halo.Owner = button;
        halo.Glow = ring;
        halo.GlowColor = Palette.Cream.WithAlpha(0.95f);
        return seed;
    }
}
