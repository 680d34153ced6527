/*
 * Tests the pure maths that the world drawers rely on, without opening a window or a graphics
 * device. The matrix and culling tests belong together: one fixes the layout handed to the mesh
 * call, another which face is culled for mirrored models, and the cube test ties that choice to
 * the winding seen through a real camera. The remaining tests cover which side of a sprite shows,
 * how billboard axes turn and what the soft particle dot holds in its pixels.
 */
using System.Numerics;
using Quietbox.Desktop;
using Quietbox.Platform;
using Xunit;

namespace Quietbox.Tests.Desktop;

/// <summary>The maths under the world drawers: mesh matrices and culling, sprite facing, billboards.</summary>
public class DrawGeometryTests
{
    [Fact]
    public void MeshCallMatrixAppliedAsColumnVectorsMatchesTheEngineTransform()
    {
        // System.Numerics multiplies row vectors, so this product scales first, then turns, then
        // moves. Unequal scales and three angles leave no symmetry for a swapped row and column to
        // hide behind.
        var m = Matrix4x4.CreateScale(1.5f, 0.5f, 2f) * Matrix4x4.CreateFromYawPitchRoll(0.4f, -0.3f, 1.1f) * Matrix4x4.CreateTranslation(3f, -2f, 7f);
        // In m the translation sits in M41 to M43; in the result it must have moved to M14, M24
        // and M34.
        var g = DrawMath.ModelForMeshCall(m);
        // The library reads the first four floats as its first row and multiplies column vectors.
        Assert.Equal(new Vector3(3f, -2f, 7f), new Vector3(g.M14, g.M24, g.M34));
        foreach (var p in new[] { Vector3.Zero, new Vector3(1, 2, 3), new Vector3(-0.5f, 4f, -2f) })
        {
            // The product is written out by hand, each row of g against the point as a column, so
            // it does not depend on the row-vector convention of Vector3.Transform.
            var col = new Vector3(
                g.M11 * p.X + g.M12 * p.Y + g.M13 * p.Z + g.M14,
                g.M21 * p.X + g.M22 * p.Y + g.M23 * p.Z + g.M24,
                g.M31 * p.X + g.M32 * p.Y + g.M33 * p.Z + g.M34);
            var expected = Vector3.Transform(p, m);
            Assert.True(Vector3.Distance(expected, col) < 1e-4f, $"{p}: {col} vs {expected}");
        }
    }

    /// <summary>
    /// The expected face follows the sign of the determinant, which turns leave alone. Scale (-1,
    /// 1, 1) gives -1 and swaps to CullBack, while (-1, -2, 1) gives 2, because two mirrors cancel
    /// out, and keeps CullFront.
    /// </summary>
    public static TheoryData<string, Matrix4x4, int> CullCases => new()
    {
        { "identity", Matrix4x4.Identity, DrawMath.CullFront },
        { "turned and moved", Matrix4x4.CreateFromYawPitchRoll(2f, 1f, 0.5f) * Matrix4x4.CreateTranslation(1, 2, 3), DrawMath.CullFront },
        { "mirrored in x", Matrix4x4.CreateScale(-1f, 1f, 1f), DrawMath.CullBack },
        { "mirrored twice", Matrix4x4.CreateScale(-1f, -2f, 1f), DrawMath.CullFront },
        { "mirrored under a turn", Matrix4x4.CreateScale(1f, 1f, -0.5f) * Matrix4x4.CreateRotationY(1f), DrawMath.CullBack },
    };

    [Theory]
    [MemberData(nameof(CullCases))]
    public void MirroringMatricesSwapTheCulledFace(string name, Matrix4x4 m, int expected) =>
        Assert.True(DrawMath.CullFaceFor(m) == expected, name);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CubeFacesTowardTheCameraAreClockwiseOnScreenSoCullingGlFrontKeepsThem(bool ortho)
    {
        // GL counts counter-clockwise as front; our culling of GL's front must remove exactly the far faces.
        Assert.Equal(DrawMath.CullFront, DrawMath.CullFaceFor(Matrix4x4.Identity));
        Camera? cam = null;
        var e = TestKit.Fixture(s =>
        {
            var o = s.Create("Camera");
            // Off centre in x and y, and with the cube turned below, the view shows more than one
            // side of it.
            o.Transform.Position = new Vector3(0.7f, 1.1f, -5f);
            cam = o.AddComponent<Camera>();
            cam.Orthographic = ortho;
        });
        e.Screen.Resize(450, 800);
        var vp = CameraMatrices.ViewProjection(cam!, cam!.Aspect);
        var model = Matrix4x4.CreateFromYawPitchRoll(0.5f, 0.3f, 0f);
        var cube = Mesh.Cube();
        var eye = cam.Transform.Position;
        int facing = 0, away = 0;
        for (var i = 0; i < cube.Triangles.Length; i += 3)
        {
            var a = Vector3.Transform(cube.Vertices[cube.Triangles[i]], model);
            var b = Vector3.Transform(cube.Vertices[cube.Triangles[i + 1]], model);
            var c = Vector3.Transform(cube.Vertices[cube.Triangles[i + 2]], model);
            // The cross product of two edges serves as the outward normal; its length does not
            // matter, since just the sign of the dot product is read.
            var outward = Vector3.Cross(b - a, c - a);
            // Orthographic rays run parallel, so one direction serves the whole cube. In
            // perspective the direction changes from place to place and is taken from the
            // triangle's centre to the eye.
            var toEye = ortho ? -cam.Transform.Forward : eye - (a + b + c) / 3f;
            var pa = CameraMatrices.ToPixels(vp, a, 450, 800, out _);
            var pb = CameraMatrices.ToPixels(vp, b, 450, 800, out _);
            var pc = CameraMatrices.ToPixels(vp, c, 450, 800, out _);
            var signedArea = (pb.X - pa.X) * (pc.Y - pa.Y) - (pb.Y - pa.Y) * (pc.X - pa.X); // y up: > 0 is counter-clockwise
            if (Vector3.Dot(outward, toEye) > 0f) { facing++; Assert.True(signedArea < 0f, $"triangle {i / 3} faces the camera but is not clockwise"); }
            else { away++; Assert.True(signedArea > 0f, $"triangle {i / 3} faces away but is not counter-clockwise"); }
        }
        // Without these minimums the loop could pass with every triangle on one side, leaving the
        // other assertion unused.
        Assert.True(facing >= 4 && away >= 4, "the view should see several faces and hide several");
    }

    /// <summary>
    /// The 89 and 91 degree rows bracket the switch: the sprite's forward keeps a small positive
    /// share along the camera's at 89 (cos ≈ 0.017) and a negative one at 91. A roll about z leaves
    /// forward where it was.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, false)]
    [InlineData(0f, 180f, 0f, 0f, true)]    // the light switch turned round
    [InlineData(0f, 89f, 0f, 0f, false)]
    [InlineData(0f, 91f, 0f, 0f, true)]
    [InlineData(180f, 0f, 0f, 0f, true)]    // tipped over the top
    [InlineData(0f, 0f, 180f, 0f, false)]   // upside down still shows its front
    [InlineData(0f, 180f, 0f, 180f, false)] // a camera behind sees the turned sprite's front
    public void SpriteBackFaceFollowsItsForwardAgainstTheCamera(float x, float y, float z, float cameraYaw, bool away)
    {
        var sprite = Euler.ToQuaternion(new Vector3(x, y, z));
        var cameraForward = Vector3.Transform(Vector3.UnitZ, Euler.ToQuaternion(new Vector3(0, cameraYaw, 0)));
        Assert.Equal(away, DrawMath.SpriteFacesAway(sprite, cameraForward));
    }

    [Fact]
    public void BillboardTurnsCounterClockwiseOnScreen()
    {
        // A quarter turn at size 2 takes right (1, 0, 0) to (0, 2, 0) and up (0, 1, 0) to (-2, 0,
        // 0).
        DrawMath.BillboardAxes(Vector3.UnitX, Vector3.UnitY, 90f, 2f, out var ax, out var ay);
        Assert.True(Vector3.Distance(ax, new Vector3(0, 2, 0)) < 1e-5f);
        Assert.True(Vector3.Distance(ay, new Vector3(-2, 0, 0)) < 1e-5f);
        // A NaN angle counts as no turn, so the right axis comes back unchanged.
        DrawMath.BillboardAxes(Vector3.UnitX, Vector3.UnitY, float.NaN, 1f, out ax, out _);
        Assert.Equal(Vector3.UnitX, ax);
    }

    [Fact]
    public void SoftDotIsPremultipliedSolidInTheMiddleAndEmptyAtTheRim()
    {
        const int n = 64;
        var px = ParticleDrawer.DotPixels(n);
        // Pixels lie row by row, four bytes each with alpha last: the middle (32, 32) is at (32 ×
        // 64 + 32) × 4 + 3 = 8323.
        byte A(int i, int j) => px[(j * n + i) * 4 + 3];
        Assert.Equal(255, A(n / 2, n / 2));
        Assert.Equal(0, A(0, 0));
        Assert.Equal(0, A(n - 1, n / 2));
        Assert.InRange(A(n / 2 + n / 4, n / 2), 1, 254); // a soft falloff, not a hard disc
        for (var k = 0; k < px.Length; k += 4) Assert.True(px[k] == px[k + 3], "colour must equal alpha (white, premultiplied)");
    }
}
