/*
 * Checks the integer vector's quarter turns, arithmetic, products and clamped interpolation
 * against hand-worked values. The turn table feeds one theory, which also pins the sign that makes
 * left the clockwise side. The tests share no mutable state and can run in any order.
 */
using System.Numerics;

namespace Velmora.Tests.Authoring;

public class IVec2Tests
{
    public static TheoryData<IVec2, IVec2, IVec2, IVec2> Turns => new()
    {
        // direction, GetLeft (clockwise with y up), GetRight (counter-clockwise), GetBack
        { new(1, 0), new(0, -1), new(0, 1), new(-1, 0) },
        { new(0, 1), new(1, 0), new(-1, 0), new(0, -1) },
        { new(-1, 0), new(0, 1), new(0, -1), new(1, 0) },
        { new(0, -1), new(-1, 0), new(1, 0), new(0, 1) },
        { new(0, 0), new(0, 0), new(0, 0), new(0, 0) },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void QuarterTurnsAreNamedForYDownPictures(IVec2 dir, IVec2 left, IVec2 right, IVec2 back)
    {
        Assert.Equal(left, dir.GetLeft());
        Assert.Equal(right, dir.GetRight());
        Assert.Equal(back, dir.GetBack());
        // The outside side of a trace running along dir: the tracer relies on left being clockwise.
        Assert.True(dir == default || dir.Cross(dir.GetLeft()) < 0);
    }

    [Fact]
    public void ArithmeticAndProducts()
    {
        var a = new IVec2(3, -2);
        var b = new IVec2(-1, 5);

        Assert.Equal(new IVec2(2, 3), a + b);
        Assert.Equal(new IVec2(4, -7), a - b);
        Assert.Equal(-13, a.Dot(b));
        // 3 * 5 - (-2 * -1) = 13; swapping the operands would flip the sign.
        Assert.Equal(13, a.Cross(b));
        Assert.Equal(new Vector2(3, -2), a.V());
        Assert.Equal(new Vector2(1.5f, -1f), a.Mul(0.5f));
        Assert.True(a != b && a == new IVec2(3, -2));
        // The hash is the xor of the components, here -3, so swapping x and y gives the same hash.
        Assert.Equal(3 ^ -2, a.GetHashCode());
        Assert.Equal("(3, -2)", a.ToString());
    }

    [Theory]
    [InlineData(0.25f, 1f, 3f)]
    [InlineData(-1f, 0f, 2f)]
    [InlineData(2f, 4f, 6f)]
    public void LerpClampsItsFactor(float t, float x, float y)
    {
        // At t = 0.25 a quarter of the difference (4, 4) is added, giving (1, 3); -1 and 2 clamp
        // to 0 and 1 and return the end points exactly.
        Assert.Equal(new Vector2(x, y), new IVec2(0, 2).Lerp(new IVec2(4, 6), t));
    }
}
