using System.Numerics;
using Velmora.Platform.Assets;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Platform.Templates;

namespace Velmora.Desktop.Showcase;

/// <summary>
/// The packaged play field with a packaged level, played by a director instead of a finger, for checking the
/// pipette by eye: it sucks the green ink out of the apple and squeezes it into the spare empty basin (the pool
/// grows there) or, in the "fail" variant, tries the full stalk and is refused with the red cross.
/// </summary>
public static class PlayFieldScene
{
    public const string Name = "PlayField";

    public const string FailName = "PlayFieldFail";

    public const string LevelName = "apple";

    public static void Build(World world) => Build(world, fail: false);

    public static void BuildFail(World world) => Build(world, fail: true);

    private static void Build(World world, bool fail)
    {
        var field = PlayField.Create(world);
        var template = AssetLoader.Of(world).Load<ObjectTemplate>("Levels/" + LevelName)
            ?? throw new InvalidOperationException($"the level \"Levels/{LevelName}\" is not packaged");
        var level = field.PlaceLevel(template, LevelName, 0);
        field.Dropper.Reset();

        var director = field.SceneObject.AddComponent<Director>();
        director.Dropper = field.Dropper;
        director.Source = Floor(level, "Floor_1");
        director.Target = Floor(level, fail ? "Floor_3" : "Floor_0");
        director.Fail = fail;
    }

    private static PaintFloor Floor(Level level, string name) =>
        level.PaintFloors.FirstOrDefault(f => f.Name == name) ?? throw new InvalidOperationException($"{level.Name} has no {name}");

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
            if (step == 0 && World.Time.Time > 0.15)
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

        // Over the middle of the floor's bounds when the floor is there, else over the floor point nearest to it.
        private static void MoveOver(Dropper dropper, PaintFloor floor)
        {
            var bounds = floor.GetComponent<Collider>()!.Bounds;
            var collider = floor.GetComponent<Collider>()!;
            for (float r = 0f; r < bounds.Extents.Length(); r += 0.05f)
            {
                for (int k = 0; k < 16; k++)
                {
                    float a = MathF.Tau * k / 16f;
                    var above = bounds.Center + new Vector3(MathF.Cos(a) * r, 1f, MathF.Sin(a) * r);
                    if (Physics.Raycast(dropper.World, above, -Vector3.UnitY, out var hit, 5f, 1024) && hit.Collider == collider)
                    {
                        dropper.Transform.Position = hit.Point;
                        return;
                    }
                }
            }
        }
    }
}
