/*
 * Changes objects, components and scenes from inside lifecycle callbacks and checks that the
 * engine stays consistent. Meddler runs a delegate supplied by the test in OnEnable, OnDisable or
 * OnDestroy, and its journal shows what ran and whether the object was active then. Tests that
 * need a component already created run a frame first and set the delegate afterwards.
 */
using System.Collections;
using Quietbox.Platform;
using Xunit;

namespace Quietbox.Tests.Platform;

public sealed class Meddler : Component
{
    public Action<Meddler>? OnEnabled, OnDisabled, OnDestroyed;
    public List<string> Journal = new();
    /// <summary>
    /// The active state is noted before the delegate can change it, so "enable:False" would mean
    /// that the component was enabled on a hidden object.
    /// </summary>
    protected internal override void OnEnable() { Journal.Add("enable:" + SceneObject.ActiveInHierarchy); OnEnabled?.Invoke(this); }
    protected internal override void OnDisable() { Journal.Add("disable"); OnDisabled?.Invoke(this); }
    protected internal override void OnDestroy() => OnDestroyed?.Invoke(this);

    public IEnumerator Steps()
    {
        Journal.Add("step:" + SceneObject.ActiveInHierarchy);
        yield return null;
        Journal.Add("step2");
    }
}

public class LifecycleEdgeTests
{
    [Fact]
    public void HidingAnObjectInsideItsOnEnableLeavesNoComponentEnabledWhileHidden()
    {
        Meddler? first = null, second = null;
        var e = TestKit.Fixture(s =>
        {
            var o = s.Create("O");
            first = o.AddComponent<Meddler>();
            second = o.AddComponent<Meddler>();
        });
        e.Frames(1);
        first!.SceneObject.SetActive(false);
        // The hook hides the object while it is being shown. The second component has not had its
        // turn yet and must not be enabled after that.
        first.OnEnabled = m => m.SceneObject.SetActive(false);
        first.SceneObject.SetActive(true);
        Assert.DoesNotContain("enable:False", second!.Journal);
        first.OnEnabled = null;
        second.Journal.Clear();
        // With the hook gone, showing the object again enables the second component exactly once,
        // so the interrupted attempt left no stale state.
        first.SceneObject.SetActive(true);
        Assert.Equal(new[] { "enable:True" }, second.Journal);
    }

    [Fact]
    public void AddingAComponentWhileDestroyedDoesNotBreakTheFrame()
    {
        Meddler? m = null;
        var e = TestKit.Fixture(s => m = s.Create("O").AddComponent<Meddler>());
        e.Frames(1);
        // Adds a component to an object that is already being torn down. The frames below must get
        // through this without throwing.
        m!.OnDestroyed = x => x.SceneObject.AddComponent<Meddler>();
        m.Destroy(m.SceneObject);
        e.Frames(2);
        Assert.True(m.SceneObject.IsDestroyed);
    }

    [Fact]
    public void TheOldScenesTeardownNeitherRedirectsTheLoadNorLeavesObjectsBehind()
    {
        var cat = new SceneCatalogue()
            .Add(0, "A", s =>
            {
                var m = s.Create("M").AddComponent<Meddler>();
                m.OnDestroyed = x =>
                {
                    // Scene A is unloaded on the way to scene 2. Neither this request nor the
                    // object made below may outlast that: C must still load, and no live component
                    // may belong to A.
                    x.Scenes.LoadScene(1);
                    x.Scene.Create("MadeDuringTeardown").AddComponent<Meddler>();
                };
            })
            .Add(1, "B", s => s.Create("B"))
            .Add(2, "C", s => s.Create("C"));
        var e = new Engine(cat, new EngineOptions { RethrowComponentExceptions = true });
        e.Boot(0);
        e.Scenes.LoadScene(2);
        e.Frames(3);
        Assert.Equal("C", e.Scene!.Name);
        Assert.DoesNotContain(e.Lifecycle.Live, c => c.Scene.Name == "A");
    }

    [Fact]
    public void ASequenceStartedOnAHiddenObjectWaitsEvenForItsFirstStep()
    {
        Meddler? m = null;
        var e = TestKit.Fixture(s => m = s.Create("O").AddComponent<Meddler>());
        e.Frames(1);
        // The sequence starts while its object is being hidden. Steps writes its first entry
        // before its first yield, so a journal without "step" shows that not even that part ran.
        m!.OnDisabled = x => x.StartSequence(x.Steps());
        m.SceneObject.SetActive(false);
        e.Frames(3);
        Assert.DoesNotContain(m.Journal, j => j.StartsWith("step", StringComparison.Ordinal));
        m.SceneObject.SetActive(true);
        // Two frames, because Steps yields once between its two entries.
        e.Frames(2);
        Assert.Contains("step:True", m.Journal);
        Assert.Contains("step2", m.Journal);
    }
}
