using System.Numerics;
using Quietbox.Games.KnifeLog;
using Quietbox.Platform;
using Quietbox.Tests.Shell;
using Xunit;

namespace Quietbox.Tests.Toys;

public class KnifeLogTests
{
    // Any press off the controls throws; this one is on bare background beside the waiting knife.
    const float PressX = 160, PressY = 1480;

    /// <summary>The game booted but not started, so a test can set the knives and the log's pattern first.</summary>
    static Engine Game(int knives = KnifeLogScene.Knives, float? steadySpeed = null)
    {
        var (e, _) = AppSetup.CreateTestEngineWithFakes();
        e.Boot(16);
        Controller(e).knifeCount = knives;
        if (steadySpeed is { } w) Log(e).rotationPattern = [new(w, 1f)];
        e.Frames(2);
        return e;
    }

    static GameControllerKnifeLog Controller(Engine e) => e.Scene!.FindObjectOfType<GameControllerKnifeLog>()!;
    static LogRotationScript Log(Engine e) => e.Scene!.FindObjectOfType<LogRotationScript>()!;
    static Rigidbody2D LogBody(Engine e) => e.Obj("Log").GetComponent<Rigidbody2D>()!;

    static List<KnifeScriptKnifeLog> Knives(Engine e)
    {
        var all = new List<KnifeScriptKnifeLog>();
        e.Scene!.FindObjectsOfType(all, includeInactive: true);
        return all;
    }

    static KnifeScriptKnifeLog? Waiting(Engine e) => Knives(e).SingleOrDefault(k => k.isActive && !k.isThrown);
    static bool InFlight(Engine e) => Knives(e).Any(k => k.isActive && k.isThrown);
    static bool RestartShown(Engine e) => e.Scene!.FindByPath("Canvas/RestartButton")!.ActiveSelf;
    static int Plays(Engine e, string clip) => e.Audio.PlayedClips.Count(c => c == clip);

    static List<Image> Icons(Engine e)
    {
        var panel = e.Obj("PanelKnives").Transform;
        return Enumerable.Range(0, panel.ChildCount).Select(i => panel.GetChild(i).Owner.GetComponent<Image>()!).ToList();
    }

    static int Tinted(Engine e) => Icons(e).Count(i => i.Color != Color.White);

    /// <summary>Throws the waiting knife with a tap and runs until it has landed somewhere.</summary>
    static void ThrowAndLand(Engine e)
    {
        Assert.NotNull(Waiting(e));
        e.Tap(PressX, PressY);
        e.FramesUntil(() => !InFlight(e), 120);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(3, true)]   // the reload waits real time: a stopped clock does not hold it up
    [InlineData(7, false)]
    public void EveryKnifeStuckWinsAndTheGameStartsAgainAfterAThirdOfASecond(int k, bool clockStopped)
    {
        // 100 °/s and a throw every half second or so spread the knives about 50° apart.
        var e = Game(k, steadySpeed: 100f);
        Assert.Equal(k, Icons(e).Count);
        var loads = e.Scenes.LoadsCompleted;
        for (var i = 1; i <= k; i++)
        {
            ThrowAndLand(e);
            Assert.Equal(i, Tinted(e));
            if (i < k) e.Frames(16);
        }

        // All K placed and stuck in the log, none more, nothing live.
        var knives = Knives(e);
        Assert.Equal(k, knives.Count);
        Assert.All(knives, n => Assert.Equal("Log", n.Transform.Parent?.Owner.Name));
        Assert.All(knives, n => Assert.Equal(BodyType2D.Kinematic, n.rb!.BodyType));
        Assert.Null(Waiting(e));
        Assert.Equal(0, Controller(e).knifeCount);
        Assert.False(RestartShown(e));
        Assert.Equal(k, Plays(e, "KnifeWhoosh"));
        Assert.Equal(k, Plays(e, "KnifeThunk"));
        Assert.Equal(1, Plays(e, "KnifeCheer"));

        if (clockStopped) e.Time.TimeScale = 0f;
        var frames = e.FramesUntil(() => e.Scenes.LoadsCompleted != loads, 60);
        Assert.InRange(frames, 17, 20);   // 0.3 s is 18 frames of 1/60 s
        Assert.Equal(16, e.SceneIndex());
        e.Time.TimeScale = 1f;
        e.Frames(2);

        // A fresh game: the scene's own knives, one waiting, no icon tinted, the new controller in charge.
        Assert.Equal(KnifeLogScene.Knives, Icons(e).Count);
        Assert.Equal(0, Tinted(e));
        Assert.Single(Knives(e));
        Assert.NotNull(Waiting(e));
        Assert.Same(Controller(e), GameControllerKnifeLog.Instance);
    }

    [Fact]
    public void AKnifeOnAStuckKnifeLosesAtOnceAndNothingMoreIsPlaced()
    {
        var e = Game(steadySpeed: 0f);
        ThrowAndLand(e);
        var first = Knives(e).Single(n => !n.isActive);
        var second = Waiting(e)!;

        e.Tap(PressX, PressY);
        Assert.True(second.isThrown);
        e.FramesUntil(() => !second.isActive, 120);
        Assert.True(RestartShown(e));               // in the same frame as the hit
        Assert.Equal(BodyType2D.Dynamic, second.rb!.BodyType);
        Assert.True(second.rb.Velocity.Y < 0f);
        Assert.Null(second.Transform.Parent);
        Assert.Equal(1, Plays(e, "KnifeClink"));
        Assert.Equal(2, Tinted(e));

        // No live knife: taps and keys place and throw nothing; the fallen knife is put away below the view.
        e.Tap(PressX, PressY);
        e.Key(Key.Space);
        e.Key(Key.Up);
        e.FramesUntil(() => !second.SceneObject.ActiveSelf, 240);
        Assert.Equal(2, Knives(e).Count);
        Assert.Equal(2, Plays(e, "KnifeWhoosh"));
        Assert.Equal(2, Tinted(e));
        Assert.True(RestartShown(e));

        // Enter presses the restart.
        var loads = e.Scenes.LoadsCompleted;
        e.Key(Key.Enter);
        e.FramesUntil(() => e.Scenes.LoadsCompleted != loads, 5);
        e.Frames(1);
        Assert.False(RestartShown(e));
        Assert.NotNull(Waiting(e));
    }

    [Fact]
    public void EnterPressedAsTheLosingKnifeHitsDoesNotSkipTheLoss()
    {
        // The same game twice: the first finds the frame of the hit, the second presses Enter in it.
        static Engine UpToTheSecondThrow()
        {
            var g = Game(steadySpeed: 0f);
            ThrowAndLand(g);
            g.Tap(PressX, PressY);
            return g;
        }
        var probe = UpToTheSecondThrow();
        var frames = probe.FramesUntil(() => RestartShown(probe), 120);

        var e = UpToTheSecondThrow();
        e.Frames(frames - 1);
        Assert.False(RestartShown(e));
        var loads = e.Scenes.LoadsCompleted;
        e.Input.PushKey(Key.Enter, true);
        e.Frames(3);
        Assert.True(RestartShown(e));
        Assert.Equal(loads, e.Scenes.LoadsCompleted);

        // A press once the card is up restarts.
        e.Input.PushKey(Key.Enter, false);
        e.Key(Key.Enter);
        e.Frames(1);
        Assert.NotEqual(loads, e.Scenes.LoadsCompleted);
    }

    public static TheoryData<string, int> Presses() => new()
    {
        { "two quick taps", 1 },
        { "Space held", 1 },
        { "Up twice", 1 },
        { "Enter", 1 },
        { "a press on home", 0 },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void APressThrowsOnceAndAControlTakesItsOwnPress(string press, int throws)
    {
        var e = Game();
        switch (press)
        {
            case "two quick taps": e.Tap(PressX, PressY); e.Tap(PressX, PressY); break;
            case "Space held": e.Input.PushKey(Key.Space, true); e.Frames(6); e.Input.PushKey(Key.Space, false); break;
            case "Up twice": e.Key(Key.Up); e.Key(Key.Up); break;
            case "Enter": e.Key(Key.Enter); break;
            default:
                var home = SceneDump.ScreenCentre(e, e.Obj("Home"))!.Value;
                e.Down(home.X, home.Y);
                break;
        }
        e.Frames(30);
        Assert.Equal(throws, Plays(e, "KnifeWhoosh"));
        Assert.Equal(throws, Tinted(e));
        Assert.Equal(throws, Knives(e).Count(k => k.isThrown));
        Assert.NotNull(Waiting(e));   // the next knife, or the first one still
    }

    public static TheoryData<float[], float[]> Patterns() => new()
    {
        // (speed, seconds) pairs, then the speeds expected a quarter, three quarters and five quarters of a second in.
        { new[] { 90f, 0.5f, -90f, 0.5f }, new[] { 90f, -90f, 90f } },
        { new[] { 60f, 0.3f }, new[] { 60f, 60f, 60f } },
        { new[] { 0f, 0.5f, 150f, 1f }, new[] { 0f, 150f, 150f } },
    };

    [Theory]
    [MemberData(nameof(Patterns))]
    public void ThePatternDrivesTheLogStepByStepAndRepeats(float[] pattern, float[] expected)
    {
        var (e, _) = AppSetup.CreateTestEngineWithFakes();
        e.Boot(16);
        var steps = new LogRotationScript.RotationElement[pattern.Length / 2];
        for (var i = 0; i < steps.Length; i++) steps[i] = new(pattern[2 * i], pattern[2 * i + 1]);
        Log(e).rotationPattern = steps;
        var body = LogBody(e);
        var angles = new List<float>();
        foreach (var at in new[] { 15, 45, 75 })
        {
            e.Frames(at - e.Time.FrameCount);
            Assert.Equal(expected[angles.Count], body.AngularVelocity, 0.5f);
            angles.Add(body.Rotation);
        }
        // The angle follows: it rises while the speed is positive and falls while it is negative.
        if (expected[1] < 0f) Assert.True(angles[1] < angles[0] + 45f * 0.5f);
        Assert.Equal(10000f, Log(e).motor.maxMotorTorque);
    }

    [Fact]
    public void AStuckKnifeSweptIntoTheWaitingOneLosesNothingUntilTheThrow()
    {
        var e = Game(steadySpeed: 150f);
        var controller = Controller(e);
        e.Tap(PressX, PressY);
        // The next knife waits beside the log, where the first one's handle will sweep through it.
        var side = new Vector2(3.2f, KnifeLogScene.LogCentre.Y);
        controller.knifeSpawnPosition = side;
        e.FramesUntil(() => !InFlight(e), 120);
        var first = Knives(e).Single(k => k.Transform.Parent is not null);
        var waiting = Waiting(e)!;

        e.Frames(90);   // more than the quarter turn that carries the first knife through it
        Assert.False(RestartShown(e));
        Assert.True(waiting.isActive);
        Assert.False(waiting.isThrown);
        var p = waiting.Transform.Position;
        Assert.Equal(side.X, p.X, 0.05f);
        Assert.Equal(side.Y, p.Y, 0.05f);

        // Thrown from there it misses the log and flies out of the view: a loss, not a game left waiting.
        e.FramesUntil(() => first.Transform.Position.X < -1f, 240);
        e.Tap(PressX, PressY);
        e.FramesUntil(() => !waiting.isActive, 120);
        Assert.True(RestartShown(e));
        Assert.True(waiting.Transform.Position.Y > 9.6f);
        Assert.False(waiting.SceneObject.ActiveSelf);   // put away, not left to fall back through the scene
        Assert.Equal(2, Knives(e).Count);
    }

    [Fact]
    public void AnythingElseInThePathLosesToo()
    {
        var e = Game(steadySpeed: 60f);
        var crate = e.Scene!.Create("Crate");
        crate.Transform.Position = new Vector3(0f, -1f, 0f);
        crate.AddComponent<BoxCollider2D>().Size = new Vector2(2f, 0.3f);
        e.Frames(1);
        ThrowAndLand(e);
        Assert.True(RestartShown(e));
        Assert.Single(Knives(e));
        Assert.Equal(0, Plays(e, "KnifeThunk"));
    }

    [Theory]
    [InlineData("KnifeWhoosh")]
    [InlineData("KnifeThunk")]
    [InlineData("KnifeClink")]
    [InlineData("KnifeCheer")]
    public void SoundsAreSoftAndStartAndEndAtRest(string clip)
    {
        var c = clip switch
        {
            "KnifeWhoosh" => KnifeLogSounds.Whoosh,
            "KnifeThunk" => KnifeLogSounds.Thunk,
            "KnifeClink" => KnifeLogSounds.Clink,
            _ => KnifeLogSounds.Cheer,
        };
        Assert.InRange(c.Samples.Max(MathF.Abs), 0.2f, 0.6f);
        Assert.True(MathF.Abs(c.Samples[0]) < 1e-3f && MathF.Abs(c.Samples[^1]) < 1e-3f);
        // The cheer is over before the game starts again.
        if (clip == "KnifeCheer") Assert.True(c.Samples.Length < 0.3f * c.SampleRate);
    }
}
