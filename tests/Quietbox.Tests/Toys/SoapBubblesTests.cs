using System.Numerics;
using Quietbox.Platform;
using Quietbox.Tests.Shell;
using Quietbox.Toys.SoapBubbles;
using Xunit;

namespace Quietbox.Tests.Toys;

/// <summary>Scene 9 as the app builds it: a bubble a second from the bottom, popped on a touch, gone once out of the top.</summary>
public class SoapBubblesTests
{
    static Engine Open(int seed = 1)
    {
        var (e, _) = AppSetup.CreateTestEngineWithFakes(seed);
        e.Boot(9);
        return e;
    }

    static SpawnBubbles Spawner(Engine e) => e.Scene!.FindObjectOfType<SpawnBubbles>()!;

    static List<SoapBubblePop> Bubbles(Engine e)
    {
        var list = new List<SoapBubblePop>();
        e.Scene!.FindObjectsOfType(list);
        list.RemoveAll(b => b.SceneObject.IsDestroyed);
        return list;
    }

    static int Bursts(Engine e) => e.Scene!.AllObjects.Count(o => o.Name == "BubbleBurst" && !o.IsDestroyed);

    /// <summary>The lowest bubble in view whose centre a press would land on (not under another bubble).</summary>
    static SoapBubblePop Reachable(Engine e) => Bubbles(e)
        .Where(b => b.GetComponent<RectTransform>()!.CanvasCenter.Y is > 300f and < 1700f)
        .OrderBy(b => b.GetComponent<RectTransform>()!.CanvasCenter.Y)
        .First(b =>
        {
            var at = SceneDump.ScreenCentre(e, b.SceneObject)!.Value;
            return e.Ui.Raycast(e.Screen.FromReferenceTopLeft(at.X, at.Y)) == b.SceneObject;
        });

    /// <summary>Runs frames, noting the frame of every new bubble and the place drawn for it.</summary>
    static List<(int Frame, int X)> Spawns(Engine e, int frames)
    {
        var seen = new HashSet<SoapBubblePop>();
        var spawns = new List<(int, int)>();
        for (var f = 0; f < frames; f++)
        {
            e.Frames(1);
            foreach (var b in Bubbles(e))
                if (seen.Add(b)) spawns.Add((f, Spawner(e).XSpawnPosition));
        }
        return spawns;
    }

    [Fact]
    public void ABubbleRisesFromTheBottomEverySecondPlusAtMostAFrame()
    {
        var e = Open();
        var spawns = Spawns(e, 60 * 10 + 5);
        // The first one second after the start; then every 60 frames, or 61 when the next wait starts a frame late.
        Assert.InRange(spawns[0].Frame, 59, 61);
        Assert.InRange(spawns.Count, 9, 10);
        for (var i = 1; i < spawns.Count; i++) Assert.InRange(spawns[i].Frame - spawns[i - 1].Frame, 60, 61);

        // Each starts at its drawn place on the bubbles' canvas, at four times its size, below the view.
        var field = Spawner(e)._Canvas!;
        SoapBubblePop? fresh = null;
        for (var f = 0; f < 70 && fresh is null; f++)
        {
            e.Frames(1);
            fresh = Bubbles(e).FirstOrDefault(b => b.GetComponent<BubbleFloat>()!.riseSpeed == 0f);
        }
        Assert.NotNull(fresh);
        Assert.Same(field.Transform, fresh.Transform.Parent);
        Assert.Equal(new Vector3(Spawner(e).XSpawnPosition, -1500, 0), fresh.Transform.LocalPosition);
        Assert.Equal(new Vector3(4f), fresh.Transform.LocalScale);
        Assert.True(fresh.GetComponent<RectTransform>()!.CanvasRect.min.Y + fresh.GetComponent<RectTransform>()!.CanvasRect.size.Y < 0f, "starts below the view");
    }

    [Fact]
    public void ThePlacesDrawnCoverTheRangeEvenly()
    {
        var e = Open(seed: 3);
        var xs = Spawns(e, 60 * 400).Select(s => s.X).ToArray();
        Assert.InRange(xs.Length, 390, 400);
        Assert.All(xs, x => Assert.InRange(x, -330, 329));
        Assert.True(xs.Min() <= -320 && xs.Max() >= 319, $"{xs.Min()} to {xs.Max()}");
        // Ten bins of 66 places each hold about 40.
        foreach (var bin in xs.GroupBy(x => (x + 330) / 66)) Assert.InRange(bin.Count(), 20, 62);
        Assert.Equal(10, xs.Select(x => (x + 330) / 66).Distinct().Count());
    }

    [Fact]
    public void APressPopsABubbleWhereItIsNowWithOneBurstAndAPop()
    {
        var e = Open();
        e.Frames(60 + 240);
        var bubble = Reachable(e);
        var rect = bubble.GetComponent<RectTransform>()!;
        var at = SceneDump.ScreenCentre(e, bubble.SceneObject)!.Value;
        var canvas = rect.CanvasCenter;
        Assert.True(canvas.Y > 0f, "it has risen from its spawn below the view");

        e.Down(at.X, at.Y);
        e.Frames(1);
        // Popped on the press, not the release: gone at the end of this frame, the burst already there.
        Assert.True(bubble.SceneObject.IsDestroyed);
        Assert.Equal(1, Bursts(e));
        Assert.StartsWith("SoapPop", e.Audio.PlayedClips[^1], StringComparison.Ordinal);
        // The burst sits where the bubble was, in the camera's world: 100 canvas units a world unit, centred.
        var burst = e.Scene!.AllObjects.First(o => o.Name == "BubbleBurst");
        var expected = new Vector3((canvas.X - 540f) / 100f, (canvas.Y - 960f) / 100f, 0f);
        Assert.True(Vector3.Distance(expected, burst.Transform.Position) < 0.05f, $"{burst.Transform.Position} vs {expected}");
        Assert.True(Vector3.Distance(expected, bubble.place) < 1e-4f, $"place {bubble.place}");
        Assert.True(Quaternion.Dot(Euler.ToQuaternion(-90f, 0f, 0f), burst.Transform.Rotation) > 0.9999f, "turned -90 about x");
        e.Up(at.X, at.Y);
        e.Frames(1);
        Assert.Equal(1, Bursts(e));

        // The burst's droplets fall and fade, and then it removes itself.
        var drops = burst.GetComponent<ParticleSystem>()!;
        Assert.True(drops.ParticleCount > 10);
        e.Frames(60);
        Assert.Equal(0, Bursts(e));
    }

    [Fact]
    public void TwoFingersOnOneBubbleInOneFrameMakeOneBurst()
    {
        var e = Open();
        e.Frames(60 + 240);
        var bubble = Reachable(e);
        var at = SceneDump.ScreenCentre(e, bubble.SceneObject)!.Value;
        var screen = e.Screen.FromReferenceTopLeft(at.X, at.Y);
        e.Input.PushTouch(1, TouchPhase.Began, screen);
        e.Input.PushTouch(2, TouchPhase.Began, screen + new Vector2(3, 3));
        e.Frames(1);
        Assert.True(bubble.SceneObject.IsDestroyed);
        Assert.Equal(1, Bursts(e));
    }

    [Fact]
    public void OverTenMinutesUnpoppedBubblesLeaveOnceWhollyOutOfTheTopAndTheCountStaysBounded()
    {
        var e = Open();
        var maxLive = 0;
        var spawned = 0;
        var seen = new HashSet<SoapBubblePop>();
        var floats = new List<BubbleFloat>();
        for (var f = 0; f < 60 * 600; f++)
        {
            e.Frames(1);
            var live = Bubbles(e);
            maxLive = Math.Max(maxLive, live.Count);
            foreach (var b in live)
            {
                if (seen.Add(b)) { spawned++; floats.Add(b.GetComponent<BubbleFloat>()!); }
                var rect = b.GetComponent<RectTransform>()!;
                // Still here: not yet wholly above the view (it removes itself in the frame it gets there).
                Assert.True(rect.CanvasRect.min.Y <= 1920f + 10f, $"{b.Name} lingers at {rect.CanvasRect.min.Y}");
            }
        }
        Assert.InRange(spawned, 590, 600);
        // About ten on screen at a time: each crosses the view in roughly ten seconds.
        Assert.InRange(maxLive, 6, 16);
        Assert.InRange(Bubbles(e).Count, 4, 16);
        Assert.All(floats.Take(30), b => Assert.True(b.SceneObject.IsDestroyed && b.Gone));
    }

    [Fact]
    public void SpacePopsTheHighestBubbleInView()
    {
        var e = Open();
        e.Frames(60 * 8);
        var inView = Bubbles(e).Where(b => b.GetComponent<RectTransform>()!.CanvasCenter.Y < 1920f).ToList();
        var highest = inView.MaxBy(b => b.GetComponent<RectTransform>()!.CanvasCenter.Y)!;
        var motion = highest.GetComponent<BubbleFloat>()!;
        e.Key(Key.Space);
        Assert.True(highest.SceneObject.IsDestroyed);
        Assert.False(motion.Gone);
        Assert.Equal(1, Bursts(e));
        Assert.Equal(inView.Count - 1, Bubbles(e).Count(b => inView.Contains(b)));
        Assert.Equal(9, e.SceneIndex());
    }

    public static TheoryData<int> Pops => new() { 0, 1, 2, 3 };

    [Theory]
    [MemberData(nameof(Pops))]
    public void EachPopIsSoftAndShortWithNoClickAtEitherEnd(int kind)
    {
        var x = SoapBubblesSounds.Pop(kind).Samples;
        Assert.InRange(x.Max(MathF.Abs), 0.3f, 0.7f);
        Assert.InRange(x.Length, 2000, 6000);
        Assert.True(x.Take(20).Max(MathF.Abs) < 0.01f, "start");
        Assert.True(x.TakeLast(20).Max(MathF.Abs) < 0.002f, "end");
        Assert.Equal(0f, x[^1]);
    }
}
