/*
 * Runs the play field showcase in its normal and its failing form with the same steps and compares
 * the floors at two moments. The flag passed with the scene name flips the expected results.
 */
using Velmora.Desktop.Host;
using Velmora.Desktop.Showcase;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;

namespace Velmora.Tests.desktop;

public class PlayFieldSceneTests
{
    [Theory]
    [InlineData(PlayFieldScene.Name, false)]
    [InlineData(PlayFieldScene.FailName, true)]
    public void The_director_sucks_the_apple_then_fills_the_spare_basin_or_is_refused_on_the_full_stalk(string scene, bool fail)
    {
        var world = new World(new FixedStepClock());
        Screen.Of(world).SetSize(540, 960);
        DesktopScenes.Open(world, scene);
        var field = world.FindObject("PlayField")!.GetComponent<PlayField>()!;
        var floors = field.LevelRoot.GetComponentsInChildren<PaintFloor>();

        // By now Floor_1 has been sucked empty in both scenes, but only the failing one shows the
        // refusal.
        world.StepFrames(90);
        Assert.True(floors.Single(f => f.Name == "Floor_1").IsEmpty);
        Assert.Equal(fail, field.Transform.Children.Any(c => c.Name == "DropFailIndicator"));
        world.StepFrames(90);

        // The ink ends in the spare floor on success and stays in the dropper on failure.
        var spare = floors.Single(f => f.Name == "Floor_0");
        Assert.Equal(!fail, spare.IsFull);
        Assert.Equal(fail, field.Dropper.IsFull);
    }
}
