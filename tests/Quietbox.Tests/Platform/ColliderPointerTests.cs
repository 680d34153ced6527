/*
 * Checks that pointer moves and taps reach a component's callbacks through a 2D or a 3D collider,
 * with the same counts expected of both. Clickable does the counting and also serves the gamepad
 * tests.
 */
using System.Numerics;
using Quietbox.Platform;
using Xunit;

namespace Quietbox.Tests.Platform;

public sealed class Clickable : Component
{
    public int Downs, Enters;
    protected internal override void OnPointerDownOnCollider() => Downs++;
    protected internal override void OnPointerEnterCollider() => Enters++;
}

public class ColliderPointerTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PressesAndEntriesReachTheColliderUnderThePointer(bool threeD)
    {
        Clickable? target = null;
        var e = TestKit.Fixture(s =>
        {
            var cam = s.Create("Cam");
            cam.Tag = "MainCamera";
            cam.Transform.Position = new Vector3(0, 0, -10);
            // Half the view is 9.6 units high, so 1920 reference pixels span 19.2 units, 100
            // pixels a unit. (540, 960) then hits the origin, and (100, 100) lies 4.4 units to the
            // side, outside the target's reach of 1.
            cam.AddComponent<Camera>().OrthographicSize = 9.6f;
            var o = s.Create("Target");
            if (threeD) o.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
            else o.AddComponent<CircleCollider2D>().Radius = 1f;
            target = o.AddComponent<Clickable>();
        });
        e.Frames(1);
        e.Move(100, 100); e.Frames(1);
        Assert.Equal(0, target!.Enters);
        e.Move(540, 960); e.Frames(1);
        Assert.Equal(1, target.Enters);
        e.Tap(540, 960);
        Assert.Equal(1, target.Downs);
        e.Tap(100, 100);
        Assert.Equal(1, target.Downs);
    }
}
