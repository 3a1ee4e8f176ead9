/*
 * Holds interpolation and addition delegates that fit the lerp and add parameters of ValueTween,
 * which blends start to end with the first and, for a relative tween, uses the second to turn an
 * offset into an end value.
 */
using System.Numerics;
using Velmora.Platform.Maths;

namespace Velmora.Platform.Tweens;

/// <summary>Unclamped interpolations, so overshooting eases (Back) carry past the end value.</summary>
internal static class TweenLerp
{
    /// <summary>
    /// With a = 10, b = 20 and t = 1.1 this gives 10 + 10 * 1.1 = 21, past the end.
    /// </summary>
    public static readonly Func<float, float, float, float> Float = static (a, b, t) => a + ((b - a) * t);
    public static readonly Func<float, float, float> AddFloat = static (a, b) => a + b;
    public static readonly Func<Vector2, Vector2, float, Vector2> Vector2 = static (a, b, t) => a + ((b - a) * t);
    public static readonly Func<Vector2, Vector2, Vector2> AddVector2 = static (a, b) => a + b;
    public static readonly Func<Vector3, Vector3, float, Vector3> Vector3 = static (a, b, t) => a + ((b - a) * t);
    public static readonly Func<Vector3, Vector3, Vector3> AddVector3 = static (a, b) => a + b;
    public static readonly Func<Vector4, Vector4, float, Vector4> Vector4 = static (a, b, t) => a + ((b - a) * t);
    public static readonly Func<Vector4, Vector4, Vector4> AddVector4 = static (a, b) => a + b;

    /// <summary>
    /// The Maths qualifier is needed because inside this class the plain name Color means this
    /// field, not the type.
    /// </summary>
    public static readonly Func<Color, Color, float, Color> Color = static (a, b, t) => Maths.Color.LerpUnclamped(a, b, t);
    public static readonly Func<Color, Color, Color> AddColor = static (a, b) => a + b;

    /// <summary>Shortest-path spherical interpolation.</summary>
    public static readonly Func<Quaternion, Quaternion, float, Quaternion> Rotation = static (a, b, t) => Quaternion.Normalize(Quaternion.Slerp(a, b, t));
}
