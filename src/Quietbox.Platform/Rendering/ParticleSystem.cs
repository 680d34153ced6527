using System.Numerics;

namespace Quietbox.Platform;

/// <summary>
/// Emits and simulates particles in a fixed array (no allocation per frame), once a frame in the
/// animation phase, on scaled time unless <see cref="UseUnscaledTime"/>. Its random source is its
/// own, seeded from the engine's at creation, so a run with the same seed is the same run.
/// Alive means emitting or having live particles (optionally counting child systems).
/// </summary>
public sealed class ParticleSystem : Component, IAnimated
{
    const float Gravity = 9.81f;
    const float AgeEpsilon = 1e-4f;

    // Taken at the first emission, at the capacity then set: a system made and sized in one go
    // (a burst cloned per tap) allocates its store once, not a default one as well; a destroyed
    // system gives its store back to the engine for the next one of that size.
    Particle[] particles = System.Array.Empty<Particle>();
    int capacity = 1000;
    int count;
    GameRandom? random;
    bool playing, emitting;
    float cycleTime;
    double rateCarry;
    readonly List<SceneObject> hitsThisFrame = new();

    // ---- main ----
    public float Duration { get => duration; set => duration = Finite(value, duration, 0.01f, 1e6f); }
    float duration = 5f;
    public bool Looping { get; set; } = true;
    public bool PlayOnCreate { get; set; } = true;
    public FloatRange StartLifetime { get => startLifetime; set => startLifetime = value.IsFinite ? value : startLifetime; }
    FloatRange startLifetime = 5f;
    public FloatRange StartSpeed { get => startSpeed; set => startSpeed = value.IsFinite ? value : startSpeed; }
    FloatRange startSpeed = 5f;
    public FloatRange StartSize { get => startSize; set => startSize = value.IsFinite ? value : startSize; }
    FloatRange startSize = 1f;
    /// <summary>Degrees about the view axis at birth.</summary>
    public FloatRange StartRotation { get => startRotation; set => startRotation = value.IsFinite ? value : startRotation; }
    FloatRange startRotation = 0f;
    /// <summary>Degrees per second.</summary>
    public FloatRange AngularVelocity { get => angularVelocity; set => angularVelocity = value.IsFinite ? value : angularVelocity; }
    FloatRange angularVelocity = 0f;
    public Color StartColor { get; set; } = Color.White;
    /// <summary>When set, each particle's colour is a random blend between <see cref="StartColor"/> and this.</summary>
    public Color? StartColorAlt { get; set; }
    /// <summary>Multiplies the start colour from the first value at birth to the second at death.</summary>
    public (Color start, Color end)? ColorOverLifetime { get; set; }
    /// <summary>Multiplies the start size from the first value at birth to the second at death.</summary>
    public (float start, float end)? SizeOverLifetime { get; set; }
    /// <summary>Scales the world's gravity (9.81 down the world y) for these particles.</summary>
    public float GravityModifier { get => gravityModifier; set => gravityModifier = Finite(value, gravityModifier, -100f, 100f); }
    float gravityModifier;
    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;
    public bool UseUnscaledTime { get; set; }
    /// <summary>Fixed seed for this system's randoms; unset draws one from the engine at creation.</summary>
    public int? Seed { get; set; }

    public int MaxParticles
    {
        get => capacity;
        set
        {
            var n = Math.Clamp(value, 1, 100_000);
            if (n == capacity) return;
            capacity = n;
            if (particles.Length > 0) Array.Resize(ref particles, n);
            count = Math.Min(count, n);
        }
    }

    // ---- emission ----
    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get => rate; set => rate = Finite(value, rate, 0f, 1e5f); }
    float rate = 10f;
    public List<ParticleBurst> Bursts { get; } = new();

    // ---- shape ----
    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    public float ShapeRadius { get => shapeRadius; set => shapeRadius = Finite(value, shapeRadius, 0f, 1e5f); }
    float shapeRadius = 1f;
    /// <summary>Cone half-angle at the rim, degrees.</summary>
    public float ShapeAngle { get => shapeAngle; set => shapeAngle = Finite(value, shapeAngle, 0f, 90f); }
    float shapeAngle = 25f;
    /// <summary>Degrees of the circle or cone used, from +x counter-clockwise.</summary>
    public float ShapeArc { get => shapeArc; set => shapeArc = Finite(value, shapeArc, 0f, 360f); }
    float shapeArc = 360f;
    public Vector3 ShapeBoxSize { get; set; } = Vector3.One;
    /// <summary>Turns the shape (Euler degrees) without turning the object.</summary>
    public Vector3 ShapeRotation { get; set; }

    // ---- look ----
    /// <summary>Picture of each particle; none draws soft round dots.</summary>
    public Sprite? Sprite { get; set; }
    public Material? Material { get; set; }
    public int SortingOrder { get; set; }

    // ---- collision ----
    public bool CollisionEnabled { get; set; }
    /// <summary>A floor at world y = this value, hit from above; null for none.</summary>
    public float? CollisionPlaneY { get; set; }
    /// <summary>Reported as the object hit by the plane; unset reports this system's own object.</summary>
    public SceneObject? CollisionPlaneObject { get; set; }
    /// <summary>Fraction of the speed into the surface kept, reversed, after a hit.</summary>
    public float Bounce { get => bounce; set => bounce = Finite(value, bounce, 0f, 2f); }
    float bounce = 0.5f;
    /// <summary>Fraction of its lifetime a particle loses per hit (1 = dies on the first).</summary>
    public float LifetimeLoss { get => lifetimeLoss; set => lifetimeLoss = Finite(value, lifetimeLoss, 0f, 1f); }
    float lifetimeLoss;
    /// <summary>
    /// Hook for the physics worlds: given a particle's world start and end for this step, report a
    /// hit, the object hit and the surface normal. A hit puts the particle back at the start with its
    /// velocity reflected. Asked only when the plane did not already catch the particle.
    /// </summary>
    public Func<Vector3, Vector3, (bool hit, SceneObject? obj, Vector3 normal)>? CollisionQuery { get; set; }

    /// <summary>With collision on and no plane or query hit, particles also meet the scene's 2D and 3D colliders.</summary>
    public bool CollideWithPhysics { get; set; } = true;

    bool WorldHit(Vector3 from, Vector3 to, out SceneObject? other, out Vector3 normal)
    {
        other = null;
        normal = default;
        var d = to - from;
        var len = d.Length();
        if (!(len > 1e-6f) || !float.IsFinite(len)) return false;
        var scene = Scene;
        if (scene.Physics3DIfAny is { } w3 && w3.Raycast(new Ray(from, d / len), len, out var hit3) && hit3.SceneObject != SceneObject)
        {
            other = hit3.SceneObject;
            normal = hit3.Normal;
            return true;
        }
        var d2 = new Vector2(d.X, d.Y);
        var len2 = d2.Length();
        if (scene.Physics2DIfAny is { } w2 && len2 > 1e-6f &&
            w2.Raycast(new Vector2(from.X, from.Y), d2 / len2, len2, out var hit2) && hit2.SceneObject is { } o2 && o2 != SceneObject)
        {
            other = o2;
            normal = new Vector3(hit2.Normal, 0f);
            return true;
        }
        return false;
    }
    /// <summary>Particle hits in the last simulated frame.</summary>
    public int CollisionsLastFrame { get; private set; }

    // ---- state ----
    public bool IsPlaying => playing;
    public bool IsEmitting => emitting;
    public int ParticleCount => count;
    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => cycleTime;
    /// <summary>Live particles, for the renderer; valid until the next simulation step.</summary>
    public ReadOnlySpan<Particle> Particles => new(particles, 0, count);

    /// <summary>Turns particle positions into world positions: the object's pose in local space, identity in world space.</summary>
    public Matrix4x4 ParticleToWorld => SimulationSpace == ParticleSimulationSpace.Local ? Transform.LocalToWorld : Matrix4x4.Identity;

    GameRandom Rng => random ??= Engine.Stores.RentRandom(Seed ?? Engine.Random.NextInt());

    internal override void EngineAttach()
    {
        _ = Rng;
        Engine.Animation.AddParticles(this);
        if (PlayOnCreate) Play(withChildren: false);
    }

    // A system that came with the scene takes its store once the scene is built (and sized), so
    // one that first emits in the middle of play (a burst kept ready, hidden) allocates nothing then.
    internal void TakeStore() => Store();

    internal override void EngineDetach()
    {
        Engine.Animation.Remove(this);
        // Holds only values, so the next system of this size can take it as it is.
        Engine.Stores.ReturnParticles(particles);
        particles = System.Array.Empty<Particle>();
        count = 0;
        if (random is { } r) Engine.Stores.ReturnRandom(r);
        random = null;
    }

    /// <summary>Starts a cycle from its beginning (restarts emission after a stop); live particles carry on.</summary>
    public void Play(bool withChildren = true)
    {
        if (!emitting)
        {
            playing = true;
            emitting = true;
            cycleTime = 0f;
            rateCarry = 0;
        }
        if (withChildren) Walk(Transform, Op.Play);
    }

    /// <summary>Stops emitting; live particles fade out as usual unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        playing = false;
        emitting = false;
        if (clear) count = 0;
        if (withChildren) Walk(Transform, clear ? Op.StopClear : Op.Stop);
    }

    public void Clear(bool withChildren = true)
    {
        count = 0;
        if (withChildren) Walk(Transform, Op.Clear);
    }

    /// <summary>Emits <paramref name="n"/> particles now, playing or not.</summary>
    public void Emit(int n)
    {
        Store();
        if (Calm) n = CalmCount(n);
        for (var i = 0; i < n && count < particles.Length; i++) Spawn(0f, Current());
    }

    public bool IsAlive(bool withChildren = true) => emitting || count > 0 || (withChildren && Walk(Transform, Op.Alive));

    enum Op { Play, Stop, StopClear, Clear, Alive }

    // Child systems anywhere below, without building a list.
    static bool Walk(Transform t, Op op)
    {
        for (var i = 0; i < t.ChildCount; i++)
        {
            var o = t.GetChild(i).Owner;
            if (!o.ActiveInHierarchy) continue;
            var comps = o.ComponentList;
            for (var k = 0; k < comps.Count; k++)
            {
                if (comps[k] is not ParticleSystem p || p.IsDestroyed) continue;
                switch (op)
                {
                    case Op.Play: p.Play(false); break;
                    case Op.Stop: p.Stop(false); break;
                    case Op.StopClear: p.Stop(false, true); break;
                    case Op.Clear: p.Clear(false); break;
                    case Op.Alive: if (p.IsAlive(false)) return true; break;
                }
            }
            if (Walk(o.Transform, op)) return true;
        }
        return false;
    }

    // ---- simulation ----

    struct Frame
    {
        public Vector3 Gravity;
        public bool Local;
        public Matrix4x4 ToWorld, ToLocal;
        public Quaternion Rotation;
    }

    Frame Current()
    {
        var f = new Frame { Local = SimulationSpace == ParticleSimulationSpace.Local };
        var g = new Vector3(0f, -Gravity * gravityModifier, 0f);
        f.Rotation = Transform.Rotation;
        if (f.Local)
        {
            f.ToWorld = Transform.LocalToWorld;
            f.ToLocal = Transform.WorldToLocal;
            g = Vector3.Transform(g, Quaternion.Inverse(f.Rotation));
        }
        f.Gravity = g;
        return f;
    }

    void IAnimated.Advance(float scaled, float unscaled)
    {
        var dt = UseUnscaledTime ? unscaled : scaled;
        CollisionsLastFrame = 0;
        if (!(dt > 0f)) return;
        if (count == 0 && !emitting) { FinishIfDone(); return; }
        var f = Current();
        hitsThisFrame.Clear();

        for (var i = 0; i < count;)
        {
            if (Integrate(ref particles[i], dt, in f)) i++;
            else particles[i] = particles[--count];
        }

        if (emitting) EmitFor(dt, in f);
        FinishIfDone();
        DispatchHits();
    }

    void FinishIfDone()
    {
        if (!emitting && count == 0) playing = false;
    }

    // Advances the cycle by dt, firing bursts and the rate in each stretch up to a cycle's end.
    void EmitFor(float dt, in Frame f)
    {
        Store();
        var left = dt;
        while (left > 0f && emitting)
        {
            var start = cycleTime;
            var end = Math.Min(duration, start + left);
            var stretch = end - start;
            left -= stretch;
            for (var b = 0; b < Bursts.Count; b++)
            {
                var burst = Bursts[b];
                var bt = Math.Max(0f, burst.Time);
                // [start, end): a burst at 0 fires on the first step, one at the cycle's end never.
                if (bt >= start && bt < end)
                {
                    var head = end - bt + left;
                    var burstCount = Calm ? CalmCount(burst.Count) : burst.Count;
                    for (var k = 0; k < burstCount && count < particles.Length; k++) Spawn(head, f);
                }
            }
            rateCarry += (Calm ? rate * CalmShare : rate) * (double)stretch;
            var n = (int)Math.Floor(rateCarry + 1e-6);
            rateCarry -= n;
            for (var k = 0; k < n; k++)
            {
                // Spread over the stretch, so a steady rate does not come out in clumps at low frame rates.
                var head = stretch * (n - 1 - k) / n + left;
                if (count < particles.Length) Spawn(head, f);
            }
            cycleTime = end;
            if (cycleTime >= duration - 1e-6f)
            {
                if (Looping) cycleTime = 0f;
                else { emitting = false; cycleTime = duration; }
            }
            if (stretch <= 0f) break;
        }
    }

    /// <summary>Under reduced motion a system emits this share of its particles, at this share of their speed.</summary>
    public const float CalmShare = 0.5f, CalmSpeed = 0.6f;

    bool Calm => Engine.ReducedMotion;

    static int CalmCount(int n) => n <= 0 ? 0 : (int)MathF.Ceiling(n * CalmShare);

    void Store()
    {
        if (particles.Length == 0) particles = Engine.Stores.RentParticles(capacity);
    }

    void Spawn(float head, in Frame f)
    {
        var r = Rng;
        var lifetime = startLifetime.Pick(r);
        if (!(lifetime > 0f) || head >= lifetime - AgeEpsilon) return;
        SampleShape(r, out var pos, out var dir);
        var turn = ShapeRotation == Vector3.Zero ? Quaternion.Identity : Euler.ToQuaternion(ShapeRotation);
        pos = Vector3.Transform(pos, turn);
        dir = Vector3.Transform(dir, turn);
        if (!f.Local)
        {
            pos = Transform.TransformPoint(pos);
            dir = Vector3.Transform(dir, f.Rotation);
        }
        var colour = StartColorAlt is { } alt ? Color.Lerp(StartColor, alt, r.Value) : StartColor;
        ref var p = ref particles[count++];
        p = new Particle
        {
            Position = pos,
            Velocity = dir * (startSpeed.Pick(r) * (Calm ? CalmSpeed : 1f)),
            StartSize = Math.Max(0f, startSize.Pick(r)),
            StartColor = colour,
            Rotation = startRotation.Pick(r),
            AngularVelocity = angularVelocity.Pick(r),
            Lifetime = lifetime,
        };
        p.Size = p.StartSize;
        p.Color = colour;
        if (head > 0f && !Integrate(ref p, head, in f)) count--;
        else Shade(ref p);
    }

    void SampleShape(GameRandom r, out Vector3 pos, out Vector3 dir)
    {
        const float deg = MathF.PI / 180f;
        switch (Shape)
        {
            case ParticleShape.Circle:
            {
                var a = r.Range(0f, shapeArc) * deg;
                var u = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                pos = u * (shapeRadius * MathF.Sqrt(r.Value));
                dir = u;
                break;
            }
            case ParticleShape.Cone:
            {
                var a = r.Range(0f, shapeArc) * deg;
                var s = MathF.Sqrt(r.Value);
                var u = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                pos = u * (shapeRadius * s);
                // Spread grows towards the rim, so the cone's edge leans out by the full angle.
                var tilt = shapeAngle * deg * s;
                dir = new Vector3(u.X * MathF.Sin(tilt), u.Y * MathF.Sin(tilt), MathF.Cos(tilt));
                break;
            }
            case ParticleShape.Sphere:
            {
                var z = r.Range(-1f, 1f);
                var a = r.Range(0f, 2f * MathF.PI);
                var k = MathF.Sqrt(Math.Max(0f, 1f - z * z));
                dir = new Vector3(k * MathF.Cos(a), k * MathF.Sin(a), z);
                pos = dir * (shapeRadius * MathF.Cbrt(r.Value));
                break;
            }
            default:
            {
                var b = ShapeBoxSize;
                pos = new Vector3(r.Range(-0.5f, 0.5f) * b.X, r.Range(-0.5f, 0.5f) * b.Y, r.Range(-0.5f, 0.5f) * b.Z);
                dir = Vector3.UnitZ;
                break;
            }
        }
    }

    /// <summary>Moves a particle by dt; false when it died.</summary>
    bool Integrate(ref Particle p, float dt, in Frame f)
    {
        p.Age += dt;
        if (p.Age >= p.Lifetime - AgeEpsilon) return false;
        p.Velocity += f.Gravity * dt;
        var from = p.Position;
        p.Position += p.Velocity * dt;
        p.Rotation += p.AngularVelocity * dt;
        if (CollisionEnabled && !Collide(ref p, from, in f)) return false;
        Shade(ref p);
        return true;
    }

    void Shade(ref Particle p)
    {
        var t = p.NormalizedAge;
        p.Size = SizeOverLifetime is { } s ? p.StartSize * (s.start + (s.end - s.start) * t) : p.StartSize;
        p.Color = ColorOverLifetime is { } c ? p.StartColor * Color.Lerp(c.start, c.end, t) : p.StartColor;
    }

    bool Collide(ref Particle p, Vector3 from, in Frame f)
    {
        var wFrom = f.Local ? Vector3.Transform(from, f.ToWorld) : from;
        var wTo = f.Local ? Vector3.Transform(p.Position, f.ToWorld) : p.Position;
        var wVel = f.Local ? Vector3.Transform(p.Velocity, f.Rotation) : p.Velocity;
        SceneObject? other;
        Vector3 normal, at;
        if (CollisionPlaneY is { } y && wTo.Y < y && wFrom.Y >= y - 1e-4f)
        {
            other = CollisionPlaneObject ?? SceneObject;
            normal = Vector3.UnitY;
            at = new Vector3(wTo.X, y, wTo.Z);
        }
        else if (CollisionQuery is { } query)
        {
            var (hit, obj, n) = query(wFrom, wTo);
            if (!hit) return true;
            var len = n.Length();
            normal = len > 1e-6f && float.IsFinite(len) ? n / len : -Vector3.Normalize(wTo - wFrom + new Vector3(0, 1e-9f, 0));
            other = obj;
            at = wFrom;
        }
        else if (CollideWithPhysics && WorldHit(wFrom, wTo, out other, out normal)) at = wFrom;
        else return true;

        var into = Vector3.Dot(wVel, normal);
        if (into < 0f) wVel -= (1f + bounce) * into * normal;
        p.Position = f.Local ? Vector3.Transform(at, f.ToLocal) : at;
        p.Velocity = f.Local ? Vector3.Transform(wVel, Quaternion.Inverse(f.Rotation)) : wVel;
        CollisionsLastFrame++;
        if (other is not null && !hitsThisFrame.Contains(other)) hitsThisFrame.Add(other);
        p.Age += lifetimeLoss * p.Lifetime;
        return p.Age < p.Lifetime - AgeEpsilon;
    }

    // Once per object hit per frame, to every component of this system's object.
    void DispatchHits()
    {
        if (hitsThisFrame.Count == 0) return;
        var comps = SceneObject.ComponentList;
        for (var h = 0; h < hitsThisFrame.Count; h++)
        {
            var other = hitsThisFrame[h];
            var n = comps.Count;
            for (var i = 0; i < n && i < comps.Count; i++)
            {
                var c = comps[i];
                if (!c.Created || !c.IsActiveAndEnabled) continue;
                try { c.OnParticleCollision(other); }
                catch (Exception ex) { Engine.ReportException(c, "OnParticleCollision", ex); }
            }
        }
        hitsThisFrame.Clear();
    }

    static float Finite(float v, float fallback, float min, float max) => float.IsFinite(v) ? Math.Clamp(v, min, max) : fallback;
}
