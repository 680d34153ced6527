using Quietbox.Platform;
using Xunit;

namespace Quietbox.Tests.Shell;

/// <summary>The app on the headless engine with fakes, and a few moves a user makes in it.</summary>
public static class ShellKit
{
    /// <summary>An app engine with stored preferences as given (null leaves a key absent), not booted.</summary>
    public static (Engine e, FakeServices f) App(int? npa = 0, int? launches = null)
    {
        var (e, f) = AppSetup.CreateTestEngineWithFakes();
        if (npa is { } n) e.Prefs.SetInt("npa", n);
        if (launches is { } l) e.Prefs.SetInt("TimesLaunched", l);
        return (e, f);
    }

    /// <summary>An app engine already in the menu (consent answered earlier).</summary>
    public static (Engine e, FakeServices f) InMenu(int npa = 0)
    {
        var (e, f) = App(npa);
        e.Boot(1);
        e.Frames(2);
        return (e, f);
    }

    public static int SceneIndex(this Engine e) => e.Scenes.Current!.BuildIndex;

    public static SceneObject Obj(this Engine e, string name) =>
        e.Scenes.Current!.Find(name) ?? throw new InvalidOperationException($"No object '{name}' in scene {e.SceneIndex()}.");

    /// <summary>Clicks an object of the current scene at its centre (press and release over two frames).</summary>
    public static void TapObject(this Engine e, string name)
    {
        // A tile below the fold is scrolled to first, as a user would.
        var o = e.Obj(name);
        for (var t = o.Transform.Parent; t is not null; t = t.Parent)
            if (t.Owner.GetComponent<ScrollView>() is { } sv) { sv.ScrollTo(o.GetComponent<RectTransform>()!); e.Frames(1); break; }
        var c = SceneDump.ScreenCentre(e, e.Obj(name)) ?? throw new InvalidOperationException($"'{name}' is not on screen.");
        e.Tap(c.X, c.Y);
    }

    public static void Key(this Engine e, Key key)
    {
        e.Input.PushKey(key, true);
        e.RunFrame(TestKit.Dt, TestKit.Dt);
        e.Input.PushKey(key, false);
        e.RunFrame(TestKit.Dt, TestKit.Dt);
    }

    /// <summary>From the menu into a toy by its tile, then back with the home button; returns the frames until the menu was back.</summary>
    public static void VisitAndReturn(this Engine e, string tile = "FidgetSpinner")
    {
        Assert.Equal(1, e.SceneIndex());
        e.TapObject(tile);
        e.FramesUntil(() => e.SceneIndex() != 1, 10);
        e.Frames(1);
        e.TapObject("Home");
        e.FramesUntil(() => e.SceneIndex() == 1, 10);
        e.Frames(1);
    }

    public static int Count(this Log log, string line)
    {
        var n = 0;
        foreach (var (_, text) in log.Lines) if (text == line) n++;
        return n;
    }
}
