/*
 * Measures whether two colours can be told apart by viewers with normal or deficient colour sight.
 * Each colour is made linear, passed through one matrix per kind of sight and converted to CIELAB,
 * where the plain distance is taken. The smallest of the four distances is the result, so a pair
 * scores only as well as it does for the viewer who sees it worst.
 */
using Velmora.Platform.Maths;

namespace Velmora.Tests.Authoring;

/// <summary>
/// How far apart two colours look, to normal sight and to full protanopia, deuteranopia and tritanopia
/// (the usual linear-RGB simulation matrices), as the smallest CIELAB distance over the four.
/// </summary>
internal static class ColourVision
{
    /// <summary>
    /// The first matrix is the identity, for normal sight. The rows each sum to about 1, so greys
    /// keep their colour: black against white gives about 100 under all four.
    /// </summary>
    private static readonly float[][,] sights =
    {
        new float[,] { { 1, 0, 0 }, { 0, 1, 0 }, { 0, 0, 1 } },
        new float[,] { { 0.152286f, 1.052583f, -0.204868f }, { 0.114503f, 0.786281f, 0.099216f }, { -0.003882f, -0.048116f, 1.051998f } },
        new float[,] { { 0.367322f, 0.860646f, -0.227968f }, { 0.280085f, 0.672501f, 0.047413f }, { -0.011820f, 0.042940f, 0.968881f } },
        new float[,] { { 1.255528f, -0.076749f, -0.178779f }, { -0.078411f, 0.930809f, 0.147602f }, { 0.004733f, 0.691367f, 0.303900f } },
    };

    /// <summary>
    /// Identical colours give 0, and alpha plays no part.
    /// </summary>
    public static float SmallestDifference(Color a, Color b) => sights.Min(m => Distance(Lab(Simulate(a, m)), Lab(Simulate(b, m))));

    private static (float R, float G, float B) Simulate(Color c, float[,] m)
    {
        float r = Linear(c.R), g = Linear(c.G), b = Linear(c.B);
        // The matrices can leave the displayable range: pure red under the second gives -0.0039
        // for blue, which is clamped to 0.
        float Row(int i) => Math.Clamp(m[i, 0] * r + m[i, 1] * g + m[i, 2] * b, 0f, 1f);
        return (Row(0), Row(1), Row(2));
    }

    private static float Linear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    private static (float L, float A, float B) Lab((float R, float G, float B) c)
    {
        float x = 0.4124f * c.R + 0.3576f * c.G + 0.1805f * c.B;
        float y = 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
        float z = 0.0193f * c.R + 0.1192f * c.G + 0.9505f * c.B;
        static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 16f / 116f;
        // Divides by the X and Z of white, so white comes out as L 100 with A and B at about 0.
        float fx = F(x / 0.9505f), fy = F(y), fz = F(z / 1.089f);
        return (116f * fy - 16f, 500f * (fx - fy), 200f * (fy - fz));
    }

    private static float Distance((float L, float A, float B) p, (float L, float A, float B) q) =>
        MathF.Sqrt((p.L - q.L) * (p.L - q.L) + (p.A - q.A) * (p.A - q.A) + (p.B - q.B) * (p.B - q.B));
}
