/*
 * Drives the slime playground and its spring-based jelly frame by frame through a test engine,
 * then asserts on vertex positions, sounds, active objects and log lines. The arithmetic tests
 * build single vertices by hand or use `JellyFixture`; the playground tests start with `Open` and
 * reach the live components through the small lookup helpers. Input is queued first and takes
 * effect when frames run, so the order of press, frame count and assertion is part of what is
 * tested. Engines are created anew inside the tests, but `GameController.gameState` is static and
 * outlives a scene load.
 */
using System.Numerics;
using Quietbox.Platform;
using Quietbox.Slime;
using Quietbox.Tests.Shell;
using Xunit;
using Xunit.Abstractions;

namespace Quietbox.Tests.Toys;

/// <summary>Scene 18 as the app builds it, plus a small fixture of a bare jelly for the arithmetic.</summary>
public class SlimeTests(ITestOutputHelper output)
{
    /// <summary>
    /// Boots the scene and runs two frames before handing the engine over, so the tests act on a
    /// scene that is already running. Timings counted from the returned engine therefore don't
    /// start at the very first frame.
    /// </summary>
    static Engine Open(int seed = 1)
    {
        var (e, _) = AppSetup.CreateTestEngineWithFakes(seed);
        e.Boot(18);
        e.Frames(2);
        return e;
    }

    /// <summary>
    /// The lookups search the current scene on each call instead of caching, so they still find the
    /// right component after a test reloads the scene. A missing object ends the test with a null
    /// reference.
    /// </summary>
    static Jellyfier Jelly(Engine e) => e.Scene!.FindByPath("Slime")!.GetComponent<Jellyfier>()!;
    static Raycaster Input(Engine e) => e.Scene!.FindObjectOfType<Raycaster>()!;
    static GameController Controller(Engine e) => e.Scene!.FindObjectOfType<GameController>()!;
    static SlimeManager Manager(Engine e) => e.Scene!.FindObjectOfType<SlimeManager>()!;
    /// <summary>
    /// Slot 0 of the array holds the looping squish; slot 1, read directly by the tests, holds the
    /// release sound.
    /// </summary>
    static AudioSource LoopSource(Engine e) => Input(e).loopReleaseSounds[0]!;

    /// <summary>The slime's centre on the screen in reference units (top-left origin), where a press dents its crown.</summary>
    static Vector2 SlimeCentre(Engine e)
    {
        var cam = e.Scene!.MainCamera!;
        // The crown sits at local z = -Height, because the slime's top points along its negative z
        // axis towards the press. Projecting this point, not the object's origin, gives a pointer
        // position that follows the slime if it has been moved.
        var crown = e.Scene.FindByPath("Slime")!.Transform.TransformPoint(new Vector3(0, 0, -SlimeShapes.Height));
        var p = cam.WorldToScreenPoint(crown);
        return e.Screen.ToReferenceTopLeft(new Vector2(p.X, p.Y));
    }

    /// <summary>
    /// Takes the longest distance of any vertex from its rest position, in the jelly's own units. A
    /// jelly at rest gives exactly 0, which lets tests compare without a tolerance, and a NaN
    /// displacement carries through `MathF.Max`, so a threshold check on it fails.
    /// </summary>
    static float MaxDisplacement(Jellyfier j)
    {
        var max = 0f;
        foreach (var v in j.jellyVertices) max = MathF.Max(max, v.GetCurrentDisplacement().Length());
        return max;
    }

    static bool AllFinite(Jellyfier j)
    {
        foreach (var v in j.jellyVertices)
        {
            var p = v.currentVertexPosition;
            // One test of the sum covers all three coordinates: a NaN or an infinity in any of
            // them survives the addition, and opposite infinities add up to NaN. Velocities are
            // not looked at here.
            if (!float.IsFinite(p.X + p.Y + p.Z)) return false;
        }
        return true;
    }

    // ---- the jelly's arithmetic ----

    [Fact]
    public void ADisplacedVertexSpringsDampsAndMovesAsTheWorkedCaseSays()
    {
        // Rest position comes before current position in the constructor, so this vertex starts
        // 0.1 above rest. The spring adds -0.1 × 100 × 0.02 = -0.2 to the velocity, damping
        // multiplies that by 1 - 5 × 0.02 = 0.9 to give -0.18, and the move leaves 0.1 - 0.18 ×
        // 0.02 = 0.0964.
        var v = new JellyVertex(0, Vector3.Zero, new Vector3(0, 0.1f, 0), Vector3.Zero);
        v.UpdateVelocity(100f, 0.02f);
        Assert.Equal(-0.2f, v.currentVelocity.Y, 6);
        v.Settle(5f, 0.02f);
        Assert.Equal(-0.18f, v.currentVelocity.Y, 6);
        v.Move(0.02f);
        Assert.Equal(0.0964f, v.GetCurrentDisplacement().Y, 6);
        Assert.Equal((0f, 0f), (v.currentVelocity.X, v.currentVelocity.Z));

        // Damping of exactly one frame's worth stops it dead.
        v.currentVelocity = new Vector3(3, -2, 1);
        // The damping factor is 1 - 50 × 0.02 = 0, so all three components vanish together,
        // whatever their sign.
        v.Settle(50f, 0.02f);
        Assert.Equal(Vector3.Zero, v.currentVelocity);
    }

    /// <summary>
    /// The expected values follow pressure / (sum + distance^aoe). The first row is 10 / (1 + 2²) =
    /// 2 and the third is 10 / (2 + 3¹) = 2. With aoe 0 the power is 1 at any distance, so the
    /// fourth row is 6 / (2 + 1) = 2.
    /// </summary>
    [Theory]
    // distance, pressure, aoe, sum, expected adapted pressure
    [InlineData(2f, 10f, 2f, 1f, 2f)]
    [InlineData(1f, 10f, 2f, 1f, 5f)]
    [InlineData(3f, 10f, 1f, 2f, 2f)]
    [InlineData(5f, 6f, 0f, 2f, 2f)]
    [InlineData(0.5f, 4f, 0f, 1f, 2f)]
    public void PressureFallsOffWithDistanceAsThePowerGiven(float r, float pressure, float aoe, float sum, float expected)
    {
        // With Δt 1 the push along D is D × P, so its length is r × P; elevation and follow are off.
        var v = new JellyVertex(0, new Vector3(r, 0, 0), new Vector3(r, 0, 0), Vector3.Zero);
        // After the point, the arguments are pressure, elevation, follow, maxFollow, aoe, sum and
        // time step. They are nearly all floats in a row, so a swapped pair would compile without
        // complaint.
        v.ApplyPressureFromLocalPoint(Vector3.Zero, pressure, 0f, 0f, 0f, aoe, sum, 1f);
        Assert.Equal(r * expected, v.currentVelocity.X, 5);
        Assert.Equal(0f, v.currentVelocity.Y);
    }

    [Fact]
    public void AVertexAtThePressedPointGetsTheWholeElevationAndNoFollow()
    {
        var v = new JellyVertex(0, Vector3.Zero, Vector3.Zero, Vector3.Zero);
        // At distance 0 the push has no direction and the follow term drops out, leaving elevation
        // × pressure / sum = 0.5 × 2 / 0.5 = 2 along z. The time step of 0.02 does not scale this
        // part.
        Assert.True(v.ApplyPressureFromLocalPoint(Vector3.Zero, 2f, 0.5f, 1f, 10f, 2f, 0.5f, 0.02f));
        Assert.Equal(new Vector3(0, 0, 0.5f * 2f / 0.5f), v.currentVelocity);

        // A non-finite press (sum 0 right at the point) is skipped whole.
        var w = new JellyVertex(0, Vector3.Zero, Vector3.Zero, Vector3.Zero);
        // With sum 0 and distance 0 the divisor is 0, so the pressure is not finite. The call
        // reports this by returning false and must leave the velocity as it was, since a partly
        // applied push would poison later steps.
        Assert.False(w.ApplyPressureFromLocalPoint(Vector3.Zero, 2f, 0.5f, 0f, 0f, 2f, 0f, 0.02f));
        Assert.Equal(Vector3.Zero, w.currentVelocity);
    }

    [Theory]
    [InlineData(0.1f, false)]   // |F| = 0.1 equals maxFollow: dropped
    [InlineData(0.1001f, true)] // a hair more room: applied in full
    public void AFollowPushAsLongAsMaxFollowIsDropped(float maxFollow, bool applied)
    {
        // Displaced 0.1 sideways, 1 unit from the press: F = 0.1 × follow / r = 0.1.
        var v = new JellyVertex(0, new Vector3(1, 0, 0), new Vector3(1.1f, 0, 0), Vector3.Zero);
        // Pressure and elevation are 0, so any velocity comes from the follow term alone. The
        // limit is exclusive: a push of length 0.1 is discarded at maxFollow 0.1, not shortened to
        // it. When applied, the full 0.1 arrives, unscaled by the time step.
        v.ApplyPressureFromLocalPoint(new Vector3(0.1f, 0, 0), 0f, 0f, 1f, maxFollow, 1f, 1f, 0.02f);
        Assert.Equal(applied ? 0.1f : 0f, v.currentVelocity.X, 5);
    }

    /// <summary>A bare jelly on a small sphere, no camera or input.</summary>
    static Engine JellyFixture(out Jellyfier jelly, Mesh? mesh = null)
    {
        // A lambda cannot capture an `out` parameter, so the component is kept in a local and
        // copied out after the scene is built.
        Jellyfier? j = null;
        var e = TestKit.Fixture(s =>
        {
            var o = s.Create("Jelly");
            o.AddComponent<MeshRenderer>().Mesh = mesh ?? Mesh.IcoSphere(1f, 2);
            j = o.AddComponent<Jellyfier>();
            j.bounceSpeed = 100f;
            j.stiffness = 5f;
        });
        // One frame has to run before the jelly is handed over, because the tests read its
        // vertices and its own mesh straight away.
        e.Frames(1);
        jelly = j!;
        return e;
    }

    [Fact]
    public void AtRestAFrameLeavesEveryVertexExactlyInPlaceYetStillWritesTheMeshOfItsOwnCopy()
    {
        var shared = Mesh.IcoSphere(1f, 2);
        // A cloned array is needed for the later comparison; holding the same array would hide a
        // change made in place.
        var before = (Vector3[])shared.Vertices.Clone();
        var e = JellyFixture(out var j, shared);
        Assert.NotSame(shared, j.mesh);
        Assert.Same(j.mesh, j.GetComponent<MeshRenderer>()!.Mesh);
        // The version counter shows that the mesh was written even when the positions written are
        // identical to the old ones.
        var version = j.mesh!.Version;
        e.Frames(1);
        Assert.True(j.mesh.Version > version);
        // Compared without tolerance: at zero displacement and zero velocity the spring, damping
        // and move steps must add nothing, or an untouched jelly would drift.
        Assert.All(j.jellyVertices, v => Assert.Equal((v.initialVertexPosition, Vector3.Zero), (v.currentVertexPosition, v.currentVelocity)));

        // Pressed, only the copy moves; the renderer's normals and bounds follow it.
        j.ApplyPressureToPoint(new Vector3(0, 0, -1), 1f, 0.5f, 0f, 0f, 2f, 1f);
        e.Frames(1);
        Assert.Equal(before, shared.Vertices);
        Assert.True(MaxDisplacement(j) > 0.001f);
        Assert.Equal(j.currentMeshVertices, j.mesh.Vertices);
        Assert.True(j.mesh.Bounds.Max.Z > 1f);
    }

    [Fact]
    public void AtSixtyFramesAFrameIsOneStepAndALongFrameIsSplitIntoSteps()
    {
        var e = JellyFixture(out var j);
        var v = j.jellyVertices[0];
        v.currentVertexPosition = v.initialVertexPosition + new Vector3(0, 0.1f, 0);
        // A second vertex with the same start is stepped by hand beside the engine's. Spring,
        // damping and move must run in this order, since damping also reduces the velocity the
        // spring has just added; another order gives other positions.
        var expected = new JellyVertex(0, v.initialVertexPosition, v.currentVertexPosition, Vector3.Zero);
        e.Frames(1, 1f / 60f);
        expected.UpdateVelocity(100f, 1f / 60f); expected.Settle(5f, 1f / 60f); expected.Move(1f / 60f);
        Assert.Equal(expected.currentVertexPosition, v.currentVertexPosition);

        // A 0.2 s frame is twelve steps of 1/60 s, not one step of 0.2 s (which would overshoot).
        j.UpdateVertices(0.2f);
        // 0.2 / 12 equals 1/60 s up to rounding, hence the comparison to six decimals here where
        // the single step above is compared exactly.
        for (var i = 0; i < 12; i++) { expected.UpdateVelocity(100f, 0.2f / 12f); expected.Settle(5f, 0.2f / 12f); expected.Move(0.2f / 12f); }
        Assert.Equal(expected.currentVertexPosition.Y, v.currentVertexPosition.Y, 6);
    }

    [Fact]
    public void AVertexThatStopsBeingFiniteIsPutBackToRestAndLoggedOnce()
    {
        var e = JellyFixture(out var j);
        // The two vertices fail in different ways, one through its velocity and one through its
        // position, and both must be caught. The counter goes up per vertex, to 2, while the log
        // gets a single line.
        j.jellyVertices[3].currentVelocity = new Vector3(float.NaN, 0, 0);
        j.jellyVertices[7].currentVertexPosition = new Vector3(float.PositiveInfinity, 0, 0);
        e.Frames(2);
        Assert.True(AllFinite(j));
        Assert.Equal(j.jellyVertices[3].initialVertexPosition, j.jellyVertices[3].currentVertexPosition);
        Assert.Equal(2, j.VerticesReset);
        Assert.Single(e.Log.Lines, l => l.text.Contains("stopped being a finite number", StringComparison.Ordinal));
        Assert.Null(j.mesh!.Problem());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ABallLandingOnTheJellyDentsItOnlyWhenControllable(bool controllable)
    {
        Jellyfier? j = null;
        var e = TestKit.Fixture(s =>
        {
            var o = s.Create("Jelly");
            o.AddComponent<MeshRenderer>().Mesh = Mesh.IcoSphere(1f, 2);
            o.AddComponent<SphereCollider>().Radius = 1f;
            j = o.AddComponent<Jellyfier>();
            j.controllable = controllable;
            j.stiffness = 60f; // the dent is checked right after the touch, before the springs act
            var ball = s.Create("Ball");
            // The gap between the surfaces is 2.2 - 1 - 0.3 = 0.9, which a ball moving at 5 units
            // per second crosses in about 0.18 s. The 60 frames of 0.02 s cover 1.2 s, ample time
            // for contact.
            ball.Transform.Position = new Vector3(0, 2.2f, 0);
            ball.AddComponent<SphereCollider>().Radius = 0.3f;
            ball.AddComponent<Rigidbody>().Velocity = new Vector3(0, -5f, 0);
        });
        var touched = false;
        // Stops at the first moving vertex, so the impact is seen before damping can hide it. For
        // the jelly that is not controllable, the loop runs to its end and proves that nothing
        // moved in all that time.
        for (var i = 0; i < 60 && !touched; i++)
        {
            e.Frames(1, 0.02f);
            touched = j!.jellyVertices.Any(v => v.currentVelocity != Vector3.Zero);
        }
        Assert.Equal(controllable, touched);
    }

    // ---- the playground ----

    [Fact]
    public void ThePlaygroundOpensOnSlimeZeroWithAButtonPerSlimeInCatalogueOrder()
    {
        var e = Open();
        var m = Manager(e);
        Assert.True(m.slimes.Length >= 8);
        Assert.Equal(m.slimes.Length, m.Buttons.Count);
        var content = m.slimeContentParent!;
        // Button k must carry the icon of slime k, since child order in the row is what ties a
        // button to its catalogue index. `Assert.Same` requires the very same sprite object, not
        // an equal one.
        for (var k = 0; k < m.slimes.Length; k++)
            Assert.Same(m.slimes[k].icon, content.GetChild(k).Owner.GetComponent<SlimeButton>()!.slimeImage!.Sprite);
        var s0 = m.slimes[0];
        Assert.Same(s0.material, m.slimeRenderer!.Material);
        Assert.Equal((s0.bounceSpeed, s0.stiffness), (Jelly(e).bounceSpeed, Jelly(e).stiffness));
        var r = Input(e);
        // Choosing a slime copies its press tuning into the raycaster and its springs into the
        // jelly, so both must agree with the catalogue entry once the scene has opened.
        Assert.Equal((s0.pressure, s0.targetElevation, s0.follow, s0.maxFollow, s0.aoe, s0.sum), (r.pressure, r.targetElevation, r.followFactor, r.maxFollow, r.aoe, r.sum));
        Assert.Same(s0.loop, r.loopReleaseSounds[0]!.Clip);
        Assert.Same(s0.release, r.loopReleaseSounds[1]!.Clip);
        Assert.True(r.loopReleaseSounds[0]!.Loop);
        Assert.Equal(60, e.TargetFrameRate);
        // The slimes differ in look, springs and sound.
        Assert.Equal(m.slimes.Length, m.slimes.Select(s => (s.bounceSpeed, s.stiffness, s.pressure, s.aoe, s.sum)).Distinct().Count());
        Assert.Equal(m.slimes.Length, m.slimes.Select(s => s.loop!.Name).Distinct().Count());
        Assert.Equal(m.slimes.Length, m.slimes.Select(s => s.material!.Color).Distinct().Count());
    }

    [Fact]
    public void PressingDentsLoopsTheSquishAndLettingGoPlaysTheReleaseOnce()
    {
        var e = Open();
        var at = SlimeCentre(e);
        e.Down(at.X, at.Y);
        e.Frames(20);
        Assert.True(Input(e).playingSound);
        Assert.True(LoopSource(e).IsPlaying);
        Assert.True(MaxDisplacement(Jelly(e)) > 0.2f);
        // Twenty frames of holding must count as one play. A loop restarted per frame would still
        // report `IsPlaying`, so the play count is what tells the two apart.
        Assert.Equal(1, LoopSource(e).PlayCount);
        var release = Input(e).loopReleaseSounds[1]!;
        e.Up(at.X, at.Y);
        e.Frames(2);
        Assert.False(LoopSource(e).IsPlaying);
        Assert.Equal(1, release.PlayCount);
        Assert.False(Input(e).playingSound);

        // A slime with no release clip lets go in silence.
        e.Down(at.X, at.Y); e.Frames(3);
        // Clearing the clip in the middle of the press means the lift finds nothing to play, so
        // the count stays at 1 from the earlier release.
        release.Clip = null;
        e.Up(at.X, at.Y); e.Frames(2);
        Assert.Equal(1, release.PlayCount);
    }

    [Fact]
    public void APressThatSlidesOntoTheSlimeStartsTheLoopThereAndSlidingOffKeepsIt()
    {
        var e = Open();
        var at = SlimeCentre(e);
        // This point is off the slime, so the press begins without sound. Sliding onto the slime
        // starts the loop within one frame, and after that lifting ends it, not leaving the slime.
        e.Down(120, 1000);
        e.Frames(3);
        Assert.False(LoopSource(e).IsPlaying);
        e.Move(at.X, at.Y);
        e.Frames(1);
        Assert.True(LoopSource(e).IsPlaying);
        e.Move(120, 1000);
        e.Frames(5);
        Assert.True(LoopSource(e).IsPlaying);
    }

    [Fact]
    public void ThreeFingersPressThreeTimesAFrameAndStartTheLoopOnce()
    {
        var e = Open();
        var at = SlimeCentre(e);
        // The offsets 60 × (id - 2) put the fingers at -60, 0 and +60 around the centre. Three
        // again after further frames shows that the counter restarts with each frame and doesn't
        // pile up.
        for (var id = 1; id <= 3; id++) e.Input.PushTouch(id, TouchPhase.Began, e.Screen.FromReferenceTopLeft(at.X + 60 * (id - 2), at.Y));
        e.Frames(1);
        Assert.Equal(3, Input(e).PressesThisFrame);
        e.Frames(3);
        Assert.Equal(3, Input(e).PressesThisFrame);
        Assert.Equal(1, LoopSource(e).PlayCount);
    }

    [Fact]
    public void TheMenuSilencesThePressWithoutAReleaseAndClosingRestoresIt()
    {
        var e = Open();
        var at = SlimeCentre(e);
        var release = Input(e).loopReleaseSounds[1]!;
        e.Down(at.X, at.Y);
        e.Frames(5);
        // Opening the menu cuts the loop while the pointer is still down. The lift that follows
        // must not count as a normal release, so the release sound stays at 0 plays even after 30
        // more frames.
        Controller(e).ShowMenu();
        e.Frames(1);
        Assert.False(LoopSource(e).IsPlaying);
        Assert.Equal(GameController.GameState.MENU, GameController.gameState);
        e.Up(at.X, at.Y);
        e.Frames(30);
        Assert.Equal(0, release.PlayCount);

        // With the menu open a press neither dents nor sounds.
        var j = Jelly(e);
        // The earlier press left the jelly dented and moving. Putting position and velocity back
        // to rest makes the exact zero below a fair test of the new press.
        foreach (var v in j.jellyVertices) { v.currentVertexPosition = v.initialVertexPosition; v.currentVelocity = Vector3.Zero; }
        e.Down(at.X, at.Y); e.Frames(5);
        Assert.Equal(0f, MaxDisplacement(j));
        Assert.False(LoopSource(e).IsPlaying);
        e.Up(at.X, at.Y); e.Frames(1);

        Controller(e).ShowGameFromMenu();
        e.Frames(1);
        e.Down(at.X, at.Y); e.Frames(5);
        Assert.True(LoopSource(e).IsPlaying);
        Assert.True(MaxDisplacement(j) > 0.05f);
    }

    [Fact]
    public void EscClosesTheMenuFirstAndOnlyThenGoesHome()
    {
        var e = Open();
        e.TapObject("MenuButton");
        e.Frames(20);
        Assert.Equal(GameController.GameState.MENU, GameController.gameState);
        Assert.True(e.Scene!.FindByPath("Canvas/Menu/Panel")!.ActiveSelf);
        // The state returns to GAME at once, while the panel is switched off some frames later,
        // which is why the panel is checked after a further 20 frames.
        e.Key(Key.Escape);
        Assert.Equal(18, e.SceneIndex());
        Assert.Equal(GameController.GameState.GAME, GameController.gameState);
        e.Frames(20);
        Assert.False(e.Scene!.FindByPath("Canvas/Menu/Panel")!.ActiveSelf);
        e.Key(Key.Escape);
        e.Frames(2);
        Assert.Equal(1, e.SceneIndex());
    }

    [Fact]
    public void ALeftOpenMenuDoesNotLockTheSlimeOnTheNextVisit()
    {
        var e = Open();
        Controller(e).ShowMenu();
        // Loading the scene again builds new objects but doesn't clear static fields, so the menu
        // state would carry over unless the scene sets it back to GAME. Left at MENU, it would
        // block the press below.
        e.Scenes.LoadScene(18);
        e.Frames(3);
        Assert.Equal(GameController.GameState.GAME, GameController.gameState);
        var at = SlimeCentre(e);
        e.Down(at.X, at.Y); e.Frames(3);
        Assert.True(LoopSource(e).IsPlaying);
    }

    [Fact]
    public void DraggingKeepsTheGrabOffsetAndTheDepthAndLogsTheGrab()
    {
        var e = Open();
        var slime = e.Scene!.FindByPath("Slime")!;
        var cam = e.Scene.MainCamera!;
        var start = slime.Transform.Position;
        // The press lands 70 by 40 units off the centre on purpose: a drag that snapped the slime
        // to the pointer would pass a test made at the exact centre.
        var at = SlimeCentre(e) + new Vector2(70, 40);
        e.Down(at.X, at.Y);
        e.Frames(1);
        Assert.Equal(1, e.Log.Count("target position :(0.00, 1.30, 1.00)"));
        // The distance from pointer to slime is measured in screen pixels, after converting from
        // top-left reference units. The same difference taken after the move must match to two
        // decimals.
        var grab = cam.WorldToScreenPoint(start) - new Vector3(e.Screen.FromReferenceTopLeft(at.X, at.Y), 0);
        e.Move(at.X - 60, at.Y - 50);
        e.Frames(1);
        var now = cam.WorldToScreenPoint(slime.Transform.Position);
        var pointer = e.Screen.FromReferenceTopLeft(at.X - 60, at.Y - 50);
        Assert.Equal(grab.X, now.X - pointer.X, 2);
        Assert.Equal(grab.Y, now.Y - pointer.Y, 2);
        Assert.Equal(cam.WorldToScreenPoint(start).Z, now.Z, 3);

        // Dragged far down, it stops above the bottom rows and inside the view.
        e.Move(at.X, 1900);
        e.Frames(1);
        var low = cam.WorldToScreenPoint(slime.Transform.Position);
        // `dragArea.Y` is a fraction of the view's height, which gives the lowest pixel row the
        // slime may reach. Half a pixel is allowed for rounding in the projection.
        Assert.True(low.Y >= Input(e).dragArea.Y * cam.PixelHeight - 0.5f);
        e.Up(at.X, 1900);
        e.Frames(1);
        var rest = slime.Transform.Position;
        // After the lift, moving the pointer must no longer carry the slime along, so the position
        // is compared exactly.
        e.Move(100, 100); e.Frames(2);
        Assert.Equal(rest, slime.Transform.Position);
    }

    [Fact]
    public void AJellyThatIsNotControllableDentsAndSoundsButStaysPut()
    {
        var e = Open();
        Jelly(e).controllable = false;
        var slime = e.Scene!.FindByPath("Slime")!;
        var start = slime.Transform.Position;
        var at = SlimeCentre(e);
        e.Down(at.X, at.Y); e.Frames(1);
        e.Move(at.X + 100, at.Y + 100); e.Frames(5);
        Assert.Equal(start, slime.Transform.Position);
        Assert.True(LoopSource(e).IsPlaying);
        Assert.True(MaxDisplacement(Jelly(e)) > 0.05f);
    }

    [Fact]
    public void APressOnTheSlimeRowOrTheSliderNeitherDentsNorDrags()
    {
        var e = Open();
        var slime = e.Scene!.FindByPath("Slime")!;
        var start = slime.Transform.Position;
        // Both presses begin on a control and then move away from it. The press belongs to the
        // control it started on, so its later position must not reach the slime.
        foreach (var name in new[] { "SlimeScrollView", "SlimeVolume" })
        {
            var c = SceneDump.ScreenCentre(e, e.Obj(name))!.Value;
            e.Down(c.X, c.Y); e.Frames(1);
            e.Move(540, 800); e.Frames(5);
            Assert.False(LoopSource(e).IsPlaying);
            Assert.Equal(0f, MaxDisplacement(Jelly(e)));
            Assert.Equal(start, slime.Transform.Position);
            e.Up(540, 800); e.Frames(1);
        }

        // A finger resting on the row while another squeezes: only the squeeze presses.
        var row = SceneDump.ScreenCentre(e, e.Obj("SlimeScrollView"))!.Value;
        var at = SlimeCentre(e);
        e.Input.PushTouch(1, TouchPhase.Began, e.Screen.FromReferenceTopLeft(row.X, row.Y));
        e.Input.PushTouch(2, TouchPhase.Began, e.Screen.FromReferenceTopLeft(at.X, at.Y));
        e.Frames(2);
        Assert.Equal(1, Input(e).PressesThisFrame);
        Assert.Equal(start, slime.Transform.Position);
    }

    [Fact]
    public void ChoosingAnotherSlimeKeepsTheShapeAndChangesTheNextPress()
    {
        var e = Open();
        var at = SlimeCentre(e);
        e.Down(at.X, at.Y); e.Frames(10);
        var j = Jelly(e);
        // `ToArray` fixes the shape at this moment. Without it the query would be evaluated during
        // the comparison and would match itself.
        var shape = j.jellyVertices.Select(v => v.currentVertexPosition).ToArray();
        var m = Manager(e);
        // The slime is changed while the pointer is held down: material, springs and loop clip are
        // swapped, yet the dent stays and the press still counts as sounding.
        m.SetSlime(3);
        Assert.Equal(shape, j.jellyVertices.Select(v => v.currentVertexPosition));
        Assert.Same(m.slimes[3].material, m.slimeRenderer!.Material);
        Assert.Equal(m.slimes[3].bounceSpeed, j.bounceSpeed);
        Assert.Same(m.slimes[3].loop, LoopSource(e).Clip);
        Assert.True(Input(e).playingSound);

        // The wheel scrolls the row wherever the pointer is.
        var row = e.Scene!.FindByPath("Canvas/Controls/Lower/SlimeScrollView")!.GetComponent<ScrollView>()!;
        var before = row.HorizontalNormalizedPosition;
        e.Move(540, 900);
        e.Input.PushWheel(-400f);
        e.Frames(1);
        Assert.True(row.HorizontalNormalizedPosition > before);

        // Right and Left step through the row, wrapping at its ends.
        e.Key(Key.Right);
        // Starts from index 3, chosen above, so Right gives 4. Left from index 0 wraps to the last
        // slime instead of going to -1.
        Assert.Equal(4, m.Current);
        m.SetSlime(0);
        e.Key(Key.Left);
        Assert.Equal(m.slimes.Length - 1, m.Current);
    }

    [Fact]
    public void TheVolumeSliderSetsBothSourcesOnlyOnceMoved()
    {
        var e = Open();
        var r = Input(e);
        // The sources keep their starting volume of 0.8 until the slider's value changes; the
        // assignment below then reaches both of them.
        Assert.Equal(0.8f, r.loopReleaseSounds[0]!.Volume);
        r.slimeSoundSlider!.Value = 0.25f;
        Assert.All(r.loopReleaseSounds, s => Assert.Equal(0.25f, s!.Volume));
    }

    [Fact]
    public void AHiddenSlimeFreezesAndResumesAndAPressEndingWhileHiddenReleasesAtOnce()
    {
        var e = Open();
        var at = SlimeCentre(e);
        e.Down(at.X, at.Y); e.Frames(10);
        var j = Jelly(e);
        var release = Input(e).loopReleaseSounds[1]!;
        // Key 2 switches to the soap bubbles page, which deactivates the slime. Its vertices stop
        // mid-motion and go on from there when key 1 brings it back.
        e.Key(Key.D2);
        var frozen = j.jellyVertices.Select(v => v.currentVertexPosition).ToArray();
        e.Frames(30);
        Assert.Equal(frozen, j.jellyVertices.Select(v => v.currentVertexPosition));
        // The lift happens while the slime is hidden and must play the release within one frame.
        // Showing the slime again must not play it a second time, hence the repeated check at the
        // end.
        e.Up(at.X, at.Y); e.Frames(1);
        Assert.Equal(1, release.PlayCount);
        e.Key(Key.D1);
        e.Frames(5);
        Assert.NotEqual(frozen, j.jellyVertices.Select(v => v.currentVertexPosition));
        Assert.Equal(1, release.PlayCount);
    }

    /// <summary>
    /// The flags stand for the slime, its button row, the bubbles, the wrap and the wrap's reset
    /// button. `nameof` makes a renamed operation a compile error instead of a failed lookup at run
    /// time.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, bool, bool> Pages() => new()
    {
        { nameof(GameController.BackToSlime), true, true, false, false, false },
        { nameof(GameController.SetSoapBubbles), false, false, true, false, false },
        { nameof(GameController.SetBubblePop), false, false, false, true, true },
        { nameof(GameController.SetShapesGame), false, false, false, false, false },
        { nameof(GameController.SetSoapCutting), false, false, false, false, false },
    };

    [Theory]
    [MemberData(nameof(Pages))]
    public void EachSwitchShowsItsColumnOfTheTable(string operation, bool slime, bool row, bool bubbles, bool wrap, bool reset)
    {
        var e = Open();
        var gc = Controller(e);
        // Starting from the bubble wrap page means wrap and reset are on and the slime is off. The
        // other operations therefore have to switch things off as well as on to match their row.
        gc.SetBubblePop();
        typeof(GameController).GetMethod(operation)!.Invoke(gc, null);
        Assert.Equal((slime, row, bubbles, wrap, reset),
            (gc.slimeObject!.ActiveSelf, gc.slimeScrollView!.ActiveSelf, gc.soapBubblesParent!.ActiveSelf, gc.wrapBubblesParent!.ActiveSelf, gc.resetWrapButton!.ActiveSelf));
    }

    [Fact]
    public void TheBottomRowOpensThreePagesAndNoButtonOpensAnEmptyOne()
    {
        var e = Open();
        var bottom = e.Scene!.FindObjectOfType<BottomScroll>()!;
        Assert.Equal(new[] { 0, 1, 2 }, bottom.Wired.Select(p => p.gameIndex));
        e.TapObject("SoapBubblesPage");
        Assert.Equal(1, Controller(e).Page);
        e.TapObject("BubbleWrapPage");
        Assert.Equal(2, Controller(e).Page);
        // Indices outside 0 to 2 are ignored, so the page stays at 2.
        bottom.SetGame(3);
        bottom.SetGame(-1);
        Assert.Equal(2, Controller(e).Page);
        e.TapObject("SlimePage");
        Assert.Equal(0, Controller(e).Page);

        // No button anywhere in the scene is bound to the two operations that show nothing.
        foreach (var o in e.Scene.AllObjects)
            if (o.GetComponent<Button>() is { } b)
                Assert.DoesNotContain(b.OnClick.HandlerNames, n => n.Contains("SetShapesGame", StringComparison.Ordinal) || n.Contains("SetSoapCutting", StringComparison.Ordinal));

        // The row folds away and comes back.
        e.TapObject("Fold");
        e.Frames(30);
        Assert.Equal("Close", bottom.bottomScrollPanelAnimator!.CurrentState);
        e.TapObject("OpenTab");
        Assert.Equal("Open", bottom.bottomScrollPanelAnimator.CurrentState);
    }

    [Fact]
    public void NextGameCyclesTheSlimeHiddenHiddenShownAndTheToggleAlternates()
    {
        var e = Open();
        var gc = Controller(e);
        var seen = new List<(int, bool, bool)>();
        // The state counts 1, 2 and back to 0. The slime and its row are shown at 0 alone.
        for (var i = 0; i < 3; i++) { gc.NextGame(); seen.Add((gc.state, gc.slimeObject!.ActiveSelf, gc.slimeScrollView!.ActiveSelf)); }
        Assert.Equal(new[] { (1, false, false), (2, false, false), (0, true, true) }, seen);

        Assert.False(gc.windowed);
        Assert.Equal("Fullscreen", gc.GAME!.CurrentState);
        e.Key(Key.F);
        Assert.Equal("Windowed", gc.GAME.CurrentState);
        e.Key(Key.F);
        Assert.Equal("Fullscreen", gc.GAME.CurrentState);
    }

    [Fact]
    public void TheMenusFullViewHidesTheControlsAndNeverBringsThemBack()
    {
        var e = Open();
        var gc = Controller(e);
        // The second round starts with the controls hidden by the first. A plain toggle, like the
        // F key's, would show them again there; this button has to leave them hidden.
        foreach (var hiddenFirst in new[] { false, true })
        {
            e.TapObject("MenuButton");
            e.Frames(20);
            e.TapObject("HideControls");
            e.Frames(25);
            Assert.True(gc.windowed, hiddenFirst ? "pressed with the controls already hidden" : "pressed with the controls shown");
            Assert.Equal("Windowed", gc.GAME!.CurrentState);
            Assert.Equal(GameController.GameState.GAME, GameController.gameState);
        }
    }

    [Fact]
    public void TheGunShootsOnTheFrameAfterItsIntervalAndARateOfZeroWaitsAHundredSeconds()
    {
        var e = Open();
        e.Key(Key.D2);
        var gun = e.Scene!.FindObjectOfType<SoapBubblesGun>()!;
        gun.rate = 2f;
        // Clears the time gathered in earlier frames, so that the interval of 1 / rate = 0.5 s is
        // counted from here.
        gun.time = 0f;
        var kids = gun.Transform.ChildCount;
        // At 0.1 s a frame, time reaches 0.5 after five frames; the sixth shoots.
        e.Frames(5, 0.1f);
        Assert.Equal(kids, gun.Transform.ChildCount);
        e.Frames(1, 0.1f);
        Assert.Equal(kids + 1, gun.Transform.ChildCount);
        Assert.Equal(0f, gun.time);
        // A new bubble is added as the last child of the gun. Its starting x is a whole number
        // from -4 to 3.
        var b = gun.Transform.GetChild(gun.Transform.ChildCount - 1).Owner;
        Assert.Equal(0f, b.Transform.Position.Z);
        var x = b.GetComponent<SoapBubble>()!.initialPos.X;
        Assert.True(x == MathF.Round(x) && x >= -4 && x <= 3);

        // A rate of 0 would give no usable interval, so the gun replaces it with 0.01, and 1 /
        // 0.01 is 100 s.
        var fx = TestKit.Fixture(s => s.Create("Gun").AddComponent<SoapBubblesGun>().rate = 0f);
        var g = fx.Scene!.FindObjectOfType<SoapBubblesGun>()!;
        fx.Frames(1);
        Assert.Equal(0.01f, g.rate);
    }

    [Fact]
    public void ABubbleVanishesAtItsLifetimeAndAPoppedOneThreeSecondsLater()
    {
        var e = Open();
        e.Key(Key.D2);
        var gun = e.Scene!.FindObjectOfType<SoapBubblesGun>()!;
        // So low a rate keeps the gun from adding bubbles of its own during the roughly 8.4 s this
        // test plays.
        gun.rate = 0.001f;
        var bubble = SoapBubbleScene(e, gun, lifetime: 5f);
        // The helper has already run one frame of 0.1 s, so these 49 bring the bubble's age to
        // about 5.0 s, where it must still exist. Two frames later it must be gone.
        e.Frames(49, 0.1f);
        Assert.False(bubble.SceneObject.IsDestroyed);
        e.Frames(1, 0.1f);
        e.Frames(1, 0.1f);
        Assert.True(bubble.SceneObject.IsDestroyed);

        // A lifetime of 100 s rules out ordinary expiry, so the bubble's end can come from the pop
        // alone. It is still there after 2.9 s and gone by 3.1 s.
        var popped = SoapBubbleScene(e, gun, lifetime: 100f);
        var y = popped.Transform.Position.Y;
        popped.Explode();
        Assert.False(popped.renderer!.Enabled);
        Assert.False(popped.collider!.Enabled);
        Assert.Contains(e.Audio.PlayedClips, c => c.StartsWith("SlimeBubblePop", StringComparison.Ordinal));
        e.Frames(29, 0.1f);
        Assert.False(popped.SceneObject.IsDestroyed);
        // The popped bubble is invisible and can't be hit, but its object keeps rising until it is
        // destroyed.
        Assert.True(popped.Transform.Position.Y > y);
        e.Frames(2, 0.1f);
        Assert.True(popped.SceneObject.IsDestroyed);
    }

    static SoapBubble SoapBubbleScene(Engine e, SoapBubblesGun gun, float lifetime)
    {
        // Places a bubble from the template at the gun's height without waiting for a shot. The
        // lifetime is set before the bubble has run a frame, and the one frame run here counts
        // towards its age.
        var o = SlimeScene.BubbleTemplate.Instantiate(e.Scene!, gun.Transform, new Vector3(0, gun.Transform.Position.Y, 0), Quaternion.Identity);
        var b = o.GetComponent<SoapBubble>()!;
        b.lifetime = lifetime;
        e.Frames(1, 0.1f);
        return b;
    }

    [Fact]
    public void TheWrapPopsOnceUnderAHeldPointerNotUnderAHoveringMouseAndResetsAtOnce()
    {
        var e = Open();
        e.Key(Key.D3);
        var sheet = e.Scene!.FindObjectOfType<BubbleWrapParent>()!;
        var bubbles = new List<BubbleWrap>();
        sheet.SceneObject.GetComponentsInChildren(bubbles);
        var cam = e.Scene.MainCamera!;
        Vector2 At(BubbleWrap b)
        {
            var p = cam.WorldToScreenPoint(b.Transform.Position);
            return e.Screen.ToReferenceTopLeft(new Vector2(p.X, p.Y));
        }
        var a = At(bubbles[8]); var b2 = At(bubbles[9]);
        // Moves across two bubbles with no button held. Both must stay whole, so that the pops
        // below can be put down to the press.
        e.Move(a.X, a.Y); e.Frames(1);
        e.Move(b2.X, b2.Y); e.Frames(1);
        Assert.DoesNotContain(bubbles, b => b.Popped);

        e.Down(a.X, a.Y); e.Frames(1);
        Assert.True(bubbles[8].Popped);
        e.Move(b2.X, b2.Y); e.Frames(1);
        Assert.True(bubbles[9].Popped);
        // Remembers the play count so that going back over popped bubbles can be shown to add no
        // sound.
        var pops = e.Audio.PlayCount;
        e.Move(a.X, a.Y); e.Frames(1);
        e.Move(b2.X, b2.Y); e.Frames(1);
        Assert.Equal(pops, e.Audio.PlayCount);
        e.Up(b2.X, b2.Y); e.Frames(1);

        // The R key and the on-screen button are two ways to the same reset. Neither is followed
        // by a frame before the check, so the bubbles must be whole again as soon as the input is
        // handled.
        e.Key(Key.R);
        Assert.DoesNotContain(bubbles, b => b.Popped);
        e.Down(a.X, a.Y); e.Frames(1); e.Up(a.X, a.Y); e.Frames(1);
        Assert.True(bubbles[8].Popped);
        e.TapObject("ResetWrap");
        Assert.DoesNotContain(bubbles, b => b.Popped);
        Assert.All(bubbles, b => Assert.Same(b.bubble, b.renderer!.Sprite));
    }

    [Fact]
    public void RubbingTheSoapFastEnoughFoamsAtThePointAndSlowOrLiftedStops()
    {
        var e = Open();
        var foam = e.Scene!.FindObjectOfType<SoapRaycast>()!;
        var soap = e.Scene.FindByPath("SoapBar")!;
        var cam = e.Scene.MainCamera!;
        var p = cam.WorldToScreenPoint(soap.Transform.Position);
        var at = e.Screen.ToReferenceTopLeft(new Vector2(p.X, p.Y));
        e.Down(at.X, at.Y); e.Frames(1);
        // Two units in one frame is too slow to foam and 30 is fast enough, so the threshold lies
        // between them. Repeating the same position counts as a move of 0 and stops the foam
        // although the pointer is still down.
        e.Move(at.X + 2, at.Y); e.Frames(1);
        Assert.False(foam.soapParticles!.IsPlaying);
        e.Move(at.X + 30, at.Y); e.Frames(1);
        Assert.True(foam.soapParticles.IsPlaying);
        Assert.Equal(-0.5f, foam.soapParticles.Transform.Position.Z);
        e.Move(at.X + 30, at.Y); e.Frames(1);
        Assert.False(foam.soapParticles.IsPlaying);
        e.Move(at.X + 60, at.Y); e.Frames(1);
        Assert.True(foam.soapParticles.IsPlaying);
        e.Up(at.X + 60, at.Y); e.Frames(1);
        Assert.False(foam.soapParticles.IsPlaying);

        // The same rub on a window twice the size foams alike: the threshold is in canvas units.
        e.Screen.Resize(2160, 3840);
        e.Frames(1);
        e.Down(at.X, at.Y); e.Frames(1);
        // At twice the resolution, 2 reference units cover 4 pixels. The move must still count as
        // slow, which a threshold in pixels might get wrong.
        e.Move(at.X + 2, at.Y); e.Frames(1);
        Assert.False(foam.soapParticles.IsPlaying);
    }

    [Fact]
    public void ShiftClickPinsFingersThatSqueezeTogetherAndATapOfShiftLiftsThem()
    {
        var e = Open();
        var at = SlimeCentre(e);
        var pins = e.Scene!.FindObjectOfType<FingerPins>()!;
        var slime = e.Scene.FindByPath("Slime")!.Transform.Position;
        e.Input.PushKey(Key.LeftShift, true); e.Frames(1);
        // Each click with Shift held leaves a finger behind at that point. Letting go of Shift
        // after clicking keeps the pins, and they must squeeze the slime without dragging it.
        e.Tap(at.X - 80, at.Y);
        e.Tap(at.X + 80, at.Y);
        e.Input.PushKey(Key.LeftShift, false); e.Frames(1);
        Assert.Equal(2, pins.Count);
        Assert.Equal(slime, e.Scene.FindByPath("Slime")!.Transform.Position);
        e.Frames(2);
        Assert.Equal(2, Input(e).PressesThisFrame);
        Assert.True(LoopSource(e).IsPlaying);
        Assert.True(e.Scene.FindByPath("Canvas/Pins/Pin1")!.ActiveSelf);

        // A live press joins the pins.
        e.Down(at.X, at.Y + 60); e.Frames(1);
        Assert.Equal(3, Input(e).PressesThisFrame);
        e.Up(at.X, at.Y + 60); e.Frames(1);

        // Shift pressed and let go with no click in between removes the pins. The release sound
        // has played once by the end, so lifting the live finger earlier, with the pins still
        // pressing, did not set it off.
        e.Input.PushKey(Key.LeftShift, true); e.Frames(1);
        e.Input.PushKey(Key.LeftShift, false); e.Frames(1);
        Assert.Equal(0, pins.Count);
        e.Frames(1);
        Assert.False(LoopSource(e).IsPlaying);
        Assert.Equal(1, Input(e).loopReleaseSounds[1]!.PlayCount);
    }

    [Fact]
    public void PinnedFingersLiftWhenTheSlimeIsPutAwaySoTheSquishStops()
    {
        var e = Open();
        var at = SlimeCentre(e);
        var pins = e.Scene!.FindObjectOfType<FingerPins>()!;
        e.Input.PushKey(Key.LeftShift, true); e.Frames(1);
        e.Tap(at.X, at.Y);
        e.Input.PushKey(Key.LeftShift, false); e.Frames(2);
        Assert.True(LoopSource(e).IsPlaying);

        // Leaving the slime page must lift the pins too. Otherwise a press that no pointer can end
        // would keep the loop running; here the markers disappear and the release plays once.
        e.Key(Key.D2);
        e.Frames(2);
        Assert.Equal(0, pins.Count);
        Assert.False(e.Scene.FindByPath("Canvas/Pins/Pin0")!.ActiveSelf);
        Assert.False(LoopSource(e).IsPlaying);
        Assert.Equal(1, Input(e).loopReleaseSounds[1]!.PlayCount);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    public void EverySlimeHeldAtItsCentreForTenSecondsStaysFiniteAndWithinHalfItsRadius(int fps)
    {
        var e = Open();
        var m = Manager(e);
        var j = Jelly(e);
        var dt = 1f / fps;
        for (var k = 0; k < m.slimes.Length; k++)
        {
            m.SetSlime(k);
            // Changing slime keeps the current shape, so the dent left by the previous one has to
            // be cleared or it would count towards this one's deepest value.
            foreach (var v in j.jellyVertices) { v.currentVertexPosition = v.initialVertexPosition; v.currentVelocity = Vector3.Zero; }
            var at = SlimeCentre(e);
            e.Down(at.X, at.Y);
            var worst = 0f;
            for (var f = 0; f < 10 * fps; f++)
            {
                e.RunFrame(dt, dt);
                // Keeps the deepest dent over the whole ten seconds, because a spring may
                // overshoot early and look calm by the end.
                worst = MathF.Max(worst, MaxDisplacement(j));
            }
            e.Up(at.X, at.Y);
            e.Frames(1, dt);
            output.WriteLine($"{m.slimes[k].name} at {fps} fps: deepest {worst:F3}");
            Assert.True(AllFinite(j));
            Assert.InRange(worst, 0.1f, SlimeShapes.Radius / 2f);
            // Without this check, a vertex that had blown up and been put back to rest would pass
            // the finiteness test above.
            Assert.Equal(0, j.VerticesReset);
        }
    }

    [Fact]
    public void EveryClipIsSoftAndTheLoopsAreSeamless()
    {
        var m = Manager(Open());
        foreach (var s in m.slimes)
        {
            foreach (var clip in new[] { s.loop!, s.release! })
            {
                var x = clip.Samples;
                var peak = x.Max(MathF.Abs);
                // The lower limit catches a clip that is nearly silent, the upper one a clip that
                // is too loud.
                Assert.InRange(peak, 0.2f, 0.8f);
                Assert.True(MathF.Abs(x[0]) < 0.01f && MathF.Abs(x[^1]) < 0.01f, clip.Name + " starts or ends with a click");
            }
            var l = s.loop!.Samples;
            // The seam is no bigger a step than the loop's ordinary steps.
            var steps = 0f;
            // Finds the largest jump between neighbouring samples. When the loop repeats, the last
            // sample is followed by the first, so that jump must not exceed this one or the repeat
            // would be heard as a click.
            for (var i = 1; i < l.Length; i++) steps = MathF.Max(steps, MathF.Abs(l[i] - l[i - 1]));
            Assert.True(MathF.Abs(l[0] - l[^1]) <= steps);
            Assert.True(l.Length >= 44100);
        }
        // The pops have no loop seam to check, so they are held to the same peak range and quiet
        // ends as the slime clips.
        for (var i = 0; i < SlimeSounds.BubblePopCount; i++)
        {
            var x = SlimeSounds.BubblePop(i).Samples;
            Assert.InRange(x.Max(MathF.Abs), 0.2f, 0.8f);
            Assert.True(MathF.Abs(x[0]) < 0.01f && MathF.Abs(x[^1]) < 0.01f);
        }
    }
}
