using Quietbox.Platform;

namespace Quietbox.Toys.FidgetSpinner;

/// <summary>Turns its object steadily about its own z axis while on, with a hum and on/off lamps.</summary>
public sealed class RotateAroundZAxes : Component
{
    public bool isOn = true;
    /// <summary>Degrees per second; 45 while on, 0 while off.</summary>
    public float Speed;
    public SceneObject? on;
    public SceneObject? off;
    public AudioSource? Spinning;

    /// <summary>Bound to the toggle button.</summary>
    public void ChangeOnAndOff() => isOn = !isOn;

    // The scene's first physics steps run before its first frame step; they should already turn.
    protected override void OnStart() => Refresh();

    protected override void OnFrame() => Refresh();

    void Refresh()
    {
        if (isOn)
        {
            if (Spinning is { IsPlaying: false }) Spinning.Play();
            Speed = 45f;
            on?.SetActive(true);
            off?.SetActive(false);
        }
        else
        {
            if (Spinning is { IsPlaying: true }) Spinning.Stop();
            Speed = 0f;
            on?.SetActive(false);
            off?.SetActive(true);
        }
    }

    protected override void OnPhysicsStep() => Transform.Rotate(0f, 0f, Speed * Time.DeltaTime, Space.Self);
}
