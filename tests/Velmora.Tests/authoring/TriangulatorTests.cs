/*
 * Checks Triangulator, which cuts a polygon into triangles and returns indices into the given
 * points, three per triangle. Simple outlines are tried in both windings, and the result must be
 * clockwise and cover the same area as the outline. Further tests pin the output order, short and
 * self-crossing input, and the independence from the caller's list. SignedArea and PolygonArea
 * calculate the expected areas without using the class under test.
 */
using System.Numerics;

namespace Velmora.Tests.Authoring;

public class TriangulatorTests
{
    /// <summary>
    /// Counter-clockwise, a 3 by 3 square with its corners cut by half a unit: area 9 - 4 * 0.125 =
    /// 8.5.
    /// </summary>
    private static readonly Vector2[] octagon =
    {
        new(1, 1.5f), new(1.5f, 1), new(3.5f, 1), new(4, 1.5f), new(4, 3.5f), new(3.5f, 4), new(1.5f, 4), new(1, 3.5f),
    };

    // A concave outline: the cleaned L of three pixels.
    private static readonly Vector2[] ell =
    {
        new(1, 1.5f), new(1.5f, 1), new(3, 2.5f), new(2.5f, 3), new(1.5f, 3), new(1, 2.5f),
    };

    // A U whose ears are mostly blocked by the opposite arm.
    private static readonly Vector2[] cup =
    {
        new(0, 0), new(5, 0), new(5, 4), new(4, 4), new(4, 1), new(1, 1), new(1, 4), new(0, 4),
    };

    public static TheoryData<string, Vector2[], bool> Polygons => new()
    {
        { "octagon", octagon, false },
        { "octagon clockwise", octagon, true },
        { "L", ell, false },
        { "L clockwise", ell, true },
        { "cup", cup, false },
        { "cup clockwise", cup, true },
    };

    [Theory]
    [MemberData(nameof(Polygons))]
    public void SimplePolygonsAreCoveredExactlyByClockwiseTriangles(string name, Vector2[] polygon, bool reversed)
    {
        var points = reversed ? polygon.Reverse().ToArray() : polygon;

        var indices = new Triangulator(points).Triangulate();

        // A simple polygon of n points splits into n - 2 triangles, so the octagon gives 18
        // indices.
        Assert.Equal((points.Length - 2) * 3, indices.Length);
        float covered = 0f;
        for (int t = 0; t < indices.Length; t += 3)
        {
            float signed = SignedArea(points[indices[t]], points[indices[t + 1]], points[indices[t + 2]]);
            Assert.True(signed < 0f, $"{name}: triangle {t / 3} is not clockwise");
            // The areas are negative here, so subtracting them adds up a positive total.
            covered -= signed;
        }

        // Clockwise triangles that add up to the polygon's area cannot leave gaps or overlap outside it.
        Assert.Equal(MathF.Abs(PolygonArea(points)), covered, 4);
    }

    [Fact]
    public void TheLastEarComesFirst()
    {
        // Counter-clockwise input. Reversing the list 3, 0, 1, 1, 2, 3 puts the last ear first and
        // also turns both triangles clockwise.
        var square = new Vector2[] { new(0, 0), new(1, 0), new(1, 1), new(0, 1) };

        // Ears found: (3, 0, 1), then (1, 2, 3); reversed as a whole.
        Assert.Equal(new[] { 3, 2, 1, 1, 0, 3 }, new Triangulator(square).Triangulate());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void FewerThanThreePointsGiveNoTriangles(int count)
    {
        var points = octagon.Take(count).ToList();

        // The usual (n - 2) * 3 gives -6, -3 and 0 for these counts, so it cannot serve as a
        // length for the first two.
        Assert.Empty(new Triangulator(points).Triangulate());
    }

    [Fact]
    public void CrossingPolygonStopsWithTheTrianglesFoundSoFar()
    {
        // A bow-tie: one lobe clips, the other has no ear left.
        var bowTie = new Vector2[] { new(0, 0), new(2, 2), new(2, 0), new(0, 2) };

        var indices = new Triangulator(bowTie).Triangulate();

        // Four points of a simple polygon would give six indices. Fewer shows that clipping
        // stopped early, and the remainder check rules out a partial triangle.
        Assert.True(indices.Length < 6);
        Assert.Equal(0, indices.Length % 3);
    }

    [Fact]
    public void ConstructorCopiesThePoints()
    {
        var points = new List<Vector2>(octagon);
        var triangulator = new Triangulator(points);
        points.Clear();

        // The full (8 - 2) * 3 indices come back although the caller's list is now empty.
        Assert.Equal(18, triangulator.Triangulate().Length);
    }

    /// <summary>
    /// Half the cross product of two edges: positive for counter-clockwise, negative for clockwise.
    /// (0, 0), (1, 0), (0, 1) gives 0.5.
    /// </summary>
    private static float SignedArea(Vector2 a, Vector2 b, Vector2 c) =>
        0.5f * ((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X));

    private static float PolygonArea(IReadOnlyList<Vector2> p)
    {
        float a = 0f;
        // i trails j by one and starts at the last point, so the closing edge is included. A
        // counter-clockwise unit square sums to 2, which halves to 1.
        for (int i = p.Count - 1, j = 0; j < p.Count; i = j++) a += p[i].X * p[j].Y - p[j].X * p[i].Y;
        return a * 0.5f;
    }
}
