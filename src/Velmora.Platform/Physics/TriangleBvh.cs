/*
 * Speeds up ray casts on a mesh by skipping groups of triangles whose box the ray misses. The
 * constructor measures the triangles, lets Build sort and split them recursively into nodes, then
 * copies their geometry into leaf order. Raycast walks the nodes with a small stack, and each hit
 * shortens the distance that later tests must beat. Nothing changes after construction and
 * positions are copied, so a change to the mesh needs a new tree, which MeshCollider builds when
 * the mesh version differs.
 */
using System.Numerics;
using Velmora.Platform.Maths;

namespace Velmora.Platform.Physics;

/// <summary>
/// A bounding-volume tree over a mesh's triangles for ray casts: median splits on the longest axis, up to four
/// triangles per leaf, children visited nearest first. Casting allocates nothing.
/// </summary>
internal sealed class TriangleBvh
{
    private const int LeafSize = 4;
    /// <summary>
    /// Bounds both the recursion in Build and the stack in Raycast, so the two must change
    /// together.
    /// </summary>
    private const int MaxDepth = 60;

    private readonly Node[] nodes;
    /// <summary>
    /// Indexed by leaf position, as are e1 and e2, not by the mesh's triangle number; order maps a
    /// position back to that number.
    /// </summary>
    private readonly Vector3[] v0;
    private readonly Vector3[] e1;
    private readonly Vector3[] e2;
    private readonly int[] order;
    private int nextNode;

    public TriangleBvh(Vector3[] vertices, int[] triangles)
    {
        // Whole triangles only: 7 indices give 2 triangles and the last index is ignored.
        int n = triangles.Length / 3;
        v0 = new Vector3[n];
        e1 = new Vector3[n];
        e2 = new Vector3[n];
        order = new int[n];
        var centroids = new Vector3[n];
        var mins = new Vector3[n];
        var maxs = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            var a = vertices[triangles[3 * i]];
            var b = vertices[triangles[3 * i + 1]];
            var c = vertices[triangles[3 * i + 2]];
            order[i] = i;
            mins[i] = Vector3.Min(a, Vector3.Min(b, c));
            maxs[i] = Vector3.Max(a, Vector3.Max(b, c));
            centroids[i] = (a + b + c) / 3f;
        }

        // Each split leaves both halves non-empty, so n triangles need at most 2n - 1 nodes. An
        // empty mesh still gets one node.
        nodes = new Node[Math.Max(1, 2 * n)];
        if (n > 0) Build(0, n, 0, centroids, mins, maxs);

        // Store the triangles in leaf order so a leaf's triangles sit side by side in memory.
        for (int k = 0; k < n; k++)
        {
            int i = order[k];
            var a = vertices[triangles[3 * i]];
            v0[k] = a;
            e1[k] = vertices[triangles[3 * i + 1]] - a;
            e2[k] = vertices[triangles[3 * i + 2]] - a;
        }
    }

    public int TriangleCount => order.Length;

    /// <summary>The box around every triangle (from the vertices themselves, not the mesh's stored bounds).</summary>
    public Bounds Bounds => order.Length == 0 ? default : Bounds.FromMinMax(nodes[0].Min, nodes[0].Max);

    private int Build(int start, int count, int depth, Vector3[] centroids, Vector3[] mins, Vector3[] maxs)
    {
        // The index is taken before recursing, so the root is node 0, where Bounds and Raycast
        // start.
        int index = nextNode++;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue), cmin = new(float.MaxValue), cmax = new(float.MinValue);
        for (int k = start; k < start + count; k++)
        {
            int i = order[k];
            min = Vector3.Min(min, mins[i]);
            max = Vector3.Max(max, maxs[i]);
            cmin = Vector3.Min(cmin, centroids[i]);
            cmax = Vector3.Max(cmax, centroids[i]);
        }

        nodes[index].Min = min;
        nodes[index].Max = max;
        var spread = cmax - cmin;
        // A leaf can exceed LeafSize when the depth limit is reached, or when all centroids
        // coincide and no axis separates them.
        if (count <= LeafSize || depth >= MaxDepth || spread == Vector3.Zero)
        {
            nodes[index].Start = start;
            nodes[index].Count = count;
            return index;
        }

        // Ties favour X, then Y: a spread of (2, 5, 5) picks axis 1.
        int axis = spread.X >= spread.Y && spread.X >= spread.Z ? 0 : spread.Y >= spread.Z ? 1 : 2;
        Array.Sort(order, start, count, new AxisComparer(centroids, axis));
        // Splitting by count rather than position keeps both sides filled: 5 triangles become 2
        // and 3.
        int half = count / 2;
        int left = Build(start, half, depth + 1, centroids, mins, maxs);
        int right = Build(start + half, count - half, depth + 1, centroids, mins, maxs);
        nodes[index].Left = left;
        nodes[index].Right = right;
        // A zero count marks an inner node; Raycast relies on this to tell it from a leaf.
        nodes[index].Count = 0;
        return index;
    }

    /// <summary>Nearest triangle hit (either face) within <paramref name="maxDistance"/>; the normal is the front-face normal.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal, out int triangle)
    {
        distance = 0;
        normal = default;
        triangle = -1;
        // Without this exit an empty tree's only node would read as an inner node whose children
        // are itself, and the walk could loop forever.
        if (order.Length == 0) return false;
        var inv = Bounds.Reciprocal(direction);
        float best = maxDistance;
        int bestK = -1;
        // At most one sibling waits per level, so a tree of depth 60 needs 61 entries and fits in
        // these 124.
        Span<int> stack = stackalloc int[MaxDepth * 2 + 4];
        int sp = 0;
        if (!HitsBox(0, origin, inv, best, out _)) return false;
        stack[sp++] = 0;
        while (sp > 0)
        {
            ref readonly var node = ref nodes[stack[--sp]];
            if (node.Count > 0)
            {
                for (int k = node.Start, end = node.Start + node.Count; k < end; k++)
                {
                    if (IntersectTriangle(k, origin, direction, best, out float t))
                    {
                        best = t;
                        bestK = k;
                    }
                }

                continue;
            }

            // Both boxes are tested against the current best, so subtrees entered beyond the
            // nearest hit are never pushed.
            bool hl = HitsBox(node.Left, origin, inv, best, out float tl);
            bool hr = HitsBox(node.Right, origin, inv, best, out float tr);
            // Push the farther child first so the nearer one is popped and can shrink the search.
            if (hl && hr)
            {
                if (tl <= tr)
                {
                    stack[sp++] = node.Right;
                    stack[sp++] = node.Left;
                }
                else
                {
                    stack[sp++] = node.Left;
                    stack[sp++] = node.Right;
                }
            }
            else if (hl)
            {
                stack[sp++] = node.Left;
            }
            else if (hr)
            {
                stack[sp++] = node.Right;
            }
        }

        if (bestK < 0) return false;
        distance = best;
        normal = Vector3.Normalize(Vector3.Cross(e1[bestK], e2[bestK]));
        triangle = order[bestK];
        return true;
    }

    private bool HitsBox(int index, Vector3 origin, Vector3 inv, float maxDistance, out float enter)
    {
        ref readonly var n = ref nodes[index];
        var box = Bounds.FromMinMax(n.Min, n.Max);
        return box.IntersectRay(origin, inv, maxDistance, out enter);
    }

    // Möller–Trumbore, two-sided.
    private bool IntersectTriangle(int k, Vector3 origin, Vector3 direction, float maxDistance, out float t)
    {
        t = 0;
        var a = e1[k];
        var b = e2[k];
        var p = Vector3.Cross(direction, b);
        float det = Vector3.Dot(a, p);
        // Near zero when the ray runs parallel to the triangle or the triangle has no area. Taking
        // the absolute value accepts both faces.
        if (MathF.Abs(det) < 1e-12f) return false;
        float invDet = 1f / det;
        var s = origin - v0[k];
        float u = Vector3.Dot(s, p) * invDet;
        if (u < 0f || u > 1f) return false;
        var q = Vector3.Cross(s, a);
        float v = Vector3.Dot(direction, q) * invDet;
        if (v < 0f || u + v > 1f) return false;
        // Measured in lengths of direction, which need not be 1: from the origin along (0, 0, 2),
        // a triangle at z = 10 gives t = 5.
        t = Vector3.Dot(b, q) * invDet;
        // The strict upper limit keeps the first of two equally near hits, and rejects one exactly
        // at maxDistance.
        return t >= 0f && t < maxDistance;
    }

    private struct Node
    {
        public Vector3 Min;
        public Vector3 Max;
        public int Left;
        public int Right;
        public int Start;
        public int Count;
    }

    private sealed class AxisComparer(Vector3[] centroids, int axis) : IComparer<int>
    {
        public int Compare(int x, int y)
        {
            float a = centroids[x][axis], b = centroids[y][axis];
            // Equal centroids fall back to the triangle number, since Array.Sort is not stable and
            // would otherwise leave their order open.
            return a < b ? -1 : a > b ? 1 : x.CompareTo(y);
        }
    }
}
