/*
 * Checks when scene loads take effect and what survives them, by driving an engine frame by frame.
 * TwoScenes builds a two-scene catalogue and boots scene 0, so a test starts with "First" in
 * place. A load request is only recorded when made; the next call to Frames that begins a frame
 * carries it out, so assertions come in pairs before and after that call. Counter supplies static
 * state for the test that spans two engines.
 */
using Quietbox.Platform;
using Xunit;

namespace Quietbox.Tests.Platform;

public sealed class Counter : Component
{
    /// <summary>
    /// Static, so it outlives both scenes and engines; the last test relies on a new Engine setting
    /// it back to 0 and Total back to its initial 5.
    /// </summary>
    public static int CreatedCount;
    public static int Total = 5;
    protected internal override void OnCreate() => CreatedCount++;
}

public class SceneLoadTests
{
    static Engine TwoScenes(Action<Scene>? first = null)
    {
        var cat = new SceneCatalogue()
            .Add(0, "First", s => { s.Create("One").AddComponent<Probe>(); first?.Invoke(s); })
            .Add(1, "Second", s => s.Create("Two"));
        var e = new Engine(cat, new EngineOptions { RethrowComponentExceptions = true });
        e.Boot(0);
        return e;
    }

    [Fact]
    public void ALoadAskedForInAHandlerTakesEffectAtTheStartOfTheNextFrame()
    {
        var e = TwoScenes();
        var probe = e.Scene!.FindObjectOfType<Probe>()!;
        string? sceneAfterRequest = null;
        probe.OnFrameAction = p =>
        {
            p.Scenes.LoadScene(1);
            sceneAfterRequest = p.Scene.Name; // the rest of the handler still acts on the old scene
        };
        e.Frames(1);
        Assert.Equal("First", sceneAfterRequest);
        Assert.Equal("First", e.Scene!.Name);
        e.Frames(1);
        Assert.Equal("Second", e.Scene!.Name);
        Assert.True(probe.IsDestroyed);
        Assert.Null(e.Scene.Find("One"));
    }

    /// <summary>
    /// Requests overwrite one another: 1 is replaced by "First", while the unknown name and index
    /// log a line and leave "First" pending. LoadsCompleted therefore rises by one, not two.
    /// </summary>
    [Fact]
    public void SeveralLoadsInOneFrameLoadOnlyTheLastAndUnknownNamesAreLogged()
    {
        var e = TwoScenes();
        e.Scenes.LoadScene(1);
        e.Scenes.LoadScene("First");
        e.Scenes.LoadScene("Nowhere");
        e.Scenes.LoadScene(42);
        var before = e.Scenes.LoadsCompleted;
        e.Frames(1);
        Assert.Equal(before + 1, e.Scenes.LoadsCompleted);
        Assert.Equal("First", e.Scene!.Name);
        Assert.Contains(e.Log.Lines, l => l.text.Contains("'Nowhere' is not in the scene catalogue", StringComparison.Ordinal));
        Assert.Contains(e.Log.Lines, l => l.text.Contains("42 is not in the scene catalogue", StringComparison.Ordinal));
    }

    [Fact]
    public void BackgroundLoadIsDoneOnceTheSceneIsInPlaceAndSequencesDieWithTheScene()
    {
        var e = TwoScenes();
        var probe = e.Scene!.FindObjectOfType<Probe>()!;
        var seq = probe.StartSequence(Forever());
        var op = e.Scenes.LoadSceneInBackground(1)!;
        Assert.False(op.IsDone);
        // One frame places the new scene, which marks the operation done and ends the endless
        // sequence whose owner belonged to the old scene.
        e.Frames(1);
        Assert.True(op.IsDone);
        Assert.Equal("Second", e.Scene!.Name);
        Assert.False(seq.IsRunning);
        Assert.Equal(0, e.Sequences.Count);
    }

    static System.Collections.IEnumerator Forever()
    {
        while (true) yield return null;
    }

    [Fact]
    public void ClassWideValuesSurviveSceneLoadsAndAreResetWhenAHostStarts()
    {
        var o = new EngineOptions();
        // Names the assembly that declares Counter, so its statics are among those the engine
        // resets.
        o.AppAssemblies.Add(typeof(Counter).Assembly);
        var cat = new SceneCatalogue().Add(0, "A", s => s.Create("C").AddComponent<Counter>()).Add(1, "B", s => s.Create("C").AddComponent<Counter>());
        var e = new Engine(cat, o);
        e.Boot(0);
        Counter.Total = 99;
        e.Scenes.LoadScene(1);
        e.Frames(1);
        Assert.Equal(2, Counter.CreatedCount);
        Assert.Equal(99, Counter.Total);

        // Constructing the engine is enough for the reset; Boot is not called, so no new Counter
        // raises CreatedCount before it is read.
        var again = new Engine(cat, o);
        Assert.Equal(0, Counter.CreatedCount);
        Assert.Equal(5, Counter.Total);
        _ = again;
    }
}
