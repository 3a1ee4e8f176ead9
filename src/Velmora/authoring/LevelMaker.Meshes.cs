using System.Numerics;

namespace Velmora;

// Third stage: outlines become the raised bands and flat floors of the level, in world units.
public partial class LevelMaker
{
    private static readonly Vector3 up = Vector3.UnitY;

    /// <summary>
    /// The band just inside a closed outline: an outer wall on the outline, a flat top and an inner wall
    /// <paramref name="thickness"/> inside it, mitred through the corners. Six vertices and eighteen
    /// indices per outline point; the band lies on the left of the outline's direction, inside its region.
    /// </summary>
    internal static void MakeOutlineMesh(List<Vector3> vertices, List<Vector3> normals, List<int> indices, List<Vector2> points,
        float thickness, float height, float scale, Vector3 offset)
    {
        vertices.Clear();
        normals.Clear();
        indices.Clear();
        int n = points.Count;
        var lift = new Vector3(0, height / scale, 0);
        for (int i = 0; i < n; i++)
        {
            var prev = points[i == 0 ? n - 1 : i - 1];
            var cur = points[i];
            var next = points[i == n - 1 ? 0 : i + 1];
            var p = new Vector3(prev.X, 0, prev.Y);
            var c = new Vector3(cur.X, 0, cur.Y);
            var nx = new Vector3(next.X, 0, next.Y);

            var t0 = NormalizeOrZero(c - p);
            var t1 = NormalizeOrZero(nx - c);
            var a = NormalizeOrZero((t0 + t1) * 0.5f);
            var side = new Vector3(a.Z, 0, -a.X);
            float k = MathF.Sqrt((1f - Vector3.Dot(-t0, t1)) * 0.5f);
            // An outline that turns straight back has no mitre; cleaned outlines never do, but keep NaNs out of meshes.
            var inner = k > 1e-6f ? c - side * (thickness / scale / k) : c;

            Add(p, side);
            Add(p + lift, side);
            Add(p + lift, up);
            Add(inner + lift, up);
            Add(inner + lift, -side);
            Add(inner, -side);

            int b = 6 * i, e = 6 * ((i + 1) % n);
            indices.AddRange(stackalloc[]
            {
                b, b + 1, e, e, b + 1, e + 1,
                b + 2, b + 3, e + 2, e + 2, b + 3, e + 3,
                b + 4, b + 5, e + 4, e + 4, b + 5, e + 5,
            });
        }

        void Add(Vector3 position, Vector3 normal)
        {
            vertices.Add(position * scale + offset);
            normals.Add(normal);
        }
    }

    /// <summary>The flat polygon of an outline, facing up.</summary>
    internal static void MakeFloorMesh(List<Vector3> vertices, List<Vector3> normals, List<int> indices, List<Vector2> points,
        float scale, Vector3 offset)
    {
        vertices.Clear();
        normals.Clear();
        indices.Clear();
        foreach (var p in points)
        {
            vertices.Add(new Vector3(p.X, 0, p.Y) * scale + offset);
            normals.Add(up);
        }

        indices.AddRange(new Triangulator(points).Triangulate());
    }

    private static Vector3 NormalizeOrZero(Vector3 v)
    {
        float length = v.Length();
        return length > 0f ? v / length : Vector3.Zero;
    }
}
