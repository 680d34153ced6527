using System.Numerics;
using Quietbox.Platform;
using Quietbox.Shared;
using Quietbox.Shared.Behaviours;
using Quietbox.Shell;

namespace Quietbox.Toys.SoapBubbles;

/// <summary>
/// Soap bubbles, scene 9: a bubble rises about once a second from a random place along the bottom,
/// swaying gently; a touch pops it into a burst of droplets. Bubbles that float out of the top go
/// by themselves. Mouse: press a bubble to pop it. Keys: Space pops the highest bubble; Esc or
/// Backspace goes home.
/// </summary>
public static class SoapBubblesScene
{
    public static readonly ToyInfo Toy = new(9, "Bubble", "Soap Bubbles", "icon_soapbubbles", "Catch the bubbles as they float up.", Build);

    /// <summary>
    /// The bubbles' canvas: its centre sits this far below the top of the view and it is drawn this
    /// much larger than the reference canvas, so the spawn height lies just below the bottom edge and
    /// the places drawn span most of the width.
    /// </summary>
    public const float FieldTop = 280f, FieldScale = 1.2f;

    public static void Build(Scene s)
    {
        var f = ToyScene.Frame(s, "bg_meadow");
        var c = f.Canvas;
        // Space belongs to the bubbles here, so home is reached by Esc, Backspace or a click.
        ToyScene.HomeOffArrowKeys(s);

        // Behind the home button and the hint, so a bubble never covers the way out.
        var field = UiBuild.Rect(c, "Bubbles", new Vector2(0.5f, 1f), new Vector2(ScreenInfo.ReferenceWidth / FieldScale, 10f), new Vector2(0, -FieldTop));
        field.Transform.LocalScale = new Vector3(FieldScale, FieldScale, 1f);
        field.Transform.SetSiblingIndex(0);

        var spawnerObject = s.Create("BubbleSpawner");
        var spawner = spawnerObject.AddComponent<SpawnBubbles>();
        spawner.Bubble = BubbleTemplate(Burst);
        spawner._Canvas = field;
        spawnerObject.AddComponent<BubbleKeys>().spawner = spawner;

        UiBuild.Label(c, "Hint", "Touch a bubble to pop it  ·  Space pops the highest", new Vector2(0.5f, 1f), new Vector2(800, 70), new Vector2(70, -100), 34, Palette.CreamDim);
    }

    /// <summary>A bubble: a film that wobbles and turns its colours, two highlights that stay to the light, a touch that pops it.</summary>
    static Template BubbleTemplate(Template burst) => new("Bubble", (s, parent) =>
    {
        var o = s.Create("Bubble", parent);
        o.AddComponent<RectTransform>().At(new Vector2(0.5f, 0.5f), new Vector2(50, 50));
        var hit = o.AddComponent<Image>();
        hit.Color = Color.Clear;
        hit.RaycastTarget = true;
        var film = UiBuild.Fill(o, "Film", Art.Get("soap_film"));
        UiBuild.Fill(o, "Shine", Art.Get("soap_shine"));

        var pop = o.AddComponent<SoapBubblePop>();
        pop.BubbleBurst = burst;
        var button = o.AddComponent<Button>();
        button.TargetGraphic = film;
        button.Navigation = NavigationMode.None;
        button.OnClick.AddListener(pop.ClickBubble);
        o.AddComponent<PointerEvents>().OnPointerDown.AddListener(pop.PressBubble);
        o.AddComponent<BubbleFloat>().film = film.Transform;
        return o;
    });

    /// <summary>The burst: droplets flung out from the film, a fading ring where it was, and the pop.</summary>
    static readonly Template Burst = new("BubbleBurst", static (s, parent) =>
    {
        var o = s.Create("BubbleBurst", parent);
        var drops = o.AddComponent<ParticleSystem>();
        OneShot(drops, 0.1f);
        drops.Bursts.Add(new ParticleBurst(0f, 26));
        drops.Shape = ParticleShape.Circle;
        drops.ShapeRadius = 0.9f;
        // The burst stands turned a quarter about x; its shape turns back into the view's plane.
        drops.ShapeRotation = new Vector3(90f, 0f, 0f);
        drops.StartLifetime = new FloatRange(0.45f, 0.85f);
        drops.StartSpeed = new FloatRange(1.4f, 4.2f);
        drops.StartSize = new FloatRange(0.2f, 0.44f);
        drops.GravityModifier = 0.35f;
        drops.StartColor = Color.White;
        drops.StartColorAlt = Color.Lerp(Palette.Sky, Color.White, 0.5f);
        drops.SizeOverLifetime = (1f, 0.35f);
        drops.ColorOverLifetime = (Color.White, Color.White.WithAlpha(0f));
        drops.Sprite = Art.Get("soap_droplet");

        var ringObject = s.Create("Ring", o);
        var ring = ringObject.AddComponent<ParticleSystem>();
        OneShot(ring, 0.05f);
        ring.Bursts.Add(new ParticleBurst(0f, 1));
        ring.Shape = ParticleShape.Circle;
        ring.ShapeRadius = 0f;
        ring.StartSpeed = 0f;
        ring.StartLifetime = 0.24f;
        ring.StartSize = 2.3f;
        ring.SizeOverLifetime = (0.9f, 1.45f);
        ring.ColorOverLifetime = (Color.White.WithAlpha(0.9f), Color.White.WithAlpha(0f));
        ring.Sprite = Art.Get("soap_pop_ring");

        var audio = o.AddComponent<AudioSource>();
        audio.Volume = 0.75f;
        var sound = o.AddComponent<PopSound>();
        sound.source = audio;
        sound.pops = SoapBubblesSounds.All();
        o.AddComponent<AutoDestroy>();
        return o;
    });

    static void OneShot(ParticleSystem ps, float duration)
    {
        ps.Looping = false;
        ps.Duration = duration;
        ps.RateOverTime = 0f;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.MaxParticles = 32;
    }
}
