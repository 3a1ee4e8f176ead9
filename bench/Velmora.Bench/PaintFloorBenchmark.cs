/*
 * Times PaintFloor.ManualUpdate over an array of floors. Setup builds each floor as a single quad
 * with its own renderer and collider but one shared material, steps the world once and prepares a
 * fixed rotation, so the benchmark itself only walks the array.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmora.Platform.Core;
using Velmora.Platform.Maths;
using Velmora.Platform.Physics;
using Velmora.Platform.Rendering;

namespace Velmora.Bench;

/// <summary>The level's per-frame shader update of its floors: one call per floor, nothing allocated.</summary>
[MemoryDiagnoser]
public class PaintFloorBenchmark
{
    private PaintFloor[] floors = null!;
    private Matrix4x4 rotation;

    [Params(100)]
    public int Floors { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var world = new World(new FixedStepClock());
        var material = new Material("PaintShader2");
        floors = new PaintFloor[Floors];
        for (int i = 0; i < Floors; i++)
        {
            var obj = world.CreateObject("floor " + i);
            obj.Layer = 10;
            obj.Transform.Position = new Vector3(i, 0, 0);
            var filter = obj.AddComponent<MeshFilter>();
            var renderer = obj.AddComponent<MeshRenderer>();
            obj.AddComponent<MeshCollider>();
            Vector3[] quad = { new(0, 0, 0), new(0, 0, 1), new(1, 0, 1), new(1, 0, 0) };
            // Triangles 0-1-2 and 0-2-3 share the diagonal between corners 0 and 2, and each
            // corner needs its own normal, hence four.
            obj.AddComponent<DynamicMesh>().Set(renderer, filter, material, quad, Enumerable.Repeat(Vector3.UnitY, 4).ToArray(), new[] { 0, 1, 2, 0, 2, 3 }, Color.Red);
            floors[i] = obj.AddComponent<PaintFloor>();
            // Even floors get red twice and odd ones red with clear, so the measured loop covers
            // both combinations equally.
            floors[i].SetColors(Color.Red, i % 2 == 0 ? Color.Red : Color.Clear);
        }

        world.Step();
        rotation = Matrix4x4.CreateFromQuaternion(Euler.ToQuaternion(3, 4, 0));
    }

    [Benchmark]
    public void UpdateAllFloors()
    {
        foreach (var floor in floors) floor.ManualUpdate(rotation);
    }
}
