using Quietbox.Platform;

namespace Quietbox.Games.LawnMowing;

/// <summary>While F is held, turns its object about its own vertical axis at 45 degrees a second.</summary>
public sealed class Rotation_test : Component
{
    protected override void OnFrame()
    {
        if (Input.GetKey(Key.F)) Transform.Rotate(0f, 45f * Time.DeltaTime, 0f, Space.Self);
    }
}
