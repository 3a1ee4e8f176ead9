/*
 * Checks a capturer that renders the scene from above on request, with the dropper hidden for that
 * one render, and passes the picture through two blits into a filtered texture. Build makes a
 * fresh world with a headless backend for each case, and the tests read the backend's last frame,
 * its blit count and single pixels to see what happened. Capture only arms the request and the
 * render comes with the next World.Step, so the checks of the result follow a step.
 */
using Velmora.Platform.Core;
using Velmora.Platform.Maths;
using Velmora.Platform.Rendering;

namespace Velmora.Tests.Effects;

public class TopViewCapturerTests
{
    private sealed record Rig(World World, HeadlessRenderBackend Backend, TopViewCapturer Capturer, Camera Top, Camera Game, Dropper Dropper);

    private static Rig Build(bool supportsR8 = true)
    {
        var world = new World(new FixedStepClock(0.05));
        var backend = new HeadlessRenderBackend { SupportsR8 = supportsR8 };
        // The backend must be set before the capturer comes alive, because the format of its blur
        // texture follows SupportsR8.
        RenderWorld.Of(world).Backend = backend;
        var game = world.CreateObject("GameCamera").AddComponent<Camera>();
        world.CreateObject("Floor").AddComponent<MeshRenderer>();
        var dropperObject = world.CreateObject("Dropper");
        dropperObject.AddComponent<MeshRenderer>();
        var dropper = dropperObject.AddComponent<Dropper>();

        // Created suspended so that the camera's settings and Bind are in place before
        // ResumeLifecycle lets the components start.
        var topObject = world.CreateObject("TopViewCamera", suspended: true);
        var top = topObject.AddComponent<Camera>();
        top.Depth = -1; // before the game camera, so the dropper is back before the screen is drawn
        top.TargetTexture = new RenderTexture(64, 64);
        top.BackgroundColor = new Color(0.8f, 0.4f, 0.2f, 1f);
        var capturer = topObject.AddComponent<TopViewCapturer>();
        capturer.Bind(top, dropper, new Material(ShaderNames.DistanceFieldBlur), new Material(ShaderNames.DistanceToNormal));
        world.ResumeLifecycle(topObject);
        return new Rig(world, backend, capturer, top, game, dropper);
    }

    /// <summary>
    /// Null means the camera did not render in the last frame, which keeps that case apart from a
    /// render that saw zero renderers. SingleOrDefault throws if the camera rendered twice in one
    /// frame.
    /// </summary>
    private static int? RenderersSeenBy(Rig r, Camera camera) =>
        r.Backend.LastFrame.Where(f => f.Camera == camera).Select(f => (int?)f.RendererCount).SingleOrDefault();

    [Fact]
    public void TheTopViewLeavesTheDropperOutAndTheScreenStillShowsIt()
    {
        var r = Build();
        Assert.False(r.Top.Enabled);
        r.World.StepFrames(2);
        Assert.Null(RenderersSeenBy(r, r.Top));

        r.Capturer.Capture();
        Assert.False(r.Dropper.SceneObject.ActiveSelf);
        r.World.Step();

        // The world holds two mesh renderers, Floor and Dropper. The top view counts 1 because the
        // dropper is inactive while it renders; the game camera, drawn later in the same frame,
        // counts 2.
        Assert.Equal(1, RenderersSeenBy(r, r.Top));
        Assert.Equal(2, RenderersSeenBy(r, r.Game));
        Assert.True(r.Dropper.SceneObject.ActiveSelf);
        Assert.False(r.Top.Enabled);

        r.World.Step();
        Assert.Null(RenderersSeenBy(r, r.Top));
    }

    [Theory]
    [InlineData(true, TextureFormat.R8)]
    [InlineData(false, TextureFormat.RGBA32)]
    public void ThePictureGoesThroughTheBlurIntoTheFilteredTexture(bool supportsR8, TextureFormat blurFormat)
    {
        var r = Build(supportsR8);
        var blurred = r.Capturer.BluredTexture!;
        Assert.Equal((512, 512, 0, blurFormat), (blurred.Width, blurred.Height, blurred.DepthBits, blurred.Format));
        var filtered = r.Capturer.FilteredTexture;
        Assert.Equal((256, 256, 0, TextureFormat.RGBA32), (filtered.Width, filtered.Height, filtered.DepthBits, filtered.Format));

        r.Capturer.Capture();
        r.World.Step();

        // Headless blits copy, so the camera's clear colour arrives through both passes (red only through one channel).
        Assert.Equal(2, r.Backend.BlitCount);
        // 0.8 * 255 = 204, the red part of the background colour given to the top camera in Build.
        Assert.Equal(204, blurred.GetPixel32(300, 300).R);
        Assert.Equal(204, filtered.GetPixel32(100, 100).R);
        Assert.Same(blurred, r.Capturer.BluredTextureForDebug);
        Assert.Same(filtered, r.Capturer.FilteredTextureForDebug);

        // An unchanged version over three more steps shows that nothing writes to the texture
        // until Capture is called again.
        var before = filtered.Version;
        r.World.StepFrames(3);
        Assert.Equal(before, filtered.Version);
    }
}
