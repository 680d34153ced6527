/*
 * Answers a tap with sound and motion. Pulse plays the clip, restarts one ring by zeroing its age
 * and shakes the button; OnFrame then ages the rings and works out their size and opacity. The two
 * share ringAge, which OnCreate must size first.
 */
using System.Numerics;
using Quietbox.Platform;

namespace Quietbox.Toys.Vibration;

/// <summary>What the desktop gives instead of a buzz in the hand: a soft rumble, rings that ripple out and a wobble of the button.</summary>
public sealed class VibrationFeedback : Component
{
    public AudioSource? buzz;
    public Image[] rings = System.Array.Empty<Image>();
    public Transform? button;
    public Text? hint;

    const float RingSeconds = 0.9f;
    float[] ringAge = System.Array.Empty<float>();
    int nextRing;

    protected override void OnCreate()
    {
        // OnFrame uses one index for both arrays, so this needs the final length of rings.
        ringAge = new float[rings.Length];
        // A full age counts as finished, which keeps the rings invisible until a tap.
        for (var i = 0; i < ringAge.Length; i++) ringAge[i] = RingSeconds;
    }

    protected override void OnStart()
    {
        if (hint is null) return;
        var settings = Engine.Services.Get<UserSettings>();
        var shake = settings?.ShakeEnabled ?? true;
        // Calm mode wins over the shake setting; with no settings, shake counts as on.
        hint.Value = settings is { CalmMode: true } ? "Each tap gives one short buzz. Calm mode keeps the window still."
                   : shake ? "Each tap gives one short buzz: listen, and watch the window shiver."
                           : "Each tap gives one short buzz. The window shake is off in the menu's settings.";
    }

    /// <summary>Bound to the toy's button, next to the buzz itself.</summary>
    public void Pulse()
    {
        buzz?.PlayOneShot(buzz.Clip, 0.8f);
        if (ringAge.Length > 0)
        {
            ringAge[nextRing] = 0f;
            // Takes turns: with three rings, a fourth quick tap restarts the oldest.
            nextRing = (nextRing + 1) % ringAge.Length;
        }
        if (button is not null)
        {
            Tweens.Kill(button);
            // Back to full size first, so quick taps don't build on a half-finished shake.
            button.LocalScale = Vector3.One;
            Tweens.ShakeScale(button, 0.35f, 0.08f, 18);
        }
    }

    protected override void OnFrame()
    {
        for (var i = 0; i < rings.Length; i++)
        {
            var ring = rings[i];
            if (ring is null) continue;
            ringAge[i] = Math.Min(RingSeconds, ringAge[i] + Time.DeltaTime);
            var t = ringAge[i] / RingSeconds;
            ring.Transform.LocalScale = new Vector3(0.8f + 0.9f * t);
            var c = ring.Color;
            // Halfway, at t = 0.5, the scale is 1.25 and the alpha 0.225.
            ring.Color = c.WithAlpha(t >= 1f ? 0f : (1f - t) * (1f - t) * 0.9f);
        }
    }
}
