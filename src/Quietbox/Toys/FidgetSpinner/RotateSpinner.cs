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
        // The world step after the pushes could carry the spin past the limit; hold it there too,
        // and judge there whether the spinner has nearly stopped.
        StartSequence(HoldLimitAfterStep(), "HoldLimitAfterStep");
    }

    /// <summary>The pointer in world units at z = 0; false when it cannot be mapped (no camera, empty screen).</summary>
    bool TryPointerWorld(out Vector3 world)
    {
        world = default;
        var cam = Scene.MainCamera;
        if (cam is null || cam.IsDestroyed) return false;
        var p = Input.PointerPosition;
        var w = cam.ScreenToWorldPoint(new Vector3(p.X, p.Y, -cam.Transform.Position.Z));
        if (!float.IsFinite(w.X) || !float.IsFinite(w.Y)) return false;
        world = new Vector3(w.X, w.Y, 0f);
        return true;
    }

    static Vector3 UnitOrZero(Vector3 v)
    {
        var len = v.Length();
        return len > 1e-05f && float.IsFinite(len) ? v / len : Vector3.Zero;
    }

    static int SignOf(float z) => z < 0f ? -1 : z > 0f ? 1 : 0;

    void FirstTouch()
    {
        // A press while the clock still reads 0 must count as the first one too.
        initialSpin = Math.Max(Time.TimeSinceStart, float.Epsilon);
        Transform.Parent?.Find("HandHolder")?.Owner.SetActive(false);
        fidgetSpinnerSound?.Play();
    }

    /// <summary>
    /// A flick from the keyboard (the desktop's arrow keys): one push in the given sense, as a
    /// release would give it, through the same pending push the physics step applies.
    /// </summary>
    public void KeyFlick(int direction, float power)
    {
        if (!canRotate || direction == 0 || !(power > 0f) || !float.IsFinite(power)) return;
        if (initialSpin == 0f) FirstTouch();
        rotationDirection = direction > 0 ? 1 : -1;
        rotationPower = previousRotationDirection != 0 && previousRotationDirection != rotationDirection ? power / 4.5f : power;
        swing = true;
        previousRotationDirection = rotationDirection;
    }

    protected override void OnFrame()
    {
        if (!canRotate) return;
        if (Engine.Ui.CurrentSelected is not null) return;

        if (Input.GetMouseButtonDown(0))
        {
            if (!TryPointerWorld(out var p)) return;
            startPosition = initialPositionForRelease = startPosition2 = endPosition = endPosition2 = p;
            startTime = Time.TimeSinceStart;
            if (initialSpin == 0f) FirstTouch();
            swing = false;
            // A press whose release was never seen leaves its window running; one window per gesture.
            StopSequence("CheckDifference");
            StartSequence(CheckDifference(), "CheckDifference");
            return;
        }

        if (Input.GetMouseButton(0))
        {
            if (!TryPointerWorld(out var e)) return;
            endPosition = e;
            endPosition2 = e;
            crossProduct = Vector3.Cross(startPosition, endPosition);
            normalizedCrossProduct = UnitOrZero(crossProduct);
            rotationDirection = SignOf(normalizedCrossProduct.Z);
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
            if (TryPointerWorld(out var e)) endPosition = e;
            crossProduct = Vector3.Cross(initialPositionForRelease, endPosition);
            normalizedCrossProduct = UnitOrZero(crossProduct);
            if (normalizedCrossProduct.Z < 0f) rotationDirection = -1;
            else if (normalizedCrossProduct.Z > 0f) rotationDirection = 1;
            difference = endPosition - initialPositionForRelease;
            var d = difference.Length();
            if (d > 0.15f && t > 0f)
            {
                var power = previousRotationDirection != 0 && previousRotationDirection != rotationDirection
                    ? d * 2.25f / t / 4.5f
                    : d * 2.25f / t;
                // A vanishing time gives an infinite speed; any power above the clamp pushes the same.
                rotationPower = float.IsFinite(power) ? power : velocityLimit;
            }
            swing = true;
            previousRotationDirection = rotationDirection;
        }
    }

    /// <summary>The sampling window: every 0.1 s the stroke is measured afresh, until the release.</summary>
    IEnumerator CheckDifference()
    {
        while (true)
        {
            yield return Window;
            startPosition2 = endPosition2;
        }
    }

    IEnumerator HoldLimitAfterStep()
    {
        while (true)
        {
            yield return Wait.PhysicsStep;
            // Read the spin once this step's push has acted: a flick from rest keeps its sense.
            var w = ClampSpin();
            if (w > -10f && w < 10f) previousRotationDirection = 0;
        }
    }

    /// <summary>Clamps the spin; writes only when out of range so a slow spinner can still fall asleep.</summary>
    float ClampSpin()
    {
        if (body is null) return 0f;
        var w = body.AngularVelocity;
        var clamped = Math.Clamp(w, -velocityLimit, velocityLimit);
        if (clamped != w) body.AngularVelocity = clamped;
        return clamped;
    }

    protected override void OnPhysicsStep()
    {
        if (body is null) return;
        if (currentlyRotating || swing)
        {
            var torque = rotationDirection == 0 ? 0f : Math.Clamp(powerFactor * rotationPower * rotationDirection, -velocityLimit, velocityLimit);
            if (torque != 0f && float.IsFinite(torque)) body.AddTorque(torque, ForceMode2D.Force);
            currentlyRotating = false;
            swing = false;
        }
        var w = ClampSpin();
        if (fidgetSpinnerSound is not null)
        {
            fidgetSpinnerSound.Volume = w > 0f ? w / 2500f : w < 0f ? w / -2500f : 0f;
            // A gentle rise in pitch with speed; the volume law above stays as it is.
            fidgetSpinnerSound.Pitch = 0.8f + 0.4f * MathF.Abs(w) / velocityLimit;
        }
    }
}
