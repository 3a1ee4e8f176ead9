using System.Numerics;

namespace Velmora.Platform.Tweens;

/// <summary>Euler angles in degrees, applied z first, then x, then y (roll, pitch, yaw).</summary>
internal static class EulerAngles
{
    private const float DegToRad = MathF.PI / 180f;

    public static Quaternion ToRotation(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * DegToRad, degrees.X * DegToRad, degrees.Z * DegToRad);
}
