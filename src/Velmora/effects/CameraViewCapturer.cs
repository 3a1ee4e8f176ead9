using Velmora.Platform.Core;
using Velmora.Platform.Logging;
using Velmora.Platform.Rendering;
using Velmora.Platform.Templates;

namespace Velmora;

/// <summary>
/// Copies the game view into <see cref="ViewTexture"/> on request; the screen shows that picture while it
/// slides one level out and the next one in. The camera on this object mirrors the game camera and stays off
/// between captures, so the copy costs one extra render per transition.
/// </summary>
[StoredType("CameraViewCapturer")]
public sealed class CameraViewCapturer : Behaviour
{
    private Camera? targetCamera;
    private RenderTexture? cameraTexture;

    /// <summary>The last captured view; none before <see cref="Initialize"/>.</summary>
    public RenderTexture? ViewTexture { get; private set; }

    /// <summary>Makes the textures for a view of this many pixels (again on each call).</summary>
    public void Initialize(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            Log.Warning($"{Name}: a view of {width}×{height} pixels cannot be captured; using 1×1");
            width = Math.Max(1, width);
            height = Math.Max(1, height);
        }

        ViewTexture?.Release();
        cameraTexture?.Release();
        ViewTexture = new RenderTexture(width, height, 32) { Name = "ViewTexture" };
        ViewTexture.Create();
        cameraTexture = new RenderTexture(width, height, 32) { Name = "CameraViewTarget" };
        cameraTexture.Create();
        if (targetCamera != null) targetCamera.TargetTexture = cameraTexture;
    }

    /// <summary>Has the camera render once, at this frame's render if called before it.</summary>
    public void Capture()
    {
        if (targetCamera == null || targetCamera.IsDestroyed)
        {
            Log.Warning($"{Name}: no camera to capture the view with");
            return;
        }

        if (cameraTexture == null)
        {
            Log.Warning($"{Name}: Capture before Initialize; nothing to capture into");
            return;
        }

        targetCamera.Enabled = true;
    }

    protected override void OnCreate()
    {
        targetCamera = GetComponent<Camera>();
        if (targetCamera == null)
        {
            Log.Error($"{Name}: the view capturer needs a camera on its object");
            return;
        }

        targetCamera.Enabled = false;
        targetCamera.Rendered += OnRendered;
    }

    protected override void OnDestroy()
    {
        if (targetCamera != null) targetCamera.Rendered -= OnRendered;
    }

    private void OnRendered(Camera camera)
    {
        camera.Enabled = false;
        if (camera.TargetTexture is { } target && ViewTexture != null) Graphics.Blit(World, target, ViewTexture);
    }
}
