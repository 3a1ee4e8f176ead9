using System.Numerics;
using Velmora.Platform.Rendering;

namespace Velmora.Tests.symbols;

public sealed class FloorShapeTests
{
    // Flat rectangles (x0, z0, x1, z1) at height 0, wound to face up, plus one wall that must not count as floor.
    private static Mesh Sheet(params (float X0, float Z0, float X1, float Z1)[] parts)
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        foreach (var (x0, z0, x1, z1) in parts)
        {
            int b = vertices.Count;
            vertices.AddRange([new(x0, 0, z0), new(x0, 0, z1), new(x1, 0, z1), new(x1, 0, z0)]);
            triangles.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
        }

        int w = vertices.Count;
        vertices.AddRange([new(-5, 0, -5), new(-5, 1, -5), new(5, 1, -5)]);
        triangles.AddRange([w, w + 1, w + 2]);
        var mesh = new Mesh();
        mesh.SetVertices(vertices);
        mesh.SetTriangles(triangles);
        return mesh;
    }

    public static TheoryData<string, (float, float, float, float)[], float> Shapes => new()
    {
        // A square: the middle, with room of half its side.
        { "square", [(0, 0, 2, 2)], 1f },
        // A ring round a hole: its middle is off the floor, so the label sits on the band, in a corner (the most room).
        { "ring", [(0, 0, 3, 1), (0, 2, 3, 3), (0, 1, 1, 2), (2, 1, 3, 2)], 0.56f },
        // An L: in the thick corner, not in the bounds' middle, which lies off it.
        { "L", [(0, 0, 4, 1), (0, 1, 1, 4)], 0.52f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_label_lies_on_the_floor_as_deep_inside_as_the_floor_allows(string name, (float, float, float, float)[] parts, float room)
    {
        var shape = FloorShape.From(Sheet(parts));
        var (point, radius) = shape.Label();
        Assert.True(shape.Contains(point.X, point.Z, out float y), $"{name}: the label {point} is off the floor");
        Assert.Equal(0f, y, 4);
        Assert.True(radius >= room * 0.85f && radius <= room * 1.1f, $"{name}: radius {radius} at {point}");
        Assert.False(shape.Contains(-4.9f, -4.95f, out _), $"{name}: a wall is not floor");
    }

    [Fact]
    public void A_floor_laid_over_the_sheet_counts_as_off_it()
    {
        // One 3 × 3 sheet whose middle another floor covers: the label goes to the band round it.
        var shape = FloorShape.From(Sheet((0, 0, 3, 3)));
        var (point, radius) = shape.Label(p => p.X is > 1f and < 2f && p.Z is > 1f and < 2f);
        Assert.False(point.X is > 1f and < 2f && point.Z is > 1f and < 2f, $"the label {point} is under the other floor");
        Assert.InRange(radius, 0.45f, 0.62f);
        Assert.True(FloorShape.From(null).IsEmpty);
    }
}
