using Velmora.Platform.Core;
using Velmora.Platform.Logging;
using Velmora.Platform.Rendering;
using Velmora.Platform.Templates;

namespace Velmora;

/// <summary>
/// Renders the solved look of a level once into <see cref="ObjectiveTexture"/>, which the objective picture of
/// the screen shows. The game manager places a target-colour copy of the level on the objective layer and calls
/// <see cref="Capture"/>; the camera on this object sees only that layer and stays off between captures.
/// </summary>
[StoredType("TopViewObjectiveCapturer")]
public sealed class TopViewObjectiveCapturer : Behaviour
{
    public const int TextureSize = 1024;

    private Camera? myCamera;

    public RenderTexture ObjectiveTexture { get; } = new(TextureSize, TextureSize) { Name = "ObjectiveTexture" };

    /// <summary>Has the camera render once, at this frame's render if called before it.</summary>
    public void Capture()
    {
        if (myCamera == null || myCamera.IsDestroyed)
        {
            Log.Warning($"{Name}: no camera to capture the objective with");
            return;
        }

        myCamera.Enabled = true;
    }

    protected override void OnCreate()
    {
        ObjectiveTexture.Create();
        myCamera = GetComponent<Camera>();
        if (myCamera == null)
        {
            Log.Error($"{Name}: the objective capturer needs a camera on its object");
            return;
        }

        myCamera.Enabled = false;
        myCamera.Rendered += OnRendered;
    }

    protected override void OnDestroy()
    {
        if (myCamera != null) myCamera.Rendered -= OnRendered;
    }

    private void OnRendered(Camera camera)
    {
        camera.Enabled = false;
        if (camera.TargetTexture is { } target) Graphics.Blit(World, target, ObjectiveTexture);
        else Log.Warning($"{Name}: the objective camera renders to the screen, so there is nothing to copy");
    }
}
