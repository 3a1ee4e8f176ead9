using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Maths;
using Velmora.Platform.Physics;
using Velmora.Platform.Rendering;

namespace Velmora.Tests.Game;

/// <summary>Paint floors built as the level maker builds them: a flat rectangle on the paint-floor layer.</summary>
internal static class Floors
{
    public const int PaintFloorLayer = 10;

    public static readonly Material BaseMaterial = new("PaintShader2");

    /// <summary>
    /// A floor of <paramref name="size"/> (x by z) whose lower-left corner is at <paramref name="corner"/>,
    /// not yet started: the first world step settles its bounds and initial fill.
    /// </summary>
    public static PaintFloor Create(World world, Color origin, Color current, Vector3 corner, Vector2 size, Transform? parent = null, string name = "floor")
    {
        var obj = world.CreateObject(name, parent);
        obj.Layer = PaintFloorLayer;
        obj.Transform.Position = corner;
        var filter = obj.AddComponent<MeshFilter>();
        var renderer = obj.AddComponent<MeshRenderer>();
        obj.AddComponent<MeshCollider>();
        var mesh = obj.AddComponent<DynamicMesh>();
        Vector3[] vertices = { new(0, 0, 0), new(0, 0, size.Y), new(size.X, 0, size.Y), new(size.X, 0, 0) };
        mesh.Set(renderer, filter, BaseMaterial, vertices, Enumerable.Repeat(Vector3.UnitY, 4).ToArray(), new[] { 0, 1, 2, 0, 2, 3 }, origin);
        var floor = obj.AddComponent<PaintFloor>();
        floor.SetColors(origin, current);
        return floor;
    }

    /// <summary>A started 1 × 1 floor at the origin.</summary>
    public static PaintFloor Started(Color origin, Color current)
    {
        var world = new World();
        var floor = Create(world, origin, current, Vector3.Zero, Vector2.One);
        world.Step();
        return floor;
    }
}
