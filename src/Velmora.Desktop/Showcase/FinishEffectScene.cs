using Velmora.Platform.Assets;
using Velmora.Platform.Core;
using Velmora.Platform.Templates;

namespace Velmora.Desktop.Showcase;

/// <summary>
/// A shipped level on the play field whose floors are finished one after another, for checking by eye the
/// outline blink and the sparkle that runs along it: every floor meant to hold ink is emptied and refilled with
/// its own colour in turn, which is exactly the event a correct pour raises.
/// </summary>
public static class FinishEffectScene
{
    public const string Name = "FinishEffect";

    public const string LevelName = "cherry";

    public static void Build(World world)
    {
        var field = PlayField.Create(world);
        var template = AssetLoader.Of(world).Load<ObjectTemplate>("Levels/" + LevelName)
            ?? throw new InvalidOperationException($"the level \"Levels/{LevelName}\" is missing");
        var level = field.PlaceLevel(template, LevelName, 0);
        field.Dropper.Reset();
        var director = field.SceneObject.AddComponent<Finisher>();
        director.Floors = level.PaintFloors.Where(f => !f.IsOriginEmpty).ToArray();
    }

    /// <summary>Finishes the next floor every <see cref="Interval"/> seconds, starting soon after the first frame.</summary>
    internal sealed class Finisher : Behaviour
    {
        public const float FirstAt = 0.5f;

        public const float Interval = 1.5f;

        private int next;

        public PaintFloor[] Floors { get; set; } = [];

        protected override void OnUpdate()
        {
            if (Floors.Length == 0 || World.Time.Time < FirstAt + next * Interval) return;
            var floor = Floors[next++ % Floors.Length];
            floor.SuckInk(1f);
            floor.InsertInk(floor.OriginPaintColor, 1f);
        }
    }
}
