using System.Numerics;

namespace Velmora.Platform.Maths;

/// <summary>
/// Our <see cref="Matrix4x4"/> values are stored in row-vector form (p × M). Shaders are handed rows of the
/// equivalent column-vector matrix (the one that maps v to M·v), which are the columns of the stored value:
/// row i = (M1i, M2i, M3i, M4i). For a rotation made from q, row i · (v, 0) is component i of q·v.
/// </summary>
public static class MatrixRows
{
    public static Vector4 Row(in Matrix4x4 m, int row) => row switch
    {
        0 => new Vector4(m.M11, m.M21, m.M31, m.M41),
        1 => new Vector4(m.M12, m.M22, m.M32, m.M42),
        2 => new Vector4(m.M13, m.M23, m.M33, m.M43),
        3 => new Vector4(m.M14, m.M24, m.M34, m.M44),
        _ => throw new ArgumentOutOfRangeException(nameof(row), row, "row must be 0..3"),
    };
}
