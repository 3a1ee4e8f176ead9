using System.Buffers.Binary;
using StbImageSharp;
using Velmora.Platform.Maths;

namespace Velmora;

/// <summary>
/// A level picture as the maker reads it: pixels bottom row first, each row left to right, indexed
/// x + y × width. Loaded from PNG only; pictures are small, and the size limit keeps the full
/// diagnostic log and the tracer's work bounded.
/// </summary>
public sealed class LevelImage
{
    /// <summary>Largest width or height the tool accepts.</summary>
    public const int MaxSide = 256;

    private static readonly byte[] pngSignature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    public LevelImage(int width, int height, Color32[] pixels)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "an image needs at least one pixel");
        if (pixels.Length != width * height) throw new ArgumentException("one pixel per grid cell", nameof(pixels));
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public Color32[] Pixels { get; }

    public Color32 this[int x, int y] => Pixels[x + y * Width];

    /// <summary>Reads a PNG file; on failure <paramref name="error"/> says why in words an author can act on.</summary>
    public static bool TryLoadPng(string path, out LevelImage? image, out string error)
    {
        image = null;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"cannot read {path}: {e.Message}";
            return false;
        }

        return TryDecodePng(bytes, path, out image, out error);
    }

    public static bool TryDecodePng(byte[] bytes, string name, out LevelImage? image, out string error)
    {
        image = null;
        if (bytes.Length < 24 || !bytes.AsSpan(0, 8).SequenceEqual(pngSignature))
        {
            error = $"{name} is not a PNG file";
            return false;
        }

        // The header's size is checked before decoding so a huge picture is refused without inflating it.
        long w = BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(16, 4));
        long h = BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(20, 4));
        if (w == 0 || h == 0 || w > MaxSide || h > MaxSide)
        {
            error = $"{name} is {w}×{h} pixels; the tool takes pictures of 1 to {MaxSide} pixels a side";
            return false;
        }

        ImageResult decoded;
        try
        {
            decoded = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) // a damaged file can fail anywhere inside the decoder
        {
            error = $"{name} is not a readable PNG file: {e.Message}";
            return false;
        }

        if (decoded.Width != w || decoded.Height != h)
        {
            error = $"{name} is not a readable PNG file";
            return false;
        }

        image = FromTopDownRgba(decoded.Data, decoded.Width, decoded.Height);
        error = "";
        return true;
    }

    /// <summary>Turns RGBA bytes stored top row first (as files keep them) into a picture stored bottom row first.</summary>
    public static LevelImage FromTopDownRgba(byte[] rgba, int width, int height)
    {
        var pixels = new Color32[width * height];
        for (int row = 0; row < height; row++)
        {
            int y = height - 1 - row;
            for (int x = 0; x < width; x++)
            {
                int i = (row * width + x) * 4;
                pixels[x + y * width] = new Color32(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
            }
        }

        return new LevelImage(width, height, pixels);
    }

    /// <summary>RGBA bytes top row first, the order image files use.</summary>
    public byte[] ToTopDownRgba()
    {
        var rgba = new byte[Width * Height * 4];
        for (int row = 0; row < Height; row++)
        {
            int y = Height - 1 - row;
            for (int x = 0; x < Width; x++)
            {
                var c = Pixels[x + y * Width];
                int i = (row * Width + x) * 4;
                rgba[i] = c.R;
                rgba[i + 1] = c.G;
                rgba[i + 2] = c.B;
                rgba[i + 3] = c.A;
            }
        }

        return rgba;
    }

    /// <summary>Writes the picture as a PNG file.</summary>
    public void SavePng(string path)
    {
        using var stream = File.Create(path);
        new StbImageWriteSharp.ImageWriter().WritePng(ToTopDownRgba(), Width, Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
    }
}
