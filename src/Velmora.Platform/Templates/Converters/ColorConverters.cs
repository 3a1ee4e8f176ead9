/*
 * Maps the two colour types to four numbers in r, g, b, a order, leaving the JSON side to the
 * NumberTupleConverter base; Pack and Unpack must keep the same order, or stored colours would
 * swap channels.
 */
using Velmora.Platform.Maths;

namespace Velmora.Platform.Templates.Converters;

/// <summary>Colours as [r, g, b, a] floats.</summary>
internal sealed class ColorConverter : NumberTupleConverter<Color>
{
    public override int Width => 4;

    protected override void Pack(Color c, Span<float> n) { n[0] = c.R; n[1] = c.G; n[2] = c.B; n[3] = c.A; }

    protected override Color Unpack(ReadOnlySpan<float> n, StoredReadContext context) => new(n[0], n[1], n[2], n[3]);
}

/// <summary>Byte colours as [r, g, b, a] whole numbers 0..255.</summary>
internal sealed class Color32Converter : NumberTupleConverter<Color32>
{
    public override int Width => 4;

    protected override void Pack(Color32 c, Span<float> n) { n[0] = c.R; n[1] = c.G; n[2] = c.B; n[3] = c.A; }

    protected override Color32 Unpack(ReadOnlySpan<float> n, StoredReadContext context)
    {
        foreach (var v in n)
        {
            // The floor test refuses fractions such as 0.5 and also NaN, which passes the range
            // test but is unequal to itself; the byte casts below therefore lose nothing.
            if (v is < 0 or > 255 || v != MathF.Floor(v)) throw context.Error($"a Color32 channel is a whole number 0..255, found {v}");
        }

        return new Color32((byte)n[0], (byte)n[1], (byte)n[2], (byte)n[3]);
    }
}
