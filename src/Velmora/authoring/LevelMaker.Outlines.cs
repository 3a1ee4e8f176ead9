/*
 * Turns each closed pixel loop traced by MakeBorder into the float polygon that the mesh stage
 * extrudes and triangulates. Generate passes a border's points to MakeOutlineSmooth, then its
 * result through CleanOutline, and logs what remains with DumpOutline. The smoothing step may emit
 * the same vertex twice in a row, so its raw output must be cleaned before meshing. Coordinates
 * stay in pixels here; scaling to world units comes later. The only instance state used is the
 * log, which may be null.
 */
using System.Globalization;
using System.Numerics;

namespace Velmora;

// Second stage: a traced pixel loop becomes a polygon along the pixel edges with its staircase corners cut.
public partial class LevelMaker
{
    /// <summary>
    /// Compared with a squared distance, so it means about 0.00001 pixel; smoothed vertices lie on
    /// half-pixel steps, so only coincident ones match.
    /// </summary>
    private const float VertexEpsilon2 = 9.99999944e-11f;

    private static readonly Vector2 pixelCentre = new(0.5f, 0.5f);

    /// <summary>The chamfered outline of a border, in the border's orientation, vertices on pixel edges.</summary>
    internal List<Vector2> MakeOutlineSmooth(List<IVec2> points)
    {
        int n = points.Count;
        var result = new List<Vector2>();
        if (n == 0) return result;
        // A lone pixel has no steps to classify, so its diamond is written directly, already
        // shifted by pixelCentre: pixel (3, 2) gives (3, 2.5), (3.5, 2), (4, 2.5), (3.5, 3).
        if (n == 1)
        {
            var c = points[0].V() + pixelCentre;
            result.Add(c + new Vector2(-0.5f, 0));
            result.Add(c + new Vector2(0, -0.5f));
            result.Add(c + new Vector2(0.5f, 0));
            result.Add(c + new Vector2(0, 0.5f));
            return result;
        }

        // Each pixel p2 is classified from the two steps before it and the two after. Steps are
        // one pixel along an axis, so a dot product is 1 for straight on, 0 for a turn and -1 for
        // a reversal.
        for (int m = 0; m < n; m++)
        {
            var p0 = points[Wrap(m - 2, n)];
            var p1 = points[Wrap(m - 1, n)];
            var p2 = points[m];
            var p3 = points[Wrap(m + 1, n)];
            var p4 = points[Wrap(m + 2, n)];
            var d0 = p1 - p0;
            var d1 = p2 - p1;
            var d2 = p3 - p2;
            var d3 = p4 - p3;
            // GetLeft gives the side the trace probes first, where the outside lies, so half of it
            // reaches from a pixel's centre to its outer edge.
            var o1 = Half(d1.GetLeft());
            var o2 = Half(d2.GetLeft());
            int c01 = d0.Cross(d1), c12 = d1.Cross(d2), c23 = d2.Cross(d3);
            int s12 = d1.Dot(d2), s23 = d2.Dot(d3);
            var v2 = p2.V();
            var mid23 = (v2 + p3.V()) * 0.5f;

            if (s12 >= 1)
            {
                // Going straight on, the vertex normally sits between p2 and p3; when the next
                // step turns away from the region it stays at p2, so the cut starts earlier.
                if (c23 > 0 || s23 != 0)
                {
                    var q = mid23 + o2;
                    WriteOutlineCase(m, " A ", q);
                    result.Add(q);
                }
                else
                {
                    var q = v2 + o1;
                    WriteOutlineCase(m, " B ", q);
                    result.Add(q);
                }
            }
            else if (s12 < 0)
            {
                // A reversal is the tip of a one-pixel spike, and q2 is the middle of its end
                // edge.
                var q2 = v2 + Half(d1);
                var q3 = v2 + o2;
                if (c01 >= 0 || c23 < 0)
                {
                    var q1 = v2 + o1;
                    result.Add(q1);
                    result.Add(q2);
                    result.Add(q3);
                    WriteOutlineCase(m, " C ", q1, q2, q3);
                }
                else
                {
                    var q4 = mid23 + o2;
                    result.Add(q2);
                    result.Add(q3);
                    result.Add(q4);
                    WriteOutlineCase(m, " H ", q3, q4);
                }
            }
            else if (c12 < 1)
            {
                // The path turns away from the region, so the inner corner is cut by going
                // directly to the edge of p3.
                var q = p3.V() + o2;
                result.Add(q);
                WriteOutlineCase(m, " F ", q);
            }
            else if (c01 < 0)
            {
                // The turn before this one was case F, which already emitted v2 + o1, so only the
                // far side of the corner is added.
                var q1 = v2 + o2;
                result.Add(q1);
                if (c23 >= 0)
                {
                    var q2 = mid23 + o2;
                    result.Add(q2);
                    WriteOutlineCase(m, " I ", q1, q2);
                }
            }
            else
            {
                var q1 = v2 + o1;
                var q2 = v2 + o2;
                result.Add(q1);
                result.Add(q2);
                WriteOutlineCase(m, " E ", q1, q2);
            }
        }

        // Shifts from pixel indices to a grid where pixel (x, y) spans x to x + 1. The case lines
        // in the log were written before this and read 0.5 lower on both axes than DumpOutline's.
        for (int i = 0; i < result.Count; i++) result[i] += pixelCentre;
        return result;
    }

    /// <summary>The sharp outline along pixel edges; kept beside the smooth one for comparison, not used by generation.</summary>
    internal static List<Vector2> MakeOutline(List<IVec2> points)
    {
        int n = points.Count;
        var result = new List<Vector2>();
        for (int m = 0; m < n; m++)
        {
            var prev = points[Wrap(m - 1, n)];
            var cur = points[m];
            var next = points[Wrap(m + 1, n)];
            var d0 = cur - prev;
            var d1 = next - cur;
            var o0 = Half(d0.GetLeft());
            var o1 = Half(d1.GetLeft());
            int s = d0.Dot(d1);
            var a = (prev.V() + cur.V()) * 0.5f + o0;
            var b = (cur.V() + next.V()) * 0.5f + o1;
            // At a turn away from the region both edge midpoints fall on the same pixel corner,
            // which the previous round has already added.
            if (a == b) continue;
            if (s < 0)
            {
                // At a reversal these are the two outer corners of the tip pixel.
                result.Add(a + d0.V());
                result.Add(b - d1.V());
            }
            else if (s == 0)
            {
                result.Add(cur.V() + o0 + o1);
            }

            result.Add(b);
        }

        for (int i = 0; i < result.Count; i++) result[i] += pixelCentre;
        return result;
    }

    /// <summary>
    /// Duplicates must go first: beside a repeated vertex one edge has zero length, so the
    /// straightness test would drop both copies and lose the corner.
    /// </summary>
    internal static List<Vector2> CleanOutline(List<Vector2> points) => RemoveRedundunt(RemoveDegenerate(points));

    /// <summary>Drops vertices equal to their predecessor, the closing one included; recurrences further apart stay.</summary>
    internal static List<Vector2> RemoveDegenerate(List<Vector2> points)
    {
        int n = points.Count;
        var result = new List<Vector2>(n);
        if (n == 0) return result;
        result.Add(points[0]);
        for (int i = 1; i < n - 1; i++)
        {
            if (!SameVertex(points[i], result[^1])) result.Add(points[i]);
        }

        if (n > 1)
        {
            var last = points[n - 1];
            // The last vertex also borders the first, so it is checked against both ends: A, A, B,
            // A becomes A, B.
            if (!SameVertex(last, result[0]) && !SameVertex(last, result[^1])) result.Add(last);
        }

        return result;
    }

    /// <summary>Drops every vertex where the outline runs straight on or turns straight back, judged against the input's neighbours.</summary>
    internal static List<Vector2> RemoveRedundunt(List<Vector2> points)
    {
        int n = points.Count;
        // With two points, previous and next coincide and both would be dropped, so short lists
        // are returned as a copy.
        if (n < 3) return new List<Vector2>(points);
        var result = new List<Vector2>(n);
        for (int i = 0; i < n; i++)
        {
            var prev = points[i == 0 ? n - 1 : i - 1];
            var next = points[i == n - 1 ? 0 : i + 1];
            var a = points[i] - prev;
            var b = next - points[i];
            // The cross product is zero for parallel edges: in (0,0), (1,0), (2,0), (2,2) the
            // vertex (1,0) goes, while (2,0) gives 2 and stays.
            if (a.X * b.Y - a.Y * b.X != 0f) result.Add(points[i]);
        }

        return result;
    }

    internal void DumpOutline(List<Vector2> points)
    {
        if (log == null) return;
        WriteLog("[Outline] " + Num(points.Count));
        foreach (var p in points) WriteLog("\t" + VectorText(p));
    }

    /// <summary>The log's text form of a float vector.</summary>
    internal static string VectorText(Vector2 v) =>
        string.Format(CultureInfo.InvariantCulture, "({0:0.0##}, {1:0.0##})", v.X, v.Y);

    private void WriteOutlineCase(int m, string letter, Vector2 q)
    {
        // Testing the log here avoids formatting text for every vertex when nothing is being
        // logged.
        if (log != null) WriteLog(Num(m) + letter + VectorText(q));
    }

    private void WriteOutlineCase(int m, string letter, Vector2 q1, Vector2 q2)
    {
        if (log != null) WriteLog(Num(m) + letter + VectorText(q1) + " " + VectorText(q2));
    }

    private void WriteOutlineCase(int m, string letter, Vector2 q1, Vector2 q2, Vector2 q3)
    {
        if (log != null) WriteLog(Num(m) + letter + VectorText(q1) + " " + VectorText(q2) + " " + VectorText(q3));
    }

    private static bool SameVertex(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < VertexEpsilon2;

    private static Vector2 Half(IVec2 v) => v.Mul(0.5f);

    /// <summary>
    /// C#'s remainder keeps the sign of i, hence the second step: Wrap(-1, 5) goes from -1 to 4. n
    /// must be positive.
    /// </summary>
    private static int Wrap(int i, int n) => ((i % n) + n) % n;
}
