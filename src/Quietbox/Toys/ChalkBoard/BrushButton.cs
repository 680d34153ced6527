using System.Numerics;
using Quietbox.Platform;

namespace Quietbox.Toys.ChalkBoard;

/// <summary>One stick in the chalk tray: a click chooses its brush, and the chosen stick sits raised.</summary>
public sealed class BrushButton : Component
{
    public DrawScript? draw;
    /// <summary>The brush name the stick passes on a click.</summary>
    public string brushName = "white";
    /// <summary>The template the name picks, to tell whether this stick is the chosen one.</summary>
    public Template? brush;
    /// <summary>The little knock of a stick picked from the box.</summary>
    public AudioSource? pick;
    /// <summary>How far the chosen stick rises out of the tray, in canvas units.</summary>
    public float lift = 34f;

    RectTransform? rect;
    Vector2 rest;
    float raised;

    protected override void OnCreate()
    {
        rect = GetComponent<RectTransform>();
        if (rect is not null) rest = rect.AnchoredPosition;
    }

    public void Press()
    {
        draw?.SelectBrush(brushName);
        if (pick is not null) { pick.Pitch = Random.Range(0.92f, 1.08f); pick.Play(); }
    }

    protected override void OnLateFrame()
    {
        if (rect is null || draw is null) return;
        var want = draw.currentBrush == brush && brush is not null ? 1f : 0f;
        if (raised == want) return;
        raised += (want - raised) * Math.Clamp(16f * Time.UnscaledDeltaTime, 0f, 1f);
        if (MathF.Abs(want - raised) < 0.01f) raised = want;
        rect.AnchoredPosition = rest + new Vector2(0f, lift * raised);
    }
}
