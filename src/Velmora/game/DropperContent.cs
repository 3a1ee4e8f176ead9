using Velmora.Platform.Core;
using Velmora.Platform.Maths;
using Velmora.Platform.Rendering;
using Velmora.Platform.Templates;

namespace Velmora;

/// <summary>
/// The ink shown inside the pipette: how full it is (blend shape 0 of the ink mesh drains it) and its colour,
/// which is the colour of the floor last sucked. Driven by the <see cref="Dropper"/>.
/// </summary>
[StoredType("DropperContent")]
public sealed class DropperContent : Behaviour
{
    public static readonly int COLOR = ShaderParams.Id("_Color");

    // Authored in the template; the template reader sets them.
#pragma warning disable CS0649
    [Stored] private SkinnedMeshRenderer? _skinnedMeshRenderer;
#pragma warning restore CS0649

    private ParameterBlock? propertyBlock;
    private float percentage;
    private Color currentColor = new(0f, 0f, 0f, 0f);

    public bool IsEmpty => percentage <= 0f;

    public bool IsFull => percentage >= 1f;

    /// <summary>0 empty .. 1 holding a whole floor's ink.</summary>
    public float Percentage => percentage;

    public Color CurrentColor => currentColor;

    protected override void OnCreate() => propertyBlock = new ParameterBlock();

    public void SetColor(Color paintColor)
    {
        currentColor = paintColor;
        if (_skinnedMeshRenderer == null) return;
        propertyBlock ??= new ParameterBlock();
        _skinnedMeshRenderer.GetPropertyBlock(propertyBlock);
        propertyBlock.SetColor(COLOR, paintColor);
        _skinnedMeshRenderer.SetPropertyBlock(propertyBlock);
    }

    public void SetPercentage(float amount)
    {
        percentage = Math.Clamp(amount, 0f, 1f);
        // Weight 100 shows an empty pipette.
        _skinnedMeshRenderer?.SetBlendShapeWeight(0, (1f - percentage) * 100f);
    }

    public void Reset() => SetPercentage(0f);
}
