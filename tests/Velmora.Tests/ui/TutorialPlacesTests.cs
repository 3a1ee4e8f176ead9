using System.Numerics;
using Velmora.Platform.Assets;
using Velmora.Platform.Core;
using Velmora.Platform.Maths;
using Velmora.Platform.Physics;
using Velmora.Platform.Rendering;
using Velmora.Platform.Templates;
using Velmora.Tests.cloud;

namespace Velmora.Tests.Ui;

/// <summary>The shipped tutorial places, checked against the levels they are for as the game screen shows them.</summary>
public sealed class TutorialPlacesTests
{
    /// <summary>The tutorial levels: the first three of every bundle.</summary>
    public static TheoryData<string> TutorialLevels => new() { "heart", "mushroom", "fish" };

    private sealed class Table : IDisposable
    {
        private readonly TestDevice device = new();

        public Table(string levelName)
        {
            World = new World(new FixedStepClock(1.0 / 60.0));
            Screen.Of(World).SetSize((int)GameScreen.ReferenceResolution.X, (int)GameScreen.ReferenceResolution.Y);
            Field = PlayField.Create(World);
            var template = AssetLoader.Of(World).Load<ObjectTemplate>("Levels/" + levelName)!;
            Level = Field.PlaceLevel(template, levelName, 0);
            World.Step();
        }

        public World World { get; }

        public PlayField Field { get; }

        public Level Level { get; }

        /// <summary>The floor under a hand's fingertip placed at <paramref name="anchored"/> (canvas units from the centre).</summary>
        public PaintFloor? FloorAt(Vector2 anchored)
        {
            var screen = anchored + (GameScreen.ReferenceResolution / 2);
            var ray = Field.GameCamera.ScreenPointToRay(screen);
            return Physics.Raycast(World, ray, out var hit, float.PositiveInfinity, LayerMask.Of(10)) ? hit.SceneObject?.GetComponent<PaintFloor>() : null;
        }

        public void Dispose() => device.Dispose();
    }

    [Theory]
    [MemberData(nameof(TutorialLevels))]
    public void The_first_hand_points_at_a_full_floor_whose_ink_the_second_hand_points_a_place_for(string levelName)
    {
        using var table = new Table(levelName);
        var settings = AssetLoader.Of(table.World).Load<TutorialSettings>(GameScreen.TutorialSettingsPath)!;
        var entry = settings.tutorials.Single(t => t.level?.Name == levelName);

        var suck = table.FloorAt(entry.tutorialStep1);
        var insert = table.FloorAt(entry.tutorialStep2);

        Assert.NotNull(suck);
        Assert.NotNull(insert);
        Assert.True(suck.IsFull && !suck.IsCorrectColor, $"{levelName}: the first hand points at {suck.Name}, which is no misplaced full floor");
        // A spare floor (meant to stay empty) is where ink waits while two floors swap.
        Assert.True(insert.IsEmpty && (insert.OriginPaintColor == suck.CurrentPaintColor || insert.IsOriginEmpty),
            $"{levelName}: the second hand points at {insert.Name}, which is neither the home of {suck.Name}'s ink nor a spare floor");
    }
}
