/*
 * Compares CameraMatrices with the engine's own Camera component, so that drawing and screen-point
 * maths cannot drift apart. MakeCamera builds a scene with one camera on a 450 by 800 screen; the
 * tests then derive a view-projection matrix from it and push points through ToPixels. Both
 * projections are covered, along with axis directions, points behind the camera and unusable
 * settings.
 */
using System.Numerics;
using Quietbox.Desktop;
using Quietbox.Platform;
using Xunit;

namespace Quietbox.Tests.Desktop;

/// <summary>The GPU matrices must put world points where the engine's camera maths says they are.</summary>
public class CameraMatricesTests
{
    /// <summary>
    /// The fixture's setup callback hands the camera out through the captured local, which is why
    /// it starts as null and is returned with a null-forgiving mark.
    /// </summary>
    static Camera MakeCamera(bool ortho, Vector3 position, Vector3 euler)
    {
        Camera? cam = null;
        var e = TestKit.Fixture(s =>
        {
            var o = s.Create("Camera");
            o.Transform.Position = position;
            o.Transform.EulerAngles = euler;
            cam = o.AddComponent<Camera>();
            cam.Orthographic = ortho;
            cam.OrthographicSize = 5f;
            cam.FieldOfView = 60f;
        });
        // The tests rely on this size: aspect 450 / 800 = 0.5625 and a screen centre at (225,
        // 400).
        e.Screen.Resize(450, 800);
        return cam!;
    }

    /// <summary>
    /// A straight view can hide a wrong sign or rotation order, so each projection is also tried
    /// off centre and turned about three axes.
    /// </summary>
    public static TheoryData<bool, Vector3, Vector3> Cameras => new()
    {
        { true, new Vector3(0, 0, -10), Vector3.Zero },
        { false, new Vector3(0, 0, -10), Vector3.Zero },
        { true, new Vector3(2, -1, -8), new Vector3(10, 30, 15) },
        { false, new Vector3(2, -1, -8), new Vector3(10, 30, 15) },
    };

    [Theory]
    [MemberData(nameof(Cameras))]
    public void MatricesAgreeWithTheCameraComponent(bool ortho, Vector3 position, Vector3 euler)
    {
        var cam = MakeCamera(ortho, position, euler);
        var vp = CameraMatrices.ViewProjection(cam, cam.Aspect);
        Vector3[] points = { Vector3.Zero, new(1, 0, 0), new(0, 1, 0), new(-2.5f, 3f, 4f), new(3f, -2f, 1f) };
        foreach (var p in points)
        {
            // The component's answer is the reference here; the matrix route has to land within a
            // hundredth of a pixel of it.
            var expected = cam.WorldToScreenPoint(p);
            var got = CameraMatrices.ToPixels(vp, p, cam.PixelWidth, cam.PixelHeight, out var w);
            Assert.True(w > 0f, $"{p} should be in front of the camera");
            Assert.Equal(expected.X, got.X, 0.01f);
            Assert.Equal(expected.Y, got.Y, 0.01f);
            Assert.InRange(got.Z, -1f, 1f); // between the clip planes
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PlusXIsRightAndPlusYIsUpForACameraLookingAlongPlusZ(bool ortho)
    {
        var cam = MakeCamera(ortho, new Vector3(0, 0, -10), Vector3.Zero);
        var vp = CameraMatrices.ViewProjection(cam, cam.Aspect);
        var centre = CameraMatrices.ToPixels(vp, Vector3.Zero, 450, 800, out _);
        var right = CameraMatrices.ToPixels(vp, Vector3.UnitX, 450, 800, out _);
        var up = CameraMatrices.ToPixels(vp, Vector3.UnitY, 450, 800, out _);
        Assert.Equal(225f, centre.X, 0.01f);
        Assert.Equal(400f, centre.Y, 0.01f);
        // Moving along one axis must shift that pixel coordinate by over 10 and leave the other
        // still. Pixel y grows upwards.
        Assert.True(right.X > centre.X + 10f && MathF.Abs(right.Y - centre.Y) < 0.01f);
        Assert.True(up.Y > centre.Y + 10f && MathF.Abs(up.X - centre.X) < 0.01f);
    }

    [Fact]
    public void PointsBehindAPerspectiveCameraHaveNegativeW()
    {
        var cam = MakeCamera(false, new Vector3(0, 0, -10), Vector3.Zero);
        var vp = CameraMatrices.ViewProjection(cam, cam.Aspect);
        // The camera sits at z = -10 and looks along +Z, so z = -20 is 10 units behind it.
        // Dividing by a negative w would mirror such a point into view, so callers need the sign.
        CameraMatrices.ToPixels(vp, new Vector3(0, 0, -20), 450, 800, out var w);
        Assert.True(w < 0f);
    }

    [Fact]
    public void BadCameraSettingsGiveFiniteMatrices()
    {
        var cam = MakeCamera(true, Vector3.Zero, Vector3.Zero);
        cam.OrthographicSize = 0f;
        // Near lies beyond far, and both stay that way for the perspective matrix below, which
        // adds a NaN field of view and a zero aspect.
        cam.NearClip = 5f; cam.FarClip = 1f;
        var m = CameraMatrices.Projection(cam, float.NaN);
        cam.Orthographic = false;
        cam.FieldOfView = float.NaN;
        var p = CameraMatrices.Projection(cam, 0f);
        foreach (var x in new[] { m.M11, m.M22, m.M33, m.M43, p.M11, p.M22, p.M33, p.M43 }) Assert.True(float.IsFinite(x));
    }
}
