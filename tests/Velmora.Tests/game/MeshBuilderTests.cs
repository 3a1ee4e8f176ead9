/*
 * Checks the geometry MeshBuilder produces for boxes and for lathes, which are profiles of
 * (radius, height) points turned about the Y axis. Build supplies the named sample shapes: the
 * winding test runs over each of them, and the normal test looks closely at the hollow shell. The
 * last test covers sizes, counts and rejected arguments.
 */
using System.Numerics;
using Velmora.Platform.Rendering;

namespace Velmora.Tests.Game;

public sealed class MeshBuilderTests
{
    public static TheoryData<string> Shapes => new() { "box", "lathe", "shell" };

    /// <summary>
    /// Any name other than box and lathe falls through to the shell, so a new entry in Shapes needs
    /// its own arm here or it merely repeats the shell.
    /// </summary>
    private static MeshBuilder Build(string shape) => shape switch
    {
        "box" => new MeshBuilder().AddBox(new Vector3(1, 2, 3), new Vector3(2, 0.5f, 4), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f)),
        "lathe" => new MeshBuilder().AddLathe(new[] { new Vector2(0, 0), new Vector2(1, 0.2f), new Vector2(1, 1), new Vector2(0, 1.2f) }, 12),
        // Up the outside, a creased lip, down the inside: the inner wall faces the axis.
        _ => new MeshBuilder().AddLathe(new[] { new Vector2(1, 0), new Vector2(1, 0.5f), new Vector2(1, 1), new Vector2(1, 1), new Vector2(0.8f, 1), new Vector2(0.8f, 1), new Vector2(0.8f, 0.5f), new Vector2(0.8f, 0) }, 16),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_is_wound_to_face_along_its_normals(string shape)
    {
        var b = Build(shape);
        var v = b.Vertices;
        var n = b.Normals;
        var t = b.Triangles;
        Assert.Equal(v.Count, n.Count);
        for (int i = 0; i < t.Count; i += 3)
        {
            // The cross product of two edges points to the side from which the corners run
            // counter-clockwise; only its sign against the summed corner normals matters.
            var facing = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            if (facing.LengthSquared() < 1e-12f) continue;   // a pole's sliver
            Assert.True(Vector3.Dot(facing, n[t[i]] + n[t[i + 1]] + n[t[i + 2]]) > 0f, $"{shape}: triangle {i / 3} faces away from its normals");
        }
    }

    [Fact]
    public void Lathe_normals_point_out_of_the_outer_wall_and_into_the_inner_one()
    {
        var b = Build("shell");
        int walls = 0;
        for (int i = 0; i < b.Vertices.Count; i++)
        {
            // Without its height a vertex is just its direction from the axis, and its length is
            // the radius: 1 on the outer wall, 0.8 on the inner, told apart at 0.9.
            var flat = b.Vertices[i] with { Y = 0 };
            if (b.Vertices[i].Y != 0.5f) continue;
            walls++;
            Assert.Equal(flat.Length() > 0.9f ? 1f : -1f, Vector3.Dot(b.Normals[i], Vector3.Normalize(flat)), 3);
        }

        // Two profile points lie at height 0.5, each turned into a ring of 16 vertices. The count
        // also proves that the loop did not skip everything.
        Assert.Equal(32, walls);
    }

    [Fact]
    public void A_box_has_its_size_and_a_mesh_keeps_bounds_and_geometry()
    {
        var mesh = new MeshBuilder().AddBox(Vector3.Zero, new Vector3(8, 0.4f, 10), Quaternion.Identity).ToMesh("table");
        Assert.Equal(new Vector3(8, 0.4f, 10), mesh.Bounds.Size);
        // Six faces with four corners each, unshared so that every face keeps flat normals; two
        // triangles a face give the 36 indices.
        Assert.Equal(24, mesh.VertexCount);
        Assert.Equal(36, mesh.Triangles.Length);
        // A profile needs more than one point, and a turn needs more than two segments to enclose
        // anything.
        Assert.Throws<ArgumentException>(() => new MeshBuilder().AddLathe(new[] { Vector2.One }, 8));
        Assert.Throws<ArgumentOutOfRangeException>(() => new MeshBuilder().AddLathe(new[] { Vector2.Zero, Vector2.One }, 2));
    }
}
