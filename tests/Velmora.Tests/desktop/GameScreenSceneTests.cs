/*
 * Plays the whole game screen showcase without a window and checks the state it ends in. The
 * backend and the core services, with a fake cloud client, are set up before the scene opens.
 */
using Orbisk;
using Velmora.Desktop.Host;
using Velmora.Desktop.Showcase;
using Velmora.Platform.Core;
using Velmora.Platform.Logging;
using Velmora.Platform.Rendering;
using Velmora.Tests.cloud;

namespace Velmora.Tests.desktop;

public class GameScreenSceneTests
{
    [Fact]
    public void The_showcase_walks_the_game_screen_through_banner_and_both_slides_without_a_fault()
    {
        using var device = new TestDevice();
        var world = new World(new FixedStepClock());
        Screen.Of(world).SetSize(540, 960);
        RenderWorld.Of(world).Backend = new HeadlessRenderBackend();
        CoreServices.Initialize(world, new CloudWrapper(null, new FakeCloudClient()));
        DesktopScenes.Open(world, GameScreenScene.Name);

        // Nine seconds at 60 frames each must be enough for the showcase to log that it is done.
        world.StepFrames(9 * 60);

        var ui = world.FindObject("GameUI")!.GetComponent<GameUI>()!;
        Assert.Contains("game screen showcase: done", device.Log.Messages(LogLevel.Info));
        Assert.False(ui.IsTransitioning);
        Assert.False(ui.LevelCompleteText!.SceneObject.ActiveSelf);
        // Faults are looked for in the captured log.
        Assert.Empty(device.Log.Messages(LogLevel.Exception));
    }
}
