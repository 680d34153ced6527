using System.Numerics;
using Quietbox.Platform;

namespace Quietbox.Shared.Behaviours;

/// <summary>Turns its object by dragging across the screen; the drag starts over the target layers.</summary>
public sealed class RotateWithDrag : Component
{
    /// <summary>Layers a drag may start over (bit per layer); nothing until set.</summary>
    public int targetLayer;
    /// <summary>Degrees per screen pixel.</summary>
    public float rotationRate = 3f;
    /// <summary>Horizontal drags turn about the world Y axis.</summary>
    public bool xRotation;
    /// <summary>Vertical drags turn about the world X axis.</summary>
    public bool yRotation;
    public bool invertX;
    public bool invertY;
    public bool touchAnywhere;
    float m_previousX, m_previousY;
    Camera? m_camera;
    bool m_rotating;

    protected override void OnCreate() => m_camera = Scene.MainCamera;

    protected override void OnFrame()
    {
        var pos = Input.PointerPosition;
        if (!touchAnywhere && !m_rotating)
        {
            if (m_camera is null || m_camera.IsDestroyed) return;
            if (!Scene.Physics3D.Raycast(m_camera.ScreenPointToRay(pos), 1000f, out _, targetLayer)) return;
        }
        if (Input.GetMouseButtonDown(0))
        {
            m_rotating = true;
            m_previousX = pos.X;
            m_previousY = pos.Y;
        }
        if (Input.GetMouseButton(0))
        {
            var dx = pos.X - m_previousX;
            var dy = pos.Y - m_previousY;
            var aboutX = yRotation ? -dy * rotationRate : 0f;
            var aboutY = xRotation ? -dx * rotationRate : 0f;
            if (invertY) aboutX = -aboutX;
            if (invertX) aboutY = -aboutY;
            Transform.Rotate(new Vector3(aboutX, aboutY, 0f), Space.World);
            m_previousX = pos.X;
            m_previousY = pos.Y;
        }
        if (Input.GetMouseButtonUp(0)) m_rotating = false;
    }
}
