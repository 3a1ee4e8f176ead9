using Velmora.Platform.Templates;

namespace Velmora.Platform.Maths;

/// <summary>A colour (alpha ignored) at a time 0..1 of a <see cref="Gradient"/>.</summary>
public struct GradientColorKey
{
    [Stored("color")]
    public Color Color;

    [Stored("time")]
    public float Time;

    public GradientColorKey(Color color, float time)
    {
        Color = color;
        Time = time;
    }

    public override readonly string ToString() => $"{Color} at {Time}";
}
