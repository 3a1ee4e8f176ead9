/*
 * Checks the simulated phone accelerometer from outside: a test builds its own simulator, feeds it
 * held-key axes and a time step through Advance, then reads the Acceleration vector. Steps are
 * 1/60 s, as at 60 frames a second. Results are measured against Rest, which is worked out from
 * the simulator's own RestPitch, so changing that constant moves the expectation with it.
 */
using System.Numerics;
using Velmora.Desktop.Backend;

namespace Velmora.Tests.desktop;

public class TiltSimulatorTests
{
    private static Vector3 Rest => new(0, -MathF.Cos(TiltSimulator.RestPitch * MathF.PI / 180), -MathF.Sin(TiltSimulator.RestPitch * MathF.PI / 180));

    [Fact]
    public void At_rest_gravity_points_down_and_into_the_screen_of_a_phone_leaning_back()
    {
        var tilt = new TiltSimulator();
        tilt.Advance(0, 0, 1f / 60);
        Assert.True(Vector3.Distance(Rest, tilt.Acceleration) < 1e-5f);
        Assert.Equal(1f, tilt.Acceleration.Length(), 4);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(0f, -1f)]
    public void Held_keys_ease_to_the_full_tilt_and_release_eases_back(float right, float up)
    {
        var tilt = new TiltSimulator();
        // 120 steps of 1/60 s make two seconds, which must be enough for the easing to come within
        // two decimals of MaxTilt; a much slower easing fails here.
        for (int i = 0; i < 120; i++) tilt.Advance(right, up, 1f / 60);
        var held = tilt.Acceleration;
        // Rolling right moves gravity to +x; tilting up leans the phone further back, away from -y.
        if (right != 0) Assert.Equal(MathF.Sign(right) * MathF.Sin(TiltSimulator.MaxTilt * MathF.PI / 180), held.X, 2);
        if (up > 0) Assert.True(held.Y > Rest.Y + 0.2f);
        if (up < 0) Assert.True(held.Y < Rest.Y - 0.2f);
        Assert.Equal(1f, held.Length(), 4);

        for (int i = 0; i < 120; i++) tilt.Advance(0, 0, 1f / 60);
        Assert.True(Vector3.Distance(Rest, tilt.Acceleration) < 1e-3f);
    }

    [Fact]
    public void Axis_values_beyond_one_are_clamped()
    {
        var a = new TiltSimulator();
        var b = new TiltSimulator();
        for (int i = 0; i < 60; i++)
        {
            a.Advance(5, -7, 1f / 60);
            b.Advance(1, -1, 1f / 60);
        }

        Assert.Equal(b.Acceleration, a.Acceleration);
    }
}
