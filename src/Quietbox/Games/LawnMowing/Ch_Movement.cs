using System.Numerics;
using Quietbox.Platform;

namespace Quietbox.Games.LawnMowing;

/// <summary>
/// The mower's own behaviour: its trigger meets the grass chunks and the aim marker. Entering a chunk
/// trims it, throws a burst of clippings and scores; while in grass the mowing sound plays at 0.4 and
/// out of it the sound fades by 0.1 a second. Touching the marker holds the mower still.
/// Bursts come from a small pool made once from <see cref="particleTemplate"/>, not a clone per chunk.
/// </summary>
public sealed class Ch_Movement : Component
{
    /// <summary>Volume of the mowing sound while the mower is in grass.</summary>
    public const float TrimVolume = 0.4f;
    /// <summary>Volume lost per second out of grass.</summary>
    public const float FadePerSecond = 0.1f;
    /// <summary>Scaled seconds out of grass before the spray's emission is switched off.</summary>
    public const float SprayStopDelay = 1f;

    public ScoreManager? scoreManager;
    public P_Follow_Touch? touchScript_;
    /// <summary>The looping mowing sound.</summary>
    public AudioSource? trim_Audio;
    /// <summary>A grass spray effect, hidden when the scene starts.</summary>
    public SceneObject? particleGrass;
    /// <summary>The burst of cut grass shown on each chunk contact.</summary>
    public Template? particleTemplate;
    /// <summary>Where bursts appear (its position and rotation).</summary>
    public SceneObject? particleInstantiater;
    /// <summary>True while the mower is out of grass; drives the sound fade.</summary>
    public bool outOfTrimming;
    /// <summary>Radius of the forward sphere cast of <see cref="SphereCast_Gizmo"/>.</summary>
    public float radious_ = 0.3f;
    /// <summary>How many bursts the pool holds; the oldest is reused when all are in flight.</summary>
    public int burstPoolSize = 10;

    SceneObject[] bursts = Array.Empty<SceneObject>();
    ParticleSystem?[] burstSystems = Array.Empty<ParticleSystem?>();
    Destroy_Particles?[] burstTimers = Array.Empty<Destroy_Particles?>();
    int nextBurst;
    // Out of grass, the spray is told to stop a second later; entering grass calls that off. One
    // deadline stands for the timers that a frame-by-frame start would pile up, as they all do the same.
    bool sprayStopPending;
    float sprayStopAt;

    /// <summary>Bursts shown so far (each chunk contact shows one).</summary>
    public int BurstsShown { get; private set; }

    protected override void OnCreate()
    {
        particleGrass?.SetActive(false);
        if (trim_Audio is not null)
        {
            trim_Audio.Volume = 0f;
            trim_Audio.Play();
        }
        FillPool();
    }

    void FillPool()
    {
        if (particleTemplate is null) return;
        var n = Math.Clamp(burstPoolSize, 1, 64);
        bursts = new SceneObject[n];
        burstSystems = new ParticleSystem?[n];
        burstTimers = new Destroy_Particles?[n];
        for (var i = 0; i < n; i++)
        {
            var o = Instantiate(particleTemplate, Vector3.Zero, Quaternion.Identity);
            o.Name = "GrassBurst" + i;
            o.SetActive(false);
            bursts[i] = o;
            burstSystems[i] = o.GetComponent<ParticleSystem>();
            burstTimers[i] = o.GetComponent<Destroy_Particles>();
            if (burstTimers[i] is { } t) t.returnToPool = true;
        }
    }

    protected override void OnFrame()
    {
        VolumeDown();
        if (sprayStopPending && Time.TimeSinceStart >= sprayStopAt)
        {
            sprayStopPending = false;
            particleGrass?.GetComponent<ParticleSystem>()?.Stop(withChildren: true);
        }
    }

    /// <summary>Out of grass: the sound fades (never below 0) and the spray's stop is set for a second later.</summary>
    public void VolumeDown()
    {
        if (!outOfTrimming) return;
        if (trim_Audio is not null) trim_Audio.Volume = MathF.Max(0f, trim_Audio.Volume - FadePerSecond * Time.DeltaTime);
        if (!sprayStopPending)
        {
            sprayStopPending = true;
            sprayStopAt = Time.TimeSinceStart + SprayStopDelay;
        }
    }

    protected override void OnTriggerEnter(Contact3D contact)
    {
        var other = contact.Other;
        if (other.Tag == "grass")
        {
            var grass = other.GetComponent<Grass>() ?? other.GetComponent<GrassFootprint>()?.grass;
            if (grass is not null) grass.isGrassTrimmed = true;
            Instantiate_Particle_Grass();
            scoreManager?.IncreaseScore();
            sprayStopPending = false;
        }
        if (other.Tag == "aim" && touchScript_ is not null) touchScript_.Mower_CrashedOffset = true;
    }

    protected override void OnTriggerStay(Contact3D contact)
    {
        var other = contact.Other;
        if (other.Tag == "grass")
        {
            outOfTrimming = false;
            if (trim_Audio is not null) trim_Audio.Volume = TrimVolume;
        }
        if (other.Tag == "aim" && touchScript_ is not null) touchScript_.Mower_CrashedOffset = true;
    }

    protected override void OnTriggerExit(Contact3D contact)
    {
        var other = contact.Other;
        if (other.Tag == "grass")
        {
            outOfTrimming = true;
            Log.Write("Grass_Trigger_EXITTED");
        }
        if (other.Tag == "aim" && touchScript_ is not null) touchScript_.Mower_CrashedOffset = false;
    }

    /// <summary>Shows a burst of clippings at <see cref="particleInstantiater"/>'s position and rotation.</summary>
    public void Instantiate_Particle_Grass()
    {
        if (bursts.Length == 0 || particleInstantiater is null) return;
        var i = nextBurst;
        nextBurst = (nextBurst + 1) % bursts.Length;
        var o = bursts[i];
        if (o.IsDestroyed) return;
        var at = particleInstantiater.Transform;
        o.Transform.Position = at.Position;
        o.Transform.Rotation = at.Rotation;
        burstTimers[i]?.Rearm();
        o.SetActive(true);
        if (burstSystems[i] is { } ps)
        {
            // A reused burst starts its cycle over; particles still flying from before fly on.
            ps.Stop(withChildren: false);
            ps.Play(withChildren: false);
        }
        BurstsShown++;
    }

    /// <summary>Casts a sphere forward from the mower: meeting the marker holds the mower, meeting anything else frees it.</summary>
    public void SphereCast_Gizmo()
    {
        if (touchScript_ is null) return;
        var t = Transform;
        if (!Scene.Physics3D.SphereCast(t.Position, radious_, t.Forward, out var hit, float.PositiveInfinity, P_Follow_Touch.DefaultRaycastLayers)) return;
        if (hit.SceneObject.Tag == "aim")
        {
            touchScript_.Mower_CrashedOffset = true;
            Log.Write("<color=cyan>Collision_Raycast == True</color>");
        }
        else touchScript_.Mower_CrashedOffset = false;
    }

    /// <summary>Sets the volume and pitch of the sound on the mower's own object.</summary>
    public void ChangeSound_Mower(float vol_, float pitch_)
    {
        if (GetComponent<AudioSource>() is not { } source) return;
        source.Volume = vol_;
        source.Pitch = pitch_;
    }

    public void Decrease_GrassChunks_SM()
    {
        if (scoreManager is not null) scoreManager.totalChunks_Grass--;
    }
}
