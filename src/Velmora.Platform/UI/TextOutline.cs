using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Maths;

namespace Velmora.Platform.UI;

/// <summary>
/// Draws the text label on the same object with an outline: the glyphs repeated around it at
/// <see cref="EffectDistance"/> in <see cref="EffectColor"/>. The fly texts fade its alpha separately from the text's.
/// </summary>
public sealed class TextOutline : Behaviour
{
    public Color EffectColor { get; set; } = new(0, 0, 0, 0.5f);

    /// <summary>Offset of the outline copies in canvas units (x right, y up).</summary>
    public Vector2 EffectDistance { get; set; } = new(1, -1);

    /// <summary>The effect colour's alpha alone, for fades.</summary>
    public float Alpha
    {
        get => EffectColor.A;
        set => EffectColor = EffectColor.WithAlpha(value);
    }
}
