using System.Collections;
using System.Numerics;
using Quietbox.Platform;

namespace Quietbox.Toys.SmashingPhones;

/// <summary>
/// The phone-smashing toy. A tap anywhere swings the hammer down (<see cref="Waiter"/>): the
/// phone cracks, the hammer lifts, the broken phone slides off to the left, and a new phone in one
/// of three looks slides in from the right and stops under the hammer, which is then armed again.
/// Its class-wide states are preset by the menu; the look picked last is kept between visits.
/// Space or Enter taps too.
/// </summary>
public sealed class HammerScript : Component
{
    /// <summary>1 = armed, the next tap smashes; 2 = a smash is under way.</summary>
    public static int NumberOfHammerStop = 1;
    /// <summary>2 = a new phone slides in and stops on arrival; 1 = no arrival pending.</summary>
    public static int NumberOfStopping = 1;
    /// <summary>Which phone look shows: 1, 2 or 3; kept between visits.</summary>
    public static int WhichPhone = 1;

    /// <summary>The hammer; its world rotation eases towards <see cref="targetAngle_155"/>.</summary>
    public SceneObject? Hammer;
    /// <summary>The struck pose.</summary>
    public Quaternion targetAngle_184 = Euler.ToQuaternion(0f, 260f, -184f);
    /// <summary>The pose the hammer is easing towards; starts as the raised pose.</summary>
    public Quaternion targetAngle_155 = Euler.ToQuaternion(0f, 260f, -155f);
    /// <summary>The phone carrier that slides along x.</summary>
    public SceneObject? Phone1;
    Rigidbody? rbPhone1;
    /// <summary>Slide speed factor: the phone's x velocity is Speed × the physics step.</summary>
    public int Speed;
    public SceneObject? Phone1Unbroken;
    public SceneObject? Phone1Broken;
    public AudioSource? CrackScreen1;
    public Sprite? UncrackedPhone1, UncrackedPhone2, UncrackedPhone3;
    public Sprite? CrackedPhone1, CrackedPhone2, CrackedPhone3;

    /// <summary>World x below which an arriving phone has come to rest under the hammer.</summary>
    public const float ArrivalX = 0.5f;
    /// <summary>Local x the new phone jumps to, off-screen to the right.</summary>
    public const float EntryX = 2000f;

    static readonly Quaternion RaisedPose = Euler.ToQuaternion(0f, 260f, -155f);
    static readonly WaitInstruction Tenth = Wait.Seconds(0.1f);
    static readonly WaitInstruction SlideOff = Wait.Seconds(1.5f);

    Image? unbrokenImage, brokenImage;

    protected override void OnStart()
    {
        rbPhone1 = Phone1?.GetComponent<Rigidbody>();
        Phone1Unbroken?.SetActive(true);
        Phone1Broken?.SetActive(false);
        unbrokenImage = Phone1Unbroken?.GetComponent<Image>();
        brokenImage = Phone1Broken?.GetComponent<Image>();
    }

    protected override void OnFrame()
    {
        if (Tapped() && NumberOfHammerStop == 1)
        {
            NumberOfHammerStop = 2;
            StartSequence(Waiter(), nameof(Waiter));
        }

        if (NumberOfStopping == 2 && Phone1 is not null && Phone1.Transform.Position.X < ArrivalX)
        {
            Speed = 0;
            NumberOfStopping = 1;
            NumberOfHammerStop = 1;
        }

        switch (WhichPhone)
        {
            case 1: ShowLook(UncrackedPhone1, CrackedPhone1); break;
            case 2: ShowLook(UncrackedPhone2, CrackedPhone2); break;
            case 3: ShowLook(UncrackedPhone3, CrackedPhone3); break;
        }
    }

    // A press anywhere but on a control (the engine keeps those from the pointer queries), or a
    // key press; with a button selected, Space and Enter are that button's.
    bool Tapped() =>
        Input.GetMouseButtonDown(0) ||
        Engine.Ui.CurrentSelected is null && (Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Enter));

    void ShowLook(Sprite? intact, Sprite? cracked)
    {
        if (unbrokenImage is not null) unbrokenImage.Sprite = intact;
        if (brokenImage is not null) brokenImage.Sprite = cracked;
    }

    protected override void OnPhysicsStep()
    {
        if (Hammer is not null)
        {
            var t = Hammer.Transform;
            t.Rotation = Quaternion.Slerp(t.Rotation, targetAngle_155, 10f * Time.DeltaTime);
        }
        if (rbPhone1 is not null) rbPhone1.Velocity = new Vector3(Speed * Time.DeltaTime, 0f, 0f);
    }

    /// <summary>One smash: strike, crack, lift, slide off, then send in a new phone.</summary>
    IEnumerator Waiter()
    {
        targetAngle_155 = targetAngle_184;
        yield return Tenth;

        Phone1Broken?.SetActive(true);
        CrackScreen1?.Play();
        Phone1Unbroken?.SetActive(false);
        yield return Tenth;

        targetAngle_155 = RaisedPose;
        yield return Tenth;

        Speed = -2000;
        yield return SlideOff;

        WhichPhone = Random.Range(1, 4);
        Phone1Broken?.SetActive(false);
        Phone1Unbroken?.SetActive(true);
        NumberOfStopping = 2;
        if (Phone1 is not null) Phone1.Transform.LocalPosition = new Vector3(EntryX, 0f, 0f);
    }
}
