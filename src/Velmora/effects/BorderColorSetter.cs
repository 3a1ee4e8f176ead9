using R3;
using Velmora.Platform.Core;
using Velmora.Platform.Maths;
using Velmora.Platform.Reactive;
using Velmora.Platform.Rendering;
using Velmora.Platform.Templates;
using Velmora.Platform.Tweens;

namespace Velmora;

/// <summary>
/// Sits on every generated floor and paints the floor's outline meshes: in the floor's target colour, or
/// white for a floor that starts empty. When the floor is filled with its own colour the outlines blink from
/// white back to that colour while a sparkle runs along each outline. The level maker hands it the outline
/// renderers; they are stored with the level. The sparkles are made at the first colouring, one per outline,
/// as children of the outlines, and live as long as they do.
/// </summary>
[StoredType("BorderColorSetter")]
public sealed class BorderColorSetter : Behaviour
{
    public static readonly int MainColor_ID = ShaderParams.Id("_Color");

    [Stored] private MeshRenderer[] meshRenderers = Array.Empty<MeshRenderer>();
    [Stored] private float blinkDuration = 0.4f;

    private EdgeFinishEffect?[]? edgeFinishEffects;
    private ParameterBlock? propertyBlock;
    private Color currentColor;
    private float blink_t;

    /// <summary>The outlines' resting colour.</summary>
    public Color CurrentColor => currentColor;

    public IReadOnlyList<MeshRenderer> MeshRenderers => meshRenderers;

    /// <summary>One sparkle per outline renderer (none where the effect template is missing); empty before the first colouring.</summary>
    public IReadOnlyList<EdgeFinishEffect?> EdgeFinishEffects => edgeFinishEffects ?? Array.Empty<EdgeFinishEffect?>();

    public void SetMeshRenderers(IReadOnlyList<MeshRenderer> renderers)
    {
        ArgumentNullException.ThrowIfNull(renderers);
        meshRenderers = renderers.ToArray();
    }

    protected override void OnCreate()
    {
        propertyBlock = new ParameterBlock();
        var floor = GetComponent<PaintFloor>();
        bool startsEmpty = floor == null || floor.IsOriginEmpty;
        currentColor = startsEmpty ? Color.White : floor!.OriginPaintColor;
        SetColor(currentColor);
        if (!startsEmpty) floor!.InsertCorrectColorStream.Subscribe(_ => Blink()).AddTo(this);
    }

    // Each event starts its own blink; overlapping ones run side by side and the latest write wins per frame.
    private void Blink()
    {
        TweenEngine.Of(World)
            .To(this, () => blink_t, t => blink_t = t, 1f, blinkDuration)
            .From(0f)
            .OnUpdate(() => SetColor(Color.Lerp(Color.White, currentColor, blink_t)));
        SetColor(Color.White);
        foreach (var effect in EdgeFinishEffects)
        {
            if (effect != null && !effect.IsDestroyed) effect.Play();
        }
    }

    private void SetColor(Color c)
    {
        var block = propertyBlock!;
        foreach (var renderer in meshRenderers)
        {
            if (renderer == null || renderer.IsDestroyed) continue;
            renderer.GetPropertyBlock(block);
            block.SetColor(MainColor_ID, c);
            renderer.SetPropertyBlock(block);
        }

        edgeFinishEffects ??= CreateEffects();
        foreach (var effect in edgeFinishEffects)
        {
            if (effect != null && !effect.IsDestroyed) effect.SetColor(c);
        }
    }

    private EdgeFinishEffect?[] CreateEffects()
    {
        var effects = new EdgeFinishEffect?[meshRenderers.Length];
        for (int i = 0; i < effects.Length; i++)
        {
            var renderer = meshRenderers[i];
            if (renderer == null || renderer.IsDestroyed) continue;
            effects[i] = EdgeFinishEffect.Create(renderer.Transform, renderer.GetComponent<MeshFilter>()?.Mesh);
        }

        return effects;
    }
}
