using Quietbox.Platform;

namespace Quietbox.Toys.Watermelon;

/// <summary>
/// The slice from the keyboard: R resets the seeds; the arrows move a focus ring over the seeds
/// still in the slice and Space or Enter flicks the focused one. A flicked seed leaves arrow-key
/// navigation, and the ring hops to the nearest seed still there (or to the reset button when none is).
/// </summary>
public sealed class WatermelonKeys : Component
{
    public WatermelonResetScript? reset;
    public Selectable? resetButton;
    public SeedsScript[] seeds = System.Array.Empty<SeedsScript>();

    Selectable?[] buttons = System.Array.Empty<Selectable?>();

    protected override void OnCreate()
    {
        buttons = new Selectable?[seeds.Length];
        for (var i = 0; i < seeds.Length; i++) buttons[i] = seeds[i]?.GetComponent<Selectable>();
    }

    protected override void OnFrame()
    {
        if (Input.GetKeyDown(Key.R)) reset?.ResetButton();
    }

    protected override void OnLateFrame()
    {
        var es = Engine.Ui.EventSystem;
        var selected = es?.CurrentSelected;
        SeedsScript? left = null;
        for (var i = 0; i < seeds.Length; i++)
        {
            var seed = seeds[i];
            if (seed is null || buttons[i] is not { } b) continue;
            var inPlace = seed.InPlace;
            b.Navigation = inPlace ? NavigationMode.Automatic : NavigationMode.None;
            if (!inPlace && selected == seed.SceneObject) left = seed;
        }
        if (left is null || es is null) return;
        if (!es.FocusVisible) { es.SetSelected(null); return; }
        var next = Nearest(left);
        es.SetSelected(next?.SceneObject ?? resetButton?.SceneObject);
    }

    // The nearest seed still in the slice to where this one sat.
    SeedsScript? Nearest(SeedsScript from)
    {
        SeedsScript? best = null;
        var bestDistance = float.PositiveInfinity;
        for (var i = 0; i < seeds.Length; i++)
        {
            var s = seeds[i];
            if (s is null || s == from || !s.InPlace) continue;
            var d = System.Numerics.Vector3.DistanceSquared(s.startPosition, from.startPosition);
            if (d < bestDistance) { bestDistance = d; best = s; }
        }
        return best;
    }
}
