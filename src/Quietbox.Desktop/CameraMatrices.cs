using System.Numerics;
using Quietbox.Platform;

namespace Quietbox.Desktop;

/// <summary>
/// View and projection of a camera that looks along its +z with +y up (a left-handed view space),
/// as row-vector matrices mapping world points to GL clip space. Built here rather than through
/// the drawing library's own camera, which looks down −z.
/// </summary>
internal static class CameraMatrices
{
    public static Matrix4x4 Projection(Camera camera, float aspect)
    {
        var near = camera.NearClip;
        var far = camera.FarClip;
        if (!(far > near)) far = near + 1f;
        if (!(aspect > 0f) || !float.IsFinite(aspect)) aspect = 9f / 16f;
        var m = default(Matrix4x4);
        if (camera.Orthographic)
        {
            var size = camera.OrthographicSize is > 1e-6f and < float.PositiveInfinity ? camera.OrthographicSize : 5f;
            m.M11 = 1f / (size * aspect);
            m.M22 = 1f / size;
            m.M33 = 2f / (far - near);
            m.M43 = -(far + near) / (far - near);
            m.M44 = 1f;
        }
        else
        {
            var fov = Math.Clamp(float.IsFinite(camera.FieldOfView) ? camera.FieldOfView : 60f, 0.1f, 179f);
            var t = MathF.Tan(fov * MathF.PI / 360f);
            m.M11 = 1f / (t * aspect);
            m.M22 = 1f / t;
            m.M33 = (far + near) / (far - near);
            m.M34 = 1f;
            m.M43 = -2f * far * near / (far - near);
        }
        return m;
    }

    public static Matrix4x4 ViewProjection(Camera camera, float aspect) => camera.ViewMatrix * Projection(camera, aspect);

    /// <summary>World point to view pixels (origin bottom-left, y up) through the matrices; w ≤ 0 is behind the eye.</summary>
    public static Vector3 ToPixels(in Matrix4x4 viewProjection, Vector3 world, float width, float height, out float w)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        w = clip.W;
        var inv = MathF.Abs(clip.W) < 1e-12f ? 0f : 1f / clip.W;
        return new Vector3((clip.X * inv * 0.5f + 0.5f) * width, (clip.Y * inv * 0.5f + 0.5f) * height, clip.Z * inv);
    }
}
