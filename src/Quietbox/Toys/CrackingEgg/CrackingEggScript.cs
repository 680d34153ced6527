using System.Collections;
using System.Numerics;
using Quietbox.Platform;

namespace Quietbox.Toys.CrackingEgg;

/// <summary>
/// Egg cracking. A tap on the egg cracks it: the shell shows cracked, the yolk drops into the pan
/// and fries; a few seconds later the whole set slides off to the left and a whole egg with its
/// yolk slides in from the right, ready for the next tap. The yolk and the carrier move only by the
/// velocities set here every physics step. Positions are local to the objects' parents.
/// </summary>
public sealed class CrackingEggScript : Component
{
    /// <summary>The egg picture (an object with a user-interface image).</summary>
    public SceneObject? Egg;
    /// <summary>The cracked egg look.</summary>
    public Sprite? CrackedEgg;
    /// <summary>The whole egg look.</summary>
    public Sprite? UncrackedEgg;
    /// <summary>The yolk.</summary>
    public SceneObject? Yolk;
    /// <summary>The yolk's body.</summary>
    public Rigidbody2D? rbYolk;
    /// <summary>The yolk's fall speed factor: its velocity is (0, Speed × physics step duration).</summary>
    public float Speed;
    /// <summary>The carrier of the egg set, which slides along x.</summary>
    public SceneObject? MoveAll;
    /// <summary>The carrier's body.</summary>
    public Rigidbody2D? rbMoveAll;
    /// <summary>The carrier's slide speed factor: its velocity is (AllSpeed × physics step duration, 0).</summary>
    public float AllSpeed;
    /// <summary>A crack sequence is running.</summary>
    public bool isCrackingEgg;
    /// <summary>The carrier is to be stopped when it reaches local x 0 (set while a new egg slides in, and afterwards).</summary>
    public bool ShouldStopAll;
    /// <summary>Taps on the egg are accepted.</summary>
    public bool CanYouClick = true;
    /// <summary>Cracking sound.</summary>
    public AudioSource? CrackingEggSound;
    /// <summary>Frying sound.</summary>
    public AudioSource? FryingSound;

    const float YolkFallSpeed = -40000f;
    const float SlideSpeed = -50000f;
    const float PanY = -882f;
    static readonly Vector3 FarRight = new(2500f, 0f, 0f);
    static readonly Vector3 YolkInEgg = new(0f, 400f, 0f);

    static readonly WaitInstruction UntilFrying = Wait.Seconds(2f);
    static readonly WaitInstruction Frying = Wait.Seconds(4.5f);
    static readonly WaitInstruction SlidingOff = Wait.Seconds(1.5f);

    /// <summary>Bound to the egg's press: starts a crack if one may start.</summary>
    public void CrackEggVoid()
    {
        if (isCrackingEgg || !CanYouClick) return;
        StartSequence(CrackEgg(), nameof(CrackEgg));
    }

    /// <summary>The press event's form of <see cref="CrackEggVoid()"/>; where the press landed does not matter.</summary>
    public void CrackEggVoid(PointerEventData press) => CrackEggVoid();

    IEnumerator CrackEgg()
    {
        isCrackingEgg = true;
        ShouldStopAll = false;
        CanYouClick = false;
        CrackingEggSound?.Play();
        Look(CrackedEgg);
        Speed = YolkFallSpeed;
        yield return UntilFrying;

        FryingSound?.Play();
        yield return Frying;

        AllSpeed = SlideSpeed;
        yield return SlidingOff;

        if (MoveAll is not null) MoveAll.Transform.LocalPosition = FarRight;
        if (Yolk is not null) Yolk.Transform.LocalPosition = YolkInEgg;
        Look(UncrackedEgg);
        ShouldStopAll = true;
        isCrackingEgg = false;
    }

    void Look(Sprite? look)
    {
        if (Egg?.GetComponent<Image>() is { } image) image.Sprite = look;
    }

    protected override void OnPhysicsStep()
    {
        var dt = Time.FixedDeltaTime;
        if (rbYolk is not null) rbYolk.Velocity = new Vector2(0f, Speed * dt);
        if (rbMoveAll is not null) rbMoveAll.Velocity = new Vector2(AllSpeed * dt, 0f);
        if (Yolk is not null && Yolk.Transform.LocalPosition.Y <= PanY) Speed = 0f;
        if (MoveAll is not null && MoveAll.Transform.LocalPosition.X <= 0f && ShouldStopAll)
        {
            AllSpeed = 0f;
            CanYouClick = true;
        }
    }
}
