using Quietbox.Platform;

namespace Quietbox.Tests;

/// <summary>Small helpers to run fixture scenes on a headless engine with a fixed step.</summary>
public static class TestKit
{
    public const float Dt = 1f / 60f;

    /// <summary>The scenes whose own content is in (startup, menu, every built toy), as test cases.</summary>
    public static Xunit.TheoryData<int> BuiltScenes()
    {
        var d = new Xunit.TheoryData<int>();
        foreach (var s in AppSetup.BuiltScenes()) d.Add(s);
        return d;
    }

    /// <summary>An engine whose only scene (index 0) is built by <paramref name="build"/>, already booted.</summary>
    public static Engine Fixture(Action<Scene> build, int seed = 1)
    {
        var cat = new SceneCatalogue().Add(0, "Fixture", build);
        var e = new Engine(cat, new EngineOptions { Seed = seed, RethrowComponentExceptions = true });
        e.Boot(0);
        return e;
    }

    /// <summary>An object of the persistent scene (the app's cards, banner and toast) by its path.</summary>
    public static SceneObject Persistent(this Engine e, string path) =>
        e.Scenes.Persistent.FindByPath(path) ?? throw new InvalidOperationException($"No persistent object '{path}'.");

    /// <summary>Taps an object at its centre on screen (press and release over two frames).</summary>
    public static void TapOn(this Engine e, SceneObject o)
    {
        var c = SceneDump.ScreenCentre(e, o) ?? throw new InvalidOperationException($"'{o.Path}' is not on screen.");
        e.Tap(c.X, c.Y);
    }

    public static void Frames(this Engine e, int count, float dt = Dt)
    {
        for (var i = 0; i < count; i++) e.RunFrame(dt, dt);
    }

    /// <summary>Runs frames until <paramref name="done"/> holds, at most <paramref name="max"/>.</summary>
    public static int FramesUntil(this Engine e, Func<bool> done, int max = 10_000, float dt = Dt)
    {
        for (var i = 0; i < max; i++)
        {
            if (done()) return i;
            e.RunFrame(dt, dt);
        }
        throw new TimeoutException($"Condition not met within {max} frames.");
    }

    /// <summary>Queues a press at a reference-canvas point (top-left origin, y down), as a replay would.</summary>
    public static void Down(this Engine e, float x, float y) => e.Input.PushMouseDown(e.Screen.FromReferenceTopLeft(x, y));
    public static void Move(this Engine e, float x, float y) => e.Input.PushMouseMove(e.Screen.FromReferenceTopLeft(x, y));
    public static void Up(this Engine e, float x, float y) => e.Input.PushMouseUp(e.Screen.FromReferenceTopLeft(x, y));

    /// <summary>Press and release at a point over two frames.</summary>
    public static void Tap(this Engine e, float x, float y)
    {
        e.Down(x, y);
        e.RunFrame(Dt, Dt);
        e.Up(x, y);
        e.RunFrame(Dt, Dt);
    }
}
