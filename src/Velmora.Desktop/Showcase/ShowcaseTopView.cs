using Velmora.Platform.Core;
using Velmora.Platform.Rendering;

namespace Velmora.Desktop.Showcase;

/// <summary>
/// The one-shot top view of the field: its camera renders the outlines once, the picture is blurred into a
/// one-channel mask and turned into bevel normals, and the floors' material samples that as its frame field.
/// </summary>
internal sealed class ShowcaseTopView : Behaviour
{
    private Camera? camera;

    public Material? FloorMaterial { get; set; }

    public RenderTexture Blurred { get; } = new(512, 512, 0, TextureFormat.R8) { Name = "TopViewBlurred" };

    public RenderTexture Filtered { get; } = new(256, 256) { Name = "TopViewFiltered" };

    public Material BlurMaterial { get; } = new(ShaderNames.DistanceFieldBlur);

    public Material NormalMaterial { get; } = new(ShaderNames.DistanceToNormal);

    public int Captures { get; private set; }

    public void Capture()
    {
        camera ??= GetComponent<Camera>()!;
        camera.Enabled = true;
    }

    protected override void OnCreate()
    {
        camera = GetComponent<Camera>()!;
        camera.Enabled = false;
        camera.Rendered += OnRendered;
    }

    protected override void OnStart() => Capture();

    private void OnRendered(Camera c)
    {
        c.Enabled = false;
        Graphics.Blit(World, c.TargetTexture!, Blurred, BlurMaterial);
        Graphics.Blit(World, Blurred, Filtered, NormalMaterial);
        FloorMaterial?.SetTexture("_FrameDistanceFieldTex", Filtered);
        Captures++;
    }
}
