using System.Numerics;

namespace Velmora.Platform.Maths;

/// <summary>An axis-aligned box given by its centre and extents (half sizes).</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        Extents = size * 0.5f;
    }

    public Vector3 Center;

    /// <summary>Half the size on each axis.</summary>
    public Vector3 Extents;

    public Vector3 Size
    {
        readonly get => Extents * 2f;
        set => Extents = value * 0.5f;
    }

    public readonly Vector3 Min => Center - Extents;

    public readonly Vector3 Max => Center + Extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public void SetMinMax(Vector3 min, Vector3 max)
    {
        Center = (min + max) * 0.5f;
        Extents = (max - min) * 0.5f;
    }

    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(Min, point), Vector3.Max(Max, point));

    public void Encapsulate(Bounds other)
    {
        SetMinMax(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));
    }

    public void Expand(float amount) => Extents += new Vector3(amount * 0.5f);

    public readonly bool Contains(Vector3 p)
    {
        var d = Vector3.Abs(p - Center);
        return d.X <= Extents.X && d.Y <= Extents.Y && d.Z <= Extents.Z;
    }

    public readonly bool Intersects(Bounds other)
    {
        var d = Vector3.Abs(other.Center - Center);
        var e = Extents + other.Extents;
        return d.X <= e.X && d.Y <= e.Y && d.Z <= e.Z;
    }

    /// <summary>Distance along the ray to where it enters the box (0 when it starts inside), or false if it misses.</summary>
    public readonly bool IntersectRay(Ray ray, out float distance) =>
        IntersectRay(ray.Origin, Reciprocal(ray.Direction), float.PositiveInfinity, out distance);

    /// <summary>
    /// Slab test with a precomputed reciprocal direction (<see cref="Reciprocal"/>), for loops that test one ray
    /// against many boxes. A ray parallel to an axis hits when its origin lies within that slab, faces included.
    /// </summary>
    public readonly bool IntersectRay(Vector3 origin, Vector3 inverseDirection, float maxDistance, out float distance)
    {
        float enter = 0f, exit = maxDistance;
        var min = Min;
        var max = Max;
        bool hit = Slab(origin.X, inverseDirection.X, min.X, max.X, ref enter, ref exit)
            && Slab(origin.Y, inverseDirection.Y, min.Y, max.Y, ref enter, ref exit)
            && Slab(origin.Z, inverseDirection.Z, min.Z, max.Z, ref enter, ref exit);
        distance = enter;
        return hit;
    }

    private static bool Slab(float o, float inv, float min, float max, ref float enter, ref float exit)
    {
        if (float.IsInfinity(inv)) return o >= min && o <= max;
        float t0 = (min - o) * inv, t1 = (max - o) * inv;
        if (t0 > t1) (t0, t1) = (t1, t0);
        if (t0 > enter) enter = t0;
        if (t1 < exit) exit = t1;
        return enter <= exit;
    }

    public static Vector3 Reciprocal(Vector3 d) => new(1f / d.X, 1f / d.Y, 1f / d.Z);

    /// <summary>The axis-aligned box around this box after <paramref name="m"/> (row-vector form) is applied.</summary>
    public readonly Bounds Transform(in Matrix4x4 m)
    {
        var c = Vector3.Transform(Center, m);
        var e = Extents;
        var ext = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds { Center = c, Extents = ext };
    }

    public readonly bool Equals(Bounds other) => Center == other.Center && Extents == other.Extents;

    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);

    public override readonly int GetHashCode() => HashCode.Combine(Center, Extents);

    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);

    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);

    public override readonly string ToString() => $"Bounds(center {Center}, extents {Extents})";
}
