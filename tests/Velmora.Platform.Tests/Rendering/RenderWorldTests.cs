/*
 * These tests check what a world step hands to its render backend: which cameras render, in what
 * order, and which renderers each one gets. Two of them use the world's default headless backend,
 * and the sorting test puts in a recording one before stepping. Rendering happens as part of
 * `Step`, so the scene and the backend have to be ready before that call.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Maths;
using Velmora.Platform.Rendering;

namespace Velmora.Platform.Tests.Rendering;

public class RenderWorldTests
{
    /// <summary>
    /// The cast holds only while the world still has its default backend.
    /// </summary>
    private static HeadlessRenderBackend Backend(World world) => (HeadlessRenderBackend)RenderWorld.Of(world).Backend;

    [Fact]
    public void Enabled_cameras_render_in_depth_order_with_what_their_mask_sees()
    {
        var world = new World();
        var top = world.CreateObject("top").AddComponent<Camera>();
        top.Depth = 5;
        var main = world.CreateObject("main").AddComponent<Camera>();
        // This camera sees only layer 10, where the floor is.
        main.CullingMask = 1 << 10;
        var off = world.CreateObject("off").AddComponent<Camera>();
        off.Enabled = false;

        var floor = world.CreateObject("floor");
        floor.Layer = 10;
        floor.AddComponent<MeshRenderer>();
        world.CreateObject("table").AddComponent<MeshRenderer>();
        var hidden = world.CreateObject("hidden");
        hidden.AddComponent<MeshRenderer>();
        hidden.SetActive(false);

        world.Step();
        var frame = Backend(world).LastFrame;
        Assert.Equal(new[] { "main", "top" }, frame.Select(f => f.Camera.Name));
        // `main` sees just the floor, while `top` sees the floor and the table. The inactive
        // object counts for neither, and the disabled camera has no entry at all.
        Assert.Equal(new[] { 1, 2 }, frame.Select(f => f.RendererCount));
    }

    [Fact]
    public void After_render_hook_can_disable_its_camera_and_copy_the_target()
    {
        var world = new World();
        var cam = world.CreateObject("capture").AddComponent<Camera>();
        cam.TargetTexture = new RenderTexture(8, 8);
        cam.BackgroundColor = Color.Red;
        var copy = new RenderTexture(4, 4, 0, TextureFormat.R8);
        int renders = 0;
        // The hook runs once the camera has rendered, so the target already holds this frame's
        // picture when it is copied.
        cam.Rendered += c =>
        {
            renders++;
            // Switching the camera off here makes each request a single shot: three frames follow,
            // but only one renders.
            c.Enabled = false;
            Graphics.Blit(world, c.TargetTexture!, copy);
        };
        cam.Enabled = false;

        world.StepFrames(2);
        Assert.Equal(0, renders);

        cam.Enabled = true; // a capture request
        world.StepFrames(3);
        Assert.Equal(1, renders);
        Assert.False(cam.Enabled);
        // The scene has no renderers, so the picture is plain background red. Pixel (3, 3) is the
        // last one of the smaller copy.
        Assert.Equal(new Color32(255, 0, 0, 255), copy.GetPixel32(3, 3));
    }

    [Fact]
    public void Transparent_renderers_draw_after_opaque_ones_far_to_near()
    {
        var world = new World();
        world.CreateObject("cam").AddComponent<Camera>();
        var glass = new Material("glass") { IsTransparent = true };
        var stone = new Material("stone");
        MeshRenderer Add(string name, float z, Material m)
        {
            var o = world.CreateObject(name);
            o.Transform.Position = new Vector3(0, 0, z);
            var r = o.AddComponent<MeshRenderer>();
            r.SharedMaterial = m;
            return r;
        }

        // The objects are added in an order that differs from the expected one, so creation order
        // alone can't pass the test. The camera sits at the origin looking along Z, which makes Z
        // the distance.
        Add("near glass", 2, glass);
        Add("wall", 5, stone);
        Add("far glass", 9, glass);
        var order = new List<string>();
        var backend = new RecordingBackend(order);
        RenderWorld.Of(world).Backend = backend;
        world.Step();
        Assert.Equal(new[] { "wall", "far glass", "near glass" }, order);
    }

    private sealed class RecordingBackend(List<string> order) : IRenderBackend
    {
        public void BeginFrame(World world) { }

        /// <summary>
        /// Writes down names in the order received, so the test sees the sorting done before the
        /// backend is called.
        /// </summary>
        public void RenderCamera(Camera camera, IReadOnlyList<Renderer> renderers)
        {
            foreach (var r in renderers) order.Add(r.Name);
        }

        public void EndFrame(World world) { }

        public void Blit(Texture source, RenderTexture destination, Material? material) { }

        public bool SupportsFormat(TextureFormat format) => true;
    }
}
