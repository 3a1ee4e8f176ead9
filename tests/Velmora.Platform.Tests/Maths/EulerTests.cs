using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Maths;

namespace Velmora.Platform.Tests.Maths;

public class EulerTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    // Single axes: positive angles turn clockwise looking along the axis (left-handed).
    [InlineData(0, 90, 0, 0, 0, 1, 1, 0, 0)]
    [InlineData(90, 0, 0, 0, 0, 1, 0, -1, 0)]
    [InlineData(0, 0, 90, 1, 0, 0, 0, 1, 0)]
    // Z is applied first, then X, then Y: (90, 90, 0) takes forward down (X) and then the yaw leaves it down.
    [InlineData(90, 90, 0, 0, 0, 1, 0, -1, 0)]
    // Right goes up with Z, X tips up into forward, Y swings forward into right (Y, X, Z order would give left).
    [InlineData(90, 90, 90, 1, 0, 0, 1, 0, 0)]
    public void Angles_rotate_about_z_then_x_then_y(float x, float y, float z, float vx, float vy, float vz, float ex, float ey, float ez)
    {
        var q = Euler.ToQuaternion(x, y, z);
        Near(new Vector3(ex, ey, ez), Vector3.Transform(new Vector3(vx, vy, vz), q));
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(80, 200, 350)]
    [InlineData(300, 45, 0)]
    [InlineData(0, 359, 1)]
    public void Quaternion_to_angles_round_trips(float x, float y, float z)
    {
        var back = Euler.FromQuaternion(Euler.ToQuaternion(x, y, z));
        Near(new Vector3(x, y, z), back, 1e-2f);
    }

    [Fact]
    public void Gimbal_lock_still_gives_an_equivalent_rotation()
    {
        var q = Euler.ToQuaternion(90, 30, 20);
        var again = Euler.ToQuaternion(Euler.FromQuaternion(q));
        Near(Vector3.Transform(Vector3.UnitX, q), Vector3.Transform(Vector3.UnitX, again));
        Near(Vector3.Transform(Vector3.UnitZ, q), Vector3.Transform(Vector3.UnitZ, again));
    }

    [Fact]
    public void Local_rotation_is_applied_before_the_parents()
    {
        var world = new World();
        var parent = world.CreateObject("parent");
        var child = world.CreateObject("child", parent.Transform);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        child.Transform.LocalEulerAngles = new Vector3(90, 0, 0);

        // Child pitches forward down first; the parent's yaw keeps "down" down. The other order would give right.
        Near(-Vector3.UnitY, child.Transform.Forward);
        Near(Vector3.Transform(Vector3.UnitZ, parent.Transform.Rotation * child.Transform.LocalRotation), child.Transform.Forward);
        Near(new Vector3(90, 90, 0), child.Transform.EulerAngles, 1e-2f);
    }

    [Fact]
    public void Shader_rows_map_a_column_vector_like_the_quaternion()
    {
        var q = Euler.ToQuaternion(25, -40, 10);
        var m = Matrix4x4.CreateFromQuaternion(q);
        var v = new Vector3(0.3f, -1.2f, 2.5f);
        var expected = Vector3.Transform(v, q);
        var v4 = new Vector4(v, 0);
        var rows = new Vector3(
            Vector4.Dot(MatrixRows.Row(m, 0), v4),
            Vector4.Dot(MatrixRows.Row(m, 1), v4),
            Vector4.Dot(MatrixRows.Row(m, 2), v4));
        Near(expected, rows);
        Assert.Equal(0f, MatrixRows.Row(m, 0).W);
    }
}
