using Velmora.Platform.Templates;

namespace Velmora.Platform.Particles;

/// <summary>A value drawn per particle between <see cref="Min"/> and <see cref="Max"/>; a constant when both are equal.</summary>
public struct RandomRange
{
    [Stored("min")]
    public float Min;

    [Stored("max")]
    public float Max;

    public RandomRange(float constant)
    {
        Min = constant;
        Max = constant;
    }

    public RandomRange(float min, float max)
    {
        Min = min;
        Max = max;
    }

    public readonly bool IsConstant => Min == Max;

    /// <summary>The value at <paramref name="t"/> 0..1 between the two ends.</summary>
    public readonly float At(float t) => Min + (Max - Min) * t;

    public static implicit operator RandomRange(float constant) => new(constant);

    public override readonly string ToString() => IsConstant ? Min.ToString(System.Globalization.CultureInfo.InvariantCulture) : $"{Min}..{Max}";
}
