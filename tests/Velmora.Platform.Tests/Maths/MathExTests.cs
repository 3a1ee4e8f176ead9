/*
 * Tests scalar, vector, rotation and box helpers with results that can be worked out by hand. The
 * cases sit at the edges: steps longer than the distance, angles across the 0/360 seam, and rays
 * that miss or only touch a box.
 */
using System.Numerics;
using Velmora.Platform.Maths;

namespace Velmora.Platform.Tests.Maths;

public class MathExTests
{
    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 10f, 30f, 10f)]
    [InlineData(10f, 0f, 4f, 6f)]
    [InlineData(5f, 5f, 1f, 5f)]
    public void Move_towards_never_overshoots(float from, float to, float step, float expected) =>
        Assert.Equal(expected, MathEx.MoveTowards(from, to, step));

    [Fact]
    public void Vector_move_towards_steps_along_the_line()
    {
        Assert.Equal(new Vector3(3, 0, 0), MathEx.MoveTowards(Vector3.Zero, new Vector3(10, 0, 0), 3));
        Assert.Equal(new Vector3(0, 4, 0), MathEx.MoveTowards(Vector3.Zero, new Vector3(0, 4, 0), 30));
    }

    [Fact]
    public void Slerp_takes_the_short_way_round()
    {
        var a = Euler.ToQuaternion(0, 10, 0);
        // The minus sign makes the dot product with a negative, so interpolating without flipping
        // one side would pass through 180° and not 0°.
        var b = -Euler.ToQuaternion(0, 350, 0); // same rotation as 350°, on the far hemisphere
        var mid = MathEx.Slerp(a, b, 0.5f);
        float yaw = Euler.FromQuaternion(mid).Y;
        // A yaw of zero may come back as just under 360 through rounding, so both ends are
        // accepted.
        Assert.True(MathF.Abs(yaw) < 0.01f || MathF.Abs(yaw - 360f) < 0.01f, $"yaw {yaw}");
    }

    /// <summary>
    /// 350 - 10 is 340, which wraps to -20; exactly half a turn stays positive.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    public void Delta_angle_is_the_shortest_signed_difference(float a, float b, float expected) =>
        Assert.Equal(expected, MathEx.DeltaAngle(a, b), 3);

    [Fact]
    public void Bounds_ray_test_and_transform()
    {
        // The second vector is the full size, so the near face lies at z = 4, the expected hit
        // distance.
        var box = new Bounds(new Vector3(0, 0, 5), new Vector3(2, 2, 2));
        Assert.True(box.IntersectRay(new Ray(Vector3.Zero, Vector3.UnitZ), out float d));
        Assert.Equal(4f, d, 4);
        Assert.False(box.IntersectRay(new Ray(Vector3.Zero, -Vector3.UnitZ), out _));
        // A ray along a face plane, parallel to it, still counts as touching.
        Assert.True(box.IntersectRay(new Ray(new Vector3(1, 0, 0), Vector3.UnitZ), out _));

        var moved = box.Transform(Matrix4x4.CreateRotationY(MathF.PI / 4) * Matrix4x4.CreateTranslation(1, 0, 0));
        // Turned by 45°, the unit half-sizes in X and Z add up to cos 45° + sin 45° = 1.414 along
        // X; Y is unchanged.
        Assert.Equal(MathF.Sqrt(2), moved.Extents.X, 4);
        Assert.Equal(1f, moved.Extents.Y, 4);
    }
}
