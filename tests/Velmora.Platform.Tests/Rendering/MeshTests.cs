/*
 * These tests cover mesh data and blend shapes on a small flat quad whose results can be worked
 * out by hand. They check winding, bounds and input validation, then blend shape offsets both
 * through a skinned renderer's bake and directly on the mesh.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;

namespace Velmora.Platform.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// A unit square lying flat at Y = 0. Its first triangle has edges (0,0,1) and (1,0,1), whose
    /// cross product is (0,1,0), so the winding faces up.
    /// </summary>
    private static Mesh Quad()
    {
        var mesh = new Mesh("quad");
        mesh.SetVertices(new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 1), new Vector3(1, 0, 1), new Vector3(1, 0, 0) });
        mesh.SetTriangles(new[] { 0, 1, 2, 0, 2, 3 });
        return mesh;
    }

    [Fact]
    public void Clockwise_triangles_seen_from_above_face_up()
    {
        var mesh = Quad();
        mesh.RecalculateNormals();
        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.Equal(new Vector3(0.5f, 0, 0.5f), mesh.Bounds.Center);
        Assert.Equal(new Vector3(0.5f, 0, 0.5f), mesh.Bounds.Extents);
    }

    [Fact]
    public void Setters_copy_and_bump_the_version()
    {
        var list = new List<Vector3> { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ };
        var mesh = new Mesh();
        int v0 = mesh.Version;
        mesh.SetVertices(list);
        // Changing the caller's list afterwards must not reach the mesh.
        list[0] = new Vector3(9, 9, 9);
        Assert.Equal(Vector3.Zero, mesh.Vertices[0]);
        Assert.True(mesh.Version > v0);
        // Three vertices allow indices 0 to 2, so 3 is refused. The next call fails because two
        // indices don't make a whole triangle.
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles(new[] { 0, 1, 3 }));
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles(new[] { 0, 1 }));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(50f, 0.5f)]
    [InlineData(100f, 1f)]
    [InlineData(150f, 1f)]
    public void Skinned_weight_moves_vertices_along_the_shape(float weight, float lift)
    {
        var mesh = Quad();
        // At weight 100 each vertex rises by one unit, so weight 50 lifts by 0.5. A weight of 150
        // is clamped to 100 and lifts by 1.
        mesh.AddBlendShapeFrame("squeeze", 100f, Enumerable.Repeat(Vector3.UnitY, 4).ToArray());
        var world = new World();
        var skin = world.CreateObject("bulb").AddComponent<SkinnedMeshRenderer>();
        skin.SharedMesh = mesh;
        skin.SetBlendShapeWeight(mesh.GetBlendShapeIndex("squeeze"), weight);
        var baked = new Mesh();
        skin.BakeMesh(baked);
        Assert.Equal(lift, baked.Vertices[2].Y, 5);
        Assert.Equal(Math.Clamp(weight, 0, 100), skin.GetBlendShapeWeight(0));
    }

    [Fact]
    public void Two_frames_interpolate_between_their_offsets()
    {
        var mesh = Quad();
        mesh.AddBlendShapeFrame("ink", 50f, Enumerable.Repeat(new Vector3(0, 1, 0), 4).ToArray());
        mesh.AddBlendShapeFrame("ink", 100f, Enumerable.Repeat(new Vector3(0, 3, 0), 4).ToArray());
        var v = new Vector3[4];
        // 75 lies halfway between the frames at 50 and 100, so the offset is halfway between 1 and
        // 3.
        mesh.ApplyBlendShapes(new[] { 75f }, v, Span<Vector3>.Empty);
        Assert.Equal(2f, v[0].Y, 5);
        // Below the first frame the offset grows from zero: 25 / 50 * 1 = 0.5. The same array is
        // passed again, so the result must replace the earlier 2, not add to it.
        mesh.ApplyBlendShapes(new[] { 25f }, v, Span<Vector3>.Empty);
        Assert.Equal(0.5f, v[0].Y, 5);
    }
}
