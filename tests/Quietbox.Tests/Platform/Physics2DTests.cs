/*
 * Exercises the 2D physics world through the engine: motion, torque, transform sync, world scale,
 * queries, contact callbacks, joints, materials and refused input. Most tests build a scene with
 * TestKit.Fixture from the Ground and Ball helpers, fetch bodies by name, advance a set number of
 * frames and compare with values worked out by hand. Small components (Recorder, Spinner, Turner,
 * Prober) act or log from inside the engine's callbacks, where timing matters. Where a float is
 * the third argument of Assert.Equal it is a tolerance, not a number of decimals.
 */
using System.Numerics;
using Quietbox.Platform;
using Xunit;

namespace Quietbox.Tests.Platform;

public class Physics2DTests
{
    /// <summary>
    /// Seconds per physics step. A frame of this length runs one step and a frame of twice the
    /// length runs two, so the tests turn frame counts directly into step counts.
    /// </summary>
    const float Step = 0.02f;

    // ---- fixture pieces ----

    static SceneObject Ground(Scene s, float y = 0f, float width = 20f)
    {
        // No rigid body is added, so the collider is static. It is one unit high and centred on y,
        // which puts the walking surface at y + 0.5.
        var g = s.Create("Ground");
        g.Transform.Position = new Vector3(0, y, 0);
        g.AddComponent<BoxCollider2D>().Size = new Vector2(width, 1f);
        return g;
    }

    /// <summary>
    /// Leaves the body at its defaults, so gravity acts on it and its mass is 1. Tests that need it
    /// to float or spin freely switch off gravity and angular damping on the returned body.
    /// </summary>
    static Rigidbody2D Ball(Scene s, string name, Vector2 at, float radius = 0.5f)
    {
        var o = s.Create(name);
        o.Transform.Position = new Vector3(at, 0);
        o.AddComponent<CircleCollider2D>().Radius = radius;
        return o.AddComponent<Rigidbody2D>();
    }

    /// <summary>
    /// A wrong object name fails here with a null reference, while an object without a body yields
    /// null and fails at its first use.
    /// </summary>
    static Rigidbody2D Get(Engine e, string name) => e.Scene!.Find(name)!.GetComponent<Rigidbody2D>()!;

    /// <summary>Logs every contact callback as "Kind:Other".</summary>
    public sealed class Recorder : Component
    {
        public readonly List<string> Events = new();
        /// <summary>
        /// Written on Enter alone, so it keeps the data of the impact and later Stay calls do not
        /// replace it with resting values. A new Enter overwrites it.
        /// </summary>
        public Contact2D Last;
        protected internal override void OnContactEnter2D(Contact2D c) { Events.Add("Enter:" + c.Other.Name); Last = c; }
        protected internal override void OnContactStay2D(Contact2D c) => Events.Add("Stay:" + c.Other.Name);
        protected internal override void OnContactExit2D(Contact2D c) => Events.Add("Exit:" + c.Other.Name);
        protected internal override void OnTriggerEnter2D(Contact2D c) => Events.Add("TriggerEnter:" + c.Other.Name);
        protected internal override void OnTriggerStay2D(Contact2D c) => Events.Add("TriggerStay:" + c.Other.Name);
        protected internal override void OnTriggerExit2D(Contact2D c) => Events.Add("TriggerExit:" + c.Other.Name);

        /// <summary>The log with runs of the same entry folded, e.g. "Enter:G, Stay:G*, Exit:G".</summary>
        public string Folded()
        {
            var parts = new List<string>();
            for (var i = 0; i < Events.Count; i++)
            {
                // Looks one entry ahead, then the inner loop skips to the end of the run. Enter,
                // Stay, Stay, Stay, Exit becomes Enter, Stay*, Exit. A lone entry gets no star, so
                // an expected star demands at least two calls in a row.
                var run = i + 1 < Events.Count && Events[i + 1] == Events[i];
                parts.Add(run ? Events[i] + "*" : Events[i]);
                while (i + 1 < Events.Count && Events[i + 1] == Events[i]) i++;
            }
            return string.Join(", ", parts);
        }
    }

    /// <summary>Pushes torque from the frame or the physics step, and optionally clamps the spin there.</summary>
    public sealed class Spinner : Component
    {
        public float Torque;
        /// <summary>
        /// The frame counter starts at 0 and goes up, so -1 matches no frame and disables the
        /// single push.
        /// </summary>
        public int PushOnFrame = -1;
        public bool PushEveryStep;
        /// <summary>
        /// NaN means no clamp, in which case the physics callback returns before it touches the two
        /// readings.
        /// </summary>
        public float Clamp = float.NaN;
        public float MaxReadBeforeClamp;
        public float ReadAfterClamp;
        int frames;

        protected internal override void OnFrame()
        {
            // The counter advances on every call, also when nothing is pushed, so the push happens
            // once at most.
            if (frames++ == PushOnFrame) GetComponent<Rigidbody2D>()!.AddTorque(Torque);
        }

        protected internal override void OnPhysicsStep()
        {
            var rb = GetComponent<Rigidbody2D>()!;
            if (PushEveryStep) rb.AddTorque(Torque);
            if (float.IsNaN(Clamp)) return;
            // The reading is taken before the clamp, so it shows what the previous step's torque
            // did to the clamped spin. It starts from 0 and therefore follows positive spin only.
            MaxReadBeforeClamp = MathF.Max(MaxReadBeforeClamp, rb.AngularVelocity);
            rb.AngularVelocity = Math.Clamp(rb.AngularVelocity, -Clamp, Clamp);
            ReadAfterClamp = rb.AngularVelocity;
        }
    }

    // ---- motion ----

    [Fact]
    public void DroppedBodyLandsOnStaticBoxAndRests()
    {
        var e = TestKit.Fixture(s => { Ground(s); Ball(s, "Ball", new Vector2(0.3f, 4f)); });
        var ball = Get(e, "Ball");
        e.Frames(240);
        // Ground top at 0.5, radius 0.5.
        Assert.Equal(1f, ball.Transform.Position.Y, 0.02f);
        Assert.Equal(0.3f, ball.Transform.Position.X, 0.01f);
        Assert.True(ball.Velocity.Length() < 0.01f);
        Assert.True(ball.IsSleeping);
        // The probe lies on the path the ball fell through. Resting at y = 1 its top is at 1.5, so
        // a shape left behind at 2 would show up here.
        Assert.Null(ball.SceneObject.Scene.Physics2D.OverlapPoint(new Vector2(0.3f, 2f)));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(-0.5f)]
    public void GravityScaleChangesVelocityByGravityTimesScalePerStep(float scale)
    {
        var e = TestKit.Fixture(s =>
        {
            // The scene has no other collider, so nothing interrupts the fall.
            var rb = Ball(s, "Ball", new Vector2(0, 100));
            rb.GravityScale = scale;
            rb.AngularDamping = 0;
        });
        var ball = Get(e, "Ball");
        e.Frames(1, Step);
        // One step adds gravity times scale times 0.02 s: -0.1962 at scale 1, and +0.0981 at scale
        // -0.5, where the ball rises.
        Assert.Equal(-9.81f * scale * Step, ball.Velocity.Y, 1e-5f);
        // Ten steps must give ten times the change, -1.962 at scale 1; any linear damping applied
        // by default would show up as a shortfall.
        e.Frames(9, Step);
        Assert.Equal(-9.81f * scale * Step * 10, ball.Velocity.Y, 1e-4f);
        Assert.Equal(0f, ball.Velocity.X);
    }

    // A circle of radius 0.5 and mass 1 has inertia 0.125 kg·m².
    const float BallInertia = 0.125f;
    /// <summary>
    /// Angular speed gained from one step of torque: torque over inertia times step time, turned
    /// from radians to degrees. A torque of 2 gives 2 / 0.125 * 0.02 = 0.32 rad/s, about 18.3
    /// degrees a second.
    /// </summary>
    static float OnePushDegPerS(float torque) => torque / BallInertia * Step * (180f / MathF.PI);

    [Theory]
    [InlineData("two steps in the pushing frame's successor", 2 * Step, 0, 1)]
    [InlineData("one step per frame", Step, 0, 1)]
    [InlineData("clock stopped for a while first", Step, 5, 1)]
    public void TorqueFromAFrameActsOnceInTheNextStep(string why, float frameDt, int stoppedFrames, int expectedPushes)
    {
        var e = TestKit.Fixture(s =>
        {
            var rb = Ball(s, "Ball", Vector2.Zero);
            rb.GravityScale = 0;
            rb.AngularDamping = 0;
            var sp = rb.SceneObject.AddComponent<Spinner>();
            sp.Torque = 2f;
            sp.PushOnFrame = 0;
        });
        var ball = Get(e, "Ball");
        // In the stopped case the clock is already at zero when the push is made, so the torque
        // has to wait through frames that run no physics step.
        e.Time.TimeScale = stoppedFrames > 0 ? 0f : 1f;
        e.Frames(1, frameDt); // pushes in its per-frame step, after this frame's physics
        Assert.Equal(0f, ball.AngularVelocity);
        e.Frames(stoppedFrames, frameDt);
        Assert.Equal(0f, ball.AngularVelocity);
        e.Time.TimeScale = 1f;
        // With doubled frame time these three frames run six steps, yet the expected spin is one
        // push. The torque must be used up by the first step and neither repeated nor lost.
        e.Frames(3, frameDt);
        // Guards against a pass or failure for the wrong reason by showing that physics did run in
        // the last frame.
        Assert.True(e.PhysicsStepsLastFrame >= 1, why);
        Assert.Equal(expectedPushes * OnePushDegPerS(2f), ball.AngularVelocity, 1e-3f);
    }

    [Fact]
    public void TorqueFromEveryPhysicsStepActsOncePerStep()
    {
        var e = TestKit.Fixture(s =>
        {
            var rb = Ball(s, "Ball", Vector2.Zero);
            rb.GravityScale = 0;
            rb.AngularDamping = 0;
            var sp = rb.SceneObject.AddComponent<Spinner>();
            sp.Torque = 0.5f;
            sp.PushEveryStep = true;
        });
        e.Frames(1, Step); // components start before their first physics step, so this step pushes too
        e.Frames(5, 2 * Step); // 10 steps
        // One step from the first frame plus ten from the five double frames. Each adds about 4.58
        // degrees a second, roughly 50.4 in total.
        Assert.Equal(11 * OnePushDegPerS(0.5f), Get(e, "Ball").AngularVelocity, 1e-3f);
    }

    [Theory]
    [InlineData(90f)]
    [InlineData(-45f)]
    [InlineData(180f)]
    public void AngularVelocityIsInDegreesPerSecond(float degPerS)
    {
        var e = TestKit.Fixture(s =>
        {
            var rb = Ball(s, "Ball", Vector2.Zero);
            rb.GravityScale = 0;
            rb.AngularDamping = 0;
            rb.AngularVelocity = degPerS;
        });
        var ball = Get(e, "Ball");
        Assert.Equal(degPerS, ball.AngularVelocity);
        e.Frames(50, Step); // one second
        // An exact comparison: with gravity and damping off, fifty steps must leave the value
        // untouched, including its conversion to and from the solver's unit.
        Assert.Equal(degPerS, ball.AngularVelocity);
        Assert.Equal(degPerS, ball.Rotation, 0.01f);
        // The body's angle keeps its sign while the transform reports 0 to 360, hence the wrap
        // below: -45 becomes 315.
        var z = ball.Transform.EulerAngles.Z;
        Assert.Equal((degPerS + 360f) % 360f, z, 0.01f);
    }

    [Fact]
    public void AngularVelocityClampedByACallerStaysClamped()
    {
        var e = TestKit.Fixture(s =>
        {
            var rb = Ball(s, "Ball", Vector2.Zero);
            rb.GravityScale = 0;
            rb.AngularDamping = 0;
            var sp = rb.SceneObject.AddComponent<Spinner>();
            sp.Torque = 5f;
            sp.PushEveryStep = true;
            sp.Clamp = 180f;
        });
        var ball = Get(e, "Ball");
        var sp = ball.GetComponent<Spinner>()!;
        e.Frames(100, Step);
        // Exact equality holds because the torque queued earlier in the same callback acts in the
        // step that follows, so the reading straight after the clamp does not include it yet.
        Assert.Equal(180f, sp.ReadAfterClamp);
        // Between two clamps only one step of torque can be added.
        Assert.True(sp.MaxReadBeforeClamp <= 180f + OnePushDegPerS(5f) + 1e-3f, $"read {sp.MaxReadBeforeClamp}");
        // Shows that the clamp had work to do. One push of 5 adds about 45.8 degrees a second, so
        // the highest reading may lie between 180 and about 225.8.
        Assert.True(sp.MaxReadBeforeClamp > 180f);
    }

    [Fact]
    public void FrozenRotationIgnoresTorqueAndOffCentrePushes()
    {
        var e = TestKit.Fixture(s =>
        {
            var o = s.Create("Box");
            o.AddComponent<BoxCollider2D>().Size = new Vector2(2, 1);
            var rb = o.AddComponent<Rigidbody2D>();
            rb.GravityScale = 0;
            rb.FreezeRotation = true;
        });
        var box = Get(e, "Box");
        box.AddTorque(10f);
        // The impulse is applied one unit to the side of the centre, so it would spin a free body
        // as well as move it. With a mass of 1 it gives an upward speed of about 5.
        box.AddForceAtPosition(new Vector2(0, 5), new Vector2(1, 0), ForceMode2D.Impulse);
        // Covers the third way to turn a body, by assignment, next to torque and the off-centre
        // push.
        box.AngularVelocity = 90f;
        e.Frames(20, Step);
        Assert.Equal(0f, box.AngularVelocity);
        Assert.Equal(0f, box.Transform.EulerAngles.Z);
        Assert.True(box.Velocity.Y > 4f, "the push still moves it");
    }

    [Fact]
    public void PinnedBodyOnlyTurnsEvenWhenHit()
    {
        var e = TestKit.Fixture(s =>
        {
            var o = s.Create("Spinner");
            // The z of 5 lies outside the 2D simulation, so comparing the whole vector below also
            // shows that physics writes leave depth alone.
            o.Transform.Position = new Vector3(1, 2, 5);
            o.AddComponent<BoxCollider2D>().Size = new Vector2(4, 0.4f);
            var rb = o.AddComponent<Rigidbody2D>();
            rb.Constraints = RigidbodyConstraints2D.FreezePosition;
            // The bar reaches from x = -1 to 3 before it turns, so a ball falling at x = 2.5 comes
            // down on one end, pushing it both downwards and round.
            Ball(s, "Ball", new Vector2(2.5f, 4f), 0.3f);
        });
        var spinner = Get(e, "Spinner");
        spinner.AddTorque(1f, ForceMode2D.Impulse);
        for (var i = 0; i < 60; i++)
        {
            e.Frames(1, Step);
            // Checked after every step and without tolerance, since a drift that is corrected
            // later would be missed by one check at the end.
            Assert.Equal(new Vector3(1, 2, 5), spinner.Transform.Position);
        }
        Assert.True(MathF.Abs(spinner.Rotation) > 10f, $"turned {spinner.Rotation}");
        Assert.Equal(Vector2.Zero, spinner.Velocity);
    }

    [Theory]
    [InlineData(BodyType2D.Kinematic)]
    [InlineData(BodyType2D.Dynamic)]
    public void MovePositionArrivesInTheNextStep(BodyType2D type)
    {
        var e = TestKit.Fixture(s =>
        {
            var o = s.Create("Paddle");
            o.AddComponent<BoxCollider2D>().Size = new Vector2(1, 1);
            var rb = o.AddComponent<Rigidbody2D>();
            rb.BodyType = type;
            rb.GravityScale = 0;
        });
        var paddle = Get(e, "Paddle");
        paddle.MovePosition(new Vector2(0.2f, 0.1f));
        paddle.MoveRotation(30f);
        // The request is only queued at this point; the position changes when the step runs.
        Assert.Equal(Vector2.Zero, paddle.Position);
        e.Frames(1, Step);
        Assert.Equal(new Vector2(0.2f, 0.1f), paddle.Position);
        Assert.Equal(30f, paddle.Rotation, 1e-3f);
        Assert.Equal(new Vector3(0.2f, 0.1f, 0), paddle.Transform.Position);
        Assert.Equal(30f, paddle.Transform.EulerAngles.Z, 1e-3f);
        // Covering 0.2 units in one 0.02 s step corresponds to 10 units a second. None of that may
        // remain as velocity, or a dynamic body would keep sliding afterwards.
        Assert.Equal(Vector2.Zero, paddle.Velocity);
    }

    [Fact]
    public void KinematicMovePushesWhatItMeetsAndReportsTheContact()
    {
        var e = TestKit.Fixture(s =>
        {
            var o = s.Create("Paddle");
            o.AddComponent<BoxCollider2D>().Size = new Vector2(1, 1);
            o.AddComponent<Recorder>();
            var rb = o.AddComponent<Rigidbody2D>();
            rb.BodyType = BodyType2D.Kinematic;
            // The ball's left edge starts at 0.7 and the paddle's right edge at 0.5. At 0.1 a step
            // the gap closes on the second move, and the remaining moves push.
            Ball(s, "Ball", new Vector2(1.2f, 0)).GravityScale = 0;
        });
        var paddle = Get(e, "Paddle");
        for (var i = 1; i <= 10; i++)
        {
            paddle.MovePosition(new Vector2(0.1f * i, 0));
            e.Frames(1, Step);
        }
        Assert.Equal(1f, paddle.Position.X, 1e-5f);
        Assert.True(Get(e, "Ball").Position.X > 1.45f, "pushed ahead of the paddle");
        // Only the start of the log is fixed, because the ball may run ahead of the paddle and end
        // the contact, depending on the solver.
        Assert.StartsWith("Enter:Ball", paddle.GetComponent<Recorder>()!.Folded());
    }

    // ---- transforms ----

    [Fact]
    public void TransformsAndBodiesFollowEachOther()
    {
        var e = TestKit.Fixture(s =>
        {
            var root = s.Create("Root");
            root.Transform.Position = new Vector3(10, 0, 0);
            // A pinned body turning about its origin, its only shape on a scaled child.
            var body = s.Create("Body", root);
            var rb = body.AddComponent<Rigidbody2D>();
            rb.Constraints = RigidbodyConstraints2D.FreezePosition;
            rb.GravityScale = 0; // no pendulum swing
            rb.AngularVelocity = 90;
            rb.AngularDamping = 0;
            var arm = s.Create("Arm", body);
            arm.Transform.LocalPosition = new Vector3(2, 0, 0);
            arm.Transform.LocalScale = new Vector3(2, 2, 1);
            arm.AddComponent<CircleCollider2D>().Radius = 0.25f;
            // A tilt about x the physics must keep while it turns the object about z.
            var tilted = Ball(s, "Tilted", new Vector2(-10, 0));
            tilted.Transform.LocalEulerAngles = new Vector3(20, 0, 0);
            tilted.GravityScale = 0;
            tilted.AngularDamping = 0;
            tilted.AngularVelocity = 90;
            s.Create("Wall").AddComponent<BoxCollider2D>();
        });
        var rb = e.Scene!.Find("Body")!.GetComponent<Rigidbody2D>()!;
        var arm = e.Scene.Find("Arm")!.GetComponent<CircleCollider2D>()!;
        // The circle sits on a child without a body of its own, so it must attach to the body on
        // its parent.
        Assert.Same(rb, arm.AttachedBody);
        // The centre is the root's 10 plus the arm's local 2. The width below is 2 times 0.25
        // times the arm's scale of 2.
        Assert.Equal(12f, arm.Bounds.Center.X, 1e-4f);
        Assert.Equal(1f, arm.Bounds.Size.X, 1e-4f); // radius 0.25 scaled by 2

        e.Frames(50, Step); // a quarter turn swings the arm round the body
        // A 90 degree turn about (10, 0) carries the arm from (12, 0) to (10, 2), while the pinned
        // body itself stays put.
        Assert.Equal(10f, arm.Bounds.Center.X, 0.01f);
        Assert.Equal(2f, arm.Bounds.Center.Y, 0.01f);
        Assert.Equal(new Vector3(10, 0, 0), rb.Transform.Position);
        Assert.Equal(90f, rb.Transform.EulerAngles.Z, 0.05f);
        var tilt = e.Scene.Find("Tilted")!.Transform.LocalEulerAngles;
        // The physics owns the z angle alone: the tilt of 20 about x has to survive fifty writes
        // of the rotation.
        Assert.Equal(20f, tilt.X, 0.01f);
        Assert.Equal(90f, tilt.Z, 0.05f);

        // Moved from outside: the body teleports (spin kept), a lone static collider follows too.
        rb.Transform.Position = new Vector3(-5, 3, 0);
        var wall = e.Scene.Find("Wall")!;
        wall.Transform.Position = new Vector3(0, 8, 0);
        // Transform changes made from outside are picked up when physics next runs, so one step
        // must pass before the world is asked.
        e.Frames(1, Step);
        Assert.Equal(new Vector2(-5, 3), rb.Position);
        Assert.Equal(90f, rb.AngularVelocity, 1e-3f);
        var world = e.Scene.Physics2D;
        Assert.Same(wall.GetComponent<BoxCollider2D>(), world.OverlapPoint(new Vector2(0, 8)));
        // The wall was created at the origin, so an empty origin shows that its old shape did not
        // stay behind.
        Assert.Null(world.OverlapPoint(Vector2.Zero));
    }

    /// <summary>Turns its object about z by a fixed rate in every physics step, as a toy script would.</summary>
    public sealed class Turner : Component
    {
        public float DegreesPerSecond;
        /// <summary>
        /// Writes the transform directly, not through a body, so the world has to notice the change
        /// itself. At 90 degrees a second a step turns 1.8 degrees, and fifty steps make the
        /// quarter turn.
        /// </summary>
        protected internal override void OnPhysicsStep() => Transform.Rotate(0, 0, DegreesPerSecond * Time.FixedDeltaTime);
    }

    [Theory]
    [InlineData("parent turned by its own kinematic body")]
    [InlineData("parent turned by its own dynamic body")]
    [InlineData("parent turned by code")]
    [InlineData("parent turned by its own dynamic body, the child not swept")]
    public void ChildBodyRidesOnATurningParentAndIsMetWhereItIsDrawn(string how)
    {
        var e = TestKit.Fixture(s =>
        {
            var log = s.Create("Log");
            log.AddComponent<CircleCollider2D>().Radius = 1f;
            // The case text drives the setup: it is searched for "body", "kinematic" and "not
            // swept". Rewording a case can therefore change which scene is built, not just the
            // test's label.
            if (how.Contains("body", StringComparison.Ordinal))
            {
                var rb = log.AddComponent<Rigidbody2D>();
                rb.BodyType = how.Contains("kinematic", StringComparison.Ordinal) ? BodyType2D.Kinematic : BodyType2D.Dynamic;
                rb.Constraints = RigidbodyConstraints2D.FreezePosition;
                rb.GravityScale = 0f;
                rb.AngularDamping = 0f;
                rb.AngularVelocity = 90f;
            }
            else log.AddComponent<Turner>().DegreesPerSecond = 90f;
            // A knife stuck in the log: a kinematic body of its own on a child object.
            var knife = s.Create("Knife", log);
            // The blade covers x from 1.2 to 1.8 at the start. The log's circle ends at 1, so the
            // two shapes do not overlap.
            knife.Transform.LocalPosition = new Vector3(1.5f, 0, 0);
            knife.AddComponent<BoxCollider2D>().Size = new Vector2(0.6f, 0.2f);
            var knifeBody = knife.AddComponent<Rigidbody2D>();
            knifeBody.BodyType = BodyType2D.Kinematic;
            knifeBody.ContinuousCollision = !how.Contains("not swept", StringComparison.Ordinal);
            // A static trigger where the knife's tip passes after a quarter turn.
            var gate = s.Create("Gate");
            gate.Transform.Position = new Vector3(0, 1.5f, 0);
            var g = gate.AddComponent<BoxCollider2D>();
            g.Size = new Vector2(0.3f, 0.3f);
            g.IsTrigger = true;
            gate.AddComponent<Recorder>();
        });
        var knife = e.Scene!.Find("Knife")!;
        var w = e.Scene.Physics2D;
        e.Frames(50, Step); // a quarter turn
        Assert.Equal(90f, e.Scene.Find("Log")!.Transform.EulerAngles.Z, 0.05f);
        // The child's local position must be exactly what was set: the body may follow its parent
        // but must not write solver rounding back into the child.
        Assert.Equal(new Vector3(1.5f, 0, 0), knife.Transform.LocalPosition);
        Assert.Equal(0f, knife.Transform.Position.X, 1e-3f);
        Assert.Equal(1.5f, knife.Transform.Position.Y, 1e-3f);
        // The blade now stands upright at (0, 1.5), where it is drawn; nothing is left where it started.
        Assert.Same(knife.GetComponent<BoxCollider2D>(), w.OverlapPoint(new Vector2(0.05f, 1.75f), ~0));
        // This point lay inside the blade before the turn. The probe before it, at y = 1.75, is
        // above the gate's upper edge of 1.65, so that answer cannot be the trigger by mistake.
        Assert.Null(w.OverlapPoint(new Vector2(1.7f, 0.05f)));
        // The body's own position has to agree with the transform, not just the shape used for
        // queries.
        Assert.Equal(0f, knife.GetComponent<Rigidbody2D>()!.Position.X, 1e-3f);
        Assert.StartsWith("TriggerEnter:Knife", e.Scene.Find("Gate")!.GetComponent<Recorder>()!.Folded());
    }

    // ---- scale ----

    [Theory]
    [InlineData(1f, 2f, 100f)]       // the solver's cap: 2 of its units a step, the speed clipped to 100 units/s
    [InlineData(100f, 30f, 1500f)]   // at canvas scale 1,500 units/s is only 0.3 solver units a step
    public void AFastBodyKeepsItsFullSpeedAtCanvasScale(float scale, float perStep, float speedAfter)
    {
        var e = TestKit.Fixture(s =>
        {
            s.Physics2D.Scale = scale;
            // The radius grows with the scale, so the solver sees a circle of 0.5 in both cases
            // and the speed is what differs.
            var rb = Ball(s, "Yolk", Vector2.Zero, 0.5f * scale);
            rb.GravityScale = 0f;
            rb.Velocity = new Vector2(1500f, 0f);
        });
        var yolk = Get(e, "Yolk");
        for (var k = 1; k <= 10; k++)
        {
            e.Frames(1, Step);
            // Checked after each step, so a single clipped or skipped step shows. At scale 1 the
            // clipped 100 units/s gives 2 units a step; at scale 100 the full 1,500 gives 30.
            Assert.Equal(perStep * k, yolk.Transform.Position.X, 1e-6f * perStep * k); // float rounding only
        }
        Assert.Equal(speedAfter, yolk.Velocity.X, 1e-5f * speedAfter);
        Assert.Equal(0f, yolk.Velocity.Y);
        Assert.Equal(scale, e.Scene!.Physics2D.Scale);
    }

    /// <summary>Pushes, turns and probes its ball on a fixed schedule of physics steps.</summary>
    public sealed class Prober : Component
    {
        public float K = 1f;
        int step;
        protected internal override void OnPhysicsStep()
        {
            var rb = GetComponent<Rigidbody2D>()!;
            // Incremented before the tests below, so the first callback is step 1. The schedule
            // counts steps, not time, which keeps both scales in lockstep.
            step++;
            if (step == 5)
            {
                // An impulse is mass times speed and so grows with K. An angular impulse has a
                // further lever length in it, which is why the next line uses K squared.
                rb.AddForce(new Vector2(2f * K, 0f), ForceMode2D.Impulse);
                rb.AddTorque(0.3f * K * K, ForceMode2D.Impulse);
            }
            // Ten steps of steady push, 10 to 19. The point of attack lies 0.2 units beside the
            // centre, so the force lifts and turns the ball together, with extra torque on top.
            if (step is >= 10 and < 20)
            {
                rb.AddForceAtPosition(new Vector2(0f, 30f * K), rb.Position + new Vector2(0.2f * K, 0f));
                rb.AddTorque(0.1f * K * K);
            }
        }
    }

    /// <summary>
    /// A small scene whose every length is <paramref name="k"/> times the unit one, in a world of
    /// scale <paramref name="k"/>: the solver sees the same numbers, so every reading must be the
    /// unit reading times k to the power of its length dimension.
    /// </summary>
    static Engine ScaledRig(float k)
    {
        var e = TestKit.Fixture(s =>
        {
            var w = s.Physics2D;
            w.Scale = k;
            // Gravity is a length per second squared, so it is multiplied by k once. Mass, time,
            // damping ratio, material values and angles carry no length and stay as they are.
            w.Gravity = new Vector2(0f, -9.81f * k);
            var floor = s.Create("Floor");
            floor.Transform.Position = new Vector3(0, -0.5f * k, 0);
            floor.AddComponent<BoxCollider2D>().Size = new Vector2(40f * k, 1f * k);
            var ball = Ball(s, "Ball", new Vector2(0f, 2f * k), 0.5f * k);
            ball.Mass = 2f;
            ball.Velocity = new Vector2(1f * k, 0f);
            ball.GetComponent<CircleCollider2D>()!.Material = new PhysicsMaterial2D(0.4f, 0.5f);
            ball.SceneObject.AddComponent<Prober>().K = k;
            ball.SceneObject.AddComponent<Recorder>();
            var wheel = Ball(s, "Wheel", new Vector2(6f * k, 3f * k), 0.5f * k);
            var j = wheel.SceneObject.AddComponent<WheelJoint2D>();
            j.Anchor = new Vector2(0f, 0.1f * k);
            j.SuspensionFrequency = 4f;
            j.SuspensionDampingRatio = 0.2f;
            j.UseMotor = true;
            j.MotorSpeed = 200f;
            // Torque is force times length, hence k twice. The motor speed above is an angle per
            // second and is left unscaled.
            j.MaxMotorTorque = 0.05f * k * k;
        });
        // By 0.9 s the ball must have landed, because the contact readings use what its Recorder
        // stored on Enter. Changing the heights or Prober's pushes can move the landing past this
        // point.
        e.Frames(45, Step);
        return e;
    }

    /// <summary>
    /// Maps a reading's name to the function that takes it and the power of k it grows by. Lengths
    /// and speeds have power 1, angles, normals and yes/no answers 0, inertia 2. At k = 100 a unit
    /// length of 1.2 should read 120, and inertia should be 10,000 times larger.
    /// </summary>
    static readonly Dictionary<string, (Func<Engine, float> read, int power)> Readings = new()
    {
        ["ball x"] = (e => Get(e, "Ball").Position.X, 1),
        ["ball y"] = (e => Get(e, "Ball").Transform.Position.Y, 1),
        ["ball velocity x"] = (e => Get(e, "Ball").Velocity.X, 1),
        ["ball velocity y"] = (e => Get(e, "Ball").Velocity.Y, 1),
        ["ball spin (degrees/s)"] = (e => Get(e, "Ball").AngularVelocity, 0),
        ["ball angle (degrees)"] = (e => Get(e, "Ball").Rotation, 0),
        ["ball inertia"] = (e => Get(e, "Ball").Inertia, 2),
        ["ball bounds width"] = (e => e.Scene!.Find("Ball")!.GetComponent<CircleCollider2D>()!.Bounds.Size.X, 1),
        ["first contact point x"] = (e => FirstContact(e).Point.X, 1),
        ["first contact impact speed"] = (e => FirstContact(e).RelativeVelocity.Y, 1),
        ["first contact normal y"] = (e => FirstContact(e).Normal.Y, 0),
        ["ray down onto the ball: distance"] = (e => RayDown(e).Distance, 1),
        ["ray down onto the ball: point y"] = (e => RayDown(e).Point.Y, 1),
        ["circle query finds the ball"] = (e => e.Scene!.Physics2D.OverlapCircle(Get(e, "Ball").Position + new Vector2(0.9f, 0) * e.Scene.Physics2D.Scale, 0.5f * e.Scene.Physics2D.Scale)?.Name == "Ball" ? 1f : 0f, 0),
        ["wheel sag along its axis"] = (e => e.Scene!.Find("Wheel")!.GetComponent<WheelJoint2D>()!.JointTranslation, 1),
        ["wheel motor speed reached (degrees/s)"] = (e => e.Scene!.Find("Wheel")!.GetComponent<WheelJoint2D>()!.JointSpeed, 0),
        ["wheel centre y"] = (e => Get(e, "Wheel").Position.Y, 1),
    };

    /// <summary>
    /// Depends on ScaledRig having put a Recorder on the ball, and on Last being written on Enter
    /// alone.
    /// </summary>
    static Contact2D FirstContact(Engine e) => e.Scene!.Find("Ball")!.GetComponent<Recorder>()!.Last;

    static RaycastHit2D RayDown(Engine e)
    {
        var k = e.Scene!.Physics2D.Scale;
        var p = Get(e, "Ball").Position;
        // Starts 5 units above the centre and 0.1 to the side, so it meets the curve off its top.
        // In the unit scene that is sqrt(0.25 - 0.01), about 0.49, above the centre, at a distance
        // of about 4.51.
        Assert.True(e.Scene.Physics2D.Raycast(p + new Vector2(0.1f * k, 5f * k), new Vector2(0, -1), 10f * k, out var hit));
        return hit;
    }

    /// <summary>
    /// Hands over the names alone and lets the test look up the function, so each reading is its
    /// own named case.
    /// </summary>
    public static TheoryData<string> ReadingNames() => new(Readings.Keys);

    [Theory]
    [MemberData(nameof(ReadingNames))]
    public void AScaledSceneReadsAsTheUnitSceneTimesTheScale(string reading)
    {
        const float k = 100f;
        var (read, power) = Readings[reading];
        // Each case builds and runs both scenes afresh, so no state is shared between readings.
        var unit = read(ScaledRig(1f));
        var scaled = read(ScaledRig(k));
        var expected = unit * MathF.Pow(k, power);
        // The tolerance is relative for large values and absolute for small ones: 0.012 for an
        // expected 120, but 0.0001 for anything up to 1.
        Assert.True(MathF.Abs(scaled - expected) <= 1e-4f * MathF.Max(1f, MathF.Abs(expected)), $"{reading}: {scaled} at scale {k}, {unit} at scale 1");
        // Zero times any power is zero, so a reading of 0 would agree at every scale and prove
        // nothing. The reading with "angle" in its name is exempt.
        Assert.True(unit != 0f || reading.Contains("angle", StringComparison.Ordinal), $"{reading} reads 0: the rig does not exercise it");
    }

    [Fact]
    public void ScaleIsRefusedOnceBodiesExistOrWhenNotAPositiveNumber()
    {
        var e = TestKit.Fixture(s => Ball(s, "Ball", Vector2.Zero));
        var w = e.Scene!.Physics2D;
        // Warnings logged while the scene was built are counted first, so that the check below
        // covers just the three assignments.
        var warnings = e.Log.Lines.Count(l => l.level == LogLevel.Warning);
        w.Scale = 100f;
        w.Scale = 0f;
        w.Scale = float.NaN;
        // The first value is valid but comes after a body exists; the other two are not positive
        // numbers. All three leave the scale at 1 and each adds a warning.
        Assert.Equal(1f, w.Scale);
        Assert.Equal(warnings + 3, e.Log.Lines.Count(l => l.level == LogLevel.Warning));
        Assert.Contains(e.Log.Lines, l => l.text.Contains("already has bodies", StringComparison.Ordinal));
    }

    [Fact]
    public void HiddenOrDestroyedBodiesLeaveTheWorldAndSceneUnloadDropsAll()
    {
        // Built from a catalogue, not the usual fixture, because the test needs a second scene to
        // load. Exceptions thrown in components are rethrown so that they fail the test.
        var cat = new SceneCatalogue()
            .Add(0, "A", s => { Ground(s); Ball(s, "Ball", new Vector2(5, 5)).GravityScale = 0; })
            .Add(1, "B", s => s.Create("Empty"));
        var e = new Engine(cat, new EngineOptions { RethrowComponentExceptions = true });
        e.Boot(0);
        // Kept in a local because the test still has to question this world after its scene is
        // gone.
        var world = e.Scene!.Physics2D;
        var ball = Get(e, "Ball");
        e.Frames(1, Step);
        Assert.NotNull(world.OverlapPoint(new Vector2(5, 5)));

        ball.SceneObject.SetActive(false);
        // The object is moved while hidden. The steps that follow must not pull it back to the
        // place the body had when it left the world.
        ball.Transform.Position = new Vector3(7, 5, 0);
        e.Frames(5, Step);
        Assert.Null(world.OverlapPoint(new Vector2(5, 5)));
        Assert.Equal(new Vector3(7, 5, 0), ball.Transform.Position);

        ball.SceneObject.SetActive(true);
        e.Frames(1, Step);
        // On return the body takes its place from the transform, so the move made while hidden
        // counts.
        Assert.Equal(7f, ball.Position.X, 1e-5f);
        Assert.NotNull(world.OverlapPoint(new Vector2(7, 5)));

        e.Scene.Find("Ground")!.GetComponent<BoxCollider2D>()!.Destroy(e.Scene.Find("Ground"));
        e.Frames(1, Step);
        // The ground covered the origin, so an empty answer shows that its static shape went with
        // the object.
        Assert.Null(world.OverlapPoint(Vector2.Zero));
        Assert.Equal(1, world.BodyCount);

        e.Scenes.LoadScene(1);
        // The scene change is carried out by the next frame, after which the old world must be
        // both empty and disposed.
        e.Frames(1, Step);
        Assert.Equal(0, world.BodyCount);
        Assert.True(world.IsDisposed);
    }

    // ---- queries ----

    [Fact]
    public void PointCircleAndRayQueries()
    {
        var e = TestKit.Fixture(s =>
        {
            var a = s.Create("A");
            a.AddComponent<BoxCollider2D>().Size = new Vector2(2, 2);
            var b = s.Create("B");
            b.Transform.Position = new Vector3(1, 0, 0);
            b.AddComponent<CircleCollider2D>().Radius = 0.5f;
            // Layer 3 corresponds to the mask bit 1 << 3, which a query below uses to pick B where
            // A overlaps it.
            b.Layer = 3;
            var c = s.Create("C");
            c.Transform.Position = new Vector3(6, 0, 0);
            c.AddComponent<PolygonCollider2D>().Points = [new(-1, -1), new(1, -1), new(0, 1)];
            c.GetComponent<PolygonCollider2D>()!.IsTrigger = true;
        });
        var w = e.Scene!.Physics2D;
        // The default mask of -1 has all bits set, so no layer is left out unless a call passes a
        // narrower mask.
        string? At(float x, float y, int mask = -1) => w.OverlapPoint(new Vector2(x, y), mask)?.Name;
        Assert.Equal("A", At(-0.5f, 0.5f));
        Assert.Equal("A", At(0.9f, 0)); // both overlap: the one created first
        Assert.Equal("B", At(0.9f, 0, 1 << 3));
        Assert.Equal("B", At(1.4f, 0));
        Assert.Equal("C", At(6f, 0)); // triggers count
        Assert.Null(At(3f, 0));
        Assert.Null(At(6.9f, 0.9f)); // inside C's box but outside the triangle
        // A coordinate that is not a number must yield no hit and must not throw.
        Assert.Null(At(float.NaN, 0));

        var all = new List<Collider2D>();
        Assert.Equal(2, w.OverlapPointAll(new Vector2(0.9f, 0), all));
        Assert.Equal(["A", "B"], all.Select(x => x.Name));
        // The circle reaches from x = 1.4 to 3 and so overlaps B, whose edge is at 1.5. The next
        // one covers 3 to 4 and falls between B and C, which starts at 5.
        Assert.Equal("B", w.OverlapCircle(new Vector2(2.2f, 0), 0.8f)?.Name);
        Assert.Null(w.OverlapCircle(new Vector2(3.5f, 0), 0.5f));

        Assert.True(w.Raycast(new Vector2(10, 0), new Vector2(-1, 0), 20f, out var hit));
        Assert.Equal("C", hit.Collider!.Name);
        // The direction is deliberately not of unit length. The distance must still be in world
        // units, 4 - 1.5 = 2.5, not half of that.
        Assert.True(w.Raycast(new Vector2(4, 0), new Vector2(-2, 0), 20f, out hit));
        Assert.Equal("B", hit.Collider!.Name);
        Assert.Equal(1.5f, hit.Point.X, 1e-3f);
        Assert.Equal(2.5f, hit.Distance, 1e-3f);
        Assert.Equal(new Vector2(1, 0), hit.Normal);
        // Two units from x = 4 end at 2, half a unit short of B's edge.
        Assert.False(w.Raycast(new Vector2(4, 0), new Vector2(-1, 0), 2f, out _));
        Assert.False(w.Raycast(new Vector2(4, 0), new Vector2(0, 1), 20f, out _));
    }

    // ---- contacts ----

    [Fact]
    public void ContactsReportEnterStayExitToBothSides()
    {
        var e = TestKit.Fixture(s =>
        {
            Ground(s).AddComponent<Recorder>();
            Ball(s, "Ball", new Vector2(0, 3)).SceneObject.AddComponent<Recorder>();
        });
        var ball = Get(e, "Ball");
        var ground = e.Scene!.Find("Ground")!;
        e.Frames(120, Step);
        var rec = ball.GetComponent<Recorder>()!;
        // No Exit appears, so the ball did not bounce off, and the Stay calls follow the Enter
        // without a break.
        Assert.Equal("Enter:Ground, Stay:Ground*", rec.Folded());
        Assert.Equal("Enter:Ball, Stay:Ball*", ground.GetComponent<Recorder>()!.Folded());
        Assert.Equal(new Vector2(0, 1), rec.Last.Normal); // from the ground towards the ball
        // A fall of 2 units ends at about 6.3 units a second. A value below -5 can only be the
        // speed before the solver stopped the ball.
        Assert.True(rec.Last.RelativeVelocity.Y < -5f, "impact speed, not the resting speed");
        Assert.Equal(0.5f, rec.Last.Point.Y, 0.05f);

        // Teleporting the ball away separates the shapes without a bounce, and both sides must
        // still hear of the end.
        ball.Transform.Position = new Vector3(0, 5, 0);
        e.Frames(2, Step);
        Assert.Equal("Enter:Ground, Stay:Ground*, Exit:Ground", rec.Folded());
        Assert.EndsWith("Exit:Ball", ground.GetComponent<Recorder>()!.Folded());
    }

    [Theory]
    [InlineData("collider disabled")]
    [InlineData("object hidden")]
    [InlineData("object destroyed")]
    public void ContactEndsWhenAColliderGoes(string how)
    {
        var e = TestKit.Fixture(s =>
        {
            Ground(s).AddComponent<Recorder>();
            Ball(s, "Ball", new Vector2(0, 1.2f));
        });
        // The log sits on the ground, the side that remains, so it can be read after the ball is
        // hidden or destroyed.
        var ground = e.Scene!.Find("Ground")!.GetComponent<Recorder>()!;
        var ball = e.Scene.Find("Ball")!;
        e.Frames(30, Step);
        Assert.Equal("Enter:Ball, Stay:Ball*", ground.Folded());
        switch (how)
        {
            case "collider disabled": ball.GetComponent<CircleCollider2D>()!.Enabled = false; break;
            case "object hidden": ball.SetActive(false); break;
            default: ball.GetComponent<Rigidbody2D>()!.Destroy(ball); break;
        }
        e.Frames(3, Step);
        // Each way of removing the collider must produce one Exit, and no Stay may follow it.
        Assert.Equal("Enter:Ball, Stay:Ball*, Exit:Ball", ground.Folded());
    }

    [Fact]
    public void TriggersReportWithoutPushing()
    {
        var e = TestKit.Fixture(s =>
        {
            var gate = s.Create("Gate");
            var box = gate.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(4, 1);
            box.IsTrigger = true;
            gate.AddComponent<Recorder>();
            Ball(s, "Ball", new Vector2(0, 2)).SceneObject.AddComponent<Recorder>();
        });
        var ball = Get(e, "Ball");
        e.Frames(60, Step);
        // Free fall for 1.2 s from y = 2 ends near -5. A ball slowed or held by the gate would
        // stay above -3.
        Assert.True(ball.Position.Y < -3f, "fell straight through");
        Assert.Equal("TriggerEnter:Ball, TriggerStay:Ball*, TriggerExit:Ball", e.Scene!.Find("Gate")!.GetComponent<Recorder>()!.Folded());
        Assert.Equal("TriggerEnter:Gate, TriggerStay:Gate*, TriggerExit:Gate", ball.GetComponent<Recorder>()!.Folded());
    }

    // ---- joints and materials ----

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WheelJointMotorTurnsTheBody(bool rigidPivot)
    {
        var e = TestKit.Fixture(s =>
        {
            var rb = Ball(s, "Wheel", new Vector2(0, 2));
            // The wheel hangs in the air with no ground below, so the joint alone has to carry it
            // against gravity while the motor turns it.
            var j = rb.SceneObject.AddComponent<WheelJoint2D>();
            j.RigidPivot = rigidPivot;
            j.SuspensionFrequency = 20f;
            j.SuspensionDampingRatio = 1f;
            j.UseMotor = true;
            j.MotorSpeed = -120f;
            // Far more than the wheel needs: with inertia 0.125, one step at this torque could add
            // about 900 degrees a second, so the target is within reach at once.
            j.MaxMotorTorque = 100f;
        });
        var wheel = Get(e, "Wheel");
        e.Frames(50, Step);
        Assert.Equal(-120f, wheel.AngularVelocity, 0.5f);
        // One second at -120 degrees a second gives about -120. The looser bound leaves room for
        // the spin-up.
        Assert.True(wheel.Rotation < -100f, $"turned {wheel.Rotation}");
        Assert.Equal(0f, wheel.Position.X, 1e-3f);
        Assert.Equal(2f, wheel.Position.Y, rigidPivot ? 1e-3f : 0.05f); // a stiff spring sags a little
        Assert.Equal(-120f, wheel.GetComponent<WheelJoint2D>()!.JointSpeed, 0.5f);
    }

    [Theory]
    [InlineData("default surface", 0, false)]
    [InlineData("bouncy material assigned at run time", 1, true)]
    [InlineData("shared material edited at run time", 2, true)]
    public void MaterialDecidesTheBounce(string why, int change, bool bounces)
    {
        var shared = new PhysicsMaterial2D(0.4f, 0f);
        var e = TestKit.Fixture(s =>
        {
            Ground(s);
            var rb = Ball(s, "Ball", new Vector2(0, 4));
            rb.GetComponent<CircleCollider2D>()!.Material = shared;
        });
        var ball = Get(e, "Ball");
        // A few steps first, so the collider has already been simulated with its old material and
        // the change has to reach a live shape before the landing.
        e.Frames(5, Step);
        if (change == 1) ball.GetComponent<CircleCollider2D>()!.Material = new PhysicsMaterial2D(0.4f, 0.9f);
        // Edits the object the collider already holds. No property of the collider is assigned, so
        // the edit must take effect through the shared reference.
        if (change == 2) shared.Bounciness = 0.9f;
        // Ends at the first upward movement, or when the ball falls asleep without having bounced,
        // with a limit of 300 steps.
        e.FramesUntil(() => ball.Velocity.Y > 0f || ball.IsSleeping, 300, Step);
        var peak = 0f;
        // The ball falls 3 units to its resting height of 1. A bounciness of 0.9 returns up to
        // 0.81 of that, a peak near 3.4 after about 35 steps, while a ball that does not bounce
        // stays near 1.
        for (var i = 0; i < 60; i++) { e.Frames(1, Step); peak = MathF.Max(peak, ball.Position.Y); }
        Assert.True(bounces ? peak > 2.5f : peak < 1.1f, $"{why}: peak {peak}");
    }

    // ---- bad input ----

    [Fact]
    public void NonFiniteValuesAreRefusedWithOneWarning()
    {
        var e = TestKit.Fixture(s => Ball(s, "Ball", Vector2.Zero).Velocity = new Vector2(1, 0));
        var ball = Get(e, "Ball");
        var warnings = e.Log.Lines.Count(l => l.level == LogLevel.Warning);
        ball.Velocity = new Vector2(float.NaN, 0);
        ball.Velocity = new Vector2(float.PositiveInfinity, 0);
        ball.AddForce(new Vector2(float.NaN, 1));
        ball.AddTorque(float.NegativeInfinity);
        ball.MovePosition(new Vector2(0, float.NaN));
        ball.AngularVelocity = float.NaN;
        ball.Mass = 0f;
        ball.GetComponent<CircleCollider2D>()!.Radius = float.NaN;
        e.Scene!.Physics2D.Gravity = new Vector2(0, float.NaN);
        // The third bad velocity in the test. Like the second, it must add no warning, because the
        // count is one per kind of input and not one per call.
        ball.Velocity = new Vector2(float.NaN, 0);
        Assert.Equal(new Vector2(1, 0), ball.Velocity);
        Assert.Equal(0.5f, ball.GetComponent<CircleCollider2D>()!.Radius);
        Assert.Equal(1f, ball.Mass);
        // Ten bad values were passed, three of them to Velocity, which leaves eight different
        // inputs. A mass of 0 is finite but is refused all the same.
        Assert.Equal(warnings + 8, e.Log.Lines.Count(l => l.level == LogLevel.Warning));
        e.Frames(10, Step);
        var p = ball.Transform.Position;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y));
        // Ten steps at the original speed of 1 cover 0.2 units, so none of the refused values
        // altered the motion.
        Assert.Equal(0.2f, p.X, 1e-4f);
    }

    [Fact]
    public void ConcaveOutlineIsSplitAndACrossedOneFallsBackToItsHull()
    {
        var e = TestKit.Fixture(s =>
        {
            // An L shape: the notch at the top right must stay empty.
            s.Create("L").AddComponent<PolygonCollider2D>().Points = [new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2)];
            var bow = s.Create("Bow");
            bow.Transform.Position = new Vector3(10, 0, 0);
            // In this order the outline crosses itself at its centre and encloses one triangle on
            // the left and one on the right. Its convex hull is the full 2 by 2 square.
            bow.AddComponent<PolygonCollider2D>().Points = [new(-1, -1), new(1, 1), new(1, -1), new(-1, 1)];
        });
        var w = e.Scene!.Physics2D;
        Assert.Equal("L", w.OverlapPoint(new Vector2(0.5f, 1.5f))?.Name);
        Assert.Equal("L", w.OverlapPoint(new Vector2(1.5f, 0.5f))?.Name);
        // The first two probes lie in the upright and in the foot of the L; this one lies in the
        // notch between them.
        Assert.Null(w.OverlapPoint(new Vector2(1.5f, 1.5f)));
        // In the shape's own coordinates the point is (0, 0.8), above the crossing and outside
        // both triangles, so a hit there shows that the hull is in use.
        Assert.Equal("Bow", w.OverlapPoint(new Vector2(10, 0.8f))?.Name);
        Assert.Contains(e.Log.Lines, l => l.level == LogLevel.Warning && l.text.Contains("'Bow'") && l.text.Contains("convex hull"));
    }
}
