/*
 * Runs a particle system inside a small engine and checks counts, ages, positions, collisions and
 * managed allocations after a chosen number of frames. Scene builds the engine and hands back the
 * system, and its setup callback configures the system before the first frame; OneShot is the
 * preset that several tests start from and then adjust. Where no frame time is passed, the
 * expected numbers count sixty frames as one second. The tests are frame exact, so an added or
 * removed frame shifts what the later assertions see.
 */
using System.Numerics;
using Quietbox.Platform;
using Xunit;

namespace Quietbox.Tests.Platform;

public class ParticleSystemTests
{
    /// <summary>
    /// Stores the frame number with each name, so the number of entries equals the number of
    /// callbacks, whatever the number of particles that hit.
    /// </summary>
    sealed class HitLog : Component
    {
        public readonly List<(int frame, string other)> Hits = new();
        protected internal override void OnParticleCollision(SceneObject other) => Hits.Add((Time.FrameCount, other.Name));
    }

    /// <summary>
    /// The system is created inside the scene callback and carried out through the captured
    /// variable, so it is set by the time the pair is returned. The seed goes to the fixture, which
    /// makes runs comparable.
    /// </summary>
    static (Engine e, ParticleSystem p) Scene(Action<ParticleSystem> setUp, int seed = 1)
    {
        ParticleSystem p = null!;
        var e = TestKit.Fixture(s =>
        {
            p = s.Create("Fx").AddComponent<ParticleSystem>();
            setUp(p);
        }, seed);
        return (e, p);
    }

    /// <summary>
    /// One burst of 20 at time zero and no steady rate. Emission ends at 0.5 s while the particles
    /// live for 1 s, which leaves half a second in which the system plays without emitting.
    /// </summary>
    static void OneShot(ParticleSystem p)
    {
        p.Looping = false;
        p.Duration = 0.5f;
        p.RateOverTime = 0f;
        p.Bursts.Add(new ParticleBurst(0f, 20));
        p.StartLifetime = 1f;
    }

    [Fact]
    public void AOneShotBurstDiesAfterItsLifetimeAndIsNoLongerAliveInThatFrame()
    {
        var (e, p) = Scene(OneShot);
        e.Frames(1);
        Assert.Equal(20, p.ParticleCount);
        // After 31 frames, about 0.52 s, the 0.5 s duration is over, so emission has ended; the
        // living particles keep IsPlaying true.
        e.Frames(30);
        Assert.False(p.IsEmitting);
        Assert.True(p.IsPlaying);
        e.Frames(28);
        Assert.True(p.IsAlive());
        Assert.Equal(20, p.ParticleCount);
        // This is frame 60, one full second after the burst. Count, IsAlive and IsPlaying must all
        // change in the same frame, not one later.
        e.Frames(1);
        Assert.Equal(0, p.ParticleCount);
        Assert.False(p.IsAlive());
        Assert.False(p.IsPlaying);
    }

    [Fact]
    public void ALoopingEmitterStaysAliveAndAChildKeepsItsParentAlive()
    {
        ParticleSystem child = null!;
        var (e, p) = Scene(p =>
        {
            OneShot(p);
            // The child hangs under the emitter's own object, which is how IsAlive, Stop and Play
            // reach it. Its looping setting is left alone, and at 5 particles a second living 0.2
            // s about one exists at a time.
            child = p.Scene.Create("Child", p.SceneObject).AddComponent<ParticleSystem>();
            child.Duration = 0.3f;
            child.RateOverTime = 5f;
            child.StartLifetime = 0.2f;
            child.MaxParticles = 3;
        });
        // Ten seconds outlast the parent's single burst many times over, so any life the parent
        // still reports must come from the child.
        e.Frames(600);
        Assert.True(child.IsAlive());
        Assert.InRange(child.ParticleCount, 0, 3);
        Assert.False(p.IsAlive(withChildren: false));
        Assert.True(p.IsAlive());

        p.Stop(withChildren: true, clear: true);
        Assert.False(p.IsAlive());
        // Play is called on the parent alone, yet both must emit: the call also restarts a child
        // that was stopped and cleared.
        p.Play();
        Assert.True(child.IsEmitting && p.IsEmitting);
    }

    /// <summary>
    /// Each pair multiplies to one second of game time, for example 0.1 s times 10 frames, so the
    /// same count is expected for every row.
    /// </summary>
    public static TheoryData<float, int> Steps => new() { { 1f / 60f, 60 }, { 1f / 30f, 30 }, { 0.1f, 10 }, { 1f / 144f, 144 } };

    [Theory, MemberData(nameof(Steps))]
    public void RateOverTimeEmitsItsCountPerSecondAtAnyFrameRate(float dt, int frames)
    {
        // The 0.4 s duration makes the loop wrap twice within the second, so emission must carry
        // over the wraps. A 5 s lifetime keeps particles from dying, and 30 a second for one
        // second leaves 30. At 0.1 s a frame, three are born per frame.
        var (e, p) = Scene(p => { p.RateOverTime = 30f; p.StartLifetime = 5f; p.Duration = 0.4f; });
        e.Frames(frames, dt);
        Assert.Equal(30, p.ParticleCount);
        // Spread within the frame: no two share a birth time, even when a frame emits several.
        var ages = new HashSet<float>();
        foreach (var q in p.Particles) ages.Add(q.Age);
        Assert.Equal(30, ages.Count);
    }

    [Fact]
    public void LoopingBurstsRepeatEachCycleAndTimeScaleZeroFreezesTheSystem()
    {
        // With a 0.5 s cycle the burst at 0.25 s fires at 0.25 s and 0.75 s, so one second yields
        // 2 times 4 particles. The 10 s lifetime keeps both bursts countable.
        var (e, p) = Scene(p => { p.RateOverTime = 0f; p.Duration = 0.5f; p.Bursts.Add(new ParticleBurst(0.25f, 4)); p.StartLifetime = 10f; });
        e.Frames(60);
        Assert.Equal(8, p.ParticleCount);
        var before = p.Particles[0].Position;
        e.Time.TimeScale = 0f;
        e.Frames(60);
        Assert.Equal(8, p.ParticleCount);
        Assert.Equal(before, p.Particles[0].Position);
    }

    [Fact]
    public void TheSameSeedGivesTheSameParticlesAndCurvesShapeTheLook()
    {
        static ParticleSystem Run(int seed)
        {
            var (e, p) = Scene(p =>
            {
                p.Shape = ParticleShape.Circle;
                p.StartSpeed = new FloatRange(1f, 3f);
                p.StartSize = new FloatRange(0.5f, 1f);
                p.StartLifetime = 2f;
                p.SizeOverLifetime = (1f, 0f);
                p.ColorOverLifetime = (Color.White, Color.Clear);
                p.GravityModifier = 0.5f;
            }, seed);
            e.Frames(60);
            return p;
        }
        // Equal seeds must match in the whole particle array, not just in the number of particles.
        // For the different seed it is enough that the first particle sits elsewhere.
        var a = Run(7); var b = Run(7); var c = Run(8);
        Assert.Equal(a.Particles.ToArray(), b.Particles.ToArray());
        Assert.NotEqual(a.Particles[0].Position, c.Particles[0].Position);

        foreach (var q in a.Particles)
        {
            // The curves run linearly over the fraction of life used. At age 0.5 of a 2 s life t
            // is 0.25, so size is 0.75 of the start size and alpha is 0.75. The last argument
            // counts decimal places.
            var t = q.Age / q.Lifetime;
            Assert.Equal(q.StartSize * (1f - t), q.Size, 4);
            Assert.Equal(1f - t, q.Color.a, 4);
            Assert.Equal(0f, q.Position.Z, 4); // a circle emits in its plane
        }
    }

    [Fact]
    public void APlaneStopsFallingParticlesAndEachHitFrameCallsTheObjectsComponentsOnce()
    {
        HitLog log = null!;
        var (e, p) = Scene(p =>
        {
            OneShot(p);
            p.StartSpeed = 0f;
            // Zero radius and zero speed start all 20 particles at one point, so they fall as one
            // and reach the plane in the same frame.
            p.ShapeRadius = 0f;
            p.GravityModifier = 1f;
            p.SimulationSpace = ParticleSimulationSpace.World;
            p.CollisionEnabled = true;
            p.CollisionPlaneY = -1f;
            p.CollisionPlaneObject = p.Scene.Create("Floor");
            p.LifetimeLoss = 0.4f;
            log = p.SceneObject.AddComponent<HitLog>();
        });
        // Free fall of 1 m takes about 0.45 s at 9.81 m/s².
        e.Frames(26);
        Assert.Empty(log.Hits);
        // After 26 frames, about 0.43 s, the particles have not quite fallen the metre to the
        // plane; the hit must come in the very next frame.
        Assert.Equal(1, e.FramesUntil(() => log.Hits.Count > 0));
        Assert.Single(log.Hits);
        Assert.Equal("Floor", log.Hits[0].other);
        // All 20 particles hit, while the log above holds one entry: callbacks are grouped by
        // object within a frame.
        Assert.Equal(20, p.CollisionsLastFrame);
        Assert.All(p.Particles.ToArray(), q => Assert.True(q.Position.Y >= -1f && q.Velocity.Y > 0f));
        e.Frames(60);
        Assert.Equal(0, p.ParticleCount); // 0.4 of a second lifetime lost per hit
    }

    [Fact]
    public void TheCollisionHookReportsTheObjectItHitAndReflectsTheParticle()
    {
        HitLog log = null!;
        SceneObject wall = null!;
        var (e, p) = Scene(p =>
        {
            OneShot(p);
            p.Shape = ParticleShape.Box;
            p.ShapeBoxSize = Vector3.Zero;
            p.ShapeRotation = new Vector3(0f, 90f, 0f); // +z turned to +x
            p.StartSpeed = 6f;
            p.CollisionEnabled = true;
            wall = p.Scene.Create("Wall");
            // The query returns whether the move is blocked, by which object, and the surface
            // normal. It blocks a move ending beyond x = 2, with a normal facing back along x. At
            // 6 units a second that is reached after about 20 frames, within the 30 run below.
            p.CollisionQuery = (from, to) => to.X > 2f ? (true, wall, -Vector3.UnitX) : (false, null, Vector3.Zero);
            p.Bounce = 1f;
            log = p.SceneObject.AddComponent<HitLog>();
        });
        e.Frames(30);
        // Once reflected, the particles move away and no later step ends beyond the wall, so
        // exactly one callback is expected.
        Assert.Equal("Wall", Assert.Single(log.Hits).other);
        // A Bounce of 1 keeps the full speed, so x velocity goes from 6 to -6; -5.9 leaves room
        // for rounding.
        Assert.All(p.Particles.ToArray(), q => Assert.True(q.Velocity.X < -5.9f && q.Position.X <= 2f));
    }

    [Fact]
    public void ABurstKeptHiddenInTheSceneEmitsInPlayWithoutAllocating()
    {
        var (e, p) = Scene(p => { OneShot(p); p.MaxParticles = 200; p.PlayOnCreate = false; p.SceneObject.SetActive(false); });
        e.Frames(2);
        // Shown for the first time it is attached then (its own random source is made); the
        // frames that emit take nothing more.
        p.SceneObject.SetActive(true);
        p.Play();
        // The baseline must follow SetActive and Play, since the first activation allocates.
        // Nothing may be put between here and the second reading that allocates on this thread, or
        // the zero check fails.
        var before = GC.GetAllocatedBytesForCurrentThread();
        e.Frames(2);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(20, p.ParticleCount);
    }

    [Fact]
    public void EmitWorksWhileStoppedAndRespectsTheCap()
    {
        var (e, p) = Scene(p => { p.PlayOnCreate = false; p.MaxParticles = 5; p.StartLifetime = 1f; });
        Assert.False(p.IsPlaying);
        // Eight are requested with room for five; the surplus is dropped and is not emitted later.
        p.Emit(8);
        Assert.Equal(5, p.ParticleCount);
        Assert.True(p.IsAlive());
        e.Frames(60);
        Assert.False(p.IsAlive());
    }

    [Fact]
    public void ASystemSizedAsItIsMadeAllocatesOnlyItsOwnStoreAndKeepsTheCapAfterAResize()
    {
        var (e, _) = Scene(OneShot);
        // Sets the cap straight after adding the component and before any frame runs, so the
        // particle store can be sized once at 30.
        ParticleSystem Burst()
        {
            var o = e.Scene!.Create("Burst");
            var p = o.AddComponent<ParticleSystem>();
            p.MaxParticles = 30;
            OneShot(p);
            return p;
        }
        // A warm-up burst: costs that arise on first use fall before the baseline and do not count
        // against the measured one.
        Burst();
        e.Frames(2);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var p = Burst();
        e.Frames(1);
        // Its object and a store of 30 particles, not a default thousand as well (80 kB for every burst cloned).
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 1, 16_000);
        Assert.Equal(20, p.ParticleCount);

        // A burst cloned after one was destroyed takes that one's store: only the objects are new.
        var big = Burst();
        big.MaxParticles = 600;
        e.Frames(1);
        big.Destroy(big.SceneObject);
        // The frame lets the destruction finish and the 600-particle store become free before the
        // next burst asks for one.
        e.Frames(1);
        before = GC.GetAllocatedBytesForCurrentThread();
        var again = Burst();
        again.MaxParticles = 600;
        e.Frames(1);
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 1, 8_000);
        Assert.Equal(20, again.ParticleCount);
        // A reused store must not show its former owner's particles. The new ones are at most
        // about one frame old, far below 0.05 s.
        Assert.All(again.Particles.ToArray(), q => Assert.True(q.Age < 0.05f));

        // Lowering the cap below the 20 living particles trims them at once, without waiting for a
        // frame.
        p.MaxParticles = 8;
        Assert.Equal(8, p.ParticleCount);
        p.Emit(5);
        Assert.Equal(8, p.ParticleCount);
        p.MaxParticles = 40;
        // Eight particles survive the earlier cut, so 32 of the 50 requested fit under the new cap
        // of 40.
        p.Emit(50);
        Assert.Equal(40, p.ParticleCount);
    }
}
