using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Maths;
using Velmora.Platform.Templates;

namespace Velmora.Platform.UI;

/// <summary>
/// Draws the text label on the same object with an outline: the glyphs repeated around it at
/// <see cref="EffectDistance"/> in <see cref="EffectColor"/>. The fly texts fade its alpha separately from the text's.
/// </summary>
public sealed class TextOutline : Behaviour
{
    [Stored] private Color effectColor = new(0, 0, 0, 0.5f);
    [Stored] private Vector2 effectDistance = new(1, -1);

    public Color EffectColor
    {
        get => effectColor;
        set => effectColor = value;
    }

    /// <summary>Offset of the outline copies in canvas units (x right, y up).</summary>
    public Vector2 EffectDistance
    {
        get => effectDistance;
        set => effectDistance = value;
    }

    /// <summary>The effect colour's alpha alone, for fades.</summary>
    public float Alpha
    {
        get => EffectColor.A;
        set => EffectColor = EffectColor.WithAlpha(value);
    }
}
