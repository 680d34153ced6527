using System.Collections;
using Quietbox.Platform;

namespace Quietbox.Games.KnifeLog;

/// <summary>
/// Turns the log by its wheel joint's motor through a repeating pattern of speeds. Each step sets
/// the target speed at once (no easing) with a large torque, so the log takes each new speed almost
/// immediately, and lasts its duration in real seconds.
/// </summary>
public sealed partial class LogRotationScript : Component
{
    /// <summary>The motor torque every step applies: strong enough that a knife's impact hardly slows the log.</summary>
    public const float MotorTorque = 10000f;

    /// <summary>The speed steps, played in order and repeated without end.</summary>
    public RotationElement[] rotationPattern = Array.Empty<RotationElement>();
    public WheelJoint2D? wheelJoint;
    /// <summary>The motor settings last applied; both 0 until the first step.</summary>
    public JointMotor motor;

    /// <summary>A motor's target speed (degrees per second) and the most torque it may use.</summary>
    public struct JointMotor
    {
        public float motorSpeed;
        public float maxMotorTorque;
    }

    // One wait per step, made once, so the endless pattern allocates nothing as it plays.
    WaitInstruction?[] waits = Array.Empty<WaitInstruction?>();
    float[] waitSeconds = Array.Empty<float>();
    bool warnedEmpty;

    protected override void OnCreate()
    {
        wheelJoint = GetComponent<WheelJoint2D>();
        // Make every step's wait now, not as play reaches it.
        for (var i = 0; i < rotationPattern.Length; i++) WaitFor(i, rotationPattern[i].Duration);
        StartSequence(nameof(PlayRotationPattern));
    }

    IEnumerator PlayRotationPattern()
    {
        var index = 0;
        while (true)
        {
            yield return Wait.PhysicsStep;
            // Read afresh each step: the pattern may be replaced while the log turns.
            var pattern = rotationPattern;
            if (pattern is null || pattern.Length == 0)
            {
                if (!warnedEmpty) Log.Warn($"LogRotationScript on '{SceneObject.Path}': the rotation pattern is empty; the log is not driven.");
                warnedEmpty = true;
                continue;
            }
            if (index >= pattern.Length) index = 0;
            var step = pattern[index];
            motor.motorSpeed = float.IsFinite(step.Speed) ? step.Speed : 0f;
            motor.maxMotorTorque = MotorTorque;
            if (wheelJoint is { IsDestroyed: false } joint)
            {
                joint.MaxMotorTorque = motor.maxMotorTorque;
                joint.MotorSpeed = motor.motorSpeed;
                joint.UseMotor = true;
            }
            yield return WaitFor(index, step.Duration);
            index++;
            if (index >= pattern.Length) index = 0;
        }
    }

    WaitInstruction WaitFor(int index, float seconds)
    {
        // A step that is not a positive number lasts one physics step, so a bad entry cannot stall or spin the loop.
        if (!(seconds > 0f) || !float.IsFinite(seconds)) return Wait.PhysicsStep;
        if (waits.Length != rotationPattern.Length)
        {
            waits = new WaitInstruction?[rotationPattern.Length];
            waitSeconds = new float[rotationPattern.Length];
        }
        if (waits[index] is not { } w || waitSeconds[index] != seconds)
        {
            waits[index] = w = Wait.RealSeconds(seconds);
            waitSeconds[index] = seconds;
        }
        return w;
    }
}
