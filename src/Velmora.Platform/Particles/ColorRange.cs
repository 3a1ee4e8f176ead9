using Velmora.Platform.Maths;
using Velmora.Platform.Templates;

namespace Velmora.Platform.Particles;

/// <summary>A start colour drawn per particle between two colours (channel by channel together); one colour when both match.</summary>
public struct ColorRange
{
    [Stored("min")]
    public Color Min;

    [Stored("max")]
    public Color Max;

    public ColorRange(Color constant)
    {
        Min = constant;
        Max = constant;
    }

    public ColorRange(Color min, Color max)
    {
        Min = min;
        Max = max;
    }

    public readonly Color At(float t) => Color.LerpUnclamped(Min, Max, t);

    public static implicit operator ColorRange(Color constant) => new(constant);
}
