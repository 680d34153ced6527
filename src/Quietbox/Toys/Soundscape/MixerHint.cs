using Quietbox.Platform;

namespace Quietbox.Toys.Soundscape;

/// <summary>
/// "Slide to mix", breathing softly under the title while the mix is silent on the first visit of a
/// run; once the user has mixed, it stays away for the rest of the run.
/// </summary>
public sealed class MixerHint : Component
{
    /// <summary>1 once the user has moved a slider in this run.</summary>
    public static int Mixed;

    public AmbientManager? mixer;
    public Text? hint;
    public Color color = Color.White;

    float shown;

    protected override void OnFrame()
    {
        if (hint is null || mixer is null) return;
        if (!mixer.Silent) Mixed = 1;
        var want = Mixed == 0 ? 1f : 0f;
        shown = want > shown ? MathF.Min(want, shown + Time.DeltaTime * 1.5f) : MathF.Max(want, shown - Time.DeltaTime * 3f);
        // A slow pulse draws the eye without nagging.
        var pulse = 0.75f + 0.25f * MathF.Sin(Time.TimeSinceStart * 2.2f);
        hint.Color = color.WithAlpha(color.a * shown * pulse);
        if (hint.SceneObject.ActiveSelf != shown > 0f) hint.SceneObject.SetActive(shown > 0f);
    }
}
