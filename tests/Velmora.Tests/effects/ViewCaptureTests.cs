/*
 * Checks two capturers that keep their camera disabled and let it render for one frame after
 * Capture, plus the conversion of screen positions to fractions. Objective and View build a camera
 * with a red background and put the matching capturer on it, inside a world from NewWorld whose
 * headless backend records which cameras rendered. The tests alternate Capture and World.Step,
 * then compare render counts and pixel colours. The view capturer also needs Initialize before
 * Capture, since that is what creates its textures.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Logging;
using Velmora.Platform.Maths;
using Velmora.Platform.Rendering;

namespace Velmora.Tests.Effects;

public class ViewCaptureTests
{
    private static readonly Color32 Red = new(255, 0, 0, 255);
    private static readonly Color32 Blue = new(0, 0, 255, 255);

    private static (World World, HeadlessRenderBackend Backend) NewWorld()
    {
        var world = new World(new FixedStepClock(0.05));
        var backend = new HeadlessRenderBackend();
        RenderWorld.Of(world).Backend = backend;
        return (world, backend);
    }

    /// <summary>
    /// Looks at the last frame only, so after StepFrames(3) a result of 0 speaks for the third
    /// frame; the pixel checks beside it cover the earlier ones.
    /// </summary>
    private static int RendersOf(HeadlessRenderBackend backend, Camera camera) => backend.LastFrame.Count(f => f.Camera == camera);

    private static (TopViewObjectiveCapturer Capturer, Camera Camera) Objective(World world)
    {
        // The camera is set up before the capturer is added, because adding it already disables
        // the camera and creates the texture, as the first checks of the tests show.
        var obj = world.CreateObject("ObjectiveCamera");
        var camera = obj.AddComponent<Camera>();
        camera.TargetTexture = new RenderTexture(64, 64);
        camera.BackgroundColor = (Color)Red;
        return (obj.AddComponent<TopViewObjectiveCapturer>(), camera);
    }

    private static (CameraViewCapturer Capturer, Camera Camera) View(World world)
    {
        var obj = world.CreateObject("ViewCamera");
        var camera = obj.AddComponent<Camera>();
        camera.BackgroundColor = (Color)Red;
        return (obj.AddComponent<CameraViewCapturer>(), camera);
    }

    [Fact]
    public void ObjectiveCameraRendersOnceAfterCaptureAndTheTextureKeepsThatPicture()
    {
        var (world, backend) = NewWorld();
        var (capturer, camera) = Objective(world);
        Assert.False(camera.Enabled);
        Assert.Equal((1024, 1024), (capturer.ObjectiveTexture.Width, capturer.ObjectiveTexture.Height));
        Assert.Equal(0, capturer.ObjectiveTexture.DepthBits);
        Assert.True(capturer.ObjectiveTexture.IsCreated);

        world.StepFrames(3);
        Assert.Equal(0, RendersOf(backend, camera));
        // The default Color32 has all channels zero, so the texture is still blank after three
        // frames without a capture.
        Assert.Equal(default, capturer.ObjectiveTexture.GetPixel32(512, 512));

        capturer.Capture();
        capturer.Capture(); // the one render serves both
        world.Step();
        Assert.Equal(1, RendersOf(backend, camera));
        Assert.False(camera.Enabled);
        // Opposite corners of the 1024 x 1024 texture are read to show that the 64 x 64 camera
        // target was stretched over all of it and not copied into one corner.
        Assert.Equal(Red, capturer.ObjectiveTexture.GetPixel32(0, 0));
        Assert.Equal(Red, capturer.ObjectiveTexture.GetPixel32(1023, 1023));

        // With a blue background, an unrequested render would turn the picture blue, so a pixel
        // that is still red proves the old picture was kept.
        camera.BackgroundColor = (Color)Blue;
        world.StepFrames(3);
        Assert.Equal(0, RendersOf(backend, camera));
        Assert.Equal(Red, capturer.ObjectiveTexture.GetPixel32(100, 100));

        capturer.Capture();
        world.Step();
        Assert.Equal(Blue, capturer.ObjectiveTexture.GetPixel32(100, 100));
    }

    [Fact]
    public void CaptureFromARoutineStepRendersAtTheEndOfThatFrame()
    {
        var (world, backend) = NewWorld();
        var (capturer, camera) = Objective(world);
        var rendered = new List<long>();
        // Notes the frame number of each render, so the list shows both when the camera rendered
        // and how often.
        camera.Rendered += _ => rendered.Add(world.Time.FrameCount);
        capturer.StartRoutine(CaptureAfterOneFrame(capturer));

        world.StepFrames(4);

        Assert.Equal(new long[] { 1 }, rendered); // resumed in frame 1, rendered in frame 1
        Assert.Equal(Red, capturer.ObjectiveTexture.GetPixel32(3, 3));
    }

    private static System.Collections.IEnumerator CaptureAfterOneFrame(TopViewObjectiveCapturer capturer)
    {
        // Waiting one frame makes the Capture call come from within a running frame, not from
        // between two steps as in the other tests.
        yield return null;
        capturer.Capture();
    }

    [Fact]
    public void ViewCapturerRendersIntoItsOwnTargetAndCopiesIntoTheViewTexture()
    {
        var (world, backend) = NewWorld();
        var (capturer, camera) = View(world);
        Assert.False(camera.Enabled);
        Assert.Null(capturer.ViewTexture);

        capturer.Initialize(300, 200);
        var view = capturer.ViewTexture!;
        Assert.Equal((300, 200, 32), (view.Width, view.Height, view.DepthBits));
        Assert.Equal(TextureFormat.RGBA32, view.Format);
        // The camera draws into a target of its own and the result is copied to ViewTexture, so
        // the two must be different objects of the same size.
        Assert.NotNull(camera.TargetTexture);
        Assert.NotSame(view, camera.TargetTexture);
        Assert.Equal((300, 200), (camera.TargetTexture!.Width, camera.TargetTexture.Height));

        // Initialize alone must not cause a render; only the Capture below does.
        world.Step();
        Assert.Equal(0, RendersOf(backend, camera));
        capturer.Capture();
        world.Step();
        Assert.Equal(1, RendersOf(backend, camera));
        Assert.False(camera.Enabled);
        // Pixel (299, 199) is the last one of a 300 x 200 texture, so the copy reached the far
        // corner.
        Assert.Equal(Red, view.GetPixel32(299, 199));

        // A new size gives new textures; the camera follows.
        capturer.Initialize(64, 32);
        Assert.NotSame(view, capturer.ViewTexture);
        Assert.Equal((64, 32), (camera.TargetTexture.Width, camera.TargetTexture.Height));
    }

    [Fact]
    public void ViewCaptureBeforeInitializeIsRefusedWithAWarning()
    {
        var (world, backend) = NewWorld();
        var (capturer, camera) = View(world);
        // The log capture has to be open before Capture is called, or the warning would be missed.
        using var log = Log.Capture();

        capturer.Capture();
        world.Step();

        Assert.False(camera.Enabled);
        Assert.Equal(0, RendersOf(backend, camera));
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("Initialize", StringComparison.Ordinal));
    }

    /// <summary>
    /// On a 720 x 1280 screen, (360, 640) gives 360 / 720 = 0.5 and 640 / 1280 = 0.5. The z value
    /// plays no part: the Vector3 and Vector2 forms must give the same result.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 1280, 1, 1)]
    [InlineData(360, 640, 720, 0.5, 0.5)]
    [InlineData(0, 0, 0, 0, 0)]
    public void NormalizedScreenPositionsAreFractionsOfTheScreen(float x, float y, float z, float nx, float ny)
    {
        var world = new World();
        var screen = Screen.Of(world);
        screen.SetSize(720, 1280);

        Assert.Equal(new Vector2(nx, ny), new Vector3(x, y, z).ToNormalizedScreenPos(screen));
        Assert.Equal(new Vector2(nx, ny), new Vector2(x, y).ToNormalizedScreenPos(screen));
    }
}
