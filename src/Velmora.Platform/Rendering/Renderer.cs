using Velmora.Platform.Core;
using Velmora.Platform.Maths;

namespace Velmora.Platform.Rendering;

/// <summary>
/// Base of everything the backend draws. Enabled and active renderers are registered with the world's
/// <see cref="RenderWorld"/> and handed to each camera whose culling mask includes their layer.
/// Drawing uses <see cref="SharedMaterial"/> with this renderer's own parameter overrides on top.
/// </summary>
public abstract class Renderer : Behaviour
{
    private readonly ParameterBlock overrides = new();
    private Material? sharedMaterial;
    private bool ownsMaterial;

    internal int RegistrySlot = -1;
    internal long RegistrationOrder;

    /// <summary>The material as assigned, possibly shared with other renderers.</summary>
    public Material? SharedMaterial
    {
        get => sharedMaterial;
        set
        {
            sharedMaterial = value;
            ownsMaterial = false;
        }
    }

    /// <summary>
    /// This renderer's own material: on first request the shared material is copied and the copy replaces it,
    /// so changes stay local to this renderer. Assigning sets the renderer's own material directly.
    /// </summary>
    public Material? Material
    {
        get
        {
            if (!ownsMaterial && sharedMaterial != null)
            {
                sharedMaterial = new Material(sharedMaterial) { Name = sharedMaterial.Name + " (Instance)" };
                ownsMaterial = true;
            }

            return sharedMaterial;
        }
        set
        {
            sharedMaterial = value;
            ownsMaterial = value != null;
        }
    }

    /// <summary>True once <see cref="Material"/> made or was given a material of this renderer's own.</summary>
    public bool HasOwnMaterial => ownsMaterial;

    /// <summary>Per-renderer parameter values, read by the backend; change them with <see cref="SetPropertyBlock"/>.</summary>
    public ParameterBlock PropertyOverrides => overrides;

    /// <summary>Draw order among transparent renderers of the same queue; higher draws later.</summary>
    public int SortingOrder { get; set; }

    /// <summary>The queue used when the material gives none (and there is no material).</summary>
    protected internal virtual int DefaultRenderQueue => Material.OpaqueQueue;

    /// <summary>World-space box around what this renderer draws.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>Copies this renderer's overrides into <paramref name="into"/> (replacing its contents).</summary>
    public void GetPropertyBlock(ParameterBlock into) => into.CopyFrom(overrides);

    /// <summary>Replaces this renderer's overrides with a copy of <paramref name="block"/>; null removes them all.</summary>
    public void SetPropertyBlock(ParameterBlock? block)
    {
        if (block == null) overrides.Clear();
        else overrides.CopyFrom(block);
    }

    protected override void OnEnable() => RenderWorld.Of(World).Register(this);

    protected override void OnDisable() => RenderWorld.Of(World).Unregister(this);
}
