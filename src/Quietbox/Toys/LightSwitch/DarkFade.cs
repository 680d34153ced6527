using Quietbox.Platform;

namespace Quietbox.Toys.LightSwitch;

/// <summary>
/// Calm mode's light: the room dims and brightens over a short glide instead of at once, so quick
/// taps never strobe. Draws its own copy of the dark picture (the switch's dark object is hidden
/// the moment the light goes on, too soon to fade) and leaves the dark object's own picture clear
/// while calm mode is on. Without calm mode it stays out of the way.
/// </summary>
public sealed class DarkFade : Component
{
    /// <summary>The switch's dark object: its being active is what the room should look like.</summary>
    public SceneObject? dark;
    public SpriteRenderer? darkSprite;
    /// <summary>This object's own picture of the dark room, shown only in calm mode.</summary>
    public SpriteRenderer? fadeSprite;

    public const float Seconds = 0.45f;

    /// <summary>How dark the calm picture is, 0 to 1.</summary>
    public float Level { get; private set; }
    bool placed;

    protected override void OnLateFrame()
    {
        if (dark is null || fadeSprite is null) return;
        var want = dark.ActiveSelf ? 1f : 0f;
        var calm = Engine.ReducedMotion;
        // The room is as it was left on entry; only changes glide.
        if (!placed || !calm) { Level = want; placed = true; }
        else
        {
            var step = Time.UnscaledDeltaTime / Seconds;
            Level = want > Level ? MathF.Min(want, Level + step) : MathF.Max(want, Level - step);
        }
        // Smoothstep, so the change starts and ends softly.
        var shown = calm ? Level * Level * (3f - 2f * Level) : 0f;
        fadeSprite.Color = Color.White.WithAlpha(shown);
        fadeSprite.Enabled = shown > 0f;
        if (darkSprite is not null) darkSprite.Color = Color.White.WithAlpha(calm ? 0f : 1f);
    }
}
