using System.Numerics;

namespace Velmora.Platform.Maths;

/// <summary>
/// Euler angles in degrees. A rotation (x, y, z) is applied about Z first, then X, then Y, all about the fixed
/// parent axes: q = qY · qX · qZ. Positive angles turn clockwise when looking along the axis (left-handed space),
/// so a positive yaw of 90° turns forward (+z) into right (+x).
/// </summary>
public static class Euler
{
    public static Quaternion ToQuaternion(Vector3 degrees) => ToQuaternion(degrees.X, degrees.Y, degrees.Z);

    public static Quaternion ToQuaternion(float x, float y, float z)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * MathEx.Deg2Rad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * MathEx.Deg2Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * MathEx.Deg2Rad);
        return qy * qx * qz;
    }

    /// <summary>The angles of <paramref name="q"/> in degrees, each in 0..360; x is kept within ±90° (mod 360).</summary>
    public static Vector3 FromQuaternion(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        // Entries of the matrix that maps column vectors: R = Ry · Rx · Rz.
        float m02 = 2f * (x * z + w * y);
        float m10 = 2f * (x * y + w * z);
        float m11 = 1f - 2f * (x * x + z * z);
        float m12 = 2f * (y * z - w * x);
        float m00 = 1f - 2f * (y * y + z * z);
        float m20 = 2f * (x * z - w * y);
        float m22 = 1f - 2f * (x * x + y * y);

        float sx = MathEx.Clamp(-m12, -1f, 1f);
        float ax = MathF.Asin(sx);
        float ay, az;
        if (MathF.Abs(sx) < 0.99999f)
        {
            ay = MathF.Atan2(m02, m22);
            az = MathF.Atan2(m10, m11);
        }
        else
        {
            // Gimbal lock: only y ± z is defined; put it all into y.
            ay = MathF.Atan2(-m20, m00);
            az = 0f;
        }

        return new Vector3(Wrap(ax * MathEx.Rad2Deg), Wrap(ay * MathEx.Rad2Deg), Wrap(az * MathEx.Rad2Deg));
    }

    private static float Wrap(float degrees)
    {
        float d = degrees % 360f;
        if (d < 0f) d += 360f;
        return d >= 360f ? 0f : d;
    }
}
