using Velmora.Platform.Core;
using Velmora.Platform.Rendering;
using Velmora.Platform.Templates;

namespace Velmora;

/// <summary>
/// Hands a material asset named in a template to the renderer on the same object, since renderers keep their
/// materials out of templates. Shared, not copied: effects tint per particle, so every instance can use one material.
/// </summary>
[StoredType("RendererMaterial")]
public sealed class RendererMaterial : Behaviour
{
    [Stored] private Material? material;

    public Material? Material
    {
        get => material;
        set
        {
            material = value;
            Apply();
        }
    }

    protected override void OnCreate() => Apply();

    private void Apply()
    {
        if (material != null && GetComponent<Renderer>() is { } renderer) renderer.SharedMaterial = material;
    }
}
