using System.Collections;
using System.Numerics;
using Quietbox.Platform;

namespace Quietbox.Toys.BalloonPump;

/// <summary>
/// The balloon pump. Each tap works the pump once: the handle goes down and up, the pump sounds and
/// the balloon grows a step and rises a little. Left alone the balloon shrinks and sinks back; once
/// it is at least 1.1 times its size in both directions it holds still for a second and bursts,
/// and a small balloon starts again. Positions and scales are local to the objects' parents.
/// </summary>
public sealed class BalloonPumpScript : Component
{
    /// <summary>The pump handle; carries a 2D rigid body.</summary>
    public SceneObject? Handle;
    /// <summary>Moves the handle; found on <see cref="Handle"/> at scene start.</summary>
    public Rigidbody2D? rbHandle;
    /// <summary>The balloon picture.</summary>
    public SceneObject? Balloon;
    /// <summary>Pumping sound.</summary>
    public AudioSource? BalloonPump;
    /// <summary>Pop sound.</summary>
    public AudioSource? BalloonPop;
    /// <summary>Rate of the shrinking and sinking: share of the remaining way per second.</summary>
    public float ScalingSpeed;
    /// <summary>The scale towards which the balloon shrinks.</summary>
    public Vector2 endPos;
    /// <summary>The local position towards which the balloon sinks.</summary>
    public Vector2 endPosPos;
    /// <summary>A pump stroke is running, or the balloon is about to burst: taps are ignored.</summary>
    public bool isRunning;
    /// <summary>The burst is counting down.</summary>
    public bool isRunningwait;

    const float BurstScale = 1.1f;
    const float HandleRestY = -297f;
    const float HandleSpeed = 1000f;

    static readonly WaitInstruction HalfStroke = Wait.Seconds(0.17f);
    static readonly WaitInstruction HoldBeforeBurst = Wait.Seconds(1f);

    protected override void OnStart()
    {
        endPos = new Vector2(0.1f, 0.1f);
        endPosPos = new Vector2(Balloon is null ? 0f : Balloon.Transform.LocalPosition.X, -112f);
        rbHandle = Handle?.GetComponent<Rigidbody2D>();
        if (Handle is not null && rbHandle is null) Log.Warn("BalloonPumpScript: the handle has no 2D rigid body; the pump will not move.");
        ScalingSpeed = 0.5f;
    }

    protected override void OnFrame()
    {
        // A full balloon waiting to burst takes no stroke, even in the frame after a stroke ended.
        if (Tapped() && !isRunning && !isRunningwait) StartSequence(pumpBalloon(), nameof(pumpBalloon));

        if (Balloon is null) return;
        var s = Balloon.Transform.LocalScale;
        if (s.X >= BurstScale && s.Y >= BurstScale)
        {
            isRunning = true;
            ScalingSpeed = 0f;
            if (!isRunningwait) StartSequence(waitEnd(), nameof(waitEnd));
        }
    }

    /// <summary>A press anywhere on the scene (presses on controls stay theirs), or Space or Enter on the desktop.</summary>
    bool Tapped()
    {
        if (Input.GetMouseButtonDown(0)) return true;
        // With a control selected by the keyboard, its keys belong to it.
        return Engine.Ui.CurrentSelected is null && (Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Enter));
    }

    protected override void OnPhysicsStep()
    {
        if (Balloon is null) return;
        var f = Math.Clamp(ScalingSpeed * Time.FixedDeltaTime, 0f, 1f);
        var t = Balloon.Transform;
        var s = t.LocalScale;
        t.LocalScale = new Vector3(s.X + (endPos.X - s.X) * f, s.Y + (endPos.Y - s.Y) * f, 0f);
        var p = t.LocalPosition;
        t.LocalPosition = new Vector3(p.X + (endPosPos.X - p.X) * f, p.Y + (endPosPos.Y - p.Y) * f, 0f);
    }

    /// <summary>One stroke of the pump, 0.34 s: the handle goes down and comes back up.</summary>
    IEnumerator pumpBalloon()
    {
        isRunning = true;
        if (rbHandle is not null) rbHandle.Velocity = new Vector2(0f, -HandleSpeed);
        BalloonPump?.Play();
        if (Balloon is not null)
        {
            var t = Balloon.Transform;
            var s = t.LocalScale;
            t.LocalScale = new Vector3(s.X + 0.2f, s.Y + 0.2f, 0f);
            var p = t.LocalPosition;
            t.LocalPosition = new Vector3(p.X, p.Y + 45.4f, 0f);
        }
        yield return HalfStroke;

        if (rbHandle is not null) rbHandle.Velocity = new Vector2(0f, HandleSpeed);
        yield return HalfStroke;

        if (rbHandle is not null) rbHandle.Velocity = Vector2.Zero;
        if (Handle is not null)
        {
            var p = Handle.Transform.LocalPosition;
            Handle.Transform.LocalPosition = new Vector3(p.X, HandleRestY, 0f);
        }
        isRunning = false;
    }

    /// <summary>The burst: a second of stillness, then the pop and a small balloon again.</summary>
    IEnumerator waitEnd()
    {
        isRunningwait = true;
        yield return HoldBeforeBurst;

        BalloonPop?.Play();
        if (Balloon is not null)
        {
            var t = Balloon.Transform;
            t.LocalScale = new Vector3(0.1f, 0.1f, 0f);
            t.LocalPosition = new Vector3(t.LocalPosition.X, -112f, 0f);
        }
        isRunning = false;
        isRunningwait = false;
        ScalingSpeed = 0.5f;
    }
}
