using System.Numerics;

namespace Velmora;

/// <summary>
/// Ear-clipping triangulation of a simple polygon, for the level maker's floors. The triangles come
/// out clockwise in the (x, y) plane, which faces up once the maker lays image y along world z.
/// A polygon that is not simple gets the triangles found before clipping stalls, so its floor has gaps
/// rather than the tool hanging.
/// </summary>
public sealed class Triangulator
{
    private readonly Vector2[] points;

    public Triangulator(IReadOnlyList<Vector2> points)
    {
        this.points = points.ToArray();
    }

    /// <summary>Vertex index triples into the points given to the constructor.</summary>
    public int[] Triangulate()
    {
        int n = points.Length;
        var indices = new List<int>(Math.Max(0, (n - 2) * 3));
        if (n < 3) return indices.ToArray();

        // Clipping walks the polygon counter-clockwise whatever the input's orientation.
        var v = new int[n];
        if (Area() > 0)
        {
            for (int i = 0; i < n; i++) v[i] = i;
        }
        else
        {
            for (int i = 0; i < n; i++) v[i] = n - 1 - i;
        }

        int nv = n;
        int count = 2 * nv;
        int m = nv - 1;
        while (nv > 2)
        {
            // A full lap without an ear means the polygon crosses itself.
            if (count <= 0) return indices.ToArray();
            count--;

            int u = m;
            if (u >= nv) u = 0;
            m = u + 1;
            if (m >= nv) m = 0;
            int w = m + 1;
            if (w >= nv) w = 0;

            if (IsEar(u, m, w, nv, v))
            {
                indices.Add(v[u]);
                indices.Add(v[m]);
                indices.Add(v[w]);
                Array.Copy(v, m + 1, v, m, nv - m - 1);
                nv--;
                count = 2 * nv;
            }
        }

        indices.Reverse();
        return indices.ToArray();
    }

    private float Area()
    {
        int n = points.Length;
        float a = 0f;
        for (int p = n - 1, q = 0; q < n; p = q++)
        {
            a += points[p].X * points[q].Y - points[q].X * points[p].Y;
        }

        return a * 0.5f;
    }

    private bool IsEar(int u, int v, int w, int nv, int[] order)
    {
        var a = points[order[u]];
        var b = points[order[v]];
        var c = points[order[w]];
        if ((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) < float.Epsilon) return false;
        for (int p = 0; p < nv; p++)
        {
            if (p == u || p == v || p == w) continue;
            if (InsideTriangle(a, b, c, points[order[p]])) return false;
        }

        return true;
    }

    // Points on an edge count as inside, so an outline that touches itself is not clipped across the touch.
    private static bool InsideTriangle(Vector2 a, Vector2 b, Vector2 c, Vector2 p)
    {
        float abp = (c.X - b.X) * (p.Y - b.Y) - (c.Y - b.Y) * (p.X - b.X);
        float bcp = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
        float cap = (a.X - c.X) * (p.Y - c.Y) - (a.Y - c.Y) * (p.X - c.X);
        return abp >= 0f && bcp >= 0f && cap >= 0f;
    }
}
