namespace Velmora;

/// <summary>
/// Equality for sets of grid points. <see cref="IVec2"/>'s own hash (x XOR y) puts a whole diagonal in
/// one bucket, which the tracer's per-step look-ups feel on larger images.
/// </summary>
internal sealed class GridPointComparer : IEqualityComparer<IVec2>
{
    public static readonly GridPointComparer Instance = new();

    public bool Equals(IVec2 a, IVec2 b) => a == b;

    public int GetHashCode(IVec2 p) => unchecked(p.x * 73856093 ^ p.y * 19349663);
}
