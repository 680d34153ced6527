using System.Collections;
using System.Numerics;
using Quietbox.Platform;

namespace Quietbox.Toys.FidgetSpinner;

/// <summary>
/// Turns the spinner under a dragging finger and sets it spinning with a flick. The frame step only
/// records the push it wants; the next physics step applies it once, clamps the spin and sets the
/// whirr's volume from it.
/// </summary>
public sealed class RotateSpinner : Component
{
    /// <summary>Input gate: while false the spinner ignores the pointer.</summary>
    public static bool canRotate = true;

    static RotateSpinner? instance;

    /// <summary>The scene's spinner: the remembered one, else the first found (then remembered).</summary>
    public static RotateSpinner? Instance(Scene scene)
    {
        if (instance is null || instance.IsDestroyed || instance.Scene != scene)
            instance = scene.FindObjectOfType<RotateSpinner>();
        return instance;
    }

    public Vector3 initialPositionForRelease;
    public Vector3 startPosition;
    public Vector3 endPosition;
    public Vector3 startPosition2;
    public Vector3 endPosition2;
    public Vector3 difference;
    public Vector3 crossProduct;
    public Vector3 normalizedCrossProduct;
    public float startTime;
    public int rotationDirection;
    public int previousRotationDirection;
    public float rotationPower;
    public const float powerFactor = 20f;
    public const float maxTimeInterval = 0.35f;
    public const float velocityLimit = 4000f;
    public bool currentlyRotating;
    public bool swing;
    public float initialSpin;
    public Rigidbody2D? body;
    /// <summary>The whirring sound, meant to loop.</summary>
    public AudioSource? fidgetSpinnerSound;

    static readonly WaitInstruction Window = Wait.Seconds(0.1f);

    protected override void OnStart()
    {
        canRotate = true;
        Input.MultiTouchEnabled = false;
        body = GetComponent<Rigidbody2D>();
    }

    Vector3 PointerWorld()
    {
        var cam = Scene.MainCamera;
        if (cam is null) return Vector3.Zero;
        var p = Input.PointerPosition;
        var w = cam.ScreenToWorldPoint(new Vector3(p.X, p.Y, -cam.Transform.Position.Z));
        return new Vector3(w.X, w.Y, 0f);
    }

    static Vector3 UnitOrZero(Vector3 v)
    {
        var len = v.Length();
        return len > 1e-05f ? v / len : Vector3.Zero;
    }

    protected override void OnFrame()
    {
        if (!canRotate) return;
        if (Engine.Ui.CurrentSelected is not null) return;

        if (Input.GetMouseButtonDown(0))
        {
            var p = PointerWorld();
            startPosition = initialPositionForRelease = startPosition2 = endPosition = endPosition2 = p;
            startTime = Time.TimeSinceStart;
            if (initialSpin == 0f)
            {
                // A press at the very start of the run still counts as the first one.
                initialSpin = Math.Max(Time.TimeSinceStart, float.Epsilon);
                Transform.Parent?.Find("HandHolder")?.Owner.SetActive(false);
                fidgetSpinnerSound?.Play();
            }
            swing = false;
            StartSequence("CheckDifference");
            return;
        }

        if (Input.GetMouseButton(0))
        {
            var e = PointerWorld();
            endPosition = e;
            endPosition2 = e;
            crossProduct = Vector3.Cross(startPosition, endPosition);
            normalizedCrossProduct = UnitOrZero(crossProduct);
            rotationDirection = Math.Sign(normalizedCrossProduct.Z);
            currentlyRotating = true;
            difference = endPosition2 - startPosition2;
            startPosition = endPosition;
            rotationPower = difference.Length() * 2.25f;
            return;
        }

        if (Input.GetMouseButtonUp(0))
        {
            StopSequence("CheckDifference");
            var t = Time.TimeSinceStart - startTime;
            if (t > maxTimeInterval) return;
            endPosition = PointerWorld();
            crossProduct = Vector3.Cross(initialPositionForRelease, endPosition);
            normalizedCrossProduct = UnitOrZero(crossProduct);
            if (normalizedCrossProduct.Z < 0f) rotationDirection = -1;
            else if (normalizedCrossProduct.Z > 0f) rotationDirection = 1;
            difference = endPosition - initialPositionForRelease;
            var d = difference.Length();
            if (d > 0.15f && t > 0f)
            {
                rotationPower = previousRotationDirection != 0 && previousRotationDirection != rotationDirection
                    ? d * 2.25f / t / 4.5f
                    : d * 2.25f / t;
            }
            swing = true;
            previousRotationDirection = rotationDirection;
        }
    }

    /// <summary>The sampling window: every 0.1 s the stroke is measured afresh.</summary>
    IEnumerator CheckDifference()
    {
        yield return Window;
        startPosition2 = endPosition2;
        StartSequence("CheckDifference");
    }

    protected override void OnPhysicsStep()
    {
        if (body is null) return;
        if (currentlyRotating || swing)
        {
            var torque = Math.Clamp(powerFactor * rotationPower * rotationDirection, -velocityLimit, velocityLimit);
            if (float.IsFinite(torque)) body.AddTorque(torque, ForceMode2D.Force);
            currentlyRotating = false;
            swing = false;
        }
        var w = Math.Clamp(body.AngularVelocity, -velocityLimit, velocityLimit);
        body.AngularVelocity = w;
        if (w > -10f && w < 10f) previousRotationDirection = 0;
        if (fidgetSpinnerSound is not null)
            fidgetSpinnerSound.Volume = w > 0f ? w / 2500f : w < 0f ? w / -2500f : 0f;
    }
}
