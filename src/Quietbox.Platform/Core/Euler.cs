using System.Numerics;

namespace Quietbox.Platform;

/// <summary>
/// Euler angles in degrees, applied Z first, then X, then Y (the order the toys' poses are written in).
/// </summary>
public static class Euler
{
    const float Deg2Rad = MathF.PI / 180f;
    const float Rad2Deg = 180f / MathF.PI;

    public static Quaternion ToQuaternion(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * Deg2Rad, degrees.X * Deg2Rad, degrees.Z * Deg2Rad);

    public static Quaternion ToQuaternion(float x, float y, float z) => ToQuaternion(new Vector3(x, y, z));

    /// <summary>Inverse of <see cref="ToQuaternion(Vector3)"/>; each angle in [0, 360).</summary>
    public static Vector3 FromQuaternion(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        double w = q.W, qx = q.X, qy = q.Y, qz = q.Z;
        // Entries of the rotation matrix for the Y·X·Z decomposition; in double, and x from atan2 of
        // its sine and cosine, so poses near a quarter turn about x read back exactly.
        var sinX = 2.0 * (w * qx - qy * qz);
        var a = 2.0 * (w * qy + qx * qz);       // cos x · sin y
        var b = 1.0 - 2.0 * (qx * qx + qy * qy); // cos x · cos y
        var c = 2.0 * (w * qz + qx * qy);       // cos x · sin z
        var d = 1.0 - 2.0 * (qx * qx + qz * qz); // cos x · cos z
        var cosX = Math.Sqrt(a * a + b * b);
        double x, y, z;
        if (cosX < 1e-6)
        {
            // Gimbal lock: fold Z into Y.
            x = Math.CopySign(Math.PI / 2, sinX);
            y = 2.0 * Math.Atan2(qy, w);
            z = 0.0;
        }
        else
        {
            x = Math.Atan2(sinX, cosX);
            y = Math.Atan2(a, b);
            z = Math.Atan2(c, d);
        }
        return new Vector3(Wrap((float)(x * Rad2Deg)), Wrap((float)(y * Rad2Deg)), Wrap((float)(z * Rad2Deg)));
    }

    static float Wrap(float deg)
    {
        deg %= 360f;
        if (deg < 0f) deg += 360f;
        // Snap values that are 360 within float noise, so a pose of 0 reads back as 0.
        if (deg > 359.9995f) deg = 0f;
        return MathF.Abs(deg) < 0.0005f ? 0f : deg;
    }
}
