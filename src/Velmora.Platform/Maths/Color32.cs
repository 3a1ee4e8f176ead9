using System.Globalization;

namespace Velmora.Platform.Maths;

/// <summary>An RGBA colour with byte channels, as image pixels are stored. Equality is exact on all four channels.</summary>
public readonly struct Color32 : IEquatable<Color32>
{
    public readonly byte R;
    public readonly byte G;
    public readonly byte B;
    public readonly byte A;

    public Color32(byte r, byte g, byte b, byte a)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    /// <summary>Channels as one little-endian word (R in the low byte), handy as a dictionary key or for packed buffers.</summary>
    public uint Packed => (uint)(R | (G << 8) | (B << 16) | (A << 24));

    public static Color32 FromPacked(uint v) => new((byte)v, (byte)(v >> 8), (byte)(v >> 16), (byte)(v >> 24));

    public static bool operator ==(Color32 a, Color32 b) => a.Packed == b.Packed;

    public static bool operator !=(Color32 a, Color32 b) => a.Packed != b.Packed;

    public bool Equals(Color32 other) => Packed == other.Packed;

    public override bool Equals(object? obj) => obj is Color32 c && Equals(c);

    public override int GetHashCode() => (int)Packed;

    /// <summary>Channels clamped to 0..1 and rounded to the nearest byte.</summary>
    public static explicit operator Color32(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)MathF.Round(MathEx.Clamp01(v) * 255f);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"Color32({R}, {G}, {B}, {A})");
}
