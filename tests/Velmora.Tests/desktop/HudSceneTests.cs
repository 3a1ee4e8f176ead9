/*
 * Steps the heads-up display showcase with a headless backend and counts how often its two capture
 * cameras render. The objective must be drawn a single time, while the view is captured again for
 * each finished floor. The textures on screen must be the very ones the captures produced.
 */
using Velmora.Desktop.Host;
using Velmora.Desktop.Showcase;
using Velmora.Platform.Core;
using Velmora.Platform.Logging;
using Velmora.Platform.Rendering;

namespace Velmora.Tests.desktop;

public class HudSceneTests
{
    [Fact]
    public void The_objective_is_captured_once_from_its_copy_and_the_gauge_fills_floor_by_floor()
    {
        var world = new World(new FixedStepClock());
        Screen.Of(world).SetSize(540, 960);
        var backend = new HeadlessRenderBackend();
        RenderWorld.Of(world).Backend = backend;
        using var log = Log.Capture();
        DesktopScenes.Open(world, HudScene.Name);
        var camera = world.FindObject("ObjectiveCamera")!.GetComponent<Camera>()!;
        int renders = 0;
        // The counters are attached before the first step, so no early render is missed.
        camera.Rendered += _ => renders++;
        var viewCamera = world.FindObject("ViewCaptureCamera")!.GetComponent<Camera>()!;
        int views = 0;
        viewCamera.Rendered += _ => views++;

        world.Step();
        world.Step();
        Assert.Equal(1, renders);
        // The copy exists only to be photographed and must be gone after the capture.
        Assert.Null(world.FindObject("ObjectiveCopy"));
        Assert.True(camera.OrthographicSize > 0, "framed on the copy");

        var director = world.AllRootObjects().Select(o => o.GetComponent<HudScene.Director>()).Single(d => d != null)!;
        // This reaches the second floor, which finishes one interval after the first, with 20
        // frames to spare.
        world.StepFrames((int)((HudScene.Director.FirstFloorAt + HudScene.Director.Interval) * 60) + 20);

        Assert.Equal(1, renders);
        Assert.Equal(2, views); // one snapshot before each finished floor
        // The view camera must be switched off between snapshots, or it would render every frame.
        Assert.False(viewCamera.Enabled);
        Assert.Same(director.View.ViewTexture, director.ViewImage.Texture);
        Assert.Equal((540, 960), (director.View.ViewTexture!.Width, director.View.ViewTexture.Height));
        Assert.Same(director.Capturer.ObjectiveTexture, director.Objective.Texture);
        Assert.True(director.Gauge.Value > 0f);
        Assert.Empty(log.Messages(LogLevel.Exception));
        Assert.Empty(log.Messages(LogLevel.Error));
    }
}
