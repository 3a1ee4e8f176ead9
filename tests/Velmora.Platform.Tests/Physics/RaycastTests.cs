/*
 * Checks ray casts against mesh and box colliders: which collider is hit, at what distance and
 * with which normal, and how colliders react to changes of transform, mesh, layer and state. Most
 * tests place flat squares with Floor and shoot straight down with CastDown. No test steps the
 * world, so a cast must see the latest state by itself.
 * Tree_finds_the_same_nearest_triangle_as_testing_every_triangle compares the collider with
 * BruteForce, a plain loop over the triangles. The last two tests join casts to the camera's
 * screen rays and measure their allocations.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Maths;
using Velmora.Platform.Physics;
using Velmora.Platform.Rendering;
using Velmora.Testing;

namespace Velmora.Platform.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// The screen ray test asks for this layer by the name "Floor", so the number must match the
    /// layer that name stands for.
    /// </summary>
    private const int FloorLayer = 10;
    private const int TableLayer = 9;

    /// <summary>A unit square in the xz plane at y = 0, facing up (clockwise seen from above).</summary>
    internal static Mesh Square(float size = 1f)
    {
        float h = size * 0.5f;
        var mesh = new Mesh("square");
        mesh.SetVertices([new(-h, 0, -h), new(-h, 0, h), new(h, 0, h), new(h, 0, -h)]);
        // The two triangles share the diagonal from corner 0 to corner 2. Casts through the centre
        // land exactly on it, so a hit on an edge has to count.
        mesh.SetTriangles([0, 1, 2, 0, 2, 3]);
        return mesh;
    }

    /// <summary>
    /// Places a square, one unit wide unless a mesh is given, on its own object. The object's name
    /// is what tests compare to tell which floor was hit.
    /// </summary>
    private static MeshCollider Floor(World world, string name, Vector3 position, int layer, Mesh? mesh = null)
    {
        var obj = world.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        var collider = obj.AddComponent<MeshCollider>();
        collider.SharedMesh = mesh ?? Square();
        return collider;
    }

    private static bool CastDown(World world, Vector3 from, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int mask = LayerMask.Everything) =>
        Velmora.Platform.Physics.Physics.Raycast(world, new Ray(from, -Vector3.UnitY), out hit, maxDistance, mask);

    /// <summary>
    /// The floors lie at heights 2, 1 and 0, so each expected name is the highest one whose layer
    /// is in the mask. With layers 10 and 0 together the middle wins over the bottom; a mask
    /// without a matching layer finds nothing.
    /// </summary>
    public static TheoryData<int, string?> Masks => new()
    {
        { LayerMask.Everything, "top" },
        { LayerMask.Of(FloorLayer), "middle" },
        { LayerMask.Of(FloorLayer) | LayerMask.Of(0), "middle" },
        { LayerMask.Of(0), "bottom" },
        { LayerMask.Nothing, null },
        { LayerMask.Of(20), null },
    };

    [Theory]
    [MemberData(nameof(Masks))]
    public void Nearest_hit_among_the_layers_in_the_mask(int mask, string? expected)
    {
        var world = new World();
        // Registered out of height order so the nearest hit cannot come from list order.
        Floor(world, "middle", new Vector3(0, 1, 0), FloorLayer);
        Floor(world, "bottom", new Vector3(0, 0, 0), 0);
        Floor(world, "top", new Vector3(0, 2, 0), TableLayer);

        // The offsets 0.1 and 0.2 differ, which keeps the ray off the shared diagonal and makes
        // swapped x and z show up in the hit point.
        bool found = CastDown(world, new Vector3(0.1f, 10, 0.2f), out var hit, mask: mask);

        Assert.Equal(expected != null, found);
        if (expected == null)
        {
            // A miss must leave no collider in the result.
            Assert.Null(hit.Collider);
            return;
        }

        Assert.Equal(expected, hit.SceneObject!.Name);
        Assert.Same(hit.Collider!.Transform, hit.Transform);
        float y = hit.SceneObject.Transform.Position.Y;
        // The ray starts at height 10 and points straight down, so the top floor at y = 2 is 8
        // away.
        Assert.Equal(10 - y, hit.Distance, 4);
        Assert.True(MathEx.Approximately(new Vector3(0.1f, y, 0.2f), hit.Point), hit.Point.ToString());
        Assert.True(MathEx.Approximately(Vector3.UnitY, hit.Normal), hit.Normal.ToString());
    }

    /// <summary>
    /// The floor is exactly 1,000,000 below the origin, so a limit one above it hits and 999,000
    /// falls short. Zero, negative and NaN limits must all miss without throwing.
    /// </summary>
    [Theory]
    [InlineData(float.PositiveInfinity, true)]
    [InlineData(1_000_001f, true)]
    [InlineData(999_000f, false)]
    [InlineData(0f, false)]
    [InlineData(-1f, false)]
    [InlineData(float.NaN, false)]
    public void Max_length_limits_the_cast_and_infinity_is_unlimited(float maxDistance, bool expected)
    {
        var world = new World();
        Floor(world, "far", new Vector3(0, -1_000_000, 0), 0, Square(10));
        Assert.Equal(expected, CastDown(world, Vector3.Zero, out _, maxDistance));
    }

    [Fact]
    public void Zero_direction_hits_nothing()
    {
        var world = new World();
        Floor(world, "f", Vector3.Zero, 0);
        // The origin lies one unit above the floor, so the missing direction is the only reason
        // for the miss.
        Assert.False(Velmora.Platform.Physics.Physics.Raycast(world, new Vector3(0, 1, 0), Vector3.Zero, out _));
    }

    [Fact]
    public void Mesh_collider_follows_its_transform_and_parent()
    {
        var world = new World();
        var parent = world.CreateObject("level");
        var floor = Floor(world, "floor", Vector3.Zero, FloorLayer);
        floor.Transform.SetParent(parent.Transform);
        Assert.True(CastDown(world, new Vector3(0, 5, 0), out _));

        parent.Transform.Position = new Vector3(10, 0, 0);
        Assert.False(CastDown(world, new Vector3(0, 5, 0), out _), "the floor moved away with its parent");
        // The floor now spans x from 9.5 to 10.5, so 10.3 hits it only if the parent's move is
        // applied in full.
        Assert.True(CastDown(world, new Vector3(10.3f, 5, 0), out var moved));
        Assert.Same(floor, moved.Collider);
        Assert.True(MathEx.Approximately(new Bounds(new Vector3(10, 0, 0), new Vector3(1, 0, 1)).Center, floor.Bounds.Center));

        // A non-uniform scale widens the floor and lifts it; distances stay in world units.
        parent.Transform.LocalScale = new Vector3(3, 1, 1);
        floor.Transform.LocalPosition = new Vector3(0, 2, 0);
        // Scaled by 3, the floor spans x from 8.5 to 11.5, so 11.4 is inside only with the scale
        // applied. From y = 5 down to the lifted floor at y = 2 is 3.
        Assert.True(CastDown(world, new Vector3(11.4f, 5, 0), out var scaled));
        Assert.Equal(3f, scaled.Distance, 4);
        Assert.Equal(1.5f, floor.Bounds.Extents.X, 4);

        // Tipped on its side, the floor faces along x and is hit by a sideways ray, normal towards the ray.
        parent.Transform.LocalScale = Vector3.One;
        floor.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        // The floor now stands upright in the plane x = 10, so a ray falling at x = 10.3 runs past
        // it.
        Assert.False(CastDown(world, new Vector3(10.3f, 5, 0.2f), out _));
        Assert.True(Velmora.Platform.Physics.Physics.Raycast(world, new Ray(new Vector3(20, 2.1f, 0.2f), -Vector3.UnitX), out var side));
        Assert.Equal(10f, side.Distance, 4);
        // Turning by 90° about z carries the upward face to -x, so this ray from +x strikes the
        // back. The back is hit as well, and the normal is flipped to point at the ray.
        Assert.True(MathEx.Approximately(Vector3.UnitX, side.Normal), side.Normal.ToString());
    }

    [Fact]
    public void Mesh_collider_follows_mesh_changes()
    {
        var world = new World();
        var mesh = Square();
        var floor = Floor(world, "floor", Vector3.Zero, 0, mesh);
        Assert.True(CastDown(world, new Vector3(0, 5, 0), out _));

        // The triangles are kept while the corners move, so the square now covers 4 to 6 in x and
        // z at height 1, and a ray from y = 5 travels 4.
        mesh.SetVertices([new(4, 1, 4), new(4, 1, 6), new(6, 1, 6), new(6, 1, 4)]);
        Assert.False(CastDown(world, new Vector3(0, 5, 0), out _));
        Assert.True(CastDown(world, new Vector3(5, 5, 5), out var hit));
        Assert.Equal(4f, hit.Distance, 4);

        // Edited in place: the stored bounds are stale, the collider must still find the moved corner.
        mesh.Vertices[2] = new Vector3(20, 1, 20);
        mesh.MarkChanged();
        // With corner 2 at (20, 20) the first triangle spans z from 12 to 13 at x = 12, so 12.5 is
        // inside it and far outside the old square.
        Assert.True(CastDown(world, new Vector3(12, 5, 12.5f), out _));

        // Assigning another mesh must replace the old shape entirely: 0.9 lies within the new half
        // width of 1, and the old place at (5, 5) is empty.
        floor.SharedMesh = Square(2);
        Assert.True(CastDown(world, new Vector3(0.9f, 5, 0.9f), out _));
        Assert.False(CastDown(world, new Vector3(5, 5, 5), out _));

        mesh.Clear();
        // The mesh is emptied before it is assigned, so the collider has to accept a mesh without
        // triangles and simply report no hit.
        floor.SharedMesh = mesh;
        Assert.False(CastDown(world, new Vector3(0, 5, 0), out _), "an empty mesh has nothing to hit");
    }

    [Fact]
    public void Disabled_inactive_and_destroyed_colliders_are_not_hit()
    {
        var world = new World();
        var floor = Floor(world, "floor", Vector3.Zero, 0);
        var from = new Vector3(0, 5, 0);

        floor.Enabled = false;
        Assert.False(CastDown(world, from, out _));
        floor.Enabled = true;
        // Each state is undone and cast again, which shows that the collider comes back and that
        // the next miss has a cause of its own.
        Assert.True(CastDown(world, from, out _));

        floor.SceneObject.SetActive(false);
        Assert.False(CastDown(world, from, out _));
        floor.SceneObject.SetActive(true);
        Assert.True(CastDown(world, from, out _));

        world.DestroyImmediate(floor.SceneObject);
        Assert.False(CastDown(world, from, out _));
        // A destroyed collider must also leave the scene's list, and not merely be skipped by
        // casts.
        Assert.Empty(PhysicsScene.Of(world).Colliders);
    }

    /// <summary>
    /// The columns are origin, direction, expected normal and distance. The box has half sizes 1,
    /// 0.5 and 1.5, so a start 10 away along y, x or z enters after 9.5, 9 or 8.5.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 0, 0, -1, 0, 0, 1, 0, 9.5)]
    [InlineData(-10, 0.2, 0, 1, 0, 0, -1, 0, 0, 9)]
    [InlineData(0, 0, 10, 0, 0, -1, 0, 0, 1, 8.5)]
    public void Box_collider_reports_the_entry_face(float ox, float oy, float oz, float dx, float dy, float dz, float nx, float ny, float nz, float distance)
    {
        var world = new World();
        var box = world.CreateObject("table").AddComponent<BoxCollider>();
        box.Size = new Vector3(2, 1, 3);
        Assert.True(Velmora.Platform.Physics.Physics.Raycast(world, new Vector3(ox, oy, oz), new Vector3(dx, dy, dz), out var hit));
        Assert.Equal(distance, hit.Distance, 4);
        Assert.True(MathEx.Approximately(new Vector3(nx, ny, nz), hit.Normal), hit.Normal.ToString());
        // A box has no triangles, and -1 says so.
        Assert.Equal(-1, hit.TriangleIndex);
    }

    [Fact]
    public void Ray_starting_inside_a_box_passes_through_it_to_what_lies_beyond()
    {
        var world = new World();
        var box = world.CreateObject("grab area").AddComponent<BoxCollider>();
        box.Size = new Vector3(4, 4, 4);
        Floor(world, "floor", new Vector3(0, -5, 0), 0);
        // The ray starts at the centre of a box reaching 2 units each way, so leaving through its
        // lower face must not count as a hit, though it is nearer than the floor.
        Assert.True(CastDown(world, Vector3.Zero, out var hit));
        Assert.Equal("floor", hit.SceneObject!.Name);
    }

    [Fact]
    public void Tree_finds_the_same_nearest_triangle_as_testing_every_triangle()
    {
        // The fixed seed gives the same triangles and rays on each run, so a failure can be
        // repeated.
        var random = new Random(7);
        Vector3 Next(float scale) => new((float)random.NextDouble() * scale, (float)random.NextDouble() * scale, (float)random.NextDouble() * scale);
        var vertices = new Vector3[900];
        for (int i = 0; i < vertices.Length; i += 3)
        {
            var c = Next(20);
            vertices[i] = c;
            // Next(2) minus one shifts each coordinate by -1 to 1, which keeps the 300 triangles
            // small and scattered over a cube of side 20, some overlapping.
            vertices[i + 1] = c + Next(2) - Vector3.One;
            vertices[i + 2] = c + Next(2) - Vector3.One;
        }

        var mesh = new Mesh("soup");
        mesh.SetVertices(vertices);
        mesh.SetTriangles(Enumerable.Range(0, vertices.Length).ToArray());
        var world = new World();
        var collider = Floor(world, "soup", Vector3.Zero, 0, mesh);

        int hits = 0;
        for (int r = 0; r < 400; r++)
        {
            // Origins range from -5 to 25 on each axis, so rays start both inside and outside the
            // cloud of triangles.
            var origin = Next(30) - new Vector3(5);
            // Aimed at a triangle's centre, so most rays hit, often through others in front of it.
            int aim = random.Next(vertices.Length / 3) * 3;
            var target = (vertices[aim] + vertices[aim + 1] + vertices[aim + 2]) / 3f;
            var ray = new Ray(origin, target - origin);
            // Cast on the collider itself, so the comparison covers its triangle search without
            // the scene's layers or distance limit.
            bool found = collider.Raycast(ray, out var hit);
            int expected = BruteForce(vertices, ray, out float expectedDistance);
            Assert.Equal(expected >= 0, found);
            if (!found) continue;
            hits++;
            Assert.Equal(expectedDistance, hit.Distance, 3);
            // Where two triangles lie almost equally far away, either index is accepted, since
            // rounding may order them differently.
            Assert.True(hit.TriangleIndex == expected || MathF.Abs(hit.Distance - expectedDistance) < 1e-4f);
        }

        // Guards against a test that passes because both methods find nothing: at least 301 of the
        // 400 rays must hit.
        Assert.True(hits > 300, $"only {hits} rays hit anything");
    }

    /// <summary>
    /// Solves for the point where the ray meets each triangle's plane and keeps the nearest one
    /// inside the triangle. Returns the triangle's number, or -1 with an infinite distance when
    /// nothing is hit. Both sides of a triangle count, as the collider's do.
    /// </summary>
    private static int BruteForce(Vector3[] v, Ray ray, out float best)
    {
        best = float.PositiveInfinity;
        int found = -1;
        for (int t = 0; t < v.Length / 3; t++)
        {
            var a = v[3 * t];
            var e1 = v[3 * t + 1] - a;
            var e2 = v[3 * t + 2] - a;
            var p = Vector3.Cross(ray.Direction, e2);
            float det = Vector3.Dot(e1, p);
            // A determinant near zero means the ray runs parallel to the triangle or the triangle
            // has no area, and dividing by it would give meaningless values.
            if (MathF.Abs(det) < 1e-12f) continue;
            var s = ray.Origin - a;
            float u = Vector3.Dot(s, p) / det;
            var q = Vector3.Cross(s, e1);
            float w = Vector3.Dot(ray.Direction, q) / det;
            float d = Vector3.Dot(e2, q) / det;
            // The weights u and w belong to the second and third corners, and the point is inside
            // when both are at least 0 and their sum is at most 1. Negative d lies behind the
            // origin. On an exact tie the earlier triangle stays.
            if (u < 0 || w < 0 || u + w > 1 || d < 0 || d >= best) continue;
            best = d;
            found = t;
        }

        return found;
    }

    /// <summary>
    /// Points cover the centre and places off it, for both projections: perspective rays share an
    /// origin and differ in direction, while orthographic rays differ in origin.
    /// </summary>
    public static TheoryData<bool, float, float> ScreenPoints => new()
    {
        { false, 400, 300 },
        { false, 130, 520 },
        { false, 690, 90 },
        { true, 400, 300 },
        { true, 50, 560 },
    };

    [Theory]
    [MemberData(nameof(ScreenPoints))]
    public void Screen_point_to_ray_hits_the_floor_under_it(bool ortho, float sx, float sy)
    {
        var world = new World();
        Screen.Of(world).SetSize(800, 600);
        var camObject = world.CreateObject("cam");
        camObject.Transform.Position = new Vector3(0, 12, -10);
        camObject.Transform.EulerAngles = new Vector3(50, 0, 0);
        var cam = camObject.AddComponent<Camera>();
        cam.Orthographic = ortho;
        cam.OrthographicSize = 6;
        cam.FieldOfView = 60;

        // An 11×11 grid of floors; the hit must be the floor whose square contains the point.
        for (int x = -5; x <= 5; x++)
        {
            // Squares 4 wide at a spacing of 4 leave no gaps, so the floor runs from -22 to 22 on
            // both axes.
            for (int z = -5; z <= 5; z++) Floor(world, $"{x},{z}", new Vector3(x * 4, 0, z * 4), FloorLayer, Square(4));
        }

        // The ceiling at height 11 lies between the camera and the floor, so the ray meets it
        // first and only the layer mask lets the cast through.
        Floor(world, "ceiling", new Vector3(0, 11, 0), TableLayer, Square(100));

        var ray = cam.ScreenPointToRay(new Vector2(sx, sy));
        Assert.True(Velmora.Platform.Physics.Physics.Raycast(world, ray, out var hit, float.PositiveInfinity, LayerMask.GetMask("Floor")));
        Assert.Equal(0f, hit.Point.Y, 4);
        // Dividing by the spacing and rounding gives the grid cell: x = 9 gives 2.25, so column 2,
        // whose square spans 6 to 10.
        Assert.Equal($"{MathF.Round(hit.Point.X / 4)},{MathF.Round(hit.Point.Z / 4)}", hit.SceneObject!.Name);
        // Projecting the hit back must return the starting pixel, which ties the ray and the
        // projection to the same camera model.
        var back = cam.WorldToScreenPoint(hit.Point);
        Assert.Equal(sx, back.X, 2);
        Assert.Equal(sy, back.Y, 2);
        Assert.True(MathEx.Approximately(ray.GetPoint(hit.Distance), hit.Point));
    }

    [Fact]
    public void A_cast_allocates_nothing()
    {
        var world = new World();
        for (int i = 0; i < 40; i++) Floor(world, "f" + i, new Vector3(i % 8 * 2, 0, i / 8 * 2), FloorLayer);
        var ray = new Ray(new Vector3(5, 10, 3), new Vector3(0.1f, -1, 0.05f));
        // The cast before measuring lets one-time work, such as structures built on first use,
        // happen outside the measured part.
        Velmora.Platform.Physics.Physics.Raycast(world, ray, out _);
        int hits = 0;
        int windows = AllocationProbe.AssertNone(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                if (Velmora.Platform.Physics.Physics.Raycast(world, ray, out _, 100f, LayerMask.Of(FloorLayer))) hits++;
            }
        });

        // The probe may run the action several times and returns how often, so the total shows
        // that every measured cast really hit a floor.
        Assert.Equal(100 * windows, hits);
    }
}
