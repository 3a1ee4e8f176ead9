using System.Numerics;
using Velmora.Platform.Maths;
using Velmora.Platform.UI;

namespace Velmora.Platform.Tweens;

/// <summary>
/// Tweens of overlay widgets. Fades target the faded component, so killing that component's tweens (or destroying
/// it) stops them; anchored moves target the rectangle's transform, so <see cref="TransformTweens.KillTweens"/>
/// stops anchored and local-position moves of a widget alike.
/// </summary>
public static class UiTweens
{
    public static ValueTween<float> FadeTo(this AlphaGroup group, float alpha, float duration) =>
        TweenEngine.Of(group.World).To(group, () => group.Alpha, v => group.Alpha = v, alpha, duration);

    /// <summary>Fades the graphic's own colour alpha, keeping its red, green and blue.</summary>
    public static ValueTween<float> FadeTo(this Graphic graphic, float alpha, float duration) =>
        TweenEngine.Of(graphic.World).To(graphic, () => graphic.Alpha, v => graphic.Alpha = v, alpha, duration);

    public static ValueTween<float> FadeTo(this TextOutline outline, float alpha, float duration) =>
        TweenEngine.Of(outline.World).To(outline, () => outline.Alpha, v => outline.Alpha = v, alpha, duration);

    public static ValueTween<Vector4> ColorTo(this Graphic graphic, Color color, float duration) =>
        TweenEngine.Of(graphic.World).To(graphic, () => graphic.Color.ToVector4(), v => graphic.Color = Color.FromVector4(v), color.ToVector4(), duration);

    public static ValueTween<Vector2> AnchoredMoveTo(this UiRect rect, Vector2 position, float duration) =>
        TweenEngine.Of(rect.World).To(rect.Transform, () => rect.AnchoredPosition, v => rect.AnchoredPosition = v, position, duration);

    /// <summary>Moves by <paramref name="delta"/> from wherever the rectangle is when the tween starts.</summary>
    public static ValueTween<Vector2> AnchoredMoveBy(this UiRect rect, Vector2 delta, float duration) =>
        rect.AnchoredMoveTo(delta, duration).SetRelative();

    /// <summary>The slider's value; the slider clamps every step to its range.</summary>
    public static ValueTween<float> ValueTo(this Slider slider, float value, float duration) =>
        TweenEngine.Of(slider.World).To(slider, () => slider.Value, v => slider.Value = v, value, duration);
}
