using System.Numerics;
using Velmora.Platform.Rendering;

namespace Velmora;

/// <summary>
/// The top of a paint floor seen from above, in the floor's own space: its upward-facing triangles. Answers
/// whether a point lies on the floor (and at what height) and where a label sits best, the point deepest inside
/// (the bounds' middle of a ring or a crescent lies off the floor). Built once per floor; queries allocate nothing.
/// </summary>
internal sealed class FloorShape
{
    // Label search grid: cells across the longer side.
    private const int GridCells = 40;

    private readonly Vector3[] corners;
    private readonly Vector2 min;
    private readonly Vector2 max;

    private FloorShape(Vector3[] corners)
    {
        this.corners = corners;
        min = new Vector2(float.PositiveInfinity);
        max = new Vector2(float.NegativeInfinity);
        foreach (var c in corners)
        {
            min = Vector2.Min(min, new Vector2(c.X, c.Z));
            max = Vector2.Max(max, new Vector2(c.X, c.Z));
        }
    }

    public bool IsEmpty => corners.Length == 0;

    public static FloorShape From(Mesh? mesh)
    {
        if (mesh == null) return new FloorShape([]);
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        var up = new List<Vector3>();
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
            var n = Vector3.Cross(b - a, c - a);
            float length = n.Length();
            // Walls and bevels are not where ink shows from above.
            if (length <= 1e-12f || n.Y < 0.5f * length) continue;
            up.Add(a);
            up.Add(b);
            up.Add(c);
        }

        return new FloorShape(up.ToArray());
    }

    /// <summary>True when (x, z) lies on a top triangle; <paramref name="y"/> is the floor's height there.</summary>
    public bool Contains(float x, float z, out float y)
    {
        y = 0f;
        if (x < min.X || x > max.X || z < min.Y || z > max.Y) return false;
        for (int i = 0; i + 2 < corners.Length; i += 3)
        {
            Vector3 a = corners[i], b = corners[i + 1], c = corners[i + 2];
            float d = ((b.Z - c.Z) * (a.X - c.X)) + ((c.X - b.X) * (a.Z - c.Z));
            if (MathF.Abs(d) <= 1e-12f) continue;
            float u = (((b.Z - c.Z) * (x - c.X)) + ((c.X - b.X) * (z - c.Z))) / d;
            float w = (((c.Z - a.Z) * (x - c.X)) + ((a.X - c.X) * (z - c.Z))) / d;
            const float Edge = -1e-4f;
            if (u < Edge || w < Edge || u + w > 1f - Edge) continue;
            y = (u * a.Y) + (w * b.Y) + ((1f - u - w) * c.Y);
            return true;
        }

        return false;
    }

    /// <summary>
    /// The point of the floor farthest from its edges, on a grid (ties: the one nearest the middle of the floor),
    /// and that distance: the radius of the largest mark that stays on the floor there. A floor around a hole is
    /// often one sheet with the inner floor laid just above it; <paramref name="covered"/> tells which of its
    /// points (x, y, z here) another floor hides, and those count as off this floor.
    /// </summary>
    public (Vector3 Point, float Radius) Label(Func<Vector3, bool>? covered = null)
    {
        if (IsEmpty) return (Vector3.Zero, 0f);
        var size = max - min;
        float step = MathF.Max(MathF.Max(size.X, size.Y) / GridCells, 1e-3f);
        // One cell of margin all round, outside the floor, so the edge of the grid counts as an edge.
        int nx = (int)MathF.Ceiling(size.X / step) + 2;
        int nz = (int)MathF.Ceiling(size.Y / step) + 2;
        var distance = new float[nx * nz];
        var heights = new float[nx * nz];
        var middle = Vector2.Zero;
        int inside = 0;
        for (int j = 0; j < nz; j++)
        {
            for (int i = 0; i < nx; i++)
            {
                var p = CellCentre(i, j, step);
                bool on = Contains(p.X, p.Y, out float y) && covered?.Invoke(new Vector3(p.X, y, p.Y)) != true;
                distance[(j * nx) + i] = on ? float.PositiveInfinity : 0f;
                heights[(j * nx) + i] = y;
                if (!on) continue;
                middle += p;
                inside++;
            }
        }

        if (inside == 0)
        {
            // Slivers thinner than a cell: the middle of the top triangles' bounds.
            var c = (min + max) / 2f;
            Contains(c.X, c.Y, out float cy);
            return (new Vector3(c.X, cy, c.Y), step / 2f);
        }

        middle /= inside;
        Chamfer(distance, nx, nz);
        int best = -1;
        float bestDistance = 0f, bestMiddle = float.PositiveInfinity;
        for (int k = 0; k < distance.Length; k++)
        {
            float d = distance[k];
            if (d <= 0f || d < bestDistance - 1e-4f) continue;
            float m = Vector2.DistanceSquared(CellCentre(k % nx, k / nx, step), middle);
            bool deeper = d > bestDistance + 1e-4f;
            if (!deeper && m >= bestMiddle) continue;
            best = k;
            bestDistance = d;
            bestMiddle = m;
        }

        var at = CellCentre(best % nx, best / nx, step);
        // The distance runs to the middle of the first cell outside; the edge lies half a cell nearer.
        return (new Vector3(at.X, heights[best], at.Y), MathF.Max(step / 2f, (bestDistance - 0.5f) * step));
    }

    private Vector2 CellCentre(int i, int j, float step) => min + new Vector2((i - 0.5f) * step, (j - 0.5f) * step);

    // Two-pass distance in cells to the nearest outside cell (steps of 1 and √2).
    private static void Chamfer(float[] d, int nx, int nz)
    {
        const float Diagonal = 1.41421356f;
        for (int j = 0; j < nz; j++)
        {
            for (int i = 0; i < nx; i++)
            {
                int k = (j * nx) + i;
                if (d[k] == 0f) continue;
                if (i > 0) d[k] = MathF.Min(d[k], d[k - 1] + 1f);
                if (j > 0) d[k] = MathF.Min(d[k], d[k - nx] + 1f);
                if (i > 0 && j > 0) d[k] = MathF.Min(d[k], d[k - nx - 1] + Diagonal);
                if (i < nx - 1 && j > 0) d[k] = MathF.Min(d[k], d[k - nx + 1] + Diagonal);
            }
        }

        for (int j = nz - 1; j >= 0; j--)
        {
            for (int i = nx - 1; i >= 0; i--)
            {
                int k = (j * nx) + i;
                if (d[k] == 0f) continue;
                if (i < nx - 1) d[k] = MathF.Min(d[k], d[k + 1] + 1f);
                if (j < nz - 1) d[k] = MathF.Min(d[k], d[k + nx] + 1f);
                if (i < nx - 1 && j < nz - 1) d[k] = MathF.Min(d[k], d[k + nx + 1] + Diagonal);
                if (i > 0 && j < nz - 1) d[k] = MathF.Min(d[k], d[k + nx - 1] + Diagonal);
            }
        }
    }
}
