using System.Globalization;
using System.Numerics;

namespace Velmora;

/// <summary>
/// Integer grid vector of the level maker: pixel positions and the four unit steps of the border
/// tracer. y points up, so <see cref="GetLeft"/> turns a quarter turn clockwise (the names come from
/// y-down pictures).
/// </summary>
public readonly struct IVec2 : IEquatable<IVec2>
{
#pragma warning disable CA1051 // lower-case fields are this type's public shape
    public readonly int x;
    public readonly int y;
#pragma warning restore CA1051

    public IVec2(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    public bool Equals(IVec2 other) => x == other.x && y == other.y;

    public override bool Equals(object? obj) => obj is IVec2 other && Equals(other);

    // Kept as x XOR y; hot sets of points use a better-mixed comparer.
    public override int GetHashCode() => x ^ y;

    public static bool operator ==(IVec2 a, IVec2 b) => a.Equals(b);

    public static bool operator !=(IVec2 a, IVec2 b) => !a.Equals(b);

    public static IVec2 operator +(IVec2 a, IVec2 b) => new(a.x + b.x, a.y + b.y);

    public static IVec2 operator -(IVec2 a, IVec2 b) => new(a.x - b.x, a.y - b.y);

    public Vector2 V() => new(x, y);

    public int Dot(IVec2 o) => x * o.x + y * o.y;

    public int Cross(IVec2 o) => x * o.y - y * o.x;

    public IVec2 GetLeft() => new(y, -x);

    public IVec2 GetRight() => new(-y, x);

    public IVec2 GetBack() => new(-x, -y);

    public Vector2 Lerp(IVec2 o, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Vector2(x + (o.x - x) * t, y + (o.y - y) * t);
    }

    public Vector2 Mul(float b) => new(x * b, y * b);

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "({0}, {1})", x, y);
}
