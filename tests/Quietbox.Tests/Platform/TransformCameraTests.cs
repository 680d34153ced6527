/*
 * Checks the geometry of transforms and cameras: Euler angles against quaternions, local against
 * world space, and screen against world points. Expected values are worked out by hand from simple
 * angles and sizes, and Near compares them within a tolerance because the conversions round. The
 * camera tests share MakeCamera, whose position at z = -10, looking along +z, fixes the depths
 * they expect.
 */
using System.Numerics;
using Quietbox.Platform;
using Xunit;

namespace Quietbox.Tests.Platform;

public class TransformCameraTests
{
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// The angles must come back as they went in, within 0 to 360. The rows at 89.9 and 270.2 lie
    /// close to a quarter turn about x, where the cosine falls below 0.01 and the wider tolerance
    /// applies.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 180, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(0, 0, 270)]
    [InlineData(350, 10, 5)]
    [InlineData(89.9f, 10, 20)]
    [InlineData(270.2f, 40, 0)]
    public void EulerDegreesRoundTrip(float x, float y, float z)
    {
        var q = Euler.ToQuaternion(x, y, z);
        var back = Euler.FromQuaternion(q);
        // Near a quarter turn about x, y and z share one degree of freedom; a few thousandths of a degree is float noise.
        Near(new Vector3(x, y, z), back, MathF.Abs(MathF.Cos(x * MathF.PI / 180f)) < 0.01f ? 5e-3f : 1e-3f);
        var again = Euler.ToQuaternion(back);
        // Compares what the rotations do to two axes, which together fix a rotation, so errors in
        // the angles that cancel out are accepted and others are not.
        Near(Vector3.Transform(Vector3.UnitX, q), Vector3.Transform(Vector3.UnitX, again), 1e-4f);
        Near(Vector3.Transform(Vector3.UnitZ, q), Vector3.Transform(Vector3.UnitZ, again), 1e-4f);
    }

    [Fact]
    public void PositiveZTurnsCounterClockwiseAndYTurnsForwardToRight()
    {
        Near(new Vector3(0, 1, 0), Vector3.Transform(Vector3.UnitX, Euler.ToQuaternion(0, 0, 90)));
        Near(new Vector3(1, 0, 0), Vector3.Transform(Vector3.UnitZ, Euler.ToQuaternion(0, 90, 0)));
    }

    /// <summary>
    /// Local (1, 0, 0) is scaled by 2, turned 90° to (0, 2, 0), then moved by 10 to (10, 2, 0).
    /// Setting world (10, 4, 0) runs this backwards: (0, 4, 0), (4, 0, 0), then (2, 0, 0).
    /// </summary>
    [Fact]
    public void WorldAndLocalConvertThroughParents()
    {
        var e = TestKit.Fixture(_ => { });
        var parent = e.Scene!.Create("P");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 0, 90);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = e.Scene.Create("C", parent);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        Near(new Vector3(10, 2, 0), child.Transform.Position);
        child.Transform.Position = new Vector3(10, 4, 0);
        Near(new Vector3(2, 0, 0), child.Transform.LocalPosition);
        Near(new Vector3(0, 0, 90), child.Transform.EulerAngles);
        // Detaching keeps the world pose, so the parent's scale of 2 moves into the child's own
        // LocalScale, and its path loses the parent.
        child.Transform.SetParent(null);
        Near(new Vector3(10, 4, 0), child.Transform.Position);
        Near(new Vector3(2, 2, 2), child.Transform.LocalScale);
        child.Transform.LocalPosition = new Vector3(float.NaN, 0, 0);
        Assert.True(float.IsFinite(child.Transform.LocalPosition.X));
        Assert.Equal("C", child.Path);
        Assert.Equal("P", parent.Path);
    }

    [Fact]
    public void RotateInWorldSpaceAboutTheWorldAxes()
    {
        var e = TestKit.Fixture(_ => { });
        var o = e.Scene!.Create("O");
        o.Transform.EulerAngles = new Vector3(0, 0, 90);
        o.Transform.Rotate(new Vector3(0, -30, 0), Space.World);
        // The left factor applies last, so the world turn follows the existing one. X goes to Y,
        // which a turn about world y leaves at (0, 1, 0); a turn in local space would tilt it
        // towards z.
        Near(Vector3.Transform(Vector3.UnitX, Euler.ToQuaternion(0, -30, 0) * Euler.ToQuaternion(0, 0, 90)), o.Transform.Right);
    }

    static Camera MakeCamera(Engine e, bool ortho)
    {
        var o = e.Scene!.Create("Cam");
        o.Tag = "MainCamera";
        o.Transform.Position = new Vector3(0, 0, -10);
        var c = o.AddComponent<Camera>();
        c.Orthographic = ortho;
        c.OrthographicSize = 5;
        c.FieldOfView = 60;
        return c;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ScreenAndWorldPointsConvertBothWays(bool ortho)
    {
        var e = TestKit.Fixture(_ => { });
        var cam = MakeCamera(e, ortho);
        var world = new Vector3(1.5f, -2f, 0);
        var screen = cam.WorldToScreenPoint(world);
        Assert.Equal(10f, screen.Z, 3);
        // Screen y grows upwards: the point lies right of and below the centre, so its x is above
        // half the width and its y below half the height.
        Assert.True(screen.X > e.Screen.Width / 2f && screen.Y < e.Screen.Height / 2f);
        Near(world, cam.ScreenToWorldPoint(screen));
        var centre = cam.ScreenPointToRay(new Vector2(e.Screen.Width / 2f, e.Screen.Height / 2f));
        Near(Vector3.UnitZ, centre.Direction);
        Near(new Vector3(0.5f, 0.5f, 10f), cam.WorldToViewportPoint(new Vector3(0, 0, 0)));
        Assert.Same(cam, e.Scene!.MainCamera);
    }

    [Fact]
    public void PerspectiveCornerAtTheCamerasOwnDepthComesOutMirrored()
    {
        // Keeping a sprite on screen relies on this: a depth behind the camera mirrors the point.
        var e = TestKit.Fixture(_ => { });
        var cam = MakeCamera(e, ortho: false);
        // The camera's z of -10 is passed as the depth, which puts the point 10 units behind it.
        var corner = cam.ScreenToWorldPoint(new Vector3(e.Screen.Width, e.Screen.Height, cam.Transform.Position.Z));
        // Half of the 60° vertical field is 30°, or π/6, so the half height at distance 10 is
        // about 5.77. The top right corner comes out with both signs reversed.
        var halfHeight = 10f * MathF.Tan(MathF.PI / 6f);
        Assert.Equal(-halfHeight, corner.Y, 3);
        Assert.Equal(-halfHeight * cam.Aspect, corner.X, 3);
    }
}
