/*
 * Times a single Physics.Raycast against a level of mesh colliders. Setup lays the floors out
 * under a tilted table and turns 256 random screen points into rays beforehand, so neither ray
 * creation nor random numbers are timed. Each call takes the next ray in the ring, which averages
 * the result over many directions.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmora.Platform.Core;
using Velmora.Platform.Maths;
using Velmora.Platform.Physics;
using Velmora.Platform.Rendering;

namespace Velmora.Bench;

/// <summary>
/// One pointer ray cast into a level: 40 floors (8 × 8 quads each, 5,120 triangles in all) on a slanted table,
/// from a camera through varying screen points.
/// </summary>
[MemoryDiagnoser]
public class RaycastBenchmark
{
    private const int Floors = 40;
    private const int Cells = 8;

    /// <summary>
    /// The length must stay a power of two, because Raycast wraps its index with Length - 1 as a
    /// bit mask.
    /// </summary>
    private readonly Ray[] rays = new Ray[256];
    private World world = null!;
    private int mask;
    private int next;

    [GlobalSetup]
    public void Setup()
    {
        world = new World(new FixedStepClock());
        Screen.Of(world).SetSize(720, 1280);
        var table = world.CreateObject("table");
        table.Transform.EulerAngles = new Vector3(-20, 0, 0);
        for (int i = 0; i < Floors; i++)
        {
            var floor = world.CreateObject("floor" + i, table.Transform);
            floor.Layer = 10;
            // Five columns by eight rows, 2.2 apart for floors 2 wide, centred on the table. Floor
            // 7 is column 2, row 1: x = 4.4 - 4.4 = 0, z = 2.2 - 7.7 = -5.5.
            floor.Transform.LocalPosition = new Vector3(i % 5 * 2.2f - 4.4f, 0, i / 5 * 2.2f - 7.7f);
            floor.AddComponent<MeshCollider>().SharedMesh = Basin(2f);
        }

        var cam = world.CreateObject("camera");
        cam.Transform.Position = new Vector3(0, 18, -12);
        cam.Transform.EulerAngles = new Vector3(55, 0, 0);
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 50;
        // The fixed seed makes each run cast the same rays.
        var random = new Random(3);
        for (int i = 0; i < rays.Length; i++) rays[i] = camera.ScreenPointToRay(new Vector2(random.Next(720), random.Next(1280)));
        mask = LayerMask.GetMask("Floor");
        world.StepFrames(2);
    }

    /// <summary>A square grid with a sunken middle, like a paint floor's basin.</summary>
    private static Mesh Basin(float size)
    {
        var vertices = new Vector3[(Cells + 1) * (Cells + 1)];
        for (int z = 0; z <= Cells; z++)
        {
            for (int x = 0; x <= Cells; x++)
            {
                bool rim = x == 0 || z == 0 || x == Cells || z == Cells;
                vertices[z * (Cells + 1) + x] = new Vector3(x * size / Cells - size / 2, rim ? 0 : -0.1f, z * size / Cells - size / 2);
            }
        }

        var triangles = new List<int>();
        for (int z = 0; z < Cells; z++)
        {
            for (int x = 0; x < Cells; x++)
            {
                // Corners a and b face each other across the cell in rows z and z + 1, and both
                // triangles share the diagonal from a to b + 1. For x = 2, z = 1, a is 11 and b is
                // 20.
                int a = z * (Cells + 1) + x, b = a + Cells + 1;
                triangles.AddRange([a, b, b + 1, a, b + 1, a + 1]);
            }
        }

        var mesh = new Mesh("basin");
        mesh.SetVertices(vertices);
        mesh.SetTriangles(triangles);
        return mesh;
    }

    [Benchmark]
    public bool Raycast()
    {
        // The mask keeps the index within 0 to 255 even after next wraps round to negative values.
        var ray = rays[next++ & (rays.Length - 1)];
        return Physics.Raycast(world, ray, out _, float.PositiveInfinity, mask);
    }
}
