/*
 * Checks the order and timing of component callbacks. Probe writes a labelled entry for each
 * callback, and tests give it a shared list so that the whole sequence can be compared at once.
 * Create and enable run as soon as the scene is built or the object is shown, start waits for the
 * next frame, and destruction waits for the end of the frame. The delegates on Probe let a test
 * act from inside a callback.
 */
using System.Collections;
using Quietbox.Platform;
using Xunit;

namespace Quietbox.Tests.Platform;

/// <summary>Records every callback it gets into a shared journal.</summary>
public sealed class Probe : Component
{
    /// <summary>
    /// Tests replace this list before the component is created. Entries made earlier would stay in
    /// the old list and be missing from the comparison.
    /// </summary>
    public List<string> Journal = new();
    public string Label = "";
    public Action<Probe>? OnFrameAction;
    public Action<Probe>? OnCreateAction;

    void Note(string what) => Journal.Add(Label + ":" + what);
    /// <summary>
    /// The entry is written before the action runs, so anything the action causes comes later in
    /// the journal.
    /// </summary>
    protected internal override void OnCreate() { Note("create"); OnCreateAction?.Invoke(this); }
    protected internal override void OnEnable() => Note("enable");
    protected internal override void OnStart() => Note("start");
    protected internal override void OnFrame() { Note("frame"); OnFrameAction?.Invoke(this); }
    protected internal override void OnPhysicsStep() => Note("physics");
    protected internal override void OnLateFrame() => Note("late");
    protected internal override void OnDisable() => Note("disable");
    protected internal override void OnDestroy() => Note("destroy");
}

public class LifecycleTests
{
    [Fact]
    public void CreationRunsAfterTheBuilderSetFieldsThenEnableStartFrameInOrder()
    {
        var journal = new List<string>();
        string? seenLabelAtCreate = null;
        var e = TestKit.Fixture(s =>
        {
            var p = s.Create("A").AddComponent<Probe>();
            p.Journal = journal;
            p.OnCreateAction = x => seenLabelAtCreate = x.Label;
            p.Label = "a"; // set after AddComponent, as a scene builder does
        });
        // The label was set after AddComponent, yet OnCreate saw it. Creation therefore waits
        // until the builder is done, and builders can rely on setting fields in between.
        Assert.Equal("a", seenLabelAtCreate);
        Assert.Equal(new[] { "a:create", "a:enable" }, journal);
        // With these arguments the frame holds exactly one physics step, so the full order can be
        // compared without filtering.
        e.RunFrame(0.02f, 0.02);
        Assert.Equal(new[] { "a:create", "a:enable", "a:start", "a:physics", "a:frame", "a:late" }, journal);
    }

    [Fact]
    public void HiddenObjectsGetNoCallbacksAndAreCreatedWhenFirstShown()
    {
        var journal = new List<string>();
        SceneObject? hidden = null;
        var e = TestKit.Fixture(s =>
        {
            hidden = s.Create("H");
            // Hidden before the component is added, so at no point is the probe on a visible
            // object until the test shows it.
            hidden.SetActive(false);
            var p = hidden.AddComponent<Probe>();
            p.Journal = journal; p.Label = "h";
        });
        e.Frames(2);
        Assert.Empty(journal);
        hidden!.SetActive(true);
        // Create and enable have run inside SetActive itself, with no frame in between. Only start
        // waits for the next frame.
        Assert.Equal(new[] { "h:create", "h:enable" }, journal);
        e.Frames(1);
        Assert.Contains("h:start", journal);
        hidden.SetActive(false);
        Assert.Equal("h:disable", journal[^1]);
        journal.Clear();
        e.Frames(2);
        Assert.Empty(journal);
    }

    [Fact]
    public void ObjectCreatedMidFrameStartsBeforeItsFirstFrameStepNextFrame()
    {
        var journal = new List<string>();
        // OnFrame runs every frame, so this flag limits the spawner to one child.
        var made = false;
        var e = TestKit.Fixture(s =>
        {
            var spawner = s.Create("Spawner").AddComponent<Probe>();
            // The spawner keeps its own journal, so the shared list holds only the child's
            // entries.
            spawner.Label = "s";
            spawner.OnFrameAction = p =>
            {
                if (made) return;
                made = true;
                // Run-time objects come from templates, so their fields are set before creation.
                var template = new Template("Child", (scene, parent) =>
                {
                    var o = scene.Create("Child", parent);
                    var child = o.AddComponent<Probe>();
                    child.Journal = journal; child.Label = "c";
                    return o;
                });
                p.Instantiate(template, new System.Numerics.Vector3(1, 2, 0), System.Numerics.Quaternion.Identity);
            };
        });
        e.Frames(1);
        // The child was made in the middle of this frame and gets neither start, frame nor late in
        // it.
        Assert.Equal(new[] { "c:create", "c:enable" }, journal);
        e.Frames(1);
        // Physics entries are left out because the number of steps in a frame depends on timing,
        // not on the order being tested.
        Assert.Equal(new[] { "c:create", "c:enable", "c:start", "c:frame", "c:late" }, journal.Where(j => j != "c:physics"));
    }

    [Fact]
    public void DestroyIsDeferredToTheEndOfTheFrameAndDelayedDestroyWaitsScaledTime()
    {
        var journal = new List<string>();
        SceneObject? a = null, b = null;
        var e = TestKit.Fixture(s =>
        {
            a = s.Create("A");
            var pa = a.AddComponent<Probe>(); pa.Journal = journal; pa.Label = "a";
            b = s.Create("B");
            var pb = b.AddComponent<Probe>(); pb.Journal = journal; pb.Label = "b";
            // Parented to A, so the lookup of "A/Child" further down shows that destroying A takes
            // its children along.
            s.Create("Child", a);
        });
        e.Frames(1);
        var pa = a!.GetComponent<Probe>()!;
        pa.OnFrameAction = p =>
        {
            p.Destroy(p.SceneObject);
            Assert.False(p.SceneObject.IsDestroyed); // still there for the rest of the frame
        };
        journal.Clear();
        e.Frames(1);
        Assert.True(a.IsDestroyed);
        Assert.Null(e.Scene!.FindByPath("A/Child"));
        // The frame entries are filtered out. What is left shows that disable comes before destroy
        // and that each runs once.
        Assert.Equal(new[] { "a:disable", "a:destroy" }, journal.Where(j => j.StartsWith("a:", StringComparison.Ordinal) && j is "a:disable" or "a:destroy"));

        // The frame counts stand on either side of the one-second delay. With frames of 1/60 s, 59
        // of them make about 0.98 s and 61 about 1.02 s, which leaves room for rounding at the
        // 60th.
        pa.Destroy(b, 1f);
        e.Frames(59);
        Assert.False(b!.IsDestroyed);
        e.Frames(2);
        Assert.True(b.IsDestroyed);
    }

    [Fact]
    public void ExceptionInACallbackIsLoggedWithComponentAndPathAndFailsTests()
    {
        var e = TestKit.Fixture(s => s.Create("Root").AddComponent<Probe>().OnFrameAction = _ => throw new InvalidOperationException("boom"));
        // The exception is both logged and passed on to the caller of Frames, so a fault in a
        // component fails the test that ran it.
        var ex = Assert.Throws<InvalidOperationException>(() => e.Frames(1));
        Assert.Equal("boom", ex.Message);
        Assert.Contains(e.Log.Lines, l => l.level == LogLevel.Error && l.text.Contains("Probe on 'Root'", StringComparison.Ordinal) && l.text.Contains("boom", StringComparison.Ordinal));
    }
}
