using System.Numerics;
using Velmora.Platform.Rendering;

namespace Velmora;

/// <summary>
/// Collects triangles for the play field's own props (table, pipette, markers). Every triangle is wound so that
/// it faces along the normals given for it, whatever order the caller lists its corners in, so shapes can be
/// described by their geometry alone.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> vertices = new();
    private readonly List<Vector3> normals = new();
    private readonly List<int> triangles = new();

    public IReadOnlyList<Vector3> Vertices => vertices;

    public IReadOnlyList<Vector3> Normals => normals;

    public IReadOnlyList<int> Triangles => triangles;

    /// <summary>A box of <paramref name="size"/> centred on <paramref name="center"/>, turned by <paramref name="rotation"/>; flat faces.</summary>
    public MeshBuilder AddBox(Vector3 center, Vector3 size, Quaternion rotation)
    {
        var h = size / 2f;
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ };
        for (int axis = 0; axis < 3; axis++)
        {
            var n = axes[axis];
            var u = axes[(axis + 1) % 3];
            var v = axes[(axis + 2) % 3];
            float hn = Component(h, axis), hu = Component(h, (axis + 1) % 3), hv = Component(h, (axis + 2) % 3);
            for (int sign = -1; sign <= 1; sign += 2)
            {
                var c = n * (hn * sign);
                AddQuad(
                    Place(c - u * hu - v * hv),
                    Place(c + u * hu - v * hv),
                    Place(c + u * hu + v * hv),
                    Place(c - u * hu + v * hv),
                    Vector3.Transform(n * sign, rotation));
            }
        }

        return this;

        Vector3 Place(Vector3 local) => center + Vector3.Transform(local, rotation);
    }

    /// <summary>
    /// Turns a profile of (radius, height) points about the y axis. Consecutive profile points run along the
    /// surface; a repeated point makes a crease there. Normals point to the left of the profile's direction
    /// (outward for a profile that climbs the outside, inward on the way back down an inner wall).
    /// </summary>
    public MeshBuilder AddLathe(IReadOnlyList<Vector2> profile, int segments)
    {
        ArgumentNullException.ThrowIfNull(profile);
        if (profile.Count < 2) throw new ArgumentException("a lathe profile needs at least two points", nameof(profile));
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), segments, "a lathe needs at least three segments");

        int start = vertices.Count;
        for (int i = 0; i < profile.Count; i++)
        {
            var n2 = ProfileNormal(profile, i);
            for (int s = 0; s < segments; s++)
            {
                float angle = MathF.Tau * s / segments;
                float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
                vertices.Add(new Vector3(profile[i].X * cos, profile[i].Y, profile[i].X * sin));
                normals.Add(Vector3.Normalize(new Vector3(n2.X * cos, n2.Y, n2.X * sin)));
            }
        }

        for (int i = 0; i + 1 < profile.Count; i++)
        {
            // A crease's twin rows lie on each other; a band between them would have no area.
            if (profile[i] == profile[i + 1]) continue;
            for (int s = 0; s < segments; s++)
            {
                int a = start + (i * segments) + s, b = start + (i * segments) + ((s + 1) % segments);
                int c = b + segments, d = a + segments;
                AddOriented(a, b, c);
                AddOriented(a, c, d);
            }
        }

        return this;
    }

    /// <summary>A flat quad whose triangles face along <paramref name="normal"/>.</summary>
    public MeshBuilder AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
    {
        int start = vertices.Count;
        vertices.Add(a);
        vertices.Add(b);
        vertices.Add(c);
        vertices.Add(d);
        for (int i = 0; i < 4; i++) normals.Add(normal);
        AddOriented(start, start + 1, start + 2);
        AddOriented(start, start + 2, start + 3);
        return this;
    }

    /// <summary>The collected geometry as a mesh, with its bounds.</summary>
    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name);
        mesh.SetVertices(vertices);
        mesh.SetNormals(normals);
        mesh.SetTriangles(triangles);
        mesh.RecalculateBounds();
        return mesh;
    }

    // Front faces run clockwise seen from the front, which makes cross(b − a, c − a) their outward normal.
    private void AddOriented(int a, int b, int c)
    {
        var facing = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
        var wanted = normals[a] + normals[b] + normals[c];
        triangles.Add(a);
        if (Vector3.Dot(facing, wanted) >= 0f)
        {
            triangles.Add(b);
            triangles.Add(c);
        }
        else
        {
            triangles.Add(c);
            triangles.Add(b);
        }
    }

    // Left of the direction of travel in the (radius, height) plane; one-sided at ends and creases.
    private static Vector2 ProfileNormal(IReadOnlyList<Vector2> profile, int i)
    {
        var here = profile[i];
        var before = i > 0 && profile[i - 1] != here ? profile[i - 1] : here;
        var after = i + 1 < profile.Count && profile[i + 1] != here ? profile[i + 1] : here;
        var tangent = after - before;
        if (tangent == Vector2.Zero) tangent = Vector2.UnitY;
        var n = new Vector2(tangent.Y, -tangent.X);
        return Vector2.Normalize(n);
    }

    private static float Component(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };
}
