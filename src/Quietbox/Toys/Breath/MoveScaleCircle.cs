using System.Collections;
using System.Numerics;
using Quietbox.Platform;
using Quietbox.Shell;

namespace Quietbox.Toys.Breath;

/// <summary>
/// The breathing circle: the circle and its two cues grow for five seconds and shrink for five, on
/// the app's clock, and the speaker button mutes or unmutes all sound while the scene is open.
/// Its class-wide states are preset by the menu or kept between visits.
/// </summary>
public sealed class MoveScaleCircle : Component
{
    /// <summary>1 = the circle starts from zero size; 0 once that has been done.</summary>
    public static int StartPose = 1;
    /// <summary>1 = sound on, 2 = muted; kept for the whole run.</summary>
    public static int SpeakerInt = 1;

    /// <summary>The breathing circle.</summary>
    public SceneObject? MovingCircle;
    /// <summary>The breathe-in cue; scaled with the circle.</summary>
    public SceneObject? BreathIn;
    /// <summary>The breathe-out cue; scaled with the circle.</summary>
    public SceneObject? BreathOut;
    /// <summary>The hold cue of the paced patterns; scaled with the circle.</summary>
    public SceneObject? HoldCue;
    /// <summary>The chosen breathing pattern; without one the circle keeps its ten-second breath.</summary>
    public BreathCoach? coach;
    /// <summary>Speaker icon shown while sound is on.</summary>
    public SceneObject? speakerOn;
    /// <summary>Speaker icon shown while muted.</summary>
    public SceneObject? speakerOff;

    /// <summary>Half a breath, in seconds: the size rises from 0 to this and falls back.</summary>
    public const double HalfBreath = 5.0;

    static readonly WaitInstruction NoTime = Wait.Seconds(0f);

    bool moving;
    AdManager? ads;

    /// <summary>The size factor at app time <paramref name="t"/>: 5 − |(t mod 10) − 5|.</summary>
    public static float Size(double t)
    {
        var m = t % (2 * HalfBreath);
        if (m < 0) m += 2 * HalfBreath;
        return (float)(HalfBreath - Math.Abs(m - HalfBreath));
    }

    /// <summary>True while the circle grows (breathe in).</summary>
    public static bool Rising(double t)
    {
        var m = t % (2 * HalfBreath);
        if (m < 0) m += 2 * HalfBreath;
        return m < HalfBreath;
    }

    protected override void OnStart()
    {
        ads = FindObjectOfType<AdManager>();
        if (StartPose == 1 && MovingCircle is not null) MovingCircle.Transform.LocalScale = Vector3.Zero;
    }

    protected override void OnPhysicsStep()
    {
        // Once the user is on the way out (a load asked for, or the full-screen ad flow under way),
        // the mute stays behind: the home button's full volume must not be taken back.
        var leaving = Scenes.LoadPending || ads is { loadingAdsStarted: true };
        if (SpeakerInt == 1)
        {
            speakerOff?.SetActive(false);
            speakerOn?.SetActive(true);
            if (!leaving) Engine.Audio.Volume = 1f;
        }
        if (SpeakerInt == 2)
        {
            speakerOn?.SetActive(false);
            speakerOff?.SetActive(true);
            if (!leaving) Engine.Audio.Volume = 0f;
        }
        if (StartPose == 1)
        {
            if (MovingCircle is not null) MovingCircle.Transform.LocalScale = Vector3.Zero;
            StartPose = 0;
        }
        // One sequence follows the clock frame by frame for the life of the scene.
        if (StartPose == 0 && !moving)
        {
            moving = true;
            StartSequence(Move(), nameof(Move));
        }
    }

    IEnumerator Move()
    {
        if (StartPose == 1)
        {
            if (MovingCircle is not null) MovingCircle.Transform.LocalScale = Vector3.Zero;
            StartPose = 0;
        }
        yield return NoTime;
        while (true)
        {
            var p = coach is null ? Size(Time.TimeSinceStartPrecise) : coach.Now.Size;
            var scale = new Vector3(p, p, p);
            if (MovingCircle is not null) MovingCircle.Transform.LocalScale = scale;
            if (BreathIn is not null) BreathIn.Transform.LocalScale = scale;
            if (BreathOut is not null) BreathOut.Transform.LocalScale = scale;
            if (HoldCue is not null) HoldCue.Transform.LocalScale = scale;
            yield return null;
        }
    }

    /// <summary>Bound to the speaker button: mutes or unmutes all sound.</summary>
    public void SpeakerButton()
    {
        if (SpeakerInt == 1)
        {
            SpeakerInt = 2;
            speakerOff?.SetActive(true);
            speakerOn?.SetActive(false);
            Engine.Audio.Volume = 0f;
        }
        else
        {
            speakerOn?.SetActive(true);
            speakerOff?.SetActive(false);
            SpeakerInt = 1;
            Engine.Audio.Volume = 1f;
        }
    }

    // A mute chosen here silences only this scene, however the scene is left.
    protected override void OnDestroy() => Engine.Audio.Volume = 1f;
}
