using System.Numerics;
using Quietbox.Platform;

namespace Quietbox.Toys.LightSwitch;

/// <summary>Shows whichever face of the switch looks toward the camera, as a real two-sided rocker would.</summary>
public sealed class SwitchFaces : Component
{
    public SceneObject? front;
    public SceneObject? back;

    protected override void OnLateFrame()
    {
        var cam = Scene.MainCamera;
        if (cam is null) return;
        // A face's front looks along −z of its object; it faces the camera when its forward agrees with the camera's.
        var frontFacing = Vector3.Dot(Transform.Forward, cam.Transform.Forward) >= 0f;
        front?.SetActive(frontFacing);
        back?.SetActive(!frontFacing);
    }
}
