/*
 * Checks the floor and outline-band geometry built from cleaned outlines, without running a whole
 * maker. Two fixed outlines cover both directions: a counter-clockwise square border and a
 * clockwise hole border. The mesh methods fill the lists they are given, and the helpers below
 * recompute positions, face normals, distances and containment independently. Positions are
 * compared in world units after scaling by 5 / 12 and shifting by the offset.
 */
using System.Numerics;

namespace Velmora.Tests.Authoring;

public class LevelMakerMeshTests
{
    private const float Scale = 5f / 12f;
    /// <summary>
    /// Centres a 12-pixel-wide image on the origin: -12 * 0.5 * 5 / 12 = -2.5 on X and Z.
    /// </summary>
    private static readonly Vector3 offset = new(Scale * -12 * 0.5f, 0, Scale * -12 * 0.5f);

    // The cleaned outline of a 3 × 3 square, counter-clockwise.
    private static readonly List<Vector2> octagon = new()
    {
        new(1, 1.5f), new(1.5f, 1), new(3.5f, 1), new(4, 1.5f), new(4, 3.5f), new(3.5f, 4), new(1.5f, 4), new(1, 3.5f),
    };

    // The cleaned outline of a one-pixel hole, clockwise: the ring's band must lie outside it.
    private static readonly List<Vector2> hole = new() { new(2, 2.5f), new(2.5f, 3), new(3, 2.5f), new(2.5f, 2) };

    [Fact]
    public void SquareFloorHasOneVertexPerOutlinePointAndSixUpwardTriangles()
    {
        var (vertices, normals, indices) = (new List<Vector3>(), new List<Vector3>(), new List<int>());

        LevelMaker.MakeFloorMesh(vertices, normals, indices, octagon, Scale, offset);

        Assert.Equal(8, vertices.Count);
        Assert.Equal(18, indices.Count);
        Assert.All(normals, n => Assert.Equal(Vector3.UnitY, n));
        // Point (1, 1.5) lands at about (-2.083, 0, -1.875): the outline's y becomes world Z.
        Assert.Equal(new Vector3(1 * Scale, 0, 1.5f * Scale) + offset, vertices[0]);
        // With y mapped to Z, a counter-clockwise outline has a downward cross product, so the
        // triangles must run against the outline's order to face up.
        foreach (var normal in TriangleNormals(vertices, indices))
        {
            Assert.True(normal.Y > 0f, "floor triangles face up");
        }
    }

    /// <summary>
    /// The flag tells whether the band's inner edge lies inside the polygon: true for an outer
    /// border, false for a hole, whose band grows away from it into the ring.
    /// </summary>
    public static TheoryData<string, List<Vector2>, bool> Outlines => new()
    {
        { "square", octagon, true },
        { "hole", hole, false },
    };

    [Theory]
    [MemberData(nameof(Outlines))]
    public void OutlineBandFacesOutwardUpAndInwardAndStaysInsideItsRegion(string name, List<Vector2> outline, bool innerInsidePolygon)
    {
        var (vertices, normals, indices) = (new List<Vector3>(), new List<Vector3>(), new List<int>());
        const float width = 0.3f, height = 0.3f;

        LevelMaker.MakeOutlineMesh(vertices, normals, indices, outline, width, height, Scale, offset);

        Assert.Equal(6 * outline.Count, vertices.Count);
        Assert.Equal(6 * outline.Count, normals.Count);
        Assert.Equal(18 * outline.Count, indices.Count);
        var faces = TriangleNormals(vertices, indices).ToList();
        for (int t = 0; t < faces.Count; t++)
        {
            // Each triangle's winding agrees with the normals its own outline point gives its corners (the corners
            // at the next point carry that point's mitre normal), so it is seen from the side it lights.
            int own = t / 6;
            for (int k = 0; k < 3; k++)
            {
                int corner = indices[3 * t + k];
                // Vertices also come in sixes, so corner / 6 names the point that owns a corner;
                // corners of the next point are skipped.
                if (corner / 6 != own) continue;
                Assert.True(Vector3.Dot(faces[t], normals[corner]) > 0f, $"{name}: triangle {t} corner {k}");
            }
        }

        for (int i = 0; i < outline.Count; i++)
        {
            var prev = outline[i == 0 ? outline.Count - 1 : i - 1];
            // Group i starts at the previous outline point on the ground, while its sixth vertex
            // is the inner mitre at point i. For i = 0 the previous point is the last one.
            Assert.Equal(ToWorld(prev), vertices[6 * i]);
            Assert.Equal(height, vertices[6 * i + 1].Y, 5);
            Assert.Equal(0f, vertices[6 * i + 5].Y, 5);

            // The inner point keeps the band's width from both edges that meet at the outline point.
            var inner = vertices[6 * i + 5];
            var next = outline[(i + 1) % outline.Count];
            // Width is a world measure and is not scaled: 0.3 is 0.72 of a pixel here.
            Assert.Equal(width, DistanceToLine(inner, ToWorld(prev), ToWorld(outline[i])), 4);
            Assert.Equal(width, DistanceToLine(inner, ToWorld(outline[i]), ToWorld(next)), 4);
            // Undoes ToWorld so that the inner point can be tested against the outline in pixel
            // units.
            var innerTool = new Vector2((inner.X - offset.X) / Scale, (inner.Z - offset.Z) / Scale);
            Assert.Equal(innerInsidePolygon, Contains(outline, innerTool));
        }
    }

    [Fact]
    public void SquareOutlineHasFortyEightVerticesAndAHundredFortyFourIndices()
    {
        // The lists start with stale entries. The exact counts below hold only if the method
        // clears all three before filling them.
        var (vertices, normals, indices) = (new List<Vector3> { Vector3.One }, new List<Vector3> { Vector3.One }, new List<int> { 7 });

        LevelMaker.MakeOutlineMesh(vertices, normals, indices, octagon, 0.3f, 0.3f, Scale, offset);

        Assert.Equal(48, vertices.Count);
        Assert.Equal(48, normals.Count);
        Assert.Equal(144, indices.Count);
        Assert.All(indices, i => Assert.InRange(i, 0, 47));
    }

    private static Vector3 ToWorld(Vector2 p) => new Vector3(p.X, 0, p.Y) * Scale + offset;

    /// <summary>
    /// Yields unnormalised normals, whose direction follows the winding. A triangle without area
    /// gives zero and so fails the callers' greater-than-zero checks.
    /// </summary>
    private static IEnumerable<Vector3> TriangleNormals(List<Vector3> v, List<int> indices)
    {
        for (int t = 0; t < indices.Count; t += 3)
        {
            var a = v[indices[t]];
            yield return Vector3.Cross(v[indices[t + 1]] - a, v[indices[t + 2]] - a);
        }
    }

    /// <summary>
    /// Measures to the infinite line through a and b by removing the part of ap that runs along it.
    /// The two points must differ, or the direction is not a number.
    /// </summary>
    private static float DistanceToLine(Vector3 p, Vector3 a, Vector3 b)
    {
        var d = Vector3.Normalize(b - a);
        var ap = p - a;
        return (ap - d * Vector3.Dot(ap, d)).Length();
    }

    /// <summary>
    /// Even-odd test: counts the edges crossed by a ray from p towards +X, with j trailing i so
    /// that the closing edge is included.
    /// </summary>
    private static bool Contains(List<Vector2> polygon, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = polygon.Count - 1; i < polygon.Count; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            // The first condition also rules out horizontal edges, so b.Y - a.Y is never zero in
            // the division.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }

        return inside;
    }
}
