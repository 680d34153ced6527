using Quietbox.Platform;

namespace Quietbox.Games.SoapCutting;

/// <summary>
/// Tilts its object a little while the first finger drags. Not on any object of the soap scenes:
/// on the desktop the mouse is that finger, so a cut would also tilt the bar.
/// </summary>
public sealed class MouseRotation : Component
{
    public float rotSpeed = 10f;

    protected override void OnLateFrame()
    {
        if (Input.TouchCount < 1) return;
        var t = Input.GetTouch(0);
        if (t.Phase != TouchPhase.Moved) return;
        // Degrees already, scaled by π/180 once more: the tilt stays small on purpose.
        var k = Time.DeltaTime * rotSpeed / 18f * 0.017453292f;
        Transform.Rotate(t.DeltaPosition.X * k, 0f, t.DeltaPosition.Y * k, Space.World);
    }
}
