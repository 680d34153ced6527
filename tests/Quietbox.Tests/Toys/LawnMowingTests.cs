/*
 * Drives the lawn-mowing scene on a test engine with simulated presses and keys, and checks score,
 * hum, grass chunks, regrowth and reload. Open boots scene 20 and wraps the engine in a Lawn,
 * whose members look scene objects up on each read. Presses are given as ground points, turned
 * into canvas points through the camera. Time moves just when frames are run, so frame counts
 * stand for durations: 60 frames are one second. The test of the generated sounds works on sample
 * arrays and needs no engine.
 */
using System.Numerics;
using Quietbox.Games.LawnMowing;
using Quietbox.Platform;
using Xunit;

namespace Quietbox.Tests.Toys;

/// <summary>Scene 20 as the app builds it, driven by the pointer and the arrows on a 1/60 s frame.</summary>
public class LawnMowingTests
{
    /// <summary>
    /// Nothing found in the scene is cached here, so one Lawn stays usable after a reload or a
    /// change of scene. An object that is missing shows up as a null reference at the point of use.
    /// </summary>
    sealed class Lawn(Engine e)
    {
        public readonly Engine E = e;
        public Scene S => E.Scene!;
        public ScoreManager Score => S.FindObjectOfType<ScoreManager>()!;
        public Ch_Movement Mower => S.FindObjectOfType<Ch_Movement>()!;
        public P_Follow_Touch Steering => S.FindObjectOfType<P_Follow_Touch>()!;
        public Vector3 At => S.FindByPath("Mower")!.Transform.Position;
        public AudioSource Hum => Mower.trim_Audio!;
        public Grass Chunk(int row, int column) => S.FindByPath($"Lawn/Grass_{row}_{column}")!.GetComponent<Grass>()!;
        public string ScoreText => S.FindByPath("Canvas/ScorePill/Score")!.GetComponent<Text>()!.Value;

        /// <summary>The reference-canvas point (top-left origin) where a ground point shows.</summary>
        public Vector2 OnScreen(Vector3 ground)
        {
            var p = S.MainCamera!.WorldToScreenPoint(ground);
            return E.Screen.ToReferenceTopLeft(new Vector2(p.X, p.Y));
        }

        /// <summary>
        /// The finger stays down after this call; frames run next see it held, until Release is
        /// called.
        /// </summary>
        public void Press(Vector3 ground) { var p = OnScreen(ground); E.Down(p.X, p.Y); }
        public void Release(Vector3 ground) { var p = OnScreen(ground); E.Up(p.X, p.Y); }
        public void Frames(int n) => E.Frames(n);

        /// <summary>
        /// Runs one more frame than asked, so that the release is handled before the caller reads
        /// any state: HoldKey(Key.Up, 12) advances 13 frames.
        /// </summary>
        public void HoldKey(Key key, int frames)
        {
            E.Input.PushKey(key, true);
            Frames(frames);
            E.Input.PushKey(key, false);
            Frames(1);
        }

        /// <summary>
        /// Yields row by row; the lawn has seven rows of five columns, 35 chunks in all.
        /// </summary>
        public IEnumerable<Grass> AllChunks()
        {
            for (var r = 0; r < LawnMowingScene.Rows; r++)
                for (var c = 0; c < LawnMowingScene.Columns; c++) yield return Chunk(r, c);
        }
    }

    static Lawn Open()
    {
        var (e, _) = AppSetup.CreateTestEngineWithFakes();
        e.Boot(20);
        e.Frames(2);
        return new Lawn(e);
    }

    /// <summary>Past the lawn's far edge on the middle column, where the finger's ray meets bare path.</summary>
    static readonly Vector3 FarEnd = new(0f, 0f, 5.25f);

    /// <summary>
    /// Column 2 is the middle one of five, so seven chunks are mown and 28 must stay as they were.
    /// </summary>
    [Fact]
    public void DrivingUpTheMiddleColumnScoresEachOfItsSevenChunksOnceWithOneBurstEach()
    {
        var l = Open();
        Assert.Equal("0 mown", l.ScoreText);
        // Taken before any burst shows, so that a burst made by cloning would raise the count
        // compared below.
        var objects = l.S.AllObjects.Count;
        var peakHum = 0f;
        l.Press(FarEnd);
        // 150 frames are 2.5 seconds. The volume is sampled in each of them because the hum fades
        // again once the mower has left the grass, so the end value would miss the peak.
        for (var i = 0; i < 150; i++)
        {
            l.Frames(1);
            peakHum = MathF.Max(peakHum, l.Hum.Volume);
            Assert.Equal(0f, l.At.Y);
        }

        Assert.Equal(7, l.Score.score_Grass);
        Assert.Equal("7 mown", l.ScoreText);
        Assert.Equal(7, l.Mower.BurstsShown);
        Assert.Equal(0.4f, peakHum);
        // Comparing with c == 2 checks both sides at once: the middle column is trimmed and its
        // neighbours are not.
        for (var r = 0; r < LawnMowingScene.Rows; r++)
            for (var c = 0; c < LawnMowingScene.Columns; c++)
                Assert.Equal(c == 2, l.Chunk(r, c).isGrassTrimmed);
        // The bursts come from the pool made at the start, not from clones.
        Assert.Equal(objects, l.S.AllObjects.Count);

        // The marker is under the finger and the mower waits against it, facing it.
        var aim = l.S.FindByPath("AimMarker")!.Transform.Position;
        Assert.Equal(FarEnd.X, aim.X, 2);
        Assert.Equal(FarEnd.Z, aim.Z, 2);
        Assert.Equal(0f, aim.Y);
        Assert.True(l.Steering.Mower_CrashedOffset);
        // The mower halts short of the marker, not on it, so a distance is checked and not a
        // position.
        Assert.InRange(Vector3.Distance(l.At, aim), 0.5f, 1f);
        // A yaw of 0 faces +Z, the direction of FarEnd from the start.
        Assert.Equal(0f, l.S.FindByPath("Mower/MowerBody")!.Transform.EulerAngles.Y, 2);

        // Every chunk it drove through goes down, is counted once and loses its collider.
        l.Frames(60);
        // The total falls when a chunk is down, not when it is first touched, hence the extra
        // second before this check; the score rises on contact and was already 7.
        Assert.Equal(35 - 7, l.Score.totalChunks_Grass);
        for (var r = 0; r < LawnMowingScene.Rows; r++)
        {
            var g = l.Chunk(r, 2);
            Assert.False(g.isGrassActivated);
            Assert.True(g.Counted);
            Assert.False(g.box!.Enabled);
            // Shrinking passes zero and ends at the first step that reaches -0.1 or less, so the
            // exact end value depends on the step size; the pair of checks leaves room for that
            // overshoot.
            Assert.True(g.Transform.LocalScale.Y <= -0.1f);
            Assert.True(g.Transform.LocalScale.Y > -0.2f);
        }
        Assert.Equal(7, l.Score.score_Grass);
    }

    /// <summary>
    /// The fade is measured over one second, 60 frames, as a drop of 0.1.
    /// </summary>
    [Fact]
    public void OutOfGrassTheHumFadesByATenthASecondToSilence()
    {
        var l = Open();
        l.Press(FarEnd);
        l.Frames(150);
        Assert.True(l.Mower.outOfTrimming);
        var v0 = l.Hum.Volume;
        // The lower bound matters: from less than 0.1 the volume would reach zero within the
        // measured second and the drop would come out too small.
        Assert.InRange(v0, 0.1f, 0.4f);
        l.Frames(60);
        Assert.Equal(v0 - 0.1f, l.Hum.Volume, 3);
        // Five more seconds could take off 0.5, more than the 0.4 the hum can start from, so it
        // must stop at exactly zero and not go below.
        l.Frames(300);
        Assert.Equal(0f, l.Hum.Volume);
        // Silence comes from the volume alone; the source itself is not stopped.
        Assert.True(l.Hum.IsPlaying);
        Assert.True(l.E.Log.Count("Grass_Trigger_EXITTED") >= 7);
    }

    /// <summary>
    /// Both kinds of steering must cover the same distance in half a second and stop in the same
    /// way.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LettingGoStopsTheMowerAtOnce(bool byKeys)
    {
        var l = Open();
        var start = l.At;
        // The target shares the mower's starting Z, so the pointer drive runs along X just as the
        // Right arrow does.
        var target = new Vector3(4.2f, 0f, LawnMowingScene.MowerStart.Z);
        if (byKeys)
        {
            l.E.Input.PushKey(Key.Right, true);
            l.Frames(30);
            l.E.Input.PushKey(Key.Right, false);
        }
        else
        {
            l.Press(target);
            l.Frames(30);
            l.Release(target);
        }
        // One frame lets the release take effect; the resting position is read after it.
        l.Frames(1);
        var stopped = l.At;
        // 30 frames are 0.5 seconds, so this range means a speed of roughly 5 units a second.
        Assert.InRange(stopped.X - start.X, 2.3f, 2.6f);
        Assert.Equal(start.Z, stopped.Z, 3);
        l.Frames(60);
        Assert.Equal(stopped, l.At);

        // The arrows belong to the mower: they leave nothing selected for Enter to press (home).
        Assert.Null(l.E.Ui.CurrentSelected);
        // Had the arrow left the home button focused, Enter would press it and the scene index
        // would change within these frames.
        l.E.Input.PushKey(Key.Enter, true);
        l.Frames(1);
        l.E.Input.PushKey(Key.Enter, false);
        l.Frames(3);
        Assert.Equal(20, l.S.BuildIndex);
    }

    [Fact]
    public void AFingerHeldStillBringsTheMowerUpAgainstTheMarkerWhereItStays()
    {
        var l = Open();
        var target = new Vector3(3.2f, 0f, LawnMowingScene.MowerStart.Z);
        l.Press(target);
        l.Frames(120);
        var at = l.At;
        Assert.True(l.Steering.Mower_CrashedOffset);
        // Allows for the gap kept from the marker: with the target at X 3.2 the mower rests
        // between X 2.25 and 2.6.
        Assert.InRange(target.X - at.X, 0.6f, 0.95f);
        // The target lies along +X, which is a yaw of 90 degrees.
        Assert.Equal(90f, l.S.FindByPath("Mower/MowerBody")!.Transform.EulerAngles.Y, 1);
        l.Frames(60);
        Assert.Equal(at, l.At);
    }

    [Fact]
    public void APressOnTheHomeButtonDrivesNothing()
    {
        var l = Open();
        var start = l.At;
        // The press is not released, so this covers a finger held on a control for a second, not a
        // click on it.
        l.E.Down(100, 100);
        l.Frames(60);
        Assert.Equal(start, l.At);
        Assert.Equal(20, l.S.BuildIndex);
    }

    [Fact]
    public void DrivingOutOfAChunkAndBackInBeforeItIsDownScoresItAgain()
    {
        var l = Open();
        var chunk = l.Chunk(0, 2);
        // Makes this chunk shrink far more slowly than usual, so it is still standing when the
        // mower returns.
        chunk.reductionGrassTime = 0.02f;
        l.HoldKey(Key.Up, 12);
        Assert.Equal(1, l.Score.score_Grass);
        // Backing up for twice as long as it drove forward takes the mower clear of the chunk.
        l.HoldKey(Key.Down, 24);
        Assert.True(l.Mower.outOfTrimming);
        Assert.Equal(1, l.Score.score_Grass);
        // Out of the mower's reach it shrinks on by itself.
        var y = chunk.Transform.LocalScale.Y;
        l.Frames(30);
        Assert.True(chunk.Transform.LocalScale.Y < y);
        l.HoldKey(Key.Up, 14);
        // Leaving ended the first contact, so entering the standing chunk again counts again and
        // shows a second burst.
        Assert.Equal(2, l.Score.score_Grass);
        Assert.Equal(2, l.Mower.BurstsShown);
    }

    [Fact]
    public void TheLastChunkDownGrowsTheWholeLawnBackInHeightOnlyAndMowingGoesOn()
    {
        var l = Open();
        var last = l.Chunk(0, 2);
        // Setting the flag directly sends 34 chunks down without the mower, so the score stays 0
        // and a single chunk keeps the regrowth from starting.
        foreach (var g in l.AllChunks())
            if (g != last) g.isGrassTrimmed = true;
        l.Frames(60);
        Assert.Equal(1, l.Score.totalChunks_Grass);
        Assert.Equal(0, l.Score.Regrowths);
        Assert.All(l.AllChunks(), g => Assert.False(g.growingGrass));

        l.HoldKey(Key.Up, 10);
        Assert.Equal(1, l.Score.score_Grass);
        // Waits for the regrowth to begin, as its frame depends on the shrinking rate; the last
        // argument limits the wait to 120 frames.
        l.E.FramesUntil(() => l.Score.Regrowths == 1, 120);
        // The count is back at 35 as soon as regrowth starts, well before the chunks are at full
        // height.
        Assert.Equal(35, l.Score.totalChunks_Grass);
        Assert.Equal(0, l.Score.index);
        Assert.Equal(1, l.Score.regrowCheer!.PlayCount);
        // Off the lawn while it grows, so no chunk is met the moment it stands again.
        l.HoldKey(Key.Down, 20);
        Assert.All(l.AllChunks(), g =>
        {
            Assert.True(g.growingGrass);
            var s = g.Transform.LocalScale;
            Assert.Equal(g.initialScale.X, s.X);
            Assert.Equal(g.initialScale.Z, s.Z);
            // The collider stays off while a chunk grows, so the mower cannot score it early.
            Assert.False(g.box!.Enabled);
        });

        // Growing at a quarter of the cutting rate: about 2.4 s from -0.1 to full height.
        l.Frames(100);
        // With the 21 frames of backing off, 121 have passed, about 2 seconds. Growing 1.1 in 2.4
        // seconds is about 0.46 a second, so the height is near 0.82.
        Assert.All(l.AllChunks(), g => Assert.InRange(g.Transform.LocalScale.Y, 0.6f, 1f));
        l.Frames(40);
        Assert.All(l.AllChunks(), g =>
        {
            Assert.True(g.isGrassActivated);
            Assert.False(g.isGrassTrimmed || g.growingGrass || g.Counted);
            Assert.True(g.box!.Enabled);
            // Growth stops at the first step that reaches full height, so a chunk may stand too
            // tall by at most one frame's growth; the last term is for rounding.
            Assert.InRange(g.Transform.LocalScale.Y, 1f, 1f + 0.5f * g.reductionGrassTime / 60f + 1e-5f);
        });
        Assert.Equal(1, l.Score.regrowCheer!.PlayCount);

        // The score counts on from where it was.
        l.HoldKey(Key.Up, 20);
        // One was scored before the regrowth. How many chunks the 20 frames cross is left open, so
        // this asks for at least one more.
        Assert.True(l.Score.score_Grass >= 2);
    }

    /// <summary>
    /// A reload in place and a trip to another scene must both discard the score and the cut grass
    /// of the first visit.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EachVisitStartsAtZeroWithTheWholeLawnStanding(bool byReloadKey)
    {
        var l = Open();
        l.Press(FarEnd);
        l.Frames(150);
        l.Release(FarEnd);
        l.Frames(60);
        Assert.Equal(7, l.Score.score_Grass);
        if (byReloadKey)
        {
            var loads = l.E.Scenes.LoadsCompleted;
            l.HoldKey(Key.R, 1);
            // The key is held for a frame and then released, yet exactly one load must complete.
            Assert.Equal(loads + 1, l.E.Scenes.LoadsCompleted);
        }
        else
        {
            l.E.Scenes.LoadScene(1);
            l.Frames(2);
            l.E.Scenes.LoadScene(20);
        }
        l.Frames(2);
        Assert.Equal(20, l.S.BuildIndex);
        Assert.Equal(0, l.Score.score_Grass);
        Assert.Equal("0 mown", l.ScoreText);
        Assert.Equal(35, l.Score.totalChunks_Grass);
        Assert.All(l.AllChunks(), g => Assert.Equal(Vector3.One, g.Transform.LocalScale));
        Assert.Equal(LawnMowingScene.MowerStart, l.At);
    }

    [Fact]
    public void TheOperationsLeftForTheSceneToBindSetTheHumAndTheCount()
    {
        // These methods are called directly, not through play. The last two lower the same count,
        // one through the mower and one on the score manager: 35 - 2 = 33.
        var l = Open();
        l.Mower.ChangeSound_Mower(0.3f, 1.25f);
        Assert.Equal(0.3f, l.Hum.Volume);
        Assert.Equal(1.25f, l.Hum.Pitch);
        l.Mower.Decrease_GrassChunks_SM();
        l.Score.Decrease_ChunkGrass();
        Assert.Equal(33, l.Score.totalChunks_Grass);
    }

    [Fact]
    public void TheMowingLoopIsSeamlessAndTheCheerStartsAndEndsInSilence()
    {
        var loop = LawnSounds.MowingLoop();
        Assert.Equal(Quietbox.Shared.Sounds.SynthKit.Samples(LawnSounds.LoopSeconds), loop.Length);
        var peak = loop.Max(MathF.Abs);
        Assert.InRange(peak, 0.5f, 0.56f);
        // Across the seam the wave steps no more than it does anywhere inside.
        var meanStep = 0.0;
        // Averages the jump between neighbouring samples, the yardstick for the jump from the last
        // sample back to the first. A loop of n samples has n - 1 such steps inside.
        for (var i = 1; i < loop.Length; i++) meanStep += MathF.Abs(loop[i] - loop[i - 1]);
        meanStep /= loop.Length - 1;
        Assert.True(MathF.Abs(loop[0] - loop[^1]) <= 3 * meanStep);

        var cheer = LawnSounds.RegrowCheer(31);
        Assert.Equal(0f, cheer[0]);
        Assert.Equal(0f, cheer[^1]);
        Assert.InRange(cheer.Max(MathF.Abs), 0.55f, 0.61f);
        // Forty quiet samples show a gradual start; a single zero sample followed by a loud one
        // would still click.
        Assert.True(cheer.Take(40).All(v => MathF.Abs(v) < 0.01f));
    }
}
