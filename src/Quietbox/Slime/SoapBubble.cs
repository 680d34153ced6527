/*
 * Gives each bubble random variations at creation, then moves it frame by frame until its age
 * reaches the lifetime. A press pops it early: it hides at once but the object lingers so the
 * burst can play. The sound comes from a SoapBubblesGun found among its parents.
 */
using System.Numerics;
using Quietbox.Platform;

namespace Quietbox.Slime;

/// <summary>
/// One soap bubble of the stream: rises, sways sideways in step with bubbles of its frequency,
/// vanishes after its lifetime, and pops when pressed (a burst, a pop, gone 3 s later).
/// </summary>
public sealed class SoapBubble : Component
{
    public float upSpeed = 1.6f;
    public float upSpeedFork = 0.4f;
    public float sideMagnitude = 0.5f;
    public float sideFrequency = 1.2f;
    public float lifetime = 13f;
    public float life;
    public Vector2 initialPos;
    public ParticleSystem? explodeParticles;
    public SpriteRenderer? renderer;
    public Collider2D? collider;

    public bool Popped { get; private set; }

    protected override void OnCreate()
    {
        upSpeed += Random.Range(-upSpeedFork, upSpeedFork);
        var p = Transform.Position;
        initialPos = new Vector2(p.X, p.Y);
        // Varies by up to half either way: the default 0.5 ends between 0.25 and 0.75.
        sideMagnitude += Random.Range(-0.5f * sideMagnitude, 0.5f * sideMagnitude);
        sideFrequency += Random.Range(-0.5f * sideFrequency, 0.5f * sideFrequency);
        Transform.LocalScale = Vector3.One * Random.Range(0.3f, 1f);
    }

    protected override void OnFrame()
    {
        life += Time.DeltaTime;
        if (life >= lifetime) Destroy(SceneObject);
        var t = Time.TimeSinceStart;
        // X is recomputed from the starting x each frame, so sway never accumulates drift; Y
        // builds on the current height.
        Transform.Position = new Vector3(initialPos.X + sideMagnitude * MathF.Sin(t * sideFrequency), Transform.Position.Y + upSpeed * Time.DeltaTime, 0f);
    }

    protected override void OnPointerDownOnCollider() => Explode();

    public void Explode()
    {
        // Popping happens once; repeat calls must not replay the burst or sound.
        if (Popped) return;
        Popped = true;
        explodeParticles?.Play();
        if (renderer is not null) renderer.Enabled = false;
        if (collider is not null) collider.Enabled = false;
        SceneObject.GetComponentInParent<SoapBubblesGun>()?.PlayPopSound();
        Destroy(SceneObject, 3f);
    }
}
