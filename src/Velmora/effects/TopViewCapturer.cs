using Velmora.Platform.Core;
using Velmora.Platform.Logging;
using Velmora.Platform.Rendering;
using Velmora.Platform.Templates;

namespace Velmora;

/// <summary>
/// Takes the play field from above once per level, without the dropper, and filters the picture into the frame
/// distance field the floor materials bevel their edges with: a blur into one channel, then distance to normals
/// into <see cref="FilteredTexture"/>. The game manager calls <see cref="Capture"/> right after a level is placed.
/// </summary>
[StoredType("TopViewCapturer")]
public sealed class TopViewCapturer : Behaviour
{
    public const int BlurredSize = 512;
    public const int FilteredSize = 256;

    [Stored] private Camera? myCamera;
    [Stored] private Dropper? dropper;
    [Stored] private Material? distanceFieldBlurMaterial;
    [Stored] private Material? distanceToNormalMaterial;

    private RenderTexture? bluredTexture;
    private RenderTexture? bluredTextureForDebug;
    private RenderTexture? filteredTextureForDebug;
    private bool subscribed;

    /// <summary>The distance-field normals of the last capture.</summary>
    public RenderTexture FilteredTexture { get; } = new(FilteredSize, FilteredSize) { Name = "TopViewFiltered" };

    /// <summary>The one-channel blur of the last capture (RGBA where the GPU cannot render one channel).</summary>
    public RenderTexture? BluredTexture => bluredTexture;

    public RenderTexture? BluredTextureForDebug => bluredTextureForDebug;

    public RenderTexture? FilteredTextureForDebug => filteredTextureForDebug;

    /// <summary>Wiring for code that builds the play field (templates, tests).</summary>
    public void Bind(Camera camera, Dropper? hidden, Material? blur, Material? toNormal)
    {
        if (subscribed && myCamera != null) myCamera.Rendered -= OnRendered;
        subscribed = false;
        myCamera = camera;
        dropper = hidden;
        distanceFieldBlurMaterial = blur;
        distanceToNormalMaterial = toNormal;
        if (bluredTexture != null) Attach();
    }

    /// <summary>Renders the field from above once, at this frame's render if called before it; the dropper stays out of the picture.</summary>
    public void Capture()
    {
        if (myCamera == null || myCamera.IsDestroyed)
        {
            Log.Warning($"{Name}: no camera to capture the top view with");
            return;
        }

        myCamera.Enabled = true;
        dropper?.SceneObject.SetActive(false);
    }

    protected override void OnCreate()
    {
        var format = Graphics.SupportsFormat(World, TextureFormat.R8) ? TextureFormat.R8 : TextureFormat.RGBA32;
        bluredTexture = new RenderTexture(BlurredSize, BlurredSize, 0, format) { Name = "TopViewBlurred" };
        Attach();
    }

    // Kept in fields of their own so an inspector shows what the last capture made.
    protected override void OnUpdate()
    {
        bluredTextureForDebug = bluredTexture;
        filteredTextureForDebug = FilteredTexture;
    }

    protected override void OnDestroy()
    {
        if (subscribed && myCamera != null) myCamera.Rendered -= OnRendered;
        subscribed = false;
    }

    private void Attach()
    {
        if (myCamera == null)
        {
            Log.Error($"{Name}: the top-view capturer has no camera");
            return;
        }

        myCamera.Enabled = false;
        myCamera.Rendered += OnRendered;
        subscribed = true;
    }

    private void OnRendered(Camera camera)
    {
        camera.Enabled = false;
        dropper?.SceneObject.SetActive(true);
        if (camera.TargetTexture is not { } target)
        {
            Log.Warning($"{Name}: the top-view camera renders to the screen, so there is nothing to filter");
            return;
        }

        Graphics.Blit(World, target, bluredTexture!, distanceFieldBlurMaterial);
        Graphics.Blit(World, bluredTexture!, FilteredTexture, distanceToNormalMaterial);
    }
}
