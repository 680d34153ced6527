/*
 * Checks the 3D physics behaviour that scripts can see, through a real engine instance instead of
 * mocks. Most tests build a small scene in a TestKit fixture, advance it with fixed 0.02 s steps,
 * then compare transforms, velocities, query hits or logged callbacks with values worked out by
 * hand. The private components act as toy scripts: they move, push or shrink their object, or
 * record callbacks for the assertions to read afterwards. Expected numbers depend on the step
 * length, the box sizes and the order of creation and stepping, so a change to one of these
 * usually means recalculating the asserts beside it.
 */
using System.Numerics;
using Quietbox.Platform;
using Quietbox.Tests.Fixtures;
using Xunit;

namespace Quietbox.Tests.Platform;

public class Physics3DTests
{
    /// <summary>
    /// Seconds per step. Many expected values build on it: 50 steps make one second, and a speed of
    /// 5 units per second covers 0.1 units a step. Changing it breaks the distances, impulses and
    /// damping results below.
    /// </summary>
    const float Step = 0.02f;

    /// <summary>Records every 3D contact callback its object gets, in order.</summary>
    sealed class ContactLog : Component
    {
        /// <summary>
        /// Oldest first, so tests read Events[0] as the first callback and Events[^1] as the
        /// latest. The allocation test also clears it and presets its capacity.
        /// </summary>
        public readonly List<(string kind, Contact3D contact)> Events = new();
        /// <summary>
        /// A lazy query that runs over Events again at each use, so it reflects callbacks logged
        /// later. Take a ToList copy where a stable snapshot or indexing is needed.
        /// </summary>
        public IEnumerable<string> Kinds => Events.Select(e => e.kind);
        protected internal override void OnContactEnter(Contact3D c) => Events.Add(("ContactEnter", c));
        protected internal override void OnContactStay(Contact3D c) => Events.Add(("ContactStay", c));
        protected internal override void OnContactExit(Contact3D c) => Events.Add(("ContactExit", c));
        protected internal override void OnTriggerEnter(Contact3D c) => Events.Add(("TriggerEnter", c));
        protected internal override void OnTriggerStay(Contact3D c) => Events.Add(("TriggerStay", c));
        protected internal override void OnTriggerExit(Contact3D c) => Events.Add(("TriggerExit", c));
    }

    /// <summary>Moves its object by a fixed amount in every physics step, as a toy script would.</summary>
    sealed class Mover : Component
    {
        /// <summary>
        /// A distance per step, not a velocity: 0.04 at 0.02 s a step gives 2 units per second.
        /// </summary>
        public Vector3 PerStep;
        public bool ByMovePosition;
        /// <summary>
        /// Counts the steps that really ran, so a test can work out the exact end position without
        /// assuming how many steps its frames produced.
        /// </summary>
        public int Calls;
        protected internal override void OnPhysicsStep()
        {
            var rb = GetComponent<Rigidbody>()!;
            // The two branches cover the two ways a script can drive a body: asking the body to
            // move, or writing the transform and leaving physics to pick the change up. Both
            // should end in the same place.
            if (ByMovePosition) rb.MovePosition(rb.Position + PerStep);
            else Transform.Position += PerStep;
            Calls++;
        }
    }

    /// <summary>Pushes its body in every physics step and notes the velocity seen in the next one.</summary>
    sealed class Pusher : Component
    {
        public Vector3 Force;
        public ForceMode Mode;
        public bool Once;
        /// <summary>
        /// Each sample is taken before that step's push, so entry 0 is the untouched velocity and
        /// entry 1 shows the effect of the first push.
        /// </summary>
        public readonly List<Vector3> SeenVelocities = new();
        protected internal override void OnPhysicsStep()
        {
            // The component must share its object with a Rigidbody; without one the next line
            // throws.
            var rb = GetComponent<Rigidbody>()!;
            SeenVelocities.Add(rb.Velocity);
            // The sample has already been added, so the count is 1 in the first call, which still
            // pushes. From the second call on the count is above 1 and the component only records.
            if (Once && SeenVelocities.Count > 1) return;
            rb.AddForce(Force, Mode);
        }
    }

    /// <summary>
    /// Has no Rigidbody, which is what makes the collider static. The position is the box's centre,
    /// so a floor at y = -0.5 with height 1 has its top surface at y = 0, the level the resting
    /// heights below rely on.
    /// </summary>
    static SceneObject StaticBox(Scene s, string name, Vector3 position, Vector3 size, int layer = 0)
    {
        var o = s.Create(name);
        o.Layer = layer;
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    /// <summary>
    /// Builds a box with a body at default settings; size falls back to a unit cube, whose centre
    /// rests 0.5 above a floor. Tests that need a kinematic body change it afterwards.
    /// </summary>
    static SceneObject DynamicBox(Scene s, string name, Vector3 position, Vector3? size = null)
    {
        var o = s.Create(name);
        o.Transform.Position = position;
        // Collider before body on purpose: the collider starts static and must move onto the body.
        o.AddComponent<BoxCollider>().Size = size ?? Vector3.One;
        o.AddComponent<Rigidbody>();
        return o;
    }

    /// <summary>
    /// Advances the engine by count frames of Step seconds each, so frame time and physics time
    /// stay matched.
    /// </summary>
    static void Steps(Engine e, int count) => e.Frames(count, Step);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]   // the pair's internal order flips with creation order; what we report must not
    public void DroppedBoxLandsOnStaticFloorAndRests(bool floorFirst)
    {
        var e = TestKit.Fixture(s =>
        {
            if (floorFirst) StaticBox(s, "Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
            DynamicBox(s, "Box", new Vector3(0, 3, 0)).AddComponent<ContactLog>();
            if (!floorFirst) StaticBox(s, "Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        });
        var box = e.Scene!.Find("Box")!;
        var rb = box.GetComponent<Rigidbody>()!;
        Steps(e, 20);
        Assert.InRange(box.Transform.Position.Y, 2.2f, 2.4f);   // about 0.38 s of free fall: the transform follows the body

        Steps(e, 230);
        // The unit box should rest with its centre at 0.5. The range allows the solver 0.03 of
        // sinking but only 0.01 of hovering.
        Assert.InRange(box.Transform.Position.Y, 0.47f, 0.51f);
        Assert.True(Vector3.Distance(new Vector3(0, box.Transform.Position.Y, 0), box.Transform.Position) < 0.01f, "it drops straight");
        // The absolute value is needed because a quaternion and its negation describe the same
        // rotation, so a flat box may give a dot product near -1 as well as 1.
        Assert.True(MathF.Abs(Quaternion.Dot(box.Transform.Rotation, Quaternion.Identity)) > 0.9999f, "it lands flat");
        Assert.True(rb.Velocity.Length() < 0.01f);
        Assert.True(rb.IsSleeping);

        var log = box.GetComponent<ContactLog>()!;
        Assert.Equal("ContactEnter", log.Events[0].kind);
        Assert.Equal(1, log.Kinds.Count(k => k == "ContactEnter"));
        Assert.DoesNotContain("ContactExit", log.Kinds);
        var enter = log.Events[0].contact;
        Assert.Equal("Floor", enter.Other.Name);
        Assert.IsType<BoxCollider>(enter.ThisCollider);
        Assert.True(Vector3.Dot(enter.Normal, Vector3.UnitY) > 0.99f, "the normal pushes this box up, away from the floor");
        Assert.InRange(enter.Point.Y, -0.05f, 0.05f);
        // Falling 2.5 units gives about sqrt(2 · 9.81 · 2.5) = 7 units per second, so -5 leaves a
        // margin. The negative sign means the velocity is this box's relative to the floor, not
        // the other way round.
        Assert.True(enter.RelativeVelocity.Y < -5f, "enter carries the impact speed");
        // A resting (sleeping) box keeps its contact alive.
        Assert.Equal("ContactStay", log.Events[^1].kind);
    }

    [Theory]
    [InlineData("passes")]
    [InlineData("hidden")]
    [InlineData("destroyed")]
    public void TriggerReportsEnterStayExitInOrder(string ending)
    {
        var e = TestKit.Fixture(s =>
        {
            var zone = StaticBox(s, "Zone", Vector3.Zero, new Vector3(2, 2, 2));
            zone.GetComponent<BoxCollider>()!.IsTrigger = true;
            zone.AddComponent<ContactLog>();
            var ball = s.Create("Ball");
            ball.Transform.Position = new Vector3(-3, 0, 0);
            var rb = ball.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            // The ball enters when its centre reaches x = -1.25 (zone edge -1 less radius 0.25)
            // and leaves at 1.25. At 0.1 units a step that is about 25 steps inside, with gravity
            // off to keep the path straight.
            rb.Velocity = new Vector3(5, 0, 0);
            ball.AddComponent<SphereCollider>().Radius = 0.25f;
            ball.AddComponent<ContactLog>();
        });
        var zoneLog = e.Scene!.Find("Zone")!.GetComponent<ContactLog>()!;
        var ball = e.Scene.Find("Ball")!;
        var ballLog = ball.GetComponent<ContactLog>()!;

        // Waits for the first event instead of a counted number of steps, so the endings start
        // from a known state. Three more steps move the ball only 0.3 units, which leaves it
        // inside the zone for the hide and destroy cases.
        e.FramesUntil(() => zoneLog.Events.Count > 0, 200, Step);
        Steps(e, 3);
        switch (ending)
        {
            // Sixty steps carry the ball 6 units further, well past the far edge.
            case "passes": Steps(e, 60); break;
            case "hidden": ball.SetActive(false); Steps(e, 2); break;
            // Destroy is called through a component, and any ContactLog in the scene will do for
            // that; the argument decides what is destroyed.
            case "destroyed": e.Scene.FindObjectOfType<ContactLog>()!.Destroy(ball); Steps(e, 2); break;
        }

        var kinds = zoneLog.Kinds.ToList();
        Assert.Equal("TriggerEnter", kinds[0]);
        Assert.Equal("TriggerExit", kinds[^1]);
        // Skips the first and last entries and requires everything between them to be a stay. The
        // minimum of 4 means at least two stays, so an enter followed at once by an exit cannot
        // pass. On failure the message lists the whole sequence.
        Assert.True(kinds.Skip(1).Take(kinds.Count - 2).All(k => k == "TriggerStay") && kinds.Count >= 4, string.Join(",", kinds));
        Assert.All(zoneLog.Events, ev => Assert.Equal("Ball", ev.contact.Other.Name));
        if (ending == "passes")
        {
            Assert.Equal(zoneLog.Kinds, ballLog.Kinds);
            Assert.Equal(5f, ball.GetComponent<Rigidbody>()!.Velocity.X, 3);   // a trigger pushes nothing
            Assert.True(ball.Transform.Position.X > 2f);
        }
        else Assert.DoesNotContain("TriggerExit", ballLog.Kinds);      // a hidden or destroyed object gets no callbacks
    }

    [Fact]
    public void RaycastFindsNearestWithinDistanceLayerAndVisibility()
    {
        var e = TestKit.Fixture(s =>
        {
            // Created before the nearer box, so a query that simply returned the first collider it
            // met would fail the test.
            StaticBox(s, "Far", new Vector3(0, 0, 10), Vector3.One);
            StaticBox(s, "Near", new Vector3(0, 0, 5), Vector3.One, layer: 3);
        });
        var world = e.Scene!.Physics3D;
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        Assert.True(world.Raycast(ray, 100f, out var hit));
        Assert.Equal("Near", hit.SceneObject.Name);
        // The near face lies half a unit before the centre: 5 - 0.5 = 4.5.
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 0, 4.5f), hit.Point);
        Assert.True(Vector3.Dot(hit.Normal, -Vector3.UnitZ) > 0.999f);
        Assert.Same(hit.SceneObject.GetComponent<BoxCollider>(), hit.Collider);
        // A static collider has no body, so the hit reports null here; callers must check before
        // using it.
        Assert.Null(hit.Rigidbody);

        Assert.False(world.Raycast(ray, 4.4f, out _), "beyond maxDistance");
        // The mask is a bit set of layers. ~(1 << 3) leaves out only layer 3, so the ray passes
        // through Near and reaches Far; 1 << 5 selects a layer neither box is on, so nothing is
        // hit.
        Assert.True(world.Raycast(ray, 100f, out hit, layerMask: ~(1 << 3)));
        Assert.Equal("Far", hit.SceneObject.Name);
        Assert.False(world.Raycast(ray, 100f, out _, layerMask: 1 << 5));

        var near = e.Scene.Find("Near")!;
        near.SetActive(false);
        // No step runs between SetActive and this query, so hiding and showing must take effect in
        // the world at once.
        Assert.True(world.Raycast(ray, 100f, out hit));
        Assert.Equal("Far", hit.SceneObject.Name);
        near.SetActive(true);
        Assert.True(world.Raycast(ray, 100f, out hit));
        Assert.Equal("Near", hit.SceneObject.Name);

        // Moving a static collider by its transform moves what the ray sees, without a step in between.
        near.Transform.Position = new Vector3(0, 0, 2);
        Assert.True(world.Raycast(ray, 100f, out hit));
        Assert.Equal(1.5f, hit.Distance, 3);
    }

    [Fact]
    public void ChildColliderRidesOnParentBodyWithScaleAndCenter()
    {
        var e = TestKit.Fixture(s =>
        {
            var parent = s.Create("Parent");
            parent.Transform.Position = new Vector3(0, 0, 5);
            parent.Transform.LocalScale = new Vector3(2, 2, 2);
            // The body sits on the parent and the collider on the child, so the shape has to be
            // attached to the nearest body above it with the child's offset, the scale and the
            // collider's centre all applied.
            var rb = parent.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            var child = s.Create("Child", parent);
            child.Transform.LocalPosition = new Vector3(1, 0, 0);
            var box = child.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.5f, 0.5f, 0.5f);
            box.Center = new Vector3(0, 0.5f, 0);
        });
        var world = e.Scene!.Physics3D;
        // Child centre in world: parent (0,0,5) + 2*(1,0,0) + 2*(0,0.5,0) = (2,1,5); half size 0.5 after scale.
        Assert.True(world.Raycast(new Ray(new Vector3(2, 1, 0), Vector3.UnitZ), 100f, out var hit));
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Same(e.Scene.Find("Parent")!.GetComponent<Rigidbody>(), hit.Rigidbody);
        Assert.Equal("Child", hit.SceneObject.Name);
        // The scaled box reaches from y = 0.5 to 1.5, so a ray at 1.6 just misses. A shape with
        // its scale or centre applied wrongly would be caught by one of these two rays.
        Assert.False(world.Raycast(new Ray(new Vector3(2, 1.6f, 0), Vector3.UnitZ), 100f, out _));

        var rb = e.Scene.Find("Parent")!.GetComponent<Rigidbody>()!;
        rb.Velocity = new Vector3(0, 10, 0);
        Steps(e, 5);
        // 10 units per second over 5 steps of 0.02 s is exactly 1 unit.
        Assert.Equal(1f, rb.Transform.Position.Y, 3);
        // The child's centre is now at y = 2, above the old top edge of 1.5, so this ray can only
        // hit if the shape really moved.
        Assert.True(world.Raycast(new Ray(new Vector3(2, 2, 0), Vector3.UnitZ), 100f, out hit), "the child's shape moved with the body");
    }

    [Fact]
    public void RayFromPerspectiveCameraThroughScreenCentreHitsBoxInFront()
    {
        var e = TestKit.Fixture(s =>
        {
            var cam = s.Create("Camera");
            cam.Transform.Position = new Vector3(0, 0, -10);
            var c = cam.AddComponent<Camera>();
            c.Orthographic = false;
            StaticBox(s, "Target", Vector3.Zero, Vector3.One);
        });
        var camera = e.Scene!.Find("Camera")!.GetComponent<Camera>()!;
        var ray = camera.ScreenPointToRay(new Vector2(camera.PixelWidth / 2f, camera.PixelHeight / 2f));
        Assert.True(e.Scene.Physics3D.Raycast(ray, camera.FarClip, out var hit));
        Assert.Equal("Target", hit.SceneObject.Name);
        Assert.Equal(-0.5f, hit.Point.Z, 3);
        // The box face is 9.5 from the camera, but the ray starts on the near plane, so the
        // distance comes out shorter by NearClip.
        Assert.Equal(9.5f - camera.NearClip, hit.Distance, 3);

        // Near the screen corner a perspective ray spreads away from the view axis and passes the
        // one-unit box ten units away. An orthographic-style parallel ray is not what is wanted
        // here.
        var corner = camera.ScreenPointToRay(new Vector2(10, 10));
        Assert.False(e.Scene.Physics3D.Raycast(corner, camera.FarClip, out _));
    }

    [Fact]
    public void SphereCastAndOverlapSeeTheSphereNotJustTheLine()
    {
        var e = TestKit.Fixture(s =>
        {
            StaticBox(s, "Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
            // Spans x from 0.45 to 0.65 and y from 2.9 to 3.1. The cast and overlap radii below
            // are chosen around that 0.45 gap.
            StaticBox(s, "Post", new Vector3(0.55f, 3, 0), new Vector3(0.2f, 0.2f, 0.2f), layer: 2);
        });
        var world = e.Scene!.Physics3D;

        Assert.True(world.SphereCast(new Vector3(-3, 5, 0), 0.5f, -Vector3.UnitY, out var hit, 20f));
        Assert.Equal("Floor", hit.SceneObject.Name);
        // Distance is how far the sphere's centre travels, not how far away the touched point is:
        // from y = 5 to 0.5, where the radius meets the floor, is 4.5. Point is the contact
        // itself, at y = 0.
        Assert.Equal(4.5f, hit.Distance, 2);
        Assert.Equal(0f, hit.Point.Y, 2);
        Assert.True(Vector3.Dot(hit.Normal, Vector3.UnitY) > 0.99f, "the normal faces the caster");

        // The post stands 0.45 beside the line: a ray passes it, a sphere of radius 0.5 does not.
        var origin = new Vector3(0, 6, 0);
        Assert.True(world.Raycast(new Ray(origin, -Vector3.UnitY), 20f, out hit));
        Assert.Equal("Floor", hit.SceneObject.Name);
        Assert.True(world.SphereCast(origin, 0.5f, -Vector3.UnitY, out hit, 20f));
        Assert.Equal("Post", hit.SceneObject.Name);
        // The sphere first touches the post's top edge with its centre about 0.22 above it, after
        // some 2.7 units of travel, so a limit of 2 ends the cast too early.
        Assert.False(world.SphereCast(origin, 0.5f, -Vector3.UnitY, out _, 2f), "beyond maxDistance");
        Assert.True(world.SphereCast(origin, 0.5f, -Vector3.UnitY, out hit, 20f, layerMask: ~(1 << 2)));
        Assert.Equal("Floor", hit.SceneObject.Name);

        var found = new List<Collider>();
        Assert.Equal(1, world.OverlapSphere(new Vector3(0, 3, 0), 0.5f, found));
        Assert.Equal("Post", found[0].SceneObject.Name);
        // The post's nearest face is 0.45 from the centre: a radius of 0.5 reaches it and 0.4 does
        // not.
        Assert.Equal(0, world.OverlapSphere(new Vector3(0, 3, 0), 0.4f, found));
        // From y = 1.5 the floor top is 1.5 away and the post's underside 1.4, so a radius of 1.6
        // takes in both. The layer mask in the next call then keeps only the post.
        Assert.Equal(2, world.OverlapSphere(new Vector3(0.5f, 1.5f, 0), 1.6f, found));
        Assert.Equal(1, world.OverlapSphere(new Vector3(0.5f, 1.5f, 0), 1.6f, found, layerMask: 1 << 2));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void KinematicBodyMovedByItsTransformPushesDynamicOne(bool byMovePosition)
    {
        var e = TestKit.Fixture(s =>
        {
            StaticBox(s, "Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 10));
            var pusher = DynamicBox(s, "Pusher", new Vector3(-2, 0.5f, 0));
            // Made kinematic after creation, so the script alone decides where the pusher goes and
            // contacts cannot move it.
            pusher.GetComponent<Rigidbody>()!.IsKinematic = true;
            var mover = pusher.AddComponent<Mover>();
            mover.PerStep = new Vector3(0.04f, 0, 0);   // 2 units per second
            mover.ByMovePosition = byMovePosition;
            DynamicBox(s, "Crate", new Vector3(0, 0.5f, 0)).AddComponent<ContactLog>();
        });
        var pusher = e.Scene!.Find("Pusher")!;
        var crate = e.Scene.Find("Crate")!;
        Steps(e, 150);

        // The expected position comes from the steps actually run. Any push back from the crate
        // would show as a difference, even a small one.
        Assert.Equal(-2f + pusher.GetComponent<Mover>()!.Calls * 0.04f, pusher.Transform.Position.X, 3);   // the kinematic body is never pushed back
        Assert.Equal(0.5f, pusher.Transform.Position.Y, 4);
        // Two unit boxes in contact have centres 1 apart; 0.9 allows up to 0.1 of overlap while
        // pushing.
        Assert.True(crate.Transform.Position.X > pusher.Transform.Position.X + 0.9f, "the crate stays ahead of the pusher");
        // The pusher covers about 6 units from x = -2, so a crate kept ahead of it ends near 5.
        // The bound of 3 leaves room for contact softness.
        Assert.True(crate.Transform.Position.X > 3f, $"the crate was pushed along (x = {crate.Transform.Position.X})");
        Assert.Contains(crate.GetComponent<ContactLog>()!.Events, ev => ev.kind == "ContactEnter" && ev.contact.Other.Name == "Pusher");
    }

    [Fact]
    public void SleepingKinematicBodyStillFollowsItsTransform()
    {
        var e = TestKit.Fixture(s =>
        {
            var k = DynamicBox(s, "Lid", new Vector3(0, 0, 5));
            k.GetComponent<Rigidbody>()!.IsKinematic = true;
        });
        var lid = e.Scene!.Find("Lid")!;
        var world = e.Scene.Physics3D;
        Steps(e, 150);
        // Guards the premise: if the body were still awake, the rest would prove nothing about
        // moving a sleeping one.
        Assert.True(lid.GetComponent<Rigidbody>()!.IsSleeping);

        lid.Transform.Position = new Vector3(3, 0, 5);
        Steps(e, 1);
        Assert.Equal(new Vector3(3, 0, 5), lid.Transform.Position);
        Assert.True(world.Raycast(new Ray(new Vector3(3, 0, 0), Vector3.UnitZ), 100f, out var hit));
        Assert.Equal("Lid", hit.SceneObject.Name);
        Assert.Equal(4.5f, hit.Distance, 3);
        // The old place must be empty, otherwise a stale copy of the shape was left behind.
        Assert.False(world.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), 100f, out _));
    }

    /// <summary>
    /// With mass 2 the rows work out as 10 · 0.02 / 2 = 0.1 for a force, 1 / 2 = 0.5 for an
    /// impulse, and 0.5 unchanged for a velocity change, which ignores mass.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 10f, 0.1f)]          // F·dt/m, in the very step that applied it
    [InlineData(ForceMode.Impulse, 1f, 0.5f)]         // J/m
    [InlineData(ForceMode.VelocityChange, 0.5f, 0.5f)]
    public void ForcesShowInTheNextStepWithoutLag(ForceMode mode, float amount, float expectedDv)
    {
        var e = TestKit.Fixture(s =>
        {
            var o = s.Create("Body");
            var rb = o.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            rb.Mass = 2f;
            o.AddComponent<SphereCollider>();
            var p = o.AddComponent<Pusher>();
            p.Force = new Vector3(amount, 0, 0);
            p.Mode = mode;
            p.Once = true;
        });
        Steps(e, 6);
        var seen = e.Scene!.Find("Body")!.GetComponent<Pusher>()!.SeenVelocities;
        Assert.Equal(0f, seen[0].X, 5);
        Assert.Equal(expectedDv, seen[1].X, 4);
        // The push happened only once, so an unchanged value two steps later shows both that it
        // was not applied again and that nothing slows the body.
        Assert.Equal(expectedDv, seen[3].X, 4);   // a force lasts one step; no damping unless asked
    }

    [Theory]
    [InlineData(ForceMode.Impulse, 1f)]
    [InlineData(ForceMode.Force, 50f)]   // 50 N·m for one 0.02 s step is the same angular impulse
    public void TorqueTurnsAboutWorldAxesThroughTheRotatedInertia(ForceMode mode, float amount)
    {
        var e = TestKit.Fixture(s =>
        {
            var o = s.Create("Plank");
            o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
            var rb = o.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            rb.Mass = 12f;
            // The unequal sides give each local axis its own inertia. If the rotation were
            // ignored, a torque about y would meet 12 · (1² + 4²) / 12 = 17 instead of 5 and give
            // 1/17 rad/s, so the test can tell the two apart.
            o.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 4);
        });
        var rb = e.Scene!.Find("Plank")!.GetComponent<Rigidbody>()!;
        Steps(e, 2);
        // Called from outside a physics step, so the torque has to be kept until the next step
        // uses it.
        rb.AddTorque(new Vector3(0, amount, 0), mode);
        Steps(e, 1);
        // World y is the plank's local −z after the turn, where the inertia is m(1²+2²)/12 = 5: 1/5 rad/s.
        Assert.Equal(0.2f * 180f / MathF.PI, rb.AngularVelocity.Y, 2);
        // Angular velocity is reported in degrees per second, hence the conversion above. The
        // torque lies along a principal axis of the plank, so the other two axes must stay at
        // zero.
        Assert.Equal(0f, rb.AngularVelocity.X, 3);
        Assert.Equal(0f, rb.AngularVelocity.Z, 3);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0.36788f)]   // e^-1 after one second
    public void DampingIsPerSecondAndZeroByDefault(float damping, float remaining)
    {
        var e = TestKit.Fixture(s =>
        {
            var o = s.Create("Body");
            var rb = o.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            // Left unset in the zero case, so that row checks the default values and not an
            // explicit 0.
            if (damping > 0f) { rb.LinearDamping = damping; rb.AngularDamping = damping; }
            rb.Velocity = new Vector3(3, 0, 0);
            rb.AngularVelocity = new Vector3(0, 90, 0);
            o.AddComponent<SphereCollider>();
        });
        // Fifty steps make one second, so a damping of 1 leaves e^-1 of each speed: 3 becomes
        // about 1.104 and 90 about 33.1.
        Steps(e, 50);
        var body = e.Scene!.Find("Body")!.GetComponent<Rigidbody>()!;
        Assert.Equal(3f * remaining, body.Velocity.X, 3);
        Assert.Equal(90f * remaining, body.AngularVelocity.Y, 1);
    }

    [Fact]
    public void BadValuesAreRefusedWithOneWarningEach()
    {
        var e = TestKit.Fixture(s => DynamicBox(s, "Box", new Vector3(0, 5, 0)));
        var box = e.Scene!.Find("Box")!;
        var rb = box.GetComponent<Rigidbody>()!;
        var col = box.GetComponent<BoxCollider>()!;
        // Taken after setup, so warnings from building the scene do not count.
        var warningsBefore = e.Log.Lines.Count(l => l.level == LogLevel.Warning);

        rb.Velocity = new Vector3(float.NaN, 0, 0);
        rb.AddForce(new Vector3(0, float.PositiveInfinity, 0));
        rb.Mass = -1f;
        rb.MovePosition(new Vector3(float.NaN, 0, 0));
        col.Size = new Vector3(1, float.NaN, 1);
        e.Scene.Physics3D.Gravity = new Vector3(0, float.NaN, 0);
        Assert.False(e.Scene.Physics3D.Raycast(new Ray(Vector3.Zero, Vector3.Zero), 10f, out _));

        // Six refused calls plus the ray with no direction make seven. The asserts that follow
        // check that a refused value leaves the earlier one in place.
        Assert.Equal(7, e.Log.Lines.Count(l => l.level == LogLevel.Warning) - warningsBefore);
        Assert.Equal(1f, rb.Mass);
        Assert.Equal(Vector3.One, col.Size);
        Assert.Equal(new Vector3(0, -9.81f, 0), e.Scene.Physics3D.Gravity);
        Steps(e, 10);
        var p = box.Transform.Position;
        // Finite coordinates show that no NaN or infinity got into the simulation, and a height
        // below 5 shows that the body still falls under the unchanged gravity.
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z) && p.Y < 5f);
    }

    [Fact]
    public void HiddenBodiesLeaveTheWorldAndSceneLoadDisposesIt()
    {
        var cat = new SceneCatalogue()
            .Add(0, "A", s =>
            {
                StaticBox(s, "Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
                DynamicBox(s, "Box", new Vector3(0, 2, 0));
            })
            .Add(1, "B", s => s.Create("Empty"));
        // Built by hand with two scenes because the test needs a real scene load. Exceptions from
        // components are rethrown so that they fail the test.
        var e = new Engine(cat, new EngineOptions { RethrowComponentExceptions = true });
        e.Boot(0);
        // Kept across the scene load below, so the first scene's world can still be inspected
        // after the engine has moved on.
        var world = e.Scene!.Physics3D;
        var box = e.Scene.Find("Box")!;
        Steps(e, 5);
        // One body but two colliders, since the floor has a collider only.
        Assert.Equal((1, 2), (world.BodyCount, world.ColliderCount));

        box.SetActive(false);
        var y = box.Transform.Position.Y;
        Steps(e, 10);
        Assert.Equal((0, 1), (world.BodyCount, world.ColliderCount));
        // Compared exactly: a hidden body must not move at all during the ten steps.
        Assert.Equal(y, box.Transform.Position.Y);

        box.SetActive(true);
        Steps(e, 10);
        Assert.Equal((1, 2), (world.BodyCount, world.ColliderCount));
        Assert.True(box.Transform.Position.Y < y, "it falls on from where it was");

        e.Scenes.LoadScene(1);
        Steps(e, 3);
        // This is still the first scene's world: it must hold nothing, and a query on it must
        // return false rather than throw.
        Assert.Equal((0, 0), (world.BodyCount, world.ColliderCount));
        Assert.False(world.Raycast(new Ray(new Vector3(0, 5, 0), -Vector3.UnitY), 10f, out _));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ContinuousCollisionStopsAFastBodyAtAThinWall(bool continuous)
    {
        var e = TestKit.Fixture(s =>
        {
            StaticBox(s, "Wall", new Vector3(5, 0, 0), new Vector3(0.05f, 4, 4)).AddComponent<ContactLog>();
            var o = s.Create("Shard");
            var rb = o.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            rb.ContinuousCollision = continuous;
            // At 6 units a step the shard visits x = 0, 6, 12, 18 and 24, jumping over the wall at
            // 4.975 to 5.025. That is also why four steps suffice for the x > 20 check.
            rb.Velocity = new Vector3(300, 0, 0);   // 6 units a step: no step ever sees it overlap the wall
            o.AddComponent<SphereCollider>().Radius = 0.1f;
        });
        var shard = e.Scene!.Find("Shard")!;
        Assert.Equal(continuous, shard.GetComponent<Rigidbody>()!.ContinuousCollision);
        Steps(e, 4);
        var met = e.Scene.Find("Wall")!.GetComponent<ContactLog>()!.Kinds.Contains("ContactEnter");
        if (continuous)
        {
            Assert.InRange(shard.Transform.Position.X, 4.85f, 4.876f);   // it rests against the wall's near face (4.975 − 0.1)
            Assert.True(met, "the wall heard the hit");
        }
        else Assert.True(shard.Transform.Position.X > 20f && !met, "without it the shard tunnels through");
    }

    /// <summary>Scales its object down a little every frame, as a shrinking piece of a toy does.</summary>
    sealed class Shrinker : Component
    {
        /// <summary>
        /// A factor, not an amount, so sizes shrink geometrically: 0.995 over 160 frames leaves
        /// about 45 percent.
        /// </summary>
        public float PerFrame = 0.995f;
        protected internal override void OnFrame() => Transform.LocalScale *= PerFrame;
    }

    [Fact]
    public void ShrinkingAndReEnabledCollidersKeepTheirShapesAndAllocateNothingOnceWarm()
    {
        // Assigned inside the fixture callback, so the component is at hand later without a search
        // during the measured part.
        ContactLog? log = null;
        var e = TestKit.Fixture(s =>
        {
            StaticBox(s, "Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            // A static box and a body's offset child sphere (a moved shape) shrink every frame.
            StaticBox(s, "Wall", new Vector3(0, 2, 5), new Vector3(2, 2, 2)).AddComponent<Shrinker>();
            var ball = s.Create("Ball");
            ball.Transform.Position = new Vector3(-3, 1, 0);
            ball.AddComponent<Rigidbody>();
            var child = s.Create("BallShape", ball);
            var sphere = child.AddComponent<SphereCollider>();
            sphere.Radius = 1f;
            sphere.Center = new Vector3(0.1f, 0, 0);
            child.AddComponent<Shrinker>().PerFrame = 0.999f;
            log = ball.AddComponent<ContactLog>();
            // A box and a body resting on the floor are switched off and on again during play.
            StaticBox(s, "Blinker", new Vector3(4, 0.5f, 0), Vector3.One);
            DynamicBox(s, "Crate", new Vector3(8, 0.5f, 0));
        });
        var world = e.Scene!.Physics3D;
        var blinker = e.Scene.Find("Blinker")!;
        var crate = e.Scene.Find("Crate")!;
        // Blinker is on for 5 frames in 10 and Crate for 9 in 14, so they switch at different
        // times. The count restarts with each call, and a run of 100 frames ends with Blinker off
        // and Crate on.
        void Play(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                blinker.SetActive(i % 10 < 5);
                crate.SetActive(i % 14 < 9);
                e.RunFrame(Step, Step);
            }
        }
        // The warm-up goes through several off and on cycles of both objects, so pools and buffers
        // can reach their working size before anything is measured.
        Play(60);
        log!.Events.Clear();
        // The log is part of the measured run. Without spare capacity set beforehand, its own list
        // would grow and be counted as an allocation.
        log.Events.Capacity = 1000;
        // Counts only what this thread allocates, so other test threads do not disturb the result.
        // Nothing that allocates may be placed between the two readings.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Play(100);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // The resized shapes are what the world sees: the wall's near face came closer to its centre.
        var wall = e.Scene.Find("Wall")!.Transform.LocalScale.X * 2f;
        // After about 160 frames the wall is some 0.9 wide instead of 2, which puts its near face
        // at about 4.55 instead of 4. A shape left at its old size fails clearly.
        Assert.True(world.Raycast(new Ray(new Vector3(0, 2, 0), Vector3.UnitZ), 100f, out var hit));
        Assert.Equal("Wall", hit.SceneObject.Name);
        Assert.Equal(5f - wall / 2f, hit.Distance, 3);
        // The shrinking ball stays on the floor, sinking with its radius, and keeps touching it.
        var r = e.Scene.Find("BallShape")!.Transform.LossyScale.X;
        // The sphere's radius is 1 before scaling, so its world scale is its radius and also the
        // height of its centre above the floor.
        Assert.Equal(r, e.Scene.Find("Ball")!.Transform.Position.Y, 1);
        Assert.Contains("ContactStay", log.Kinds);
        // Covers only the measured 100 frames, since the log was cleared before them. Replacing a
        // shape as it shrinks must not appear to scripts as a lost contact.
        Assert.DoesNotContain("ContactExit", log.Kinds);
        // The box switched back on is hit again, in its place.
        blinker.SetActive(true);
        Assert.True(world.Raycast(new Ray(new Vector3(4, 0.5f, -5), Vector3.UnitZ), 100f, out hit));
        Assert.Equal("Blinker", hit.SceneObject.Name);
        Assert.Equal(4.5f, hit.Distance, 3);
        // The body came back each time on its floor, where it rests, and is hit there as a body.
        crate.SetActive(true);
        Steps(e, 20);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 1);
        Assert.True(world.Raycast(new Ray(new Vector3(8, 0.5f, -5), Vector3.UnitZ), 100f, out hit));
        Assert.Same(crate.GetComponent<Rigidbody>(), hit.Rigidbody);
    }

    [Fact]
    public void AFallingPileGivesByteIdenticalDumpsInTwoEnginesAndTwoProcesses()
    {
        const int frames = 150;
        // The random name keeps parallel or repeated test runs from sharing files.
        var dir = Path.Combine(Path.GetTempPath(), "qb-pile-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var first = FixtureHost.Run(s => PhysicsFixtures.BoxPile(s), frames);
            var second = FixtureHost.Run(s => PhysicsFixtures.BoxPile(s), frames);
            Assert.Equal(first, second);
            // The solver's own order once differed only between processes, so two processes are compared too.
            var a = FixtureHost.RunInChildProcess("box-pile", frames, Path.Combine(dir, "a.json"));
            var b = FixtureHost.RunInChildProcess("box-pile", frames, Path.Combine(dir, "b.json"));
            Assert.Equal(a, b);
            // Ties the two comparisons together: a child process must also match the run inside
            // this one.
            Assert.Equal(first, a);
            // The boxes are still tumbling at that frame, so the dumps say something.
            var text = System.Text.Encoding.UTF8.GetString(a);
            // Guards against two equal but empty dumps by requiring a box from the pile by name.
            Assert.Contains("\"Box39\"", text, StringComparison.Ordinal);
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
