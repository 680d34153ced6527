using System.Collections;
using System.Numerics;
using Quietbox.Platform;

namespace Quietbox.Toys.FingerprintScanner;

/// <summary>
/// The fingerprint scanner. A finger held on the pad runs <see cref="Scan"/>: after three seconds
/// the pad gives way to a tick, the phone slides off to the left and a new phone in one of three
/// looks slides in from the right. Lifting the finger early aborts the scan. Its class-wide
/// states are preset by the menu or kept between visits.
/// </summary>
public sealed class FingerprintScannerScript : Component
{
    /// <summary>2 = a new phone slides in and stops on arrival; 1 = no arrival pending.</summary>
    public static int NumberOfStopping = 1;
    /// <summary>Which phone look shows: 1, 2 or 3; kept between visits.</summary>
    public static int WhichPhone = 1;

    /// <summary>The pad and its decoration, shown while a scan can be made.</summary>
    public SceneObject? FingerprintScannerStuff;
    /// <summary>The scan line, shown while a scan runs.</summary>
    public SceneObject? FingerprintLine;
    /// <summary>The tick shown when a scan has completed.</summary>
    public SceneObject? FingerprintTick;
    public AudioSource? Scanning;
    public AudioSource? Done;
    /// <summary>The phone picture.</summary>
    public SceneObject? PhoneModel;
    public Sprite? Phone1, Phone2, Phone3;
    /// <summary>The carrier of the phone, which slides along x.</summary>
    public SceneObject? AllPhone;
    Rigidbody? rbPhone;
    /// <summary>Slide speed factor: the carrier's x velocity is Speed × the physics step.</summary>
    public int Speed;
    /// <summary>A scan is in progress.</summary>
    public bool isRunningScan;
    /// <summary>A scan has just completed and the phone change is under way.</summary>
    public bool isDone;
    /// <summary>The running scan, kept so that an early release can stop it.</summary>
    Sequence? co;

    /// <summary>Local x below which an arriving carrier has come to rest.</summary>
    public const float ArrivalX = 0.5f;
    /// <summary>Local x the new phone jumps to, off-screen to the right.</summary>
    public const float EntryX = 2000f;

    static readonly WaitInstruction Hold = Wait.Seconds(3f);
    static readonly WaitInstruction Tenth = Wait.Seconds(0.1f);
    static readonly WaitInstruction SlideOff = Wait.Seconds(1.5f);

    Image? phoneImage;

    protected override void OnStart()
    {
        rbPhone = AllPhone?.GetComponent<Rigidbody>();
        phoneImage = PhoneModel?.GetComponent<Image>();
        isDone = false;
        isRunningScan = false;
        FingerprintScannerStuff?.SetActive(true);
        FingerprintLine?.SetActive(false);
        FingerprintTick?.SetActive(false);
    }

    /// <summary>Bound to the pad's pointer-down: starts a scan unless one is running or just done.</summary>
    public void PointerDown()
    {
        if (isDone || isRunningScan) return;
        isDone = false;
        co = StartSequence(Scan(), nameof(Scan));
    }

    /// <summary>The pad's pointer-down event hands its data; the scan needs none.</summary>
    public void PointerDown(PointerEventData eventData) => PointerDown();

    /// <summary>Bound to the pad's pointer-up: aborts a running scan (not one already done).</summary>
    public void PointerUp()
    {
        if (isDone || !isRunningScan) return;
        StopSequence(co);
        co = null;
        FingerprintLine?.SetActive(false);
        if (Scanning is not null) Scanning.Volume = 0f;
        isDone = false;
        isRunningScan = false;
    }

    /// <summary>The pad's pointer-up event hands its data; the abort needs none.</summary>
    public void PointerUp(PointerEventData eventData) => PointerUp();

    /// <summary>One scan: three seconds of holding, the tick, then the phone change.</summary>
    IEnumerator Scan()
    {
        isDone = false;
        if (Scanning is not null)
        {
            Scanning.Play();
            Scanning.Volume = 1f;
        }
        isRunningScan = true;
        FingerprintLine?.SetActive(true);
        yield return Hold;

        FingerprintLine?.SetActive(false);
        FingerprintScannerStuff?.SetActive(false);
        FingerprintTick?.SetActive(true);
        isDone = true;
        // The hum is cut where the chime starts, whatever the length of its clip.
        Scanning?.Stop();
        if (Done is not null)
        {
            Done.Play();
            Done.Volume = 1f;
        }
        yield return Tenth;

        Speed = -35000;
        yield return SlideOff;

        WhichPhone = Random.Range(1, 4);
        FingerprintScannerStuff?.SetActive(true);
        FingerprintLine?.SetActive(false);
        FingerprintTick?.SetActive(false);
        NumberOfStopping = 2;
        isDone = false;
        if (AllPhone is not null) AllPhone.Transform.LocalPosition = new Vector3(EntryX, 0f, 0f);
        isRunningScan = false;
        co = null;
    }

    protected override void OnFrame()
    {
        if (NumberOfStopping == 2 && AllPhone is not null && AllPhone.Transform.LocalPosition.X < ArrivalX)
        {
            Speed = 0;
            NumberOfStopping = 1;
        }

        if (phoneImage is null) return;
        switch (WhichPhone)
        {
            case 1: phoneImage.Sprite = Phone1; break;
            case 2: phoneImage.Sprite = Phone2; break;
            case 3: phoneImage.Sprite = Phone3; break;
        }
    }

    protected override void OnPhysicsStep()
    {
        if (rbPhone is not null) rbPhone.Velocity = new Vector3(Speed * Time.DeltaTime, 0f, 0f);
    }
}
