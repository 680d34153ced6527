namespace Quietbox.Platform;

/// <summary>
/// One named motion of an <see cref="Animator"/>: a sampler that poses the object for a normalised
/// time in [0, 1] (scale, rotation, sprite, anything), played over <see cref="Length"/> seconds.
/// </summary>
public sealed class AnimatorState
{
    float length = 1f, speed = 1f;

    public AnimatorState(string name, float length = 1f, bool loop = false, Action<SceneObject, float>? sample = null)
    {
        Name = name;
        Length = length;
        Loop = loop;
        Sample = sample;
    }

    public string Name { get; }
    /// <summary>Seconds for one play-through at speed 1; 0 jumps straight to the end pose.</summary>
    public float Length { get => length; set => length = float.IsFinite(value) && value > 0f ? value : 0f; }
    public bool Loop { get; set; }
    public float Speed { get => speed; set => speed = float.IsFinite(value) && value >= 0f ? value : speed; }
    public Action<SceneObject, float>? Sample { get; set; }
}
