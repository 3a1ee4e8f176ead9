/*
 * Covers the equality rules of Color, Color32 and vectors, and the conversions between the two
 * colour types. Color and MathEx.Approximately compare the summed squared difference with a small
 * limit, so tiny errors on several channels add up, while Color32 compares exactly.
 */
using System.Numerics;
using Velmora.Platform.Maths;

namespace Velmora.Platform.Tests.Maths;

public class ColorTests
{
    /// <summary>
    /// 0.000009 squared is 8.1e-11 and still equal; 0.0001 squared is 1e-8 and is not.
    /// </summary>
    [Theory]
    [InlineData(0.000001f, true)]
    [InlineData(0.000009f, true)]
    [InlineData(0.0001f, false)]
    [InlineData(0.5f, false)]
    public void Colours_compare_with_a_squared_tolerance(float delta, bool equal)
    {
        var a = new Color(0.2f, 0.4f, 0.6f, 1f);
        var b = new Color(0.2f + delta, 0.4f, 0.6f, 1f);
        Assert.Equal(equal, a == b);
        Assert.Equal(!equal, a != b);
    }

    [Fact]
    public void Tolerance_sums_over_all_four_channels()
    {
        // 0.000008 on each channel: each alone is equal, together 2.56e-10 is not.
        const float d = 0.000008f;
        Assert.True(new Color(0, 0, 0, 0) == new Color(d, 0, 0, 0));
        Assert.False(new Color(0, 0, 0, 0) == new Color(d, d, d, d));
    }

    [Fact]
    public void Color32_converts_both_ways_and_compares_exactly()
    {
        var c32 = new Color32(255, 128, 0, 64);
        Color c = c32;
        Assert.Equal(128 / 255f, c.G);
        Assert.Equal(c32, (Color32)c);
        Assert.NotEqual(c32, new Color32(255, 128, 0, 65));
        // Channels outside 0 to 1 are clamped before conversion: 2 becomes 255 and -1 becomes 0,
        // with no wrap-around.
        Assert.Equal(new Color32(255, 0, 0, 0), (Color32)new Color(2f, -1f, 0f, 0f));
    }

    [Fact]
    public void Lerp_clamps_and_vectors_compare_with_the_same_tolerance()
    {
        // A factor of 2 is clamped to 1, so the result stops at red.
        Assert.True(Color.Lerp(Color.White, Color.Red, 2f) == Color.Red);
        Assert.True(Color.Lerp(Color.Black, Color.White, 0.5f) == new Color(0.5f, 0.5f, 0.5f, 1f));
        Assert.True(MathEx.Approximately(new Vector3(1, 2, 3), new Vector3(1.000001f, 2, 3)));
        Assert.False(MathEx.Approximately(new Vector3(1, 2, 3), new Vector3(1.0001f, 2, 3)));
    }
}
