/*
 * Maps System.Numerics structs to and from float spans for NumberTupleConverter, which does the
 * JSON work and sizes its spans from Width. Pack and Unpack must agree on the component order,
 * because it is also the order of the numbers in the stored array. Unpack takes the numbers as
 * they come, without a range check.
 */
using System.Numerics;

namespace Velmora.Platform.Templates.Converters;

internal sealed class Vector2Converter : NumberTupleConverter<Vector2>
{
    public override int Width => 2;

    protected override void Pack(Vector2 v, Span<float> n) { n[0] = v.X; n[1] = v.Y; }

    protected override Vector2 Unpack(ReadOnlySpan<float> n, StoredReadContext context) => new(n[0], n[1]);
}

internal sealed class Vector3Converter : NumberTupleConverter<Vector3>
{
    public override int Width => 3;

    protected override void Pack(Vector3 v, Span<float> n) { n[0] = v.X; n[1] = v.Y; n[2] = v.Z; }

    protected override Vector3 Unpack(ReadOnlySpan<float> n, StoredReadContext context) => new(n[0], n[1], n[2]);
}

internal sealed class Vector4Converter : NumberTupleConverter<Vector4>
{
    public override int Width => 4;

    protected override void Pack(Vector4 v, Span<float> n) { n[0] = v.X; n[1] = v.Y; n[2] = v.Z; n[3] = v.W; }

    protected override Vector4 Unpack(ReadOnlySpan<float> n, StoredReadContext context) => new(n[0], n[1], n[2], n[3]);
}

/// <summary>Quaternions as [x, y, z, w].</summary>
internal sealed class QuaternionConverter : NumberTupleConverter<Quaternion>
{
    public override int Width => 4;

    protected override void Pack(Quaternion q, Span<float> n) { n[0] = q.X; n[1] = q.Y; n[2] = q.Z; n[3] = q.W; }

    /// <summary>
    /// The quaternion is rebuilt from the stored components unchanged; nothing is normalised here.
    /// </summary>
    protected override Quaternion Unpack(ReadOnlySpan<float> n, StoredReadContext context) => new(n[0], n[1], n[2], n[3]);
}
