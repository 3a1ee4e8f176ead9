/*
 * Maps progress t to eased progress with one formula per Ease value. In curves bend at the start
 * and Out curves at the end, while most InOut curves rescale t so that each half runs its own
 * formula and the two meet at 0.5. The function keeps no state, and the bounce cases share the
 * OutBounce helper.
 */
namespace Velmora.Platform.Tweens;

/// <summary>
/// Penner's easing equations on t in 0..1. Every curve gives 0 at 0 and 1 at 1; the Back curves overshoot
/// (OutBack peaks near 1.1 with the usual s = 1.70158).
/// </summary>
public static class Easing
{
    /// <summary>Overshoot of the Back curves.</summary>
    public const float BackOvershoot = 1.70158f;

    /// <summary>
    /// t is not clamped here: Linear at 1.2 gives 1.2. An undefined Ease value throws.
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        const float s = BackOvershoot;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return -t * (t - 2f);
            // Both halves give 0.5 at t = 0.5: 2 · 0.25, and -1 + 3 · 0.5.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : -1f + ((4f - (2f * t)) * t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = t - 1f; return (u * u * u) + 1f; }
            case Ease.InOutCubic:
                {
                    // u runs from 0 to 2, and the second half shifts it to -1..0. For t = 0.75, u
                    // is 1.5, then -0.5, giving 0.5 · (-0.125 + 2) = 0.9375.
                    float u = 2f * t;
                    if (u < 1f) return 0.5f * u * u * u;
                    u -= 2f;
                    return 0.5f * ((u * u * u) + 2f);
                }
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: { float u = t - 1f; return 1f - (u * u * u * u); }
            case Ease.InOutQuart:
                {
                    float u = 2f * t;
                    if (u < 1f) return 0.5f * u * u * u * u;
                    u -= 2f;
                    // The sign is flipped because an even power loses the minus of u: at t = 0.75
                    // this is -0.5 · (0.0625 - 2) = 0.96875.
                    return -0.5f * ((u * u * u * u) - 2f);
                }
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            // The power alone gives 2^-10, about 0.001, at t = 0, so the start is returned
            // exactly; OutExpo does the same at its end.
            case Ease.InExpo: return t <= 0f ? 0f : MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo: return t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return t < 0.5f ? 0.5f * MathF.Pow(2f, (20f * t) - 10f) : 1f - (0.5f * MathF.Pow(2f, (-20f * t) + 10f));
            // Max keeps the root's argument from going negative, and the result from being NaN,
            // when t lies outside 0..1.
            case Ease.InCirc: return 1f - MathF.Sqrt(MathF.Max(0f, 1f - (t * t)));
            case Ease.OutCirc: { float u = t - 1f; return MathF.Sqrt(MathF.Max(0f, 1f - (u * u))); }
            case Ease.InOutCirc:
                {
                    float u = 2f * t;
                    if (u < 1f) return -0.5f * (MathF.Sqrt(MathF.Max(0f, 1f - (u * u))) - 1f);
                    u -= 2f;
                    return 0.5f * (MathF.Sqrt(MathF.Max(0f, 1f - (u * u))) + 1f);
                }
            // Dips below zero before rising: at t = 0.5 it is 0.25 · (1.35079 - 1.70158), about
            // -0.088.
            case Ease.InBack: return t * t * (((s + 1f) * t) - s);
            case Ease.OutBack: { float u = t - 1f; return (u * u * (((s + 1f) * u) + s)) + 1f; }
            case Ease.InOutBack:
                {
                    const float s2 = s * 1.525f;
                    float u = 2f * t;
                    if (u < 1f) return 0.5f * (u * u * (((s2 + 1f) * u) - s2));
                    u -= 2f;
                    return 0.5f * ((u * u * (((s2 + 1f) * u) + s2)) + 2f);
                }
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            // Each half squeezes a full bounce into half the range: at t = 0.25 it is 0.5 · (1 -
            // OutBounce(0.5)) = 0.5 · (1 - 0.765625), about 0.117.
            case Ease.InOutBounce: return t < 0.5f ? 0.5f * (1f - OutBounce(1f - (2f * t))) : (0.5f * OutBounce((2f * t) - 1f)) + 0.5f;
            default: throw new ArgumentOutOfRangeException(nameof(ease), ease, null);
        }
    }

    /// <summary>
    /// Four parabolas of the same steepness, joined where they reach 1. This works because k equals
    /// d squared: at t = 1 / d the first gives exactly 1. The shifts centre the later ones on their
    /// low points, 0.75, 0.9375 and 0.984375, so k, d and the offsets must change together.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float k = 7.5625f, d = 2.75f;
        if (t < 1f / d) return k * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return (k * t * t) + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return (k * t * t) + 0.9375f; }
        t -= 2.625f / d;
        return (k * t * t) + 0.984375f;
    }
}
