using Quietbox.Platform;

namespace Quietbox.Toys.Watermelon;

/// <summary>
/// How a flicked seed looks and sounds on its way: each flick gives its picture a little spin and
/// its pop a slightly different pitch. Back in its place the picture lies as the slice grew it.
/// </summary>
public sealed class SeedFlight : Component
{
    public SeedsScript? seed;
    /// <summary>The picture that turns (the seed's image, not its body, so a reset needs no unspinning).</summary>
    public Transform? look;
    /// <summary>The picture's angle in the slice, degrees: its tip toward the slice's heart.</summary>
    public float restAngle;
    /// <summary>Degrees per second of the current flight.</summary>
    public float spin;

    float angle;

    protected override void OnStart()
    {
        angle = restAngle;
        Apply();
    }

    /// <summary>Bound to the seed's button, before the seed's own tap: draws this flight's spin and the pop's pitch.</summary>
    public void Flick()
    {
        spin = Random.Range(160f, 420f) * (Random.Range(0, 2) == 0 ? -1f : 1f);
        if (seed?.PopOut is { } pop) pop.Pitch = Random.Range(0.9f, 1.12f);
    }

    protected override void OnLateFrame()
    {
        if (seed is null) return;
        if (seed.InPlace) angle = restAngle;
        else angle = (angle + spin * Time.DeltaTime) % 360f;
        Apply();
    }

    void Apply()
    {
        if (look is null) return;
        var e = look.LocalEulerAngles;
        if (e.Z == angle) return;
        look.LocalEulerAngles = new System.Numerics.Vector3(e.X, e.Y, angle);
    }
}
