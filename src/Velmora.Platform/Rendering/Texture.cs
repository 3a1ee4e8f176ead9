using Velmora.Platform.Maths;

namespace Velmora.Platform.Rendering;

/// <summary>
/// Pixels held on the CPU, bottom row first, in <see cref="Format"/>. The backend uploads them when
/// <see cref="Version"/> has moved since its last upload; headless, this buffer is the texture.
/// </summary>
public abstract class Texture
{
    private byte[] data;

    protected Texture(int width, int height, TextureFormat format)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width}×{height} must be positive");
        Width = width;
        Height = height;
        Format = format;
        data = new byte[width * height * BytesPerPixel(format)];
    }

    public string Name { get; set; } = "";

    public int Width { get; }

    public int Height { get; }

    public TextureFormat Format { get; }

    /// <summary>Bilinear (true, the default) or nearest sampling, for the backend.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Grows whenever the pixels change.</summary>
    public int Version { get; private set; }

    /// <summary>Raw pixel bytes, rows bottom-up. Call <see cref="MarkChanged"/> after writing into it.</summary>
    public byte[] Data => data;

    public static int BytesPerPixel(TextureFormat format) => format == TextureFormat.R8 ? 1 : 4;

    public void MarkChanged() => Version++;

    /// <summary>The pixel at (x, y), y counted from the bottom. One-channel textures read as (r, 0, 0, 255).</summary>
    public Color32 GetPixel32(int x, int y)
    {
        int i = Index(x, y);
        return Format == TextureFormat.R8 ? new Color32(data[i], 0, 0, 255) : new Color32(data[i], data[i + 1], data[i + 2], data[i + 3]);
    }

    public void SetPixel32(int x, int y, Color32 c)
    {
        int i = Index(x, y);
        data[i] = c.R;
        if (Format == TextureFormat.RGBA32)
        {
            data[i + 1] = c.G;
            data[i + 2] = c.B;
            data[i + 3] = c.A;
        }

        Version++;
    }

    public Color32[] GetPixels32()
    {
        var pixels = new Color32[Width * Height];
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++) pixels[y * Width + x] = GetPixel32(x, y);
        }

        return pixels;
    }

    public void SetPixels32(ReadOnlySpan<Color32> pixels)
    {
        if (pixels.Length != Width * Height) throw new ArgumentException($"expected {Width * Height} pixels, got {pixels.Length}", nameof(pixels));
        int bpp = BytesPerPixel(Format);
        for (int p = 0; p < pixels.Length; p++)
        {
            var c = pixels[p];
            int i = p * bpp;
            data[i] = c.R;
            if (bpp == 4)
            {
                data[i + 1] = c.G;
                data[i + 2] = c.B;
                data[i + 3] = c.A;
            }
        }

        Version++;
    }

    /// <summary>Every pixel set to <paramref name="c"/>.</summary>
    public void Fill(Color32 c)
    {
        if (Format == TextureFormat.R8)
        {
            Array.Fill(data, c.R);
        }
        else
        {
            var words = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(data.AsSpan());
            words.Fill(BitConverter.IsLittleEndian ? c.Packed : System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(c.Packed));
        }

        Version++;
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) outside {Width}×{Height}");
        return (y * Width + x) * BytesPerPixel(Format);
    }

    public override string ToString() => $"{GetType().Name} {Name} {Width}×{Height} {Format}";
}
