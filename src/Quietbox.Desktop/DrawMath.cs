using System.Numerics;

namespace Quietbox.Desktop;

/// <summary>Small pieces of drawing maths kept apart from GL calls, so they can be checked headless.</summary>
internal static class DrawMath
{
    /// <summary>GL cull-face modes as the drawing library numbers them.</summary>
    public const int CullFront = 0, CullBack = 1;

    /// <summary>
    /// The model matrix as the drawing library's mesh call wants it: its struct reads the first four
    /// floats as a row of a column-vector matrix, so a row-vector System.Numerics matrix goes in transposed.
    /// </summary>
    public static Matrix4x4 ModelForMeshCall(in Matrix4x4 localToWorld) => Matrix4x4.Transpose(localToWorld);

    /// <summary>
    /// Which GL face to cull for a mesh under this model matrix. Our outward faces are clockwise on
    /// screen, which GL calls back faces, so GL's "front" is culled; a mirroring matrix swaps that.
    /// </summary>
    public static int CullFaceFor(in Matrix4x4 localToWorld)
    {
        var m = localToWorld;
        var det3 = m.M11 * (m.M22 * m.M33 - m.M23 * m.M32)
                 - m.M12 * (m.M21 * m.M33 - m.M23 * m.M31)
                 + m.M13 * (m.M21 * m.M32 - m.M22 * m.M31);
        return det3 < 0f ? CullBack : CullFront;
    }

    /// <summary>A sprite's front is its −z side; it faces away when its +z agrees less than not with the camera's.</summary>
    public static bool SpriteFacesAway(Quaternion spriteRotation, Vector3 cameraForward) =>
        Vector3.Dot(Vector3.Transform(Vector3.UnitZ, spriteRotation), cameraForward) < 0f;

    /// <summary>Corner offset of a camera-facing quad turned <paramref name="degrees"/> counter-clockwise on screen.</summary>
    public static void BillboardAxes(Vector3 right, Vector3 up, float degrees, float halfSize, out Vector3 axisX, out Vector3 axisY)
    {
        var rad = float.IsFinite(degrees) ? degrees * (MathF.PI / 180f) : 0f;
        var c = MathF.Cos(rad) * halfSize;
        var s = MathF.Sin(rad) * halfSize;
        axisX = right * c + up * s;
        axisY = up * c - right * s;
    }
}
