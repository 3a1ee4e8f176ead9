using System.Numerics;

namespace Velmora.Desktop.Backend;

/// <summary>
/// A phone held at a slant in the hand, tilted by two key axes: gravity in device axes (x right, y up the
/// screen, z out of it), eased towards the held tilt and back to rest when the keys are let go.
/// </summary>
public sealed class TiltSimulator
{
    /// <summary>Degrees the device leans back from upright when at rest.</summary>
    public const float RestPitch = 50f;

    public const float MaxTilt = 30f;

    /// <summary>How fast the tilt follows the keys (1/s).</summary>
    public const float Response = 6f;

    private float roll;
    private float pitch;

    public Vector3 Acceleration { get; private set; } = Gravity(0, 0);

    /// <param name="right">-1..1: left/right key axis (rolls the device about its y axis).</param>
    /// <param name="up">-1..1: up/down key axis (pitches it about its x axis).</param>
    public void Advance(float right, float up, float dt)
    {
        float k = 1 - MathF.Exp(-Response * dt);
        roll += (Math.Clamp(right, -1, 1) * MaxTilt - roll) * k;
        pitch += (Math.Clamp(up, -1, 1) * MaxTilt - pitch) * k;
        Acceleration = Gravity(roll, pitch);
    }

    private static Vector3 Gravity(float rollDeg, float pitchDeg)
    {
        float r = rollDeg * MathF.PI / 180f;
        float p = (RestPitch + pitchDeg) * MathF.PI / 180f;
        // Upright the reading is (0, -1, 0); leaning back by p moves gravity into -z; rolling moves it into x.
        return new Vector3(MathF.Sin(r), -MathF.Cos(r) * MathF.Cos(p), -MathF.Cos(r) * MathF.Sin(p));
    }
}
