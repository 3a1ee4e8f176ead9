using Velmora.Platform.Maths;
using Velmora.Platform.Rendering;

namespace Velmora.Platform.Tweens;

/// <summary>
/// Colour and alpha tweens of things drawn in the world. The renderer is always the target, so killing its
/// tweens or destroying it stops them. Material tweens change the renderer's own material (copied from the
/// shared one on first use), never a material other renderers share.
/// </summary>
public static class RenderTweens
{
    public static ValueTween<Color> ColorTo(this SpriteRenderer renderer, Color color, float duration) =>
        TweenEngine.Of(renderer.World).To(renderer, () => renderer.Color, v => renderer.Color = v, color, duration);

    /// <summary>Fades the sprite's colour alpha, keeping its red, green and blue.</summary>
    public static ValueTween<float> FadeTo(this SpriteRenderer renderer, float alpha, float duration) =>
        TweenEngine.Of(renderer.World).To(renderer, () => renderer.Color.A, v => renderer.Color = renderer.Color.WithAlpha(v), alpha, duration);

    /// <summary>The main colour of the renderer's own material.</summary>
    public static ValueTween<Color> MaterialColorTo(this Renderer renderer, Color color, float duration)
    {
        var m = OwnMaterial(renderer);
        return TweenEngine.Of(renderer.World).To(renderer, () => m.Color, v => m.Color = v, color, duration);
    }

    /// <summary>The alpha of the main colour of the renderer's own material.</summary>
    public static ValueTween<float> MaterialFadeTo(this Renderer renderer, float alpha, float duration)
    {
        var m = OwnMaterial(renderer);
        return TweenEngine.Of(renderer.World).To(renderer, () => m.Color.A, v => m.Color = m.Color.WithAlpha(v), alpha, duration);
    }

    public static ValueTween<Color> MaterialColorTo(this Renderer renderer, string parameter, Color color, float duration)
    {
        var m = OwnMaterial(renderer);
        return TweenEngine.Of(renderer.World).To(renderer, () => m.GetColor(parameter), v => m.SetColor(parameter, v), color, duration);
    }

    public static ValueTween<float> MaterialFloatTo(this Renderer renderer, string parameter, float value, float duration)
    {
        var m = OwnMaterial(renderer);
        return TweenEngine.Of(renderer.World).To(renderer, () => m.GetFloat(parameter), v => m.SetFloat(parameter, v), value, duration);
    }

    private static Material OwnMaterial(Renderer renderer) =>
        renderer.Material ?? throw new InvalidOperationException($"{renderer} has no material to tween");
}
