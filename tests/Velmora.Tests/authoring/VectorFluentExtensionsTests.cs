/*
 * Checks that the fluent vector helpers replace or offset one component and leave the others as
 * they were.
 */
using System.Numerics;
using Velmora;

namespace Velmora.Tests.Authoring;

public class VectorFluentExtensionsTests
{
    [Fact]
    public void Vector2ReplacesOrOffsetsOneComponent()
    {
        // The components differ, so touching the wrong one shows, and 5 tells a replacement (5)
        // from an offset (1 + 5 = 6).
        var v = new Vector2(1, 2);
        Assert.Equal(new Vector2(5, 2), v.WithX(5));
        Assert.Equal(new Vector2(1, 5), v.WithY(5));
        Assert.Equal(new Vector2(6, 2), v.WithOffsetX(5));
        Assert.Equal(new Vector2(1, 7), v.WithOffsetY(5));
    }

    [Fact]
    public void Vector3ReplacesOrOffsetsOneComponent()
    {
        var v = new Vector3(1, 2, 3);
        Assert.Equal(new Vector3(5, 2, 3), v.WithX(5));
        Assert.Equal(new Vector3(1, 5, 3), v.WithY(5));
        Assert.Equal(new Vector3(1, 2, 5), v.WithZ(5));
        Assert.Equal(new Vector3(6, 2, 3), v.WitOffsetX(5));
        Assert.Equal(new Vector3(1, 7, 3), v.WitOffsetY(5));
        Assert.Equal(new Vector3(1, 2, 8), v.WitOffsetZ(5));
    }
}
