/*
 * Steps reward showcase scenes in a headless world, with no window. Both tests set the screen size
 * and the headless backend before they open a scene by name, so the scene starts with them in
 * place. One then reads the device log for trouble, while the other follows the offer overlay from
 * hidden to waiting to declined and counts camera renders on the way.
 */
using Orbisk.Hypercasual.OverlayReward;
using Velmora.Desktop.Host;
using Velmora.Desktop.Showcase;
using Velmora.Platform.Core;
using Velmora.Platform.Logging;
using Velmora.Platform.Rendering;
using Velmora.Tests.cloud;

namespace Velmora.Tests.desktop;

public class PointRewardShowcaseTests
{
    [Theory]
    [InlineData(PointRewardShowcase.TrackName)]
    [InlineData(PointRewardShowcase.OfferName)]
    [InlineData(PointRewardShowcase.BoxName)]
    [InlineData(PointRewardShowcase.StarterName)]
    public void The_reward_showcases_run_without_errors(string scene)
    {
        using var device = new TestDevice();
        var world = new World(new FixedStepClock());
        Screen.Of(world).SetSize(540, 960);
        RenderWorld.Of(world).Backend = new HeadlessRenderBackend();
        DesktopScenes.Open(world, scene);
        world.StepFrames(240);
        // Errors that mention vm-user are let through; any other error fails the run, and so does
        // a logged exception.
        Assert.DoesNotContain(device.Log.Messages(LogLevel.Error), m => !m.Contains("vm-user", StringComparison.Ordinal));
        Assert.Empty(device.Log.Messages(LogLevel.Exception));
    }

    [Fact]
    public void The_stage_camera_draws_only_while_the_offer_is_up()
    {
        using var device = new TestDevice();
        var world = new World(new FixedStepClock());
        Screen.Of(world).SetSize(540, 960);
        RenderWorld.Of(world).Backend = new HeadlessRenderBackend();
        DesktopScenes.Open(world, PointRewardShowcase.OfferName);
        var camera = world.FindObject(RewardScenes.PointRewardSceneName)!.GetComponentInChildren<Camera>(includeInactive: true)!;
        var overlay = world.FindObject(RewardScenes.PointRewardSceneName)!.GetComponentInChildren<Manager>(includeInactive: true)!;
        int renders = 0;
        camera.Rendered += _ => renders++;

        world.StepFrames(60);
        Assert.Equal(0, renders);
        // Waits at most 240 more frames; the assertion after the loop tells a reached state from a
        // timeout.
        for (int i = 0; i < 240 && overlay.CurrentState != State.WaitClaimOrDecline; i++) world.Step();
        Assert.Equal(State.WaitClaimOrDecline, overlay.CurrentState);
        Assert.True(renders > 0);
        Assert.Equal(1 << RewardScenes.OverlayLayer, camera.CullingMask);
        Assert.Same(camera.TargetTexture, overlay.SceneObject.GetComponentInChildren<Velmora.Platform.UI.TextureImage>()!.Texture);

        overlay.OnClickDecline();
        world.StepFrames(60);
        // The overlay gets 60 frames to close before the count is taken, so renders during its
        // exit do not matter.
        int after = renders;
        world.StepFrames(10);
        Assert.Equal(after, renders);
    }
}
