using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Maths;
using Velmora.Platform.Physics;
using Velmora.Platform.Rendering;

namespace Velmora.Desktop.Showcase;

/// <summary>
/// The game's own floor components on a slanted field, for checking the ink pool by eye: a level of four
/// rounded floors built through their dynamic meshes, filled to 0, 0.25, 0.5 and 1 with the ink entering at
/// a known point, and updated by the level every frame exactly as in play.
/// </summary>
public static class InkFloorsScene
{
    public const string Name = "InkFloors";

    public const int PaintFloorLayer = 10;

    private static readonly Color Background = new(0.96f, 0.88f, 0.8f);

    private static readonly (string Name, Vector2 Centre, Color Ink, float Fill, Vector2 Entry)[] Layout =
    {
        ("Empty", new(-1.1f, 1.1f), new(0.2f, 0.74f, 0.46f), 0f, new(-1.1f, 1.1f)),
        ("Quarter", new(1.1f, 1.1f), new(0.18f, 0.45f, 0.95f), 0.25f, new(0.6f, 0.6f)),
        ("Half", new(-1.1f, -1.1f), new(0.93f, 0.22f, 0.3f), 0.5f, new(-1.1f, -1.1f)),
        ("Full", new(1.1f, -1.1f), new(1f, 0.76f, 0.12f), 1f, new(1.1f, -1.1f)),
    };

    public static void Build(World world)
    {
        var root = world.CreateObject(Name, suspended: true);

        var cameraObject = world.CreateObject("Main Camera", root.Transform);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 42f;
        camera.NearClipPlane = 0.5f;
        camera.FarClipPlane = 60f;
        camera.BackgroundColor = Background;
        var eye = new Vector3(0, 8.6f, -5.4f);
        cameraObject.Transform.SetPositionAndRotation(eye, ShowcaseScene.LookRotation(new Vector3(0, 0, -0.2f) - eye));

        var lit = new Material(ShaderNames.Lit) { Name = "Table", Color = new Color(0.84f, 0.6f, 0.42f) };
        var field = world.CreateObject("Field", root.Transform);
        field.Transform.LocalRotation = Euler.ToQuaternion(-10f, 0, 0);
        var table = world.CreateObject("Table", field.Transform);
        table.Transform.LocalPosition = new Vector3(0, -0.18f, 0);
        table.AddComponent<MeshFilter>().Mesh = ShowcaseMeshes.Slab(new Vector3(5.2f, 0.36f, 5.2f), 0.12f);
        table.AddComponent<MeshRenderer>().SharedMaterial = lit;

        var paint = new Material(ShaderNames.PaintFloor) { Name = "PaintShader2" };
        var band = new Material(ShaderNames.Lit) { Name = "Outline" };
        var floors = new List<PaintFloor>();
        foreach (var (name, centre, ink, _, _) in Layout)
        {
            var outline = ShowcaseMeshes.RoundedRect(centre, new Vector2(0.9f, 0.9f), 0.3f);
            floors.Add(AddFloor(world, field.Transform, paint, name, ShowcaseMeshes.Floor(outline, name), ink));
            AddDynamic(world, field.Transform, band, "Outline_" + name, ShowcaseMeshes.Band(outline, 0.09f, 0.16f, name), ink);
        }

        root.AddComponent<Level>().SetPaintFloors(floors);
        var pour = root.AddComponent<InkFloorsPour>();
        pour.Floors = floors.ToArray();
        pour.Field = field.Transform;
        world.ResumeLifecycle(root);
    }

    private static PaintFloor AddFloor(World world, Transform parent, Material paint, string name, Mesh shape, Color ink)
    {
        var obj = AddDynamic(world, parent, paint, "Floor_" + name, shape, ink);
        obj.Layer = PaintFloorLayer;
        obj.Transform.LocalPosition = new Vector3(0, 0.004f, 0);
        obj.AddComponent<MeshCollider>();
        var floor = obj.AddComponent<PaintFloor>();
        // Authored empty, so the pour below decides how full each one is.
        floor.SetColors(ink, Color.Clear);
        return floor;
    }

    // Through the dynamic mesh, as the level maker hands over its geometry.
    private static SceneObject AddDynamic(World world, Transform parent, Material material, string name, Mesh shape, Color color)
    {
        var obj = world.CreateObject(name, parent);
        var filter = obj.AddComponent<MeshFilter>();
        var renderer = obj.AddComponent<MeshRenderer>();
        obj.AddComponent<DynamicMesh>().Set(renderer, filter, material, shape.Vertices, shape.Normals, shape.Triangles, color);
        return obj;
    }

    /// <summary>Pours each floor's share once the floors have settled, centring the pool where the layout says.</summary>
    internal sealed class InkFloorsPour : Behaviour
    {
        public PaintFloor[] Floors { get; set; } = [];

        public Transform? Field { get; set; }

        protected override void OnUpdate()
        {
            for (int i = 0; i < Floors.Length; i++)
            {
                var (_, _, ink, fill, entry) = Layout[i];
                if (fill <= 0f) continue;
                var above = Field!.TransformPoint(new Vector3(entry.X, 0.5f, entry.Y));
                Floors[i].SetInkCenter(above);
                Floors[i].InsertInk(ink, fill);
            }

            Enabled = false;
        }
    }
}
