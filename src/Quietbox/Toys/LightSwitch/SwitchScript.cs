using Quietbox.Platform;

namespace Quietbox.Toys.LightSwitch;

/// <summary>
/// Toggles the room between lit and dark on each tap that hits the switch's collider: shows or
/// hides the darkening object, turns the switch a half-turn and plays the matching click.
/// </summary>
public sealed class SwitchScript : Component
{
    /// <summary>1 = light on, 2 = light off; kept for the whole run.</summary>
    public static int TheNumber = 1;

    /// <summary>Click played when the light goes off.</summary>
    public AudioSource? Switch1;
    /// <summary>Click played when the light goes on.</summary>
    public AudioSource? Switch2;
    /// <summary>The darkening object; active = the room looks dark.</summary>
    public SceneObject? dark;
    /// <summary>The switch, so the room can look as the user left it on return.</summary>
    public Transform? switchPose;

    const float MaxDistance = 100f;

    protected override void OnStart()
    {
        dark?.SetActive(false);
        // Coming back to a dark room: show it dark, with the switch in its "off" pose, so the
        // first tap visibly turns the light on.
        if (TheNumber == 2)
        {
            dark?.SetActive(true);
            if (switchPose is not null) switchPose.LocalEulerAngles = new System.Numerics.Vector3(0, 180, 0);
        }
    }

    /// <summary>Turns the light off or on and puts the switch in the matching pose.</summary>
    internal void Toggle(Transform target)
    {
        if (TheNumber == 2)
        {
            dark?.SetActive(false);
            Switch2?.Play();
            target.LocalEulerAngles = new System.Numerics.Vector3(0, 0, 0);
            TheNumber = 1;
        }
        else
        {
            dark?.SetActive(true);
            Switch1?.Play();
            target.LocalEulerAngles = new System.Numerics.Vector3(0, 180, 0);
            TheNumber = 2;
        }
    }

    protected override void OnFrame()
    {
        if (!Input.GetMouseButtonDown(0)) return;
        var cam = Scene.MainCamera;
        if (cam is null) return;
        var ray = cam.ScreenPointToRay(Input.PointerPosition);
        if (!Scene.Physics3D.Raycast(ray, MaxDistance, out var hit) || hit.Transform is null) return;
        Toggle(hit.Transform);
    }
}
