using System.Numerics;
using Quietbox.Platform;

namespace Quietbox.Toys.SoapBubbles;

/// <summary>
/// A bubble's own motion: it rises at its own pace with a gentle sway, its film wobbles and its
/// colours turn slowly, and once it has risen wholly out of view it removes itself.
/// </summary>
public sealed class BubbleFloat : Component
{
    /// <summary>The bubble's side at scale 1, in its canvas's local units (a size factor is drawn per bubble).</summary>
    public float baseSize = 50f;
    /// <summary>The film layer that wobbles and turns; the highlights stay put.</summary>
    public Transform? film;

    /// <summary>Drawn at the start: rise in local units a second, sway half-width and rate, size factor.</summary>
    public float riseSpeed, swayWidth, swayHz, size = 1f;

    float phase, wobblePhase, age, baseX, turn;
    bool gone;

    /// <summary>Risen wholly above the top of the view (and being removed).</summary>
    public bool Gone => gone;

    protected override void OnStart()
    {
        size = Random.Range(0.8f, 1.25f);
        // Small bubbles rise a little faster, as a lighter one would.
        riseSpeed = Random.Range(150f, 210f) * (1.25f - 0.25f * size);
        swayWidth = Random.Range(14f, 34f);
        swayHz = Random.Range(0.18f, 0.36f);
        phase = Random.Range(0f, MathF.Tau);
        wobblePhase = Random.Range(0f, MathF.Tau);
        turn = Random.Range(0f, 360f);
        baseX = Transform.LocalPosition.X - swayWidth * MathF.Sin(phase);
        if (GetComponent<RectTransform>() is { } rect) rect.SizeDelta = new Vector2(baseSize * size);
    }

    protected override void OnFrame()
    {
        if (gone) return;
        var dt = Time.DeltaTime;
        age += dt;
        var p = Transform.LocalPosition;
        p.X = baseX + swayWidth * MathF.Sin(phase + MathF.Tau * swayHz * age);
        p.Y += riseSpeed * dt;
        Transform.LocalPosition = p;

        if (film is not null)
        {
            // About 1.2 wobbles a second; calm mode keeps it under one.
            var w = 0.028f * MathF.Sin(wobblePhase + (Engine.ReducedMotion ? 4f : 7.5f) * age);
            film.LocalScale = new Vector3(1f + w, 1f - w, 1f);
            turn = (turn + 14f * dt) % 360f;
            film.LocalEulerAngles = new Vector3(0f, 0f, turn);
        }

        if (GetComponent<RectTransform>() is { } rect && rect.CanvasRect.min.Y > ScreenInfo.ReferenceHeight)
        {
            gone = true;
            Destroy(SceneObject);
        }
    }
}
