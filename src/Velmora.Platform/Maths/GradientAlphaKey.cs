using Velmora.Platform.Templates;

namespace Velmora.Platform.Maths;

/// <summary>An alpha at a time 0..1 of a <see cref="Gradient"/>.</summary>
public struct GradientAlphaKey
{
    [Stored("alpha")]
    public float Alpha;

    [Stored("time")]
    public float Time;

    public GradientAlphaKey(float alpha, float time)
    {
        Alpha = alpha;
        Time = time;
    }

    public override readonly string ToString() => $"alpha {Alpha} at {Time}";
}
