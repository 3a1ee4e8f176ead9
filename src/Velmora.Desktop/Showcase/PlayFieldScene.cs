using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Maths;
using Velmora.Platform.Physics;
using Velmora.Platform.Rendering;

namespace Velmora.Desktop.Showcase;

/// <summary>
/// The packaged play field with a small hand-made level, played by a director instead of a finger, for checking
/// the pipette by eye: it sucks the yellow sun and then either squeezes it into the empty sun (the pool grows) or,
/// in the "fail" variant, tries the full blue floor and is refused with the red cross.
/// </summary>
public static class PlayFieldScene
{
    public const string Name = "PlayField";

    public const string FailName = "PlayFieldFail";

    private static readonly Color Yellow = new(1f, 0.78f, 0.16f);
    private static readonly Color Blue = new(0.2f, 0.47f, 0.95f);
    private static readonly Color Green = new(0.22f, 0.75f, 0.47f);
    private static readonly Color Pink = new(0.95f, 0.35f, 0.52f);

    public static void Build(World world) => Build(world, fail: false);

    public static void BuildFail(World world) => Build(world, fail: true);

    private static void Build(World world, bool fail)
    {
        var field = PlayField.Create(world);
        var root = world.CreateObject("Level", field.LevelRoot, suspended: true);
        var paint = new Material(ShaderNames.PaintFloor) { Name = "PaintShader2" };
        var band = new Material(ShaderNames.Lit) { Name = "Outline" };
        var floors = new List<PaintFloor>
        {
            AddFloor(world, root.Transform, paint, band, "SunFull", ShowcaseMeshes.Star(new Vector2(-1.2f, 1.3f), 0.95f, 0.7f, 9), Yellow, full: true),
            AddFloor(world, root.Transform, paint, band, "SunEmpty", ShowcaseMeshes.Star(new Vector2(1.2f, 1.3f), 0.95f, 0.7f, 9), Yellow, full: false),
            AddFloor(world, root.Transform, paint, band, "Sea", ShowcaseMeshes.RoundedRect(new Vector2(-1.2f, -0.9f), new Vector2(0.85f, 0.7f), 0.3f), Blue, full: true),
            AddFloor(world, root.Transform, paint, band, "Hill", ShowcaseMeshes.Circle(new Vector2(1.2f, -0.9f), 0.8f, 40), Green, full: false),
            AddFloor(world, root.Transform, paint, band, "Heart", ShowcaseMeshes.Polygon(new Vector2(0f, 0.2f), 0.42f, 6), Pink, full: true),
        };
        root.AddComponent<Level>().SetPaintFloors(floors);
        world.ResumeLifecycle(root);
        var level = root.GetComponent<Level>()!;
        level.Initialize(field.Dropper, "showcase", 0);
        field.Dropper.Reset();

        var director = field.SceneObject.AddComponent<Director>();
        director.Dropper = field.Dropper;
        director.Source = floors[0];
        director.Target = fail ? floors[2] : floors[1];
        director.Fail = fail;
    }

    private static PaintFloor AddFloor(World world, Transform parent, Material paint, Material band, string name, Vector2[] outline, Color ink, bool full)
    {
        var floor = world.CreateObject("Floor_" + name, parent);
        floor.Layer = 10;
        floor.Transform.LocalPosition = new Vector3(0, 0.004f, 0);
        var shape = ShowcaseMeshes.Floor(outline, name);
        var filter = floor.AddComponent<MeshFilter>();
        var renderer = floor.AddComponent<MeshRenderer>();
        floor.AddComponent<MeshCollider>();
        floor.AddComponent<DynamicMesh>().Set(renderer, filter, paint, shape.Vertices, shape.Normals, shape.Triangles, ink);
        var paintFloor = floor.AddComponent<PaintFloor>();
        paintFloor.SetColors(ink, full ? ink : Color.Clear);

        var outlineObject = world.CreateObject("Outline_" + name, parent);
        var ring = ShowcaseMeshes.Band(outline, 0.09f, 0.16f, name);
        outlineObject.AddComponent<DynamicMesh>().Set(outlineObject.AddComponent<MeshRenderer>(), outlineObject.AddComponent<MeshFilter>(), band,
            ring.Vertices, ring.Normals, ring.Triangles, full ? ink : Color.White);
        return paintFloor;
    }

    /// <summary>Plays the moves with the dropper's own calls, at the points a tap would pick.</summary>
    internal sealed class Director : Behaviour
    {
        private int step;

        public Dropper? Dropper { get; set; }

        public PaintFloor? Source { get; set; }

        public PaintFloor? Target { get; set; }

        public bool Fail { get; set; }

        protected override void OnUpdate()
        {
            var dropper = Dropper!;
            double t = World.Time.Time;
            if (step == 0 && t > 0.15f)
            {
                MoveOver(dropper, Source!);
                dropper.StartSuckingInk(Source!);
                step = 1;
            }
            else if (step == 1 && dropper.IsFull)
            {
                MoveOver(dropper, Target!);
                if (Fail) dropper.OnFail();
                else dropper.StartInsertingInk(Target!);
                step = 2;
            }
        }

        private static void MoveOver(Dropper dropper, PaintFloor floor)
        {
            var centre = floor.GetComponent<Collider>()!.Bounds.Center;
            if (Physics.Raycast(dropper.World, centre + Vector3.UnitY, -Vector3.UnitY, out var hit, 5f, 1024)) dropper.Transform.Position = hit.Point;
        }
    }
}
