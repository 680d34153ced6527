/*
 * Tests small reusable components one at a time, each in a scene built by TestKit.Fixture with
 * just the objects it needs. The fixture callback creates the objects and hands them out through
 * captured variables; the test then runs frames or pushes input and reads the result. Helper
 * components in this class spawn, move or count things inside the frame loop, where the test body
 * cannot act. Timed tests count frames of 1/60 s, while the drag tests use a 0.02 s step so that
 * physics results can be worked out exactly.
 */
using System.Numerics;
using Quietbox.Platform;
using Quietbox.Shared.Behaviours;
using Xunit;

namespace Quietbox.Tests.Toys;

/// <summary>The small behaviours the toy scenes attach to their objects, each on a fixture scene of its own.</summary>
public class SharedBehaviourTests
{
    /// <summary>
    /// Used as both arguments of RunFrame, so one frame of the drag tests carries one physics step.
    /// </summary>
    const float Step = 0.02f;

    /// <summary>
    /// The tag marks it as the scene's main camera. It looks from Z -10 at the plane Z = 0, and the
    /// 60 degree field of view is what the Boundaries test works its edges out from.
    /// </summary>
    static Camera AddCamera(Scene s, bool orthographic)
    {
        var o = s.Create("Main Camera");
        o.Tag = "MainCamera";
        o.Transform.Position = new Vector3(0f, 0f, -10f);
        var cam = o.AddComponent<Camera>();
        cam.Orthographic = orthographic;
        cam.FieldOfView = 60f;
        return cam;
    }

    [Fact]
    public void SoundVolumeChangerFollowsItsSlider()
    {
        AudioSource audio = null!;
        Slider slider = null!;
        var e = TestKit.Fixture(s =>
        {
            var o = s.Create("Rain");
            audio = o.AddComponent<AudioSource>();
            var changer = o.AddComponent<SoundVolumeChanger>();
            changer.Audio = audio;
            slider = s.Create("Slider").AddComponent<Slider>();
            slider.OnValueChanged.AddListener(changer.AdjustVolume);
        });
        e.Frames(1);
        foreach (var v in new[] { 0.3f, 0f, 0.85f })
        {
            // No frame runs between setting the value and reading the volume, so the change must
            // arrive through the event itself. Zero is among the values, so mute must pass through
            // too.
            slider.Value = v;
            Assert.Equal(v, audio.Volume, 6);
        }
    }

    /// <summary>Clones a template at a given frame.</summary>
    sealed class SpawnAt : Component
    {
        public int frame;
        public Template? template;
        public SceneObject? Spawned;
        protected internal override void OnFrame()
        {
            // Compares for equality, so exactly one clone is made, in the chosen frame.
            if (Time.FrameCount == frame) Spawned = Instantiate(template!, Vector3.Zero, Quaternion.Identity);
        }
    }

    /// <summary>
    /// One object exists from the start and one is cloned at 0.5 s. Both must last a second from
    /// their own creation, so the clone is due at 1.5 s and not together with the first.
    /// </summary>
    [Fact]
    public void DestroySoundFXRemovesItsObjectOneSecondAfterItWasMade()
    {
        SceneObject atStart = null!;
        SpawnAt spawner = null!;
        var e = TestKit.Fixture(s =>
        {
            atStart = s.Create("Pop");
            atStart.AddComponent<AudioSource>();
            atStart.AddComponent<DestroySoundFX>();
            spawner = s.Create("Spawner").AddComponent<SpawnAt>();
            spawner.frame = 30; // t = 0.5 s
            spawner.template = new Template("Click", static (sc, parent) =>
            {
                var o = sc.Create("Click", parent);
                o.AddComponent<DestroySoundFX>();
                return o;
            });
        });
        e.Frames(20);
        atStart.SetActive(false); // hidden or not, it goes on time
        // With the 20 frames before, this makes 59, or 0.98 s, when the object must still exist;
        // two more make 61, or 1.02 s, when it must be gone.
        e.Frames(39);
        Assert.False(atStart.IsDestroyed);
        e.Frames(2);
        Assert.True(atStart.IsDestroyed);

        var late = spawner.Spawned!;
        e.Frames(28); // t ≈ 1.48 s
        Assert.False(late.IsDestroyed);
        // Frame 92 is about 1.53 s, just past the clone's time.
        e.Frames(3);
        Assert.True(late.IsDestroyed);
    }

    [Fact]
    public void AutoDestroyKeepsALoopingEffectAndAnObjectWithoutOne()
    {
        SceneObject looping = null!, plain = null!;
        var e = TestKit.Fixture(s =>
        {
            looping = s.Create("Steam");
            // The lifetime is short against the 10 seconds run below, so many particles die
            // without the object being removed.
            looping.AddComponent<ParticleSystem>().StartLifetime = 0.2f;
            looping.AddComponent<AutoDestroy>();
            plain = s.Create("Plain");
            plain.AddComponent<AutoDestroy>();
        });
        e.Frames(600);
        Assert.False(looping.IsDestroyed);
        Assert.False(plain.IsDestroyed);
    }

    [Fact]
    public void AutoDestroyRemovesABurstInTheFirstFrameAfterItsLastParticleDies()
    {
        ParticleSystem ps = null!;
        var e = TestKit.Fixture(s =>
        {
            var o = s.Create("Bubbles");
            ps = o.AddComponent<ParticleSystem>();
            ps.Looping = false;
            // One burst of 20 at time 0 and no steady rate: emission is over by 0.5 s, but the
            // particles live to 1 s, and the object must wait for them.
            ps.Duration = 0.5f;
            ps.RateOverTime = 0f;
            ps.Bursts.Add(new ParticleBurst(0f, 20));
            ps.StartLifetime = 1f;
            o.AddComponent<AutoDestroy>();
        });
        // Taken while the component is alive, so that the object can still be asked about after it
        // is destroyed.
        var obj = ps.SceneObject;
        e.FramesUntil(() => !ps.IsAlive(true));
        Assert.True(e.Time.TimeSinceStart >= 1f - 1e-3f);
        // The frame in which the last particle dies leaves the object standing; AutoDestroy
        // removes it one frame later.
        Assert.False(obj.IsDestroyed);
        e.Frames(1);
        Assert.True(obj.IsDestroyed);
    }

    /// <summary>
    /// Sits on the same object as the ParticleSound under test and gets the same callbacks, which
    /// gives an independent count of hits.
    /// </summary>
    sealed class CollisionCount : Component
    {
        public int Calls;
        protected internal override void OnParticleCollision(SceneObject other) => Calls++;
    }

    /// <summary>
    /// Particles start at rest and fall to a plane half a unit below. Losing the full lifetime on
    /// contact ends each one there, so it should hit no more than once.
    /// </summary>
    static ParticleSystem Drizzle(Scene s)
    {
        var ps = s.Create("Drizzle").AddComponent<ParticleSystem>();
        ps.RateOverTime = 30f;
        ps.StartSpeed = 0f;
        ps.ShapeRadius = 0f;
        ps.GravityModifier = 1f;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.CollisionEnabled = true;
        ps.CollisionPlaneY = -0.5f;
        ps.LifetimeLoss = 1f;
        return ps;
    }

    /// <summary>
    /// Three sounds must give one play per hit, with each of them heard at some point; an empty
    /// array must play nothing and throw nothing.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(0)]
    public void ParticleSoundPlaysOneOfItsSoundsAtRandomOnEachHit(int sounds)
    {
        CollisionCount count = null!;
        var e = TestKit.Fixture(s =>
        {
            var ps = Drizzle(s);
            var sound = ps.SceneObject.AddComponent<ParticleSound>();
            sound.collisionSounds = new AudioSource[sounds];
            for (var i = 0; i < sounds; i++)
            {
                sound.collisionSounds[i] = s.Create("Drop" + i).AddComponent<AudioSource>();
                sound.collisionSounds[i].Clip = new AudioClip("drop" + i, new float[441]);
            }
            count = ps.SceneObject.AddComponent<CollisionCount>();
        });
        e.Frames(300);
        // At 30 particles a second, 300 frames emit about 150, so more than 30 hits is an easy
        // margin, and enough for all three sounds to be drawn.
        Assert.True(count.Calls > 30);
        var played = e.Audio.PlayedClips;
        Assert.Equal(sounds == 0 ? 0 : count.Calls, played.Count);
        for (var i = 0; i < sounds; i++) Assert.Contains("drop" + i, played);
        Assert.All(played, name => Assert.StartsWith("drop", name));
    }

    // ---- DragScript ----

    sealed class DragFixture
    {
        public Engine E = null!;
        public Camera Cam = null!;
        public Rigidbody2D Ball = null!;
        public CircleCollider2D Circle = null!;

        Vector2 Screen(float x, float y)
        {
            var p = Cam.WorldToScreenPoint(new Vector3(x, y, 0f));
            return new Vector2(p.X, p.Y);
        }

        /// <summary>
        /// Pushes one touch event and runs one frame. A move is applied in a physics step, so tests
        /// run a further frame before reading the position.
        /// </summary>
        public void Touch(TouchPhase phase, float x, float y)
        {
            E.Input.PushTouch(0, phase, Screen(x, y));
            E.RunFrame(Step, Step);
        }

        public Vector2 At => Ball.Position;
    }

    static DragFixture Drag(bool underOverlay = false)
    {
        var f = new DragFixture();
        f.E = TestKit.Fixture(s =>
        {
            // A canvas covering the screen and catching raycasts, so a touch lands on a control
            // although the object lies under the same point.
            if (underOverlay) Quietbox.Shell.UiBuild.Fill(Quietbox.Shell.UiBuild.Canvas(s, "Card", 50), "Dim", null, Color.Black.WithAlpha(0.5f), raycast: true);
            f.Cam = AddCamera(s, orthographic: true);
            var floor = s.Create("Floor");
            // The floor is 0.5 thick, so its top is at -2.75 and the ball, of radius 0.5, meets it
            // with its centre at -2.25.
            floor.Transform.Position = new Vector3(0f, -3f, 0f);
            floor.AddComponent<BoxCollider2D>().Size = new Vector2(10f, 0.5f);
            var ball = s.Create("Toy");
            f.Ball = ball.AddComponent<Rigidbody2D>();
            f.Ball.GravityScale = 0f; // rests in the air until first released
            f.Circle = ball.AddComponent<CircleCollider2D>();
            f.Circle.Radius = 0.5f;
            ball.AddComponent<DragScript>();
        });
        f.E.Frames(1, Step);
        return f;
    }

    static void Near(Vector2 expected, Vector2 actual) => Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void DragScriptIgnoresATouchThatBeganBesideTheObject()
    {
        var f = Drag();
        // The fixture sets no material, so this bouncy one comes from DragScript.
        Assert.Equal(0.75f, f.Circle.Material!.Bounciness);
        Assert.Equal(0.4f, f.Circle.Material!.Friction);
        // Starts 1.2 from the centre of a circle of radius 0.5. The later moves do pass over the
        // object, but where the touch began decides.
        f.Touch(TouchPhase.Began, 1.2f, 0f);
        f.Touch(TouchPhase.Moved, 0.3f, 0f);
        f.Touch(TouchPhase.Moved, 0.1f, 0.1f);
        f.Touch(TouchPhase.Moved, 0.2f, 0.2f);
        f.E.RunFrame(Step, Step);
        Near(Vector2.Zero, f.At);
        Assert.Equal(0f, f.Ball.GravityScale);
    }

    [Fact]
    public void DragScriptLeavesAFingerThatLandedOnAControlAlone()
    {
        var f = Drag(underOverlay: true);
        // This point is inside the circle and would start a drag without the overlay.
        f.Touch(TouchPhase.Began, 0.2f, 0.1f);
        f.Touch(TouchPhase.Moved, 0.8f, 0.4f);
        f.E.RunFrame(Step, Step);
        Near(Vector2.Zero, f.At);
        Assert.False(f.Ball.FreezeRotation);
    }

    [Fact]
    public void DragScriptKeepsItsGripWaitsWhenTheFingerRunsAheadAndFallsAndBouncesOnRelease()
    {
        var f = Drag();
        var grip = new Vector2(0.2f, 0.1f);
        f.Touch(TouchPhase.Began, grip.X, grip.Y);
        // While held, the object may not spin and has no bouncy material; the release must bring
        // both back, as checked further down.
        Assert.True(f.Ball.FreezeRotation);
        Assert.Null(f.Circle.Material);

        // Each move lands in the next physics step, the grip offset kept.
        var finger = grip;
        // Each move is small enough to keep the finger over the object: from the grip (0.2, 0.1)
        // it goes to (0.35, 0.15) from the centre, a distance of 0.38, within the radius of 0.5.
        for (var i = 0; i < 5; i++)
        {
            finger += new Vector2(0.15f, 0.05f);
            f.Touch(TouchPhase.Moved, finger.X, finger.Y);
            f.E.RunFrame(Step, Step);
            Near(finger - grip, f.At);
        }

        // Too far ahead: the finger is no longer on the object, which waits where it is.
        var waiting = f.At;
        // Two units ahead is well outside the circle, so neither move may pull the object along.
        f.Touch(TouchPhase.Moved, finger.X + 2f, finger.Y);
        f.Touch(TouchPhase.Moved, finger.X + 2.5f, finger.Y + 1f);
        Near(waiting, f.At);
        // Back over it, it follows again, still by the original grip.
        finger = waiting + new Vector2(0.3f, 0f);
        // The finger is 0.3 from the centre, over the object again. Keeping the first grip moves
        // the object by (0.1, -0.1); a grip taken anew would not move it.
        f.Touch(TouchPhase.Moved, finger.X, finger.Y);
        f.E.RunFrame(Step, Step);
        Near(finger - grip, f.At);

        f.Touch(TouchPhase.Ended, finger.X, finger.Y);
        Assert.Equal(2f, f.Ball.GravityScale);
        Assert.False(f.Ball.FreezeRotation);
        Assert.Equal(0.75f, f.Circle.Material!.Bounciness);
        Assert.Equal(0.4f, f.Circle.Material!.Friction);

        // Twice the world's gravity: after 10 steps it falls at 2 × 9.81 × 0.2 units/s.
        var v0 = f.Ball.Velocity.Y;
        // Only the change in speed counts here, since the release frame may already have added
        // some. Ten steps of 0.02 s give -3.924, with 2 percent allowed either way.
        f.E.Frames(10, Step);
        Assert.InRange(f.Ball.Velocity.Y - v0, -2f * 9.81f * 0.2f * 1.02f, -2f * 9.81f * 0.2f * 0.98f);

        var bounced = false;
        // Up to 2 seconds for the fall and rebound; an upward speed above 2 can come just from a
        // bounce. The height check after it shows that the ball did not go through the floor.
        for (var i = 0; i < 100 && !bounced; i++)
        {
            f.E.RunFrame(Step, Step);
            bounced = f.Ball.Velocity.Y > 2f;
        }
        Assert.True(bounced);
        Assert.True(f.At.Y > -3f);
    }

    // ---- RotateWithDrag ----

    [Theory]
    [InlineData(false, false, false, true, 0f, -30f)]  // horizontal drag over the target: −30 about Y
    [InlineData(true, false, false, true, 0f, 30f)]    // inverted
    [InlineData(false, false, false, false, 0f, 0f)]   // began beside the target: nothing
    [InlineData(false, false, true, false, 0f, -30f)]  // anywhere allowed
    [InlineData(false, true, false, true, -30f, 0f)]   // vertical drag (10 px up): −30 about X
    [InlineData(false, true, false, false, 0f, 0f)]
    public void RotateWithDragTurns3DegreesAPixelAboutTheWorldAxes(bool invertX, bool vertical, bool anywhere, bool overTarget, float aboutX, float aboutY)
    {
        Transform egg = null!;
        RotateWithDrag drag = null!;
        var e = TestKit.Fixture(s =>
        {
            AddCamera(s, orthographic: false);
            var o = s.Create("Egg");
            o.Layer = 3;
            // A turned start pose tells world axes from the object's own axes; from an unturned
            // pose both would give the same result.
            o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.4f); // a pose of its own
            o.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);
            drag = o.AddComponent<RotateWithDrag>();
            // The target layer is a bit mask, so layer 3 becomes 1 << 3.
            drag.targetLayer = 1 << 3;
            drag.xRotation = !vertical;
            drag.yRotation = vertical;
            drag.invertX = invertX;
            drag.touchAnywhere = anywhere;
            egg = o.Transform;
        });
        // Three degrees a pixel over the 10 pixel drag below gives the 30 degrees in the data
        // rows.
        Assert.Equal(3f, drag.rotationRate);
        e.Frames(1);
        // The first point is the middle of the 1080 by 1920 screen, where the egg shows; the
        // second lies near the left edge, off the egg.
        var start = overTarget ? new Vector2(540f, 960f) : new Vector2(60f, 960f);
        var to = start + (vertical ? new Vector2(0f, 10f) : new Vector2(10f, 0f));
        var before = egg.Rotation;
        e.Input.PushMouseDown(start);
        e.Frames(1);
        e.Input.PushMouseMove(to);
        e.Frames(1);
        // Concatenate applies the old pose first and the drag after it, which makes it a turn
        // about the world axes.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitX, aboutX * MathF.PI / 180f)
                     * Quaternion.CreateFromAxisAngle(Vector3.UnitY, aboutY * MathF.PI / 180f);
        AssertSameRotation(Quaternion.Concatenate(before, expected), egg.Rotation);

        // Once started it goes on off the target, until the release.
        if (!overTarget && !anywhere) return;
        // This long jump turns the egg too, so the pose is read after it and the next 10 pixels
        // are measured from there.
        e.Input.PushMouseMove(to + new Vector2(-500f, -700f));
        e.Frames(1);
        var offTarget = egg.Rotation;
        e.Input.PushMouseMove(to + new Vector2(-500f, -700f) + (vertical ? new Vector2(0f, 10f) : new Vector2(10f, 0f)));
        e.Frames(1);
        AssertSameRotation(Quaternion.Concatenate(offTarget, expected), egg.Rotation);
        e.Input.PushMouseUp(new Vector2(60f, 60f));
        e.Frames(1);
        var released = egg.Rotation;
        // A new press beside the target must not go on with the finished drag. With touchAnywhere
        // such a press is a valid drag, so that case is left out of the check.
        e.Input.PushMouseDown(new Vector2(60f, 60f));
        e.Frames(1);
        e.Input.PushMouseMove(new Vector2(200f, 60f));
        e.Frames(1);
        if (!anywhere) AssertSameRotation(released, egg.Rotation);
    }

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value. A dot product
    /// above 0.99999 allows a difference of about half a degree.
    /// </summary>
    static void AssertSameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual))) > 0.99999f, $"expected {expected}, got {actual}");

    // ---- Boundaries ----

    sealed class PushTo : Component
    {
        public Vector3? target;
        protected internal override void OnFrame()
        {
            if (target is { } t) Transform.Position = t;
            target = null;
        }
    }

    /// <summary>
    /// Each row pushes past one edge and keeps the other coordinate at 0.4, well inside, which must
    /// come through unchanged.
    /// </summary>
    [Theory]
    [InlineData(10f, 0.4f, 1, 0)]
    [InlineData(-10f, 0.4f, -1, 0)]
    [InlineData(0.4f, 10f, 0, 1)]
    [InlineData(0.4f, -10f, 0, -1)]
    public void BoundariesPutsAnObjectPushedPastAnEdgeBackOnTheEdgeLineInTheSameFrame(float x, float y, int edgeX, int edgeY)
    {
        PushTo push = null!;
        var e = TestKit.Fixture(s =>
        {
            AddCamera(s, orthographic: false);
            var o = s.Create("Bubble");
            // Z 3 puts the object 13 units from the camera, yet the edges are reckoned at 10
            // units, the plane Z = 0. Using the object's own depth would give other lines.
            o.Transform.Position = new Vector3(0f, 0f, 3f);
            var sr = o.AddComponent<SpriteRenderer>();
            sr.Size = new Vector2(2f, 1f);
            push = o.AddComponent<PushTo>();
            o.AddComponent<Boundaries>();
        });
        e.Frames(1);
        // The view at 10 units from the camera, less a quarter of the sprite's size.
        var halfHeight = 10f * MathF.Tan(30f * MathF.PI / 180f);
        // Half the view height is 10 × tan 30° = 5.774, and half the width 5.774 × 0.5625 = 3.248.
        // Less a quarter of the 2 by 1 sprite, the lines are at 2.748 and 5.524.
        var halfWidth = halfHeight * 1080f / 1920f;
        var lineX = halfWidth - 0.25f * 2f;
        var lineY = halfHeight - 0.25f * 1f;

        push.target = new Vector3(x, y, 3f);
        e.Frames(1);
        var p = push.Transform.Position;
        Assert.Equal(edgeX == 0 ? x : edgeX * lineX, p.X, 4);
        Assert.Equal(edgeY == 0 ? y : edgeY * lineY, p.Y, 4);
        Assert.Equal(3f, p.Z);
    }

    [Fact]
    public void ShowInGameIconOpensItsLinkOnlyWhenItHasOne()
    {
        ShowInGameIcon icon = null!;
        var e = TestKit.Fixture(s => icon = s.Create("Promo").AddComponent<ShowInGameIcon>());
        // Supplies a browser that records the links it is given, so the test can read them back.
        var fakes = FakeServices.Register(e);
        e.Frames(1);
        icon.OnButtonClick();
        // With no link set, the click must not even make a request.
        Assert.Empty(fakes.Browser.Requested);
        icon.loadedlink = "https://quietbox.example/more";
        icon.OnButtonClick();
        Assert.Equal(new[] { "https://quietbox.example/more" }, fakes.Browser.Opened);
    }
}
