/*
 * Tests the component that turns vertex, normal and index lists into a mesh with its own coloured
 * material. NewObject makes an object with the filter, renderer and component that Set needs, and
 * most tests then call Set with the same unit square. The checks cover what Set writes to the
 * filter and renderer, when it does nothing, and that separate floors share neither material nor
 * mesh. The last two tests copy an object through a stored template or a clone and expect the copy
 * to rebuild its mesh without a call to Set.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Maths;
using Velmora.Platform.Rendering;
using Velmora.Platform.Templates;
using Velmora.Tests.Fixtures;

namespace Velmora.Tests.Authoring;

public class DynamicMeshTests
{
    /// <summary>
    /// A unit square on the ground plane, cut along the diagonal from corner 0 to corner 2. Both
    /// triangles list their corners so that the cross product of their edges points along +Y, the
    /// same way as the normals in Up.
    /// </summary>
    private static readonly Vector3[] Quad = { new(0, 0, 0), new(0, 0, 1), new(1, 0, 1), new(1, 0, 0) };
    private static readonly Vector3[] Up = { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY };
    private static readonly int[] TwoTriangles = { 0, 1, 2, 0, 2, 3 };

    /// <summary>
    /// The returned tuple lists the renderer before the filter, which is also the order of the
    /// first two arguments of Set.
    /// </summary>
    private static (DynamicMesh Mesh, MeshRenderer Renderer, MeshFilter Filter) NewObject(World world, string name = "floor")
    {
        var obj = world.CreateObject(name);
        var filter = obj.AddComponent<MeshFilter>();
        var renderer = obj.AddComponent<MeshRenderer>();
        return (obj.AddComponent<DynamicMesh>(), renderer, filter);
    }

    [Fact]
    public void SetBuildsTheMeshAndAColouredMaterialInstance()
    {
        var world = new World();
        var baseMaterial = new Material("Floor") { Color = Color.White };
        var (dm, renderer, filter) = NewObject(world);

        dm.Set(renderer, filter, baseMaterial, Quad, Up, TwoTriangles, Color.Red);

        var mesh = Assert.IsType<Mesh>(dm.Mesh);
        Assert.Same(mesh, filter.Mesh);
        Assert.Equal(Quad, mesh.Vertices);
        Assert.Equal(Up, mesh.Normals);
        Assert.Equal(TwoTriangles, mesh.Triangles);
        // The bounds follow from the vertices: corners from 0 to 1 in X and Z put the centre at
        // 0.5 on both.
        Assert.Equal(new Vector3(0.5f, 0, 0.5f), mesh.Bounds.Center);
        // The colour goes onto an instance that keeps the shader of the base material. Writing it
        // to the base would recolour whatever else uses that material, hence the check that the
        // base is still white.
        Assert.NotSame(baseMaterial, renderer.SharedMaterial);
        Assert.True(renderer.HasOwnMaterial);
        Assert.Equal("Floor", renderer.SharedMaterial!.ShaderName);
        Assert.True(renderer.SharedMaterial.Color == Color.Red);
        Assert.True(baseMaterial.Color == Color.White);
    }

    public static TheoryData<string> MissingPieces => new() { "vertices", "normals", "indices", "renderer", "filter", "material" };

    /// <summary>
    /// Each case removes one argument and leaves the other five valid. Set must return without
    /// throwing and before it writes anything, so the filter and renderer of the object stay empty
    /// even when it is the other one that was missing.
    /// </summary>
    [Theory]
    [MemberData(nameof(MissingPieces))]
    public void NothingIsBuiltWhenAnythingIsMissing(string missing)
    {
        var world = new World();
        var (dm, renderer, filter) = NewObject(world);

        dm.Set(missing == "renderer" ? null! : renderer, missing == "filter" ? null! : filter, missing == "material" ? null! : new Material("Floor"),
            missing == "vertices" ? Array.Empty<Vector3>() : Quad, missing == "normals" ? Array.Empty<Vector3>() : Up,
            missing == "indices" ? Array.Empty<int>() : TwoTriangles, Color.Red);

        Assert.Null(dm.Mesh);
        Assert.Null(filter.Mesh);
        Assert.Null(renderer.SharedMaterial);
    }

    [Fact]
    public void FloorsFromOneBaseMaterialGetTheirOwnInstances()
    {
        var world = new World();
        var baseMaterial = new Material("Floor");
        var a = NewObject(world, "a");
        var b = NewObject(world, "b");

        // The same base material is passed twice with different colours. If the instance were
        // shared, the second call would turn the first floor blue.
        a.Mesh.Set(a.Renderer, a.Filter, baseMaterial, Quad, Up, TwoTriangles, Color.Red);
        b.Mesh.Set(b.Renderer, b.Filter, baseMaterial, Quad, Up, TwoTriangles, Color.Blue);

        Assert.NotSame(a.Renderer.SharedMaterial, b.Renderer.SharedMaterial);
        Assert.True(a.Renderer.SharedMaterial!.Color == Color.Red);
        Assert.True(b.Renderer.SharedMaterial!.Color == Color.Blue);
    }

    [Fact]
    public void ASecondSetKeepsTheBuiltMesh()
    {
        var world = new World();
        var (dm, renderer, filter) = NewObject(world);
        dm.Set(renderer, filter, new Material("Floor"), Quad, Up, TwoTriangles, Color.Red);
        var first = dm.Mesh;

        // Different geometry and another colour, so any effect would show. The first build wins:
        // still the same mesh, two triangles instead of one, and red.
        dm.Set(renderer, filter, new Material("Floor"), Quad.Take(3).ToArray(), Up.Take(3).ToArray(), new[] { 0, 1, 2 }, Color.Blue);

        Assert.Same(first, dm.Mesh);
        Assert.Equal(2, dm.Mesh!.Triangles.Length / 3);
        Assert.True(renderer.SharedMaterial!.Color == Color.Red);
    }

    [Fact]
    public void AStoredLevelRebuildsItsOwnMeshAndMaterialFromItsOwnCopyOfTheData()
    {
        var world = new World();
        var baseMaterial = new Material("Floor");
        // The template is read back through the same table, in which the base material is
        // registered under a path.
        var assets = new AssetTable().Add("Materials/Floor", baseMaterial);
        var (dm, renderer, filter) = NewObject(world);
        var vertices = Quad.ToList();
        var normals = Up.ToList();
        var indices = TwoTriangles.ToList();
        // Passes lists instead of arrays, so that they can be changed afterwards. If Set kept
        // references to them, the copy would have a corner at (9, 9, 9) and the indices 3, 2, 0,
        // 2, 1, 0.
        dm.Set(renderer, filter, baseMaterial, vertices, normals, indices, Color.Green);
        // The level maker reuses its buffers; what was stored must not follow.
        vertices[0] = new Vector3(9, 9, 9);
        indices.Reverse();

        var json = ObjectTemplate.Capture(dm.SceneObject, assets).ToJson();
        // Goes through JSON text, so the copy can use only what was written out. Its mesh has to
        // come from the stored lists, and its green from the stored colour.
        var copy = ObjectTemplate.Parse(json, "floor.template.json", assets).Instantiate(world);

        var rebuilt = copy.GetComponent<DynamicMesh>()!;
        var copyRenderer = copy.GetComponent<MeshRenderer>()!;
        Assert.NotNull(rebuilt.Mesh);
        Assert.NotSame(dm.Mesh, rebuilt.Mesh);
        Assert.Same(rebuilt.Mesh, copy.GetComponent<MeshFilter>()!.Mesh);
        Assert.Equal(Quad, rebuilt.Mesh!.Vertices);
        Assert.Equal(TwoTriangles, rebuilt.Mesh.Triangles);
        // The copy has a material instance of its own, distinct from both the first floor's
        // instance and the base, so recolouring one floor leaves the others alone.
        Assert.NotSame(renderer.SharedMaterial, copyRenderer.SharedMaterial);
        Assert.NotSame(baseMaterial, copyRenderer.SharedMaterial);
        Assert.True(copyRenderer.SharedMaterial!.Color == Color.Green);
    }

    [Fact]
    public void AClonedFloorBuildsItsOwnMesh()
    {
        var world = new World();
        var (dm, renderer, filter) = NewObject(world);
        dm.Set(renderer, filter, new Material("Floor"), Quad, Up, TwoTriangles, Color.Green);

        // Cloning takes no asset table and no JSON text, yet the clone must also end up with a
        // separate mesh built from the same vertices.
        var clone = ObjectTemplate.Clone(dm.SceneObject).GetComponent<DynamicMesh>()!;

        Assert.NotNull(clone.Mesh);
        Assert.NotSame(dm.Mesh, clone.Mesh);
        Assert.Equal(Quad, clone.Mesh!.Vertices);
    }
}
