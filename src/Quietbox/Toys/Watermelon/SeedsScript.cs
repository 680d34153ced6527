using System.Numerics;
using Quietbox.Platform;

namespace Quietbox.Toys.Watermelon;

/// <summary>
/// One seed of the slice: a button with a 2D body. A tap pops it and sends it straight down out of
/// the slice; while a reset is under way it is stopped, put back and given a fresh look every frame.
/// </summary>
public sealed class SeedsScript : Component
{
    /// <summary>The seed itself, whose body moves it.</summary>
    public SceneObject? Seed;
    /// <summary>The seed's body. Set in the builder too: the start stops it before fetching it again from <see cref="Seed"/>.</summary>
    public Rigidbody2D? rb;
    public Sprite? Seed1;
    public Sprite? Seed2;
    public Sprite? Seed3;
    public Sprite? Seed4;
    public Sprite? Seed5;
    /// <summary>Which of the five pictures the seed shows, 1 to 5.</summary>
    public int WhichSkin = 1;
    /// <summary>The image that shows the seed's picture.</summary>
    public SceneObject? ImageSeed;
    /// <summary>The popping sound.</summary>
    public AudioSource? PopOut;
    /// <summary>The seed's local position at the start, where a reset puts it back.</summary>
    public Vector3 startPosition;

    /// <summary>Canvas units per second, straight down.</summary>
    public static readonly Vector2 FlickVelocity = new(0f, -1500f);

    protected override void OnStart()
    {
        WhichSkin = Random.Range(1, 6);
        if (rb is null) return;
        rb.Velocity = Vector2.Zero;
        startPosition = Transform.LocalPosition;
        rb = Seed?.GetComponent<Rigidbody2D>();
    }

    /// <summary>Bound to the seed's button: pop, and off it goes.</summary>
    public void TapSeed()
    {
        PopOut?.Play();
        if (rb is not null) rb.Velocity = FlickVelocity;
    }

    protected override void OnFrame()
    {
        if (WatermelonResetScript.PlaceHolder == 2)
        {
            if (rb is not null) rb.Velocity = Vector2.Zero;
            Transform.LocalPosition = startPosition;
            WhichSkin = Random.Range(1, 6);
        }
        if (ImageSeed?.GetComponent<Image>() is not { } image) return;
        image.Sprite = WhichSkin switch
        {
            1 => Seed1,
            2 => Seed2,
            3 => Seed3,
            4 => Seed4,
            5 => Seed5,
            _ => image.Sprite,
        };
    }

    /// <summary>At its place in the slice (not flown, or put back).</summary>
    public bool InPlace
    {
        get
        {
            var d = Transform.LocalPosition - startPosition;
            return d.X * d.X + d.Y * d.Y < 1f;
        }
    }
}
