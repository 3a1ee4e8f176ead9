/*
 * Checks how a traced pixel border becomes an outline, first smoothed or sharp, then cleaned of
 * repeated and collinear points. The smooth tests give a maker a string writer as its log, so they
 * verify both the returned points and which case was chosen at each border pixel. The two cleaning
 * steps are also tested alone on small lists. Expected coordinates are whole or half pixels, which
 * floats hold exactly, so comparisons need no tolerance.
 */
using System.Numerics;
using static Velmora.Tests.Authoring.PixelGrid;

namespace Velmora.Tests.Authoring;

public class LevelMakerOutlineTests
{
    private static readonly Vector2 A = new(1, 2), B = new(3, 4);

    /// <summary>
    /// In the square, E adds two vertices and A one, so EAEAEAEA gives 4 * 2 + 4 * 1 = 12; cleaning
    /// drops the four in the middle of straight runs and leaves 8. A single border point logs no
    /// case and gives a diamond directly.
    /// </summary>
    public static TheoryData<string, int[], string, float[], float[]> SmoothCases => new()
    {
        // name, border points (x, y pairs), outline cases in order, smooth outline, cleaned outline
        {
            "square", new[] { 1, 1, 2, 1, 3, 1, 3, 2, 3, 3, 2, 3, 1, 3, 1, 2 }, "EAEAEAEA",
            new[] { 1, 1.5f, 1.5f, 1, 3, 1, 3.5f, 1, 4, 1.5f, 4, 3, 4, 3.5f, 3.5f, 4, 2, 4, 1.5f, 4, 1, 3.5f, 1, 2 },
            new[] { 1, 1.5f, 1.5f, 1, 3.5f, 1, 4, 1.5f, 4, 3.5f, 3.5f, 4, 1.5f, 4, 1, 3.5f }
        },
        {
            "one point", new[] { 1, 1 }, "",
            new[] { 1, 1.5f, 1.5f, 1, 2, 1.5f, 1.5f, 2 },
            new[] { 1, 1.5f, 1.5f, 1, 2, 1.5f, 1.5f, 2 }
        },
        {
            // Every vertex twice in a row, the pair that closes the loop included.
            "one-pixel hole", new[] { 1, 2, 1, 3, 2, 3, 3, 3, 3, 2, 3, 1, 2, 1, 1, 1 }, "BFBFBFBF",
            new[] { 2, 2.5f, 2.5f, 3, 2.5f, 3, 3, 2.5f, 3, 2.5f, 2.5f, 2, 2.5f, 2, 2, 2.5f },
            new[] { 2, 2.5f, 2.5f, 3, 3, 2.5f, 2.5f, 2 }
        },
        {
            "L", new[] { 1, 1, 1, 2, 2, 2, 1, 2 }, "CFHE",
            new[] { 1, 1.5f, 1.5f, 1, 2, 1.5f, 2.5f, 2, 3, 2.5f, 2.5f, 3, 2, 3, 1.5f, 3, 1, 2.5f },
            new[] { 1, 1.5f, 1.5f, 1, 3, 2.5f, 2.5f, 3, 1.5f, 3, 1, 2.5f }
        },
    };

    [Theory]
    [MemberData(nameof(SmoothCases))]
    public void SmoothOutlineBeforeAndAfterCleaning(string name, int[] border, string cases, float[] smooth, float[] cleaned)
    {
        // A fixed line end keeps the splitting and the exact text comparison the same on every
        // platform.
        var log = new StringWriter { NewLine = "\n" };
        var maker = new LevelMaker { log = log };

        var outline = maker.MakeOutlineSmooth(Points(border));

        Assert.True(Vectors(smooth).SequenceEqual(outline), $"{name}: {string.Join(" ", outline)}");
        Assert.Equal(Vectors(cleaned), LevelMaker.CleanOutline(outline));
        // A log line holds the step number, the case letter and then vertices, so the second word
        // is the letter.
        var logged = log.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split(' ')[1]);
        Assert.Equal(cases, string.Concat(logged));
    }

    [Fact]
    public void OutlineCaseLinesCarryTheUnshiftedVertices()
    {
        var log = new StringWriter { NewLine = "\n" };
        var maker = new LevelMaker { log = log };

        maker.MakeOutlineSmooth(Points(1, 1, 1, 2, 2, 2, 1, 2));

        // Logged vertices are half a pixel lower on both axes than the returned ones: (0.5, 1.0)
        // here is (1, 1.5) in the outline.
        Assert.Equal(
            "0 C (0.5, 1.0) (1.0, 0.5) (1.5, 1.0)\n" +
            "1 F (2.0, 1.5)\n" +
            "2 H (2.0, 2.5) (1.5, 2.5)\n" +
            "3 E (1.0, 2.5) (0.5, 2.0)\n",
            log.ToString());
    }

    [Fact]
    public void SharpOutlineFollowsThePixelEdges()
    {
        var square = Points(1, 1, 2, 1, 3, 1, 3, 2, 3, 3, 2, 3, 1, 3, 1, 2);

        var outline = LevelMaker.CleanOutline(LevelMaker.MakeOutline(square));

        Assert.Equal(4, outline.Count);
        // Sorting both sides leaves the starting corner and direction open. Pixels 1 to 3 cover
        // the edges from 1 to 4.
        Assert.Equal(
            new[] { new Vector2(1, 1), new Vector2(4, 1), new Vector2(4, 4), new Vector2(1, 4) }.OrderBy(v => v.X).ThenBy(v => v.Y),
            outline.OrderBy(v => v.X).ThenBy(v => v.Y));
    }

    /// <summary>
    /// The list is a closed loop, so in A, A, B, A the last point neighbours the first and also
    /// goes. Empty and single-point lists come back unchanged.
    /// </summary>
    public static TheoryData<Vector2[], Vector2[]> DegenerateCases => new()
    {
        { Array.Empty<Vector2>(), Array.Empty<Vector2>() },
        { new[] { A }, new[] { A } },
        { new[] { A, A, B, A }, new[] { A, B } },
        { new[] { A, B, B, B }, new[] { A, B } },
        // Only neighbours are compared: a vertex that recurs later stays.
        { new[] { A, B, A, B }, new[] { A, B, A, B } },
    };

    [Theory]
    [MemberData(nameof(DegenerateCases))]
    public void RemoveDegenerateDropsRepeatedNeighbours(Vector2[] input, Vector2[] expected)
    {
        Assert.Equal(expected, LevelMaker.RemoveDegenerate(input.ToList()));
    }

    /// <summary>
    /// Two points are returned as they are. In the square the four edge midpoints go, including (0,
    /// 1), which is collinear only across the loop's closing edge.
    /// </summary>
    public static TheoryData<Vector2[], Vector2[]> RedundantCases => new()
    {
        { new[] { A, B }, new[] { A, B } },
        {
            new Vector2[] { new(0, 0), new(1, 0), new(2, 0), new(2, 1), new(2, 2), new(1, 2), new(0, 2), new(0, 1) },
            new Vector2[] { new(0, 0), new(2, 0), new(2, 2), new(0, 2) }
        },
    };

    [Theory]
    [MemberData(nameof(RedundantCases))]
    public void RemoveRedunduntDropsCollinearVertices(Vector2[] input, Vector2[] expected)
    {
        Assert.Equal(expected, LevelMaker.RemoveRedundunt(input.ToList()));
    }

    /// <summary>
    /// Reads x, y pairs; an odd number of values would run past the end of the array.
    /// </summary>
    private static List<Vector2> Vectors(float[] xy)
    {
        var list = new List<Vector2>();
        for (int i = 0; i < xy.Length; i += 2) list.Add(new Vector2(xy[i], xy[i + 1]));
        return list;
    }
}
