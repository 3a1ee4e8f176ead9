using System.Numerics;

namespace Velmora;

/// <summary>
/// Copies of a vector with one component replaced or offset, so positions can be tweaked inline
/// (<c>pos.WithY(0).WitOffsetZ(1)</c>). The Vector3 offset names keep their historical spelling.
/// </summary>
public static class VectorFluentExtensions
{
    public static Vector2 WithX(this Vector2 v, float x) => new(x, v.Y);

    public static Vector2 WithY(this Vector2 v, float y) => new(v.X, y);

    public static Vector2 WithOffsetX(this Vector2 v, float x) => new(v.X + x, v.Y);

    public static Vector2 WithOffsetY(this Vector2 v, float y) => new(v.X, v.Y + y);

    public static Vector3 WithX(this Vector3 v, float x) => new(x, v.Y, v.Z);

    public static Vector3 WithY(this Vector3 v, float y) => new(v.X, y, v.Z);

    public static Vector3 WithZ(this Vector3 v, float z) => new(v.X, v.Y, z);

    public static Vector3 WitOffsetX(this Vector3 v, float x) => new(v.X + x, v.Y, v.Z);

    public static Vector3 WitOffsetY(this Vector3 v, float y) => new(v.X, v.Y + y, v.Z);

    public static Vector3 WitOffsetZ(this Vector3 v, float z) => new(v.X, v.Y, v.Z + z);
}
