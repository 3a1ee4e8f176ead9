using System.Globalization;
using System.Numerics;

namespace Velmora.Platform.UI;

/// <summary>An axis-aligned rectangle with y upward: <see cref="X"/>, <see cref="Y"/> is the lower-left corner.</summary>
public readonly record struct Rect2D(float X, float Y, float Width, float Height)
{
    public static Rect2D FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(X + Width, Y + Height);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + Width / 2, Y + Height / 2);

    /// <summary>Edges included, so a point on the border of two touching widgets hits both (the topmost wins).</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"({X:0.##}, {Y:0.##}, {Width:0.##} × {Height:0.##})");
}
