using System.Numerics;
using Velmora.Platform.Core;

namespace Velmora.Platform.Rendering;

/// <summary>
/// Per-world registry of enabled cameras and renderers, and the Render phase of the frame: every enabled camera
/// in depth order (ties in the order they were enabled) is handed to the <see cref="Backend"/> with the renderers
/// its culling mask sees, in draw order; its <see cref="Camera.Rendered"/> hook runs right after. A camera that an
/// earlier camera's hook disables is skipped; one it enables waits for the next frame.
/// </summary>
public sealed class RenderWorld : IFrameSystem
{
    private static readonly SlotRegistry.SlotAccessor<Camera> CameraSlot = static c => ref c.RegistrySlot;
    private static readonly SlotRegistry.SlotAccessor<Renderer> RendererSlot = static r => ref r.RegistrySlot;

    private readonly World world;
    private readonly List<Camera> cameras = new();
    private readonly List<Renderer> renderers = new();
    private readonly List<Renderer> visible = new();
    private Camera[] cameraOrder = new Camera[4];
    private SortItem[] sortItems = new SortItem[64];
    private long nextRegistration;

    private RenderWorld(World world) => this.world = world;

    public static RenderWorld Of(World world) => world.GetService(static w =>
    {
        var r = new RenderWorld(w);
        w.AddSystem(FramePhase.Render, r);
        return r;
    });

    public IRenderBackend Backend { get; set; } = new HeadlessRenderBackend();

    /// <summary>Enabled cameras, in no particular order.</summary>
    public IReadOnlyList<Camera> Cameras => cameras;

    /// <summary>Enabled renderers, in no particular order.</summary>
    public IReadOnlyList<Renderer> Renderers => renderers;

    void IFrameSystem.RunPhase(World w, FramePhase phase)
    {
        if (phase == FramePhase.Render) RenderFrame();
    }

    public void RenderFrame()
    {
        Backend.BeginFrame(world);
        int n = cameras.Count;
        if (cameraOrder.Length < n) cameraOrder = new Camera[Math.Max(n, cameraOrder.Length * 2)];
        cameras.CopyTo(cameraOrder);
        // Insertion sort: few cameras, stable by enable order, no allocation.
        for (int i = 1; i < n; i++)
        {
            var c = cameraOrder[i];
            int j = i - 1;
            while (j >= 0 && CameraBefore(c, cameraOrder[j]))
            {
                cameraOrder[j + 1] = cameraOrder[j];
                j--;
            }

            cameraOrder[j + 1] = c;
        }

        for (int i = 0; i < n; i++)
        {
            var camera = cameraOrder[i];
            cameraOrder[i] = null!;
            if (camera.IsActiveAndEnabled && !camera.IsDestroyed) RenderCamera(camera);
        }

        Backend.EndFrame(world);
    }

    /// <summary>Renders one camera now and runs its after-render hook.</summary>
    public void RenderCamera(Camera camera)
    {
        CollectVisible(camera);
        Backend.RenderCamera(camera, visible);
        visible.Clear();
        camera.RaiseRendered();
    }

    private static bool CameraBefore(Camera a, Camera b) =>
        a.Depth < b.Depth || (a.Depth == b.Depth && a.RegistrationOrder < b.RegistrationOrder);

    private void CollectVisible(Camera camera)
    {
        int mask = camera.CullingMask;
        var eye = camera.Transform.Position;
        int n = 0;
        if (sortItems.Length < renderers.Count) sortItems = new SortItem[Math.Max(renderers.Count, sortItems.Length * 2)];
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if ((mask & (1 << r.SceneObject.Layer)) == 0) continue;
            int queue = r.SharedMaterial?.RenderQueue ?? r.DefaultRenderQueue;
            float distance = queue >= Material.TransparentQueue ? Vector3.DistanceSquared(eye, r.Transform.Position) : 0f;
            sortItems[n++] = new SortItem(r, queue, queue >= Material.TransparentQueue ? r.SortingOrder : 0, distance, r.RegistrationOrder);
        }

        // A cached delegate: sorting through an IComparer wraps it in a new delegate on every call.
        sortItems.AsSpan(0, n).Sort(SortItemComparer.Comparison);
        for (int i = 0; i < n; i++)
        {
            visible.Add(sortItems[i].Renderer);
            sortItems[i] = default;
        }
    }

    internal void Register(Camera camera)
    {
        if (SlotRegistry.Add(cameras, camera, CameraSlot)) camera.RegistrationOrder = nextRegistration++;
    }

    internal void Unregister(Camera camera) => SlotRegistry.Remove(cameras, camera, CameraSlot);

    internal void Register(Renderer renderer)
    {
        if (SlotRegistry.Add(renderers, renderer, RendererSlot)) renderer.RegistrationOrder = nextRegistration++;
    }

    internal void Unregister(Renderer renderer) => SlotRegistry.Remove(renderers, renderer, RendererSlot);

    private readonly record struct SortItem(Renderer Renderer, int Queue, int Order, float Distance, long Sequence);

    private sealed class SortItemComparer : IComparer<SortItem>
    {
        public static readonly SortItemComparer Instance = new();

        public static readonly Comparison<SortItem> Comparison = Instance.Compare;

        public int Compare(SortItem a, SortItem b)
        {
            if (a.Queue != b.Queue) return a.Queue.CompareTo(b.Queue);
            if (a.Order != b.Order) return a.Order.CompareTo(b.Order);
            // Transparent: far first so nearer ones blend over them; opaque distances are all 0.
            if (a.Distance != b.Distance) return b.Distance.CompareTo(a.Distance);
            return a.Sequence.CompareTo(b.Sequence);
        }
    }
}
